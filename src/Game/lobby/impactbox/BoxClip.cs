/// <summary>
/// One clip of a box: a pose over normalised time and the events it raises at set seconds. A clip that does not
/// loop hands over to <see cref="Next"/> when it ends.
/// </summary>
public sealed class BoxClip(string name, float length, Action<float> pose)
{
    public string Name { get; } = name;

    /// <summary>Seconds; at least one frame's worth.</summary>
    public float Length { get; } = Math.Max(length, 1e-3f);

    public bool Loop { get; init; }

    /// <summary>The clip that follows the end of a clip that does not loop; null holds the last pose.</summary>
    public string? Next { get; init; }

    /// <summary>The trigger (by hash) that leaves this clip for <see cref="OnTrigger"/> at once; 0 for none.</summary>
    public int Trigger { get; init; }

    public string? OnTrigger { get; init; }

    public List<(float Time, Action Raise)> Events { get; } = [];

    /// <summary>Applies the pose at a normalised time from 0 to 1.</summary>
    public void Sample(float t) => pose(Math.Clamp(t, 0, 1));

    public BoxClip At(float seconds, Action raise)
    {
        Events.Add((seconds, raise));
        return this;
    }
}
