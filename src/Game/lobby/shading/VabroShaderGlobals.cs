using Platform.Rendering;

namespace Controllers.Graphics;

/// <summary>The process-wide values the game's shaders read: avatar skin and hair, the two matcaps, the light-probe switch.</summary>
/// <remarks>Main thread only; whoever sets a value last wins.</remarks>
public static class VabroShaderGlobals
{
    public static readonly Rgba DefaultSkinColor = new(0.981f, 0.833f, 0.642f, 1);
    public static readonly Rgba DefaultHairColor = new(0.9f, 0.2f, 0.7f, 1);

    public const string AvatarSkinId = ShaderGlobalNames.AvatarSkinColor;
    public const string AvatarHairId = ShaderGlobalNames.AvatarHairColor;
    public const string SpecularMatCapId = ShaderGlobalNames.SpecularMatCap;
    public const string ReflectionsMatCapId = ShaderGlobalNames.ReflectionsMatCap;
    public const string UseLightProbesKeyword = ShaderGlobalNames.UseLightProbes;

    private static ShaderGlobals Globals => ShaderGlobals.Current;

    public static void SetAvatarSkinColor(Rgba color) => Globals.SetColor(AvatarSkinId, color);

    public static void SetAvatarHairColor(Rgba color) => Globals.SetColor(AvatarHairId, color);

    /// <summary>Sets the specular matcap; none puts the black texture in, which adds no highlight.</summary>
    public static void SetSpecularMatCap(Texture? texture) => Globals.SetTexture(SpecularMatCapId, texture ?? StillTexture.Black);

    /// <summary>Sets the reflections matcap; none puts the white texture in, which leaves the surface as lit.</summary>
    public static void SetReflectionsMatCap(Texture? texture) => Globals.SetTexture(ReflectionsMatCapId, texture ?? StillTexture.White);

    public static void SetUseLightProbesEnabled(bool enabled)
    {
        if (enabled)
            Globals.EnableKeyword(UseLightProbesKeyword);
        else
            Globals.DisableKeyword(UseLightProbesKeyword);
    }

    /// <summary>The global specular matcap when it is a still 2D texture; none otherwise.</summary>
    public static StillTexture? GetSpecularMatCap() => Globals.GetTexture(SpecularMatCapId) as StillTexture;

    public static StillTexture? GetReflectionsMatCap() => Globals.GetTexture(ReflectionsMatCapId) as StillTexture;

    /// <summary>The global skin colour; the default until one is set.</summary>
    public static Rgba GetSkinColor() => Globals.TryGetColor(AvatarSkinId, out var color) ? color : DefaultSkinColor;

    public static Rgba GetHairColor() => Globals.TryGetColor(AvatarHairId, out var color) ? color : DefaultHairColor;

    public static bool GetUseLightProbesState() => Globals.IsKeywordEnabled(UseLightProbesKeyword);
}
