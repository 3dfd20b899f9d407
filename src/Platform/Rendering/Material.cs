namespace Platform.Rendering;

/// <summary>One renderer's own set of shader properties by id: its colour, its emission, other colours, floats and textures.</summary>
/// <remarks>
/// The lit shader reads <see cref="ColorId"/>, <see cref="EmissionColorId"/> and <see cref="IntensityId"/> (the emission's
/// strength, 1 when never set); a UI image reads its colours and main texture; other properties are kept for callers.
/// </remarks>
public sealed class Material
{
    public static readonly int ColorId = ShaderProperty.ToId("_Color");
    public static readonly int EmissionColorId = ShaderProperty.ToId("_EmissionColor");
    public static readonly int IntensityId = ShaderProperty.ToId("_Intensity");
    public static readonly int MainTexId = ShaderProperty.ToId("_MainTex");

    private readonly Dictionary<int, Rgba> _colors = [];
    private readonly Dictionary<int, float> _floats = [];
    private readonly Dictionary<int, TextureSlot> _textures = [];

    public Material(Rgba color, string name = "Material")
    {
        Color = color;
        Name = name;
    }

    /// <summary>A copy with every property of <paramref name="source"/>; changing one leaves the other alone.</summary>
    public Material(Material source)
        : this(source.Color, source.Name)
    {
        Emission = source.Emission;
        Shader = source.Shader;
        foreach (var (id, value) in source._colors)
            _colors[id] = value;
        foreach (var (id, value) in source._floats)
            _floats[id] = value;
        foreach (var (id, value) in source._textures)
            _textures[id] = value;
    }

    public string Name { get; set; }

    /// <summary>The shader a full-screen pass draws through (see <see cref="Shaders"/>); empty for the lit shader.</summary>
    public string Shader { get; set; } = string.Empty;

    public bool HasFloat(int id) => _floats.ContainsKey(id);

    public void SetFloat(int id, float value) => _floats[id] = value;

    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.ToId(name), value);

    /// <summary>The property's value; <paramref name="fallback"/> for a property never set.</summary>
    public float GetFloat(int id, float fallback = 0) => _floats.GetValueOrDefault(id, fallback);

    public float GetFloat(string name, float fallback = 0) => GetFloat(ShaderProperty.ToId(name), fallback);

    public void SetTexture(int id, Texture? texture)
    {
        var slot = _textures.GetValueOrDefault(id, TextureSlot.Empty);
        _textures[id] = slot with { Texture = texture };
    }

    public Texture? GetTexture(int id) => _textures.GetValueOrDefault(id, TextureSlot.Empty).Texture;

    /// <summary>Where the texture starts, in texture widths and heights (a scrolling or shaking pattern moves it).</summary>
    public void SetTextureOffset(int id, System.Numerics.Vector2 offset)
    {
        var slot = _textures.GetValueOrDefault(id, TextureSlot.Empty);
        _textures[id] = slot with { Offset = offset };
    }

    public System.Numerics.Vector2 GetTextureOffset(int id) => _textures.GetValueOrDefault(id, TextureSlot.Empty).Offset;

    /// <summary>How many times the texture repeats across the surface.</summary>
    public void SetTextureScale(int id, System.Numerics.Vector2 scale)
    {
        var slot = _textures.GetValueOrDefault(id, TextureSlot.Empty);
        _textures[id] = slot with { Scale = scale };
    }

    public System.Numerics.Vector2 GetTextureScale(int id) => _textures.GetValueOrDefault(id, TextureSlot.Empty).Scale;

    private readonly record struct TextureSlot(Texture? Texture, System.Numerics.Vector2 Offset, System.Numerics.Vector2 Scale)
    {
        public static readonly TextureSlot Empty = new(null, System.Numerics.Vector2.Zero, System.Numerics.Vector2.One);
    }

    public Rgba Color { get; set; }

    /// <summary>The glow the lit shader adds; none until set.</summary>
    public Rgba Emission { get; set; } = Rgba.Clear;

    /// <summary>The emission as drawn: a glow's strength scales it (neon signs pulse it); unset means full strength.</summary>
    public Rgba ShownEmission
    {
        get
        {
            if (!HasFloat(IntensityId))
                return Emission;
            var intensity = Math.Max(0, GetFloat(IntensityId));
            return new Rgba(Emission.R * intensity, Emission.G * intensity, Emission.B * intensity, Emission.A);
        }
    }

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

/// <summary>The shaders a material can name besides the lit one.</summary>
public static class Shaders
{
    /// <summary>The full-screen colour grading: "_Color" multiplies, then "_Contrast", "_Brightness" and "_Saturation".</summary>
    public const string Grading = "Hidden/Grading";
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
