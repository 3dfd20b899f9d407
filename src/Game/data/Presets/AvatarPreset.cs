namespace Presets;

/// <summary>An avatar: the figure template built for it.</summary>
public sealed class AvatarPreset
{
    public string? doll;
}
