using Platform.Tween;

namespace Platform.Cameras;

public enum CameraBlendStyle
{
    /// <summary>No blend: the new camera shows at once.</summary>
    Cut,
    EaseInOut,
    EaseIn,
    EaseOut,
    Linear,
}

/// <summary>How the brain moves from one camera to the next: a style and a time in seconds.</summary>
public readonly record struct CameraBlend(CameraBlendStyle Style, float Time)
{
    public static readonly CameraBlend Default = new(CameraBlendStyle.EaseInOut, 1f);

    public static readonly CameraBlend Cut = new(CameraBlendStyle.Cut, 0f);

    /// <summary>The blend's share at linear progress 0..1.</summary>
    public float Evaluate(float t) => Style switch
    {
        CameraBlendStyle.Cut => 1,
        CameraBlendStyle.EaseInOut => Easing.Evaluate(Ease.InOutSine, t),
        CameraBlendStyle.EaseIn => Easing.Evaluate(Ease.InSine, t),
        CameraBlendStyle.EaseOut => Easing.Evaluate(Ease.OutSine, t),
        CameraBlendStyle.Linear => Math.Clamp(t, 0, 1),
        _ => throw new InvalidOperationException($"Unknown camera blend style {Style}."),
    };
}
