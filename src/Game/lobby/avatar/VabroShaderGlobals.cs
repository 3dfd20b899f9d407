using Platform.Rendering;

namespace PlayerAvatar;

/// <summary>The global shader values the game's avatar shading reads: skin and hair colours.</summary>
/// <remarks>Main thread only; shared by every doll on screen.</remarks>
public static class VabroShaderGlobals
{
    public const string AvatarSkinId = ShaderGlobalNames.AvatarSkinColor;
    public const string AvatarHairId = ShaderGlobalNames.AvatarHairColor;

    public static readonly Rgba DefaultSkinColor = new(0.981f, 0.833f, 0.642f, 1f);
    public static readonly Rgba DefaultHairColor = new(0.9f, 0.2f, 0.7f, 1f);

    public static void SetAvatarSkinColor(Rgba color) => ShaderGlobals.Current.SetColor(AvatarSkinId, color);

    public static void SetAvatarHairColor(Rgba color) => ShaderGlobals.Current.SetColor(AvatarHairId, color);

    public static Rgba GetSkinColor() => ShaderGlobals.Current.TryGetColor(AvatarSkinId, out var color) ? color : DefaultSkinColor;

    public static Rgba GetHairColor() => ShaderGlobals.Current.TryGetColor(AvatarHairId, out var color) ? color : DefaultHairColor;
}
