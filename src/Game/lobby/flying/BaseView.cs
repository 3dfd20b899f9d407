using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using R3;

namespace UI;

/// <summary>A flying object: an anchor that is moved and scaled, holding the picture.</summary>
public abstract class BaseView : Widget
{
    public static readonly Vector2 DefaultSize = new(72, 72);

    protected BaseView(string name)
        : base(name)
    {
        Place(UiAnchor.Center, Vector2.Zero, DefaultSize);
    }

    /// <summary>The widget the flight moves and scales.</summary>
    public Widget Anchor => this;

    /// <summary>The picture that fades.</summary>
    protected abstract Widget Graphic { get; }

    /// <summary>Fades the picture from one alpha to another.</summary>
    public Observable<Unit> DoAlpha(UiTime time, float duration, float from, float to) =>
        time.Tween(duration, 0, Platform.Tween.Ease.Linear, t => Graphic.Alpha = from + (to - from) * t);
}

/// <summary>One coin of a money burst.</summary>
public sealed class CoinView : BaseView
{
    private readonly UiPanel _graphic;

    public CoinView()
        : base(nameof(CoinView))
    {
        _graphic = Add(new UiPanel("Coin", new Rgba(0.98f, 0.78f, 0.2f))
        {
            CornerRadius = DefaultSize.X / 2,
            BorderColor = new Rgba(1f, 0.93f, 0.55f),
            BorderThickness = 5,
        });
        _graphic.Fill();
    }

    protected override Widget Graphic => _graphic;
}

/// <summary>A booster's icon on its way to the booster or stamina counter.</summary>
public sealed class BoosterView : BaseView
{
    private readonly PresetIconTile _graphic;

    public BoosterView()
        : base(nameof(BoosterView))
    {
        _graphic = Add(new PresetIconTile("Icon"));
        _graphic.Fill();
    }

    /// <summary>The preset whose icon is shown; null shows an empty tile.</summary>
    public string? IconPresetId => _graphic.PresetId;

    public void SetIcon(string? presetId) => _graphic.PresetId = presetId;

    protected override Widget Graphic => _graphic;
}
