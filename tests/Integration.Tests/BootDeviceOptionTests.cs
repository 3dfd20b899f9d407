/*
 * Checks how the device option's text becomes the device description the game runs with, including
 * that no option means desktop and that unknown kinds are refused.
 */
using Core;
using Desktop;

namespace Tests.Integration;

public class BootDeviceOptionTests
{
    public static TheoryData<string?, DeviceInfo> Devices => new()
    {
        { null, DeviceInfo.Desktop },
        { "desktop", DeviceInfo.Desktop },
        { "handheld-without-sensors", new DeviceInfo(IsHandheld: true, HasAccelerometer: false, HasGyroscope: false) },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_device_option_names_what_the_device_check_sees(string? option, DeviceInfo expected) =>
        Assert.Equal(expected, GameHost.ParseDevice(option));

    /// <summary>
    /// The capitalised entry differs from a valid kind only in its first letter, so matching has to
    /// be case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("phone")]
    [InlineData("Handheld-without-sensors")]
    [InlineData("")]
    public void An_unknown_device_is_refused_with_the_kinds_there_are(string option)
    {
        // Throws accepts this exact exception type, not one derived from it.
        var error = Assert.Throws<ArgumentException>(() => GameHost.ParseDevice(option));
        Assert.Contains("handheld-without-sensors", error.Message);
    }
}
