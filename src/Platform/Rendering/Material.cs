namespace Platform.Rendering;

/// <summary>One renderer's own set of shader properties by id: its colour, its emission and any other named colour.</summary>
/// <remarks>The lit shader reads <see cref="ColorId"/> and <see cref="EmissionColorId"/>; other properties are kept for callers.</remarks>
public sealed class Material
{
    public static readonly int ColorId = ShaderProperty.ToId("_Color");
    public static readonly int EmissionColorId = ShaderProperty.ToId("_EmissionColor");

    private readonly Dictionary<int, Rgba> _colors = [];

    public Material(Rgba color) => Color = color;

    public Rgba Color { get; set; }

    /// <summary>The glow the lit shader adds; none until set.</summary>
    public Rgba Emission { get; set; } = Rgba.Clear;

    public bool HasColor(int id) => id == ColorId || id == EmissionColorId || _colors.ContainsKey(id);

    public void SetColor(int id, Rgba value)
    {
        if (id == ColorId)
            Color = value;
        else if (id == EmissionColorId)
            Emission = value;
        else
            _colors[id] = value;
    }

    public void SetColor(string name, Rgba value) => SetColor(ShaderProperty.ToId(name), value);

    /// <summary>The property's value; clear black for a property never set.</summary>
    public Rgba GetColor(int id) =>
        id == ColorId ? Color : id == EmissionColorId ? Emission : _colors.GetValueOrDefault(id, Rgba.Clear);

    public Rgba GetColor(string name) => GetColor(ShaderProperty.ToId(name));
}

/// <summary>Shader property names to ids, so a per-frame write looks its name up once.</summary>
public static class ShaderProperty
{
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    public static int ToId(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Gate)
        {
            if (!Ids.TryGetValue(name, out var id))
                Ids[name] = id = Ids.Count + 1;
            return id;
        }
    }
}
