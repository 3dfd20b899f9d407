namespace Presets;

/// <summary>The window templates the window service builds from.</summary>
public sealed class WindowPreset
{
    public List<string> windowTemplates = [];
}
