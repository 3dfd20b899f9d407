namespace Platform.Rendering;

/// <summary>Process-wide colours the game's shaders read by name, as an engine's global shader properties are.</summary>
/// <remarks>Main thread only. A name never set reads as white.</remarks>
public static class ShaderGlobals
{
    private static readonly Dictionary<string, Rgba> Colors = new(StringComparer.Ordinal);

    public static void SetColor(string name, Rgba color) => Colors[name] = color;

    public static Rgba GetColor(string name) => Colors.TryGetValue(name, out var color) ? color : Rgba.White;

    public static bool HasColor(string name) => Colors.ContainsKey(name);
}
