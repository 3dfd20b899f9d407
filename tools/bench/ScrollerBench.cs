using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.UI;
using R3;
using UI;

namespace Bench;

/// <summary>
/// One frame of dragging a recycled list: the pointer moves, the list scrolls and swaps the views at its edges, the
/// frame ticks and the canvas draws. The same drag over 20 and over 1,000 models: the cost should not grow with the list.
/// </summary>
[MemoryDiagnoser]
public class ScrollerBench
{
    private const float Step = 37;
    private const float Range = 1500;

    private sealed class ManualTime : TimeProvider
    {
        public long Ticks { get; set; }

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => Ticks;
    }

    private sealed class RowView : GenericScrollerView<string, string>
    {
        private readonly UiLabel _label;

        public RowView()
        {
            Size = new Vector2(600, 100);
            Add(new UiPanel("Back", new Platform.Rendering.Rgba(0.2f, 0.15f, 0.4f)) { CornerRadius = 20 }).Fill();
            _label = Add(new UiLabel("Text", string.Empty, 36));
            _label.Fill();
        }

        public override Observable<string> OnClicked() => Observable.Empty<string>();

        protected override void OnInit() => _label.Text = ActiveModel;
    }

    private readonly FakeFrameProvider _frames = new();
    private readonly ManualTime _time = new();
    private readonly HeadlessUiPainter _painter = new();
    private UiCanvas _canvas = null!;
    private Vector2 _pointer;
    private float _travelled;
    private float _direction = 1;

    [Params(20, 1000)]
    public int Models { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _canvas = new UiCanvas();
        var list = _canvas.Root.Add(new UiListScroller(new UiTime(_frames, _time), "List") { Spacing = 10, Snapping = true });
        list.Place(UiAnchor.Center, Vector2.Zero, new Vector2(700, 900));
        var scroller = new GenericScroller<string, RowView, string>(list, () => new RowView());
        scroller.Init(Enumerable.Range(0, Models).Select(i => "Row " + i).ToList());
        _pointer = new Vector2(960, 900);
        _canvas.Update(UiInputSnapshot.Press(_pointer), _canvas.ReferenceResolution);
    }

    [Benchmark]
    public void DragFrame()
    {
        // Up and back over the same stretch, so both lists scroll the same distance.
        if (_travelled >= Range || _travelled <= 0 && _direction < 0)
            _direction = -_direction;
        _travelled += Step * _direction;
        _pointer.Y -= Step * _direction;
        _time.Ticks += TimeSpan.TicksPerSecond / 60;
        _canvas.Update(UiInputSnapshot.Hold(_pointer), _canvas.ReferenceResolution);
        _frames.Advance();
        _painter.Clear();
        _canvas.Draw(_painter);
    }
}
