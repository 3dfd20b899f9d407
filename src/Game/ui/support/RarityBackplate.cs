/*
 * Show paints the plate from one colour and, when animated, subscribes to the frame clock to swing
 * the alpha of a child panel. The subscription in _pulse is both the running animation and what
 * IsAnimated reports. Show ends the previous pulse before starting another, so it can be called
 * repeatedly, and destruction ends the last one.
 */
using Platform.Rendering;
using Platform.UI;
using R3;

namespace UI;

/// <summary>A reward's background: a rounded panel in the rarity's colour; an animated one also pulses a soft glow around it.</summary>
public sealed class RarityBackplate : UiPanel
{
    private readonly UiTime _time;
    private readonly UiPanel _glow;
    private IDisposable? _pulse;

    public RarityBackplate(UiTime time, string name = "Backplate")
        : base(name)
    {
        _time = time;
        CornerRadius = 28;
        _glow = Add(new UiPanel("Glow") { CornerRadius = 40, SortOrder = -1 });
        _glow.Fill(-18, -18, -18, -18);
        _glow.Active = false;
    }

    public UiPanel Glow => _glow;

    public bool IsAnimated => _pulse != null;

    /// <summary>Colours the plate; only an animated plate glows.</summary>
    public void Show(Rgba rarityColor, bool animated)
    {
        Color = rarityColor;
        GradientBottom = new Rgba(rarityColor.R * 0.55f, rarityColor.G * 0.55f, rarityColor.B * 0.55f, rarityColor.A);
        BorderColor = new Rgba(1, 1, 1, 0.5f);
        BorderThickness = 3;
        _glow.Color = rarityColor with { A = 0.35f };
        _pulse?.Dispose();
        _pulse = null;
        _glow.Active = animated;
        if (!animated)
            return;
        var elapsed = 0f;
        _pulse = _time.EveryFrameDelta.Subscribe(dt =>
        {
            elapsed += dt;
            // Alpha starts at 0.55, peaks at 1 when elapsed is 0.5, bottoms at 0.1 at 1.5 and
            // repeats every 2.
            _glow.Alpha = 0.55f + 0.45f * MathF.Sin(elapsed * MathF.PI);
        });
    }

    protected override void OnDestroyed()
    {
        _pulse?.Dispose();
        base.OnDestroyed();
    }
}
