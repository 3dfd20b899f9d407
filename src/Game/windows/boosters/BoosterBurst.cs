using Platform.Rendering;
using Platform.UI;

namespace UI;

/// <summary>A short spark burst standing in for a badge's particle effect; remembers that it has played.</summary>
public sealed class BoosterBurst
{
    public BoosterBurst(Widget parent, UiTime time, string name, int seed)
    {
        Sparks = parent.Add(new UiSparkBurst(time, name, 12, seed) { Duration = 0.5f, Reach = 70 });
        Sparks.Place(UiAnchor.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(10, 10));
    }

    public UiSparkBurst Sparks { get; }

    /// <summary>True once the burst has been played since the last <see cref="Reset"/>.</summary>
    public bool Played { get; private set; }

    public Rgba Color
    {
        get => Sparks.Color;
        set => Sparks.Color = value;
    }

    public void Play()
    {
        Played = true;
        Sparks.Play();
    }

    public void Reset() => Played = false;
}
