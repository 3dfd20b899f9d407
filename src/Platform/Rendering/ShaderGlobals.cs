using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// The values every shader of ours may read: colours, vectors, textures by name and keywords that are on. The lit
/// shader reads the names in <see cref="ShaderGlobalNames"/>; anything else is kept for callers.
/// </summary>
/// <remarks>Main thread only. <see cref="Current"/> is the process-wide registry; a test can isolate its own.</remarks>
public sealed class ShaderGlobals
{
    private static readonly AsyncLocal<ShaderGlobals?> Isolated = new();

    private readonly Dictionary<string, Rgba> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    /// <summary>The process-wide registry the renderer reads.</summary>
    public static ShaderGlobals Global { get; } = new();

    /// <summary>The registry of this flow of execution: an isolated one inside <see cref="Isolate"/>, else <see cref="Global"/>.</summary>
    public static ShaderGlobals Current => Isolated.Value ?? Global;

    /// <summary>Gives the calling flow a fresh registry of its own until the handle is disposed (tests run in parallel).</summary>
    public static IDisposable Isolate()
    {
        var previous = Isolated.Value;
        Isolated.Value = new ShaderGlobals();
        return new Restore(previous);
    }

    /// <summary>Grows on every change, so a renderer can skip uploading unchanged values.</summary>
    public int Version { get; private set; }

    public IReadOnlyCollection<string> EnabledKeywords => _keywords;

    public void SetColor(string name, Rgba value)
    {
        _colors[name] = value;
        Version++;
    }

    /// <summary>The colour set under the name; clear black when none was.</summary>
    public Rgba GetColor(string name) => _colors.GetValueOrDefault(name, Rgba.Clear);

    public bool TryGetColor(string name, out Rgba value) => _colors.TryGetValue(name, out value);

    public void SetVector(string name, Vector4 value)
    {
        _vectors[name] = value;
        Version++;
    }

    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);

    /// <summary>Sets a global texture; null removes it, and the shaders then see their own fall-back.</summary>
    public void SetTexture(string name, Texture? texture)
    {
        if (texture == null)
            _textures.Remove(name);
        else
            _textures[name] = texture;
        Version++;
    }

    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public void EnableKeyword(string keyword)
    {
        if (_keywords.Add(keyword))
            Version++;
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword))
            Version++;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    private sealed class Restore(ShaderGlobals? previous) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done)
                return;
            _done = true;
            Isolated.Value = previous;
        }
    }
}

/// <summary>The global names our GLSL reads; the art-side names the game's shaders must match.</summary>
public static class ShaderGlobalNames
{
    public const string AvatarSkinColor = "_AvatarSkinColor";
    public const string AvatarHairColor = "_AvatarHairsColor";
    public const string SpecularMatCap = "_SpecularMatCap";
    public const string ReflectionsMatCap = "_ReflectionsMatCap";
    public const string UseLightProbes = "_USELIGHTPROBES";

    /// <summary>The two extra directional colours for avatars: keyword, colour and direction of each.</summary>
    public static readonly (string Keyword, string Color, string Direction)[] AdditionalColors =
    [
        ("_ADDITIONALCOLOR1_ON", "_AdditionalColor1", "_AdditionalColor1_Dir"),
        ("_ADDITIONALCOLOR2_ON", "_AdditionalColor2", "_AdditionalColor2_Dir"),
    ];
}

/// <summary>Where a lit surface takes its colour from: its own, or the avatar's skin or hair global.</summary>
public enum ColorRole
{
    Own,
    Skin,
    Hair,
}
