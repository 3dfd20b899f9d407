namespace UI;

/// <summary>
/// The timing of one kind of flying reward: how many objects fly, how they appear, pause and fly, and the gap
/// between two objects. The header's counters time their own animations from these, so they start as the last
/// object lands.
/// </summary>
/// <param name="amount">Objects per flight.</param>
/// <param name="endScale">Scale reached on landing.</param>
/// <param name="appearRndOffset">Radius of the random scatter on appearing, in local units.</param>
public readonly record struct AnimationSettings(int amount, float endScale, float appearRndOffset, float appearDuration, float pauseAfterAppear, float flyDuration, float delayBetween)
{
    /// <summary>The burst of coins that flies to the money counter.</summary>
    public static AnimationSettings MoneyFly { get; } = new(10, 1, 80, 0.3f, 0, 0.6f, 0.05f);

    /// <summary>A booster's icon, flying to the booster or stamina counter.</summary>
    public static AnimationSettings BoosterFly { get; } = new(1, 0, 80, 0.2f, 0, 0.6f, 0);

    /// <summary>Seconds of one object's flight: appear, pause and fly.</summary>
    public float SingleDuration => appearDuration + pauseAfterAppear + flyDuration;

    /// <summary>Seconds from the first object's start to the last one's landing.</summary>
    public float TotalDuration => SingleDuration + delayBetween * (amount - 1);
}
