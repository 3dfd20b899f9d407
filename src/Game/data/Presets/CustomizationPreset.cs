namespace Presets;

/// <summary>A wardrobe item: its mesh and the avatar bones it binds to.</summary>
public sealed class CustomizationPreset : IconItemPreset
{
    public string? mesh;
    public string? rootBoneId;
    public List<string> boneIds = [];
}
