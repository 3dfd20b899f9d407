using System.Numerics;
using R3;

namespace Platform.UI;

/// <summary>
/// A clipped viewport over <see cref="Content"/>: drags (also ones that start on a child button) and the mouse
/// wheel move the content, kept inside its bounds. Size the content in reference units.
/// </summary>
public class UiScrollView : Widget
{
    public const float WheelStep = 80;

    private readonly Subject<Vector2> _valueChanged = new();

    public UiScrollView(string name = "", bool vertical = true)
        : base(name)
    {
        Vertical = vertical;
        RaycastTarget = true;
        ClipsChildren = true;
        Content = Add(new Widget("Content"));
        Content.AnchorMin = Vector2.Zero;
        Content.AnchorMax = vertical ? new Vector2(1, 0) : new Vector2(0, 1);
        Content.Pivot = Vector2.Zero;
    }

    public Widget Content { get; }

    public bool Vertical { get; }

    public override bool HandlesPointer => true;

    public override bool TakesOverDrags => true;

    /// <summary>How far the content is scrolled, from 0 to <see cref="MaxOffset"/>.</summary>
    public float Offset { get; private set; }

    public float MaxOffset
    {
        get
        {
            var viewport = WorldRect;
            var content = Content.WorldRect;
            return Vertical ? MathF.Max(0, content.Height - viewport.Height) : MathF.Max(0, content.Width - viewport.Width);
        }
    }

    /// <summary>
    /// Where the view is along each axis, from 0 to 1, as a scroll rect reports it: horizontally 0 is the left end,
    /// vertically 1 is the top. Content that fits reads as the start (0 across, 1 down).
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var max = MaxOffset;
            var along = max <= 0 ? 0 : Math.Clamp(Offset / max, 0, 1);
            return Vertical ? new Vector2(0, 1 - along) : new Vector2(along, 1);
        }
    }

    /// <summary>The new <see cref="NormalizedPosition"/> each time the content moves.</summary>
    public Observable<Vector2> OnValueChanged => _valueChanged;

    public void ScrollTo(float offset)
    {
        var before = Offset;
        Offset = Math.Clamp(offset, 0, MaxOffset);
        Content.Position = Vertical ? new Vector2(0, -Offset) : new Vector2(-Offset, 0);
        if (Offset != before)
            _valueChanged.OnNext(NormalizedPosition);
    }

    protected internal override void OnPointerDrag(Vector2 point, Vector2 delta) => ScrollTo(Offset - (Vertical ? delta.Y : delta.X));

    protected internal override bool OnScroll(float delta)
    {
        ScrollTo(Offset - delta * WheelStep);
        return true;
    }

    protected override void OnDestroyed() => _valueChanged.Dispose();
}
