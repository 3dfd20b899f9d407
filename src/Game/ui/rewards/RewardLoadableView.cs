using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using R3;

namespace UI.Rewards;

/// <summary>Holds another reward view and shows a spinner until that view has loaded.</summary>
public sealed class RewardLoadableView : RewardView<IRewardView>
{
    private const int DotCount = 3;

    public RewardLoadableView()
        : base(nameof(RewardLoadableView))
    {
        ViewAnchor = Add(new Widget("ViewAnchor"));
        ViewAnchor.Fill();
        Spinner = Add(new Widget("Spinner") { SortOrder = 5 });
        Spinner.Place(UiAnchor.Center, Vector2.Zero, new Vector2(96, 24));
        for (var i = 0; i < DotCount; i++)
        {
            var dot = Spinner.Add(new UiPanel("Dot" + i, Rgba.White) { CornerRadius = 12 });
            dot.Place(UiAnchor.Left, new Vector2(i * 36, 0), new Vector2(24, 24));
        }
        Spinner.Active = false;
    }

    /// <summary>The widget the held view is placed under.</summary>
    public Widget ViewAnchor { get; }

    public Widget Spinner { get; }

    public override Observable<Unit> Loaded => ActiveModel.Loaded;

    protected override void OnInit()
    {
        Spinner.Active = true;
        var elapsed = 0f;
        // The dots light one after another while the held view loads.
        var pulse = Dependencies.Time.EveryFrameDelta.Subscribe(dt =>
        {
            elapsed += dt;
            for (var i = 0; i < Spinner.Children.Count; i++)
                Spinner.Children[i].Alpha = 0.35f + 0.65f * MathF.Max(0, MathF.Sin((elapsed * 2 - i / (float)DotCount) * MathF.PI));
        });
        Disposables.Add(pulse);
        Disposables.Add(ActiveModel.Loaded.Subscribe(_ =>
        {
            Spinner.Active = false;
            pulse.Dispose();
        }));
    }
}
