namespace Presets;

/// <summary>A track: its music event, tempo and preview window.</summary>
public sealed class TrackPreset : IconItemPreset
{
    public Guid music;
    public int bpm;
    public int previewShiftMs;
    public int previewDurationMs;
}
