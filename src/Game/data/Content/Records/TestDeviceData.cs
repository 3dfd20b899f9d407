/*
 * Wraps a device id as an object, the element type of SettingsContent.testDeviceIds.
 */
namespace UserContent;

public sealed class TestDeviceData
{
    public string? deviceId;
}
