namespace Core;

/// <summary>What the device says of itself: whether it is a handheld device and which motion sensors it has.</summary>
public sealed record DeviceInfo(bool IsHandheld, bool HasAccelerometer, bool HasGyroscope)
{
    /// <summary>A desktop computer: not handheld, so the sensor check does not apply.</summary>
    public static DeviceInfo Desktop { get; } = new(false, true, true);
}
