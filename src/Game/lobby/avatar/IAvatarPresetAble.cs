using Presets;
using UserModels;

namespace PlayerAvatar;

/// <summary>What a battle's avatar is made of: the avatar's preset and the items it wears.</summary>
public interface IAvatarPresetAble
{
    AvatarPreset? AvatarPreset { get; }

    IReadOnlyList<UserCustomizationModel.Customization> CustomizationItems { get; }
}
