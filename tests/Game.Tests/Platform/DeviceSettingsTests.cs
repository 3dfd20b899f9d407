/*
 * Checks two device settings held in memory. Sleep time-out tests run inside Screen.Isolate, so
 * writes there do not reach the code outside the using block, while the mute test drives its own
 * MuteSwitchWatcher and collects the events it raises.
 */
using Platform.Audio;
using Platform.Loop;

namespace Tests.Platform;

/// <summary>The device settings a desktop only records: the screen's sleep time-out and the mute switch.</summary>
public class DeviceSettingsTests
{
    [Fact]
    public void The_sleep_timeout_starts_at_the_system_setting_and_an_isolated_flow_keeps_its_own()
    {
        using (Screen.Isolate())
        {
            Assert.Equal(Screen.SystemSetting, Screen.SleepTimeout);
            Screen.SleepTimeout = Screen.NeverSleep;
            using (Screen.Isolate())
            {
                Screen.SleepTimeout = 10;
                Assert.Equal(10, Screen.SleepTimeout);
            }
            // Disposing the inner scope brings back the outer value, so the 10 is gone.
            Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
        }
    }

    [Fact]
    public void The_mute_switch_is_off_on_a_desktop_and_tells_each_change_once()
    {
        var watcher = new MuteSwitchWatcher();
        var seen = new List<bool>();
        watcher.MuteChanged += seen.Add;
        Assert.False(watcher.IsMuted);

        // The switch is already off, so this call raises no event.
        watcher.SetMuted(false);
        watcher.SetMuted(true);
        watcher.SetMuted(true);
        watcher.SetMuted(false);

        Assert.Equal([true, false], seen);
        Assert.False(watcher.IsMuted);
    }
}
