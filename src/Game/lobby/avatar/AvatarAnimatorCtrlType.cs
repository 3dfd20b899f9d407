namespace PlayerAvatar;

/// <summary>Which animation set a doll plays.</summary>
public enum AvatarAnimatorCtrlType
{
    Hub = 0,
    Battle = 1,
    Tutorial = 2,
}
