namespace PlayerAvatar;

/// <summary>The measures that make one avatar's figure differ from another's; the bones are the same.</summary>
public sealed record DollProportions(
    float Thigh = 0.42f,
    float Shin = 0.4f,
    float Torso = 0.5f,
    float ShoulderWidth = 0.36f,
    float HipWidth = 0.2f,
    float UpperArm = 0.28f,
    float Forearm = 0.26f,
    float HeadSize = 0.24f,
    float LimbWidth = 0.085f)
{
    public float LegLength => Thigh + Shin + 0.06f;
}
