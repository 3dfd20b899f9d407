/*
 * Boots once to create an account, damages the preferences file on disk, boots again from the same
 * folder and expects the same device id and profile. Both boots share one backend, because the
 * profile lives there and only the stored id leads back to it.
 */
using LocalBackend;
using Platform.Storage;
using UserServices.Network;

namespace Tests.Integration;

/// <summary>The stored preferences hold the device id, the only key to the player's profile: a damaged file must not lose it.</summary>
public class DamagedPreferencesBootTests
{
    [Theory]
    [InlineData("truncated")]
    [InlineData("empty")]
    [InlineData("not json")]
    public async Task A_damaged_preferences_file_keeps_the_device_id_and_the_profile_on_the_next_boot(string damage)
    {
        var folder = Path.Combine(Path.GetTempPath(), "prefs-boot-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using var backend = await BackendHost.StartAsync(0);
            string deviceId, profileId;
            // The block ends the first game and then closes its preferences before the file is
            // touched; an open store could write over the damage.
            using (var stored = new Preferences(folder))
            {
                await using var first = BootHarness.Attached(backend, stored);
                await first.RunUntilAsync(() => first.IsInLobby, "the first boot's lobby");
                deviceId = stored.GetString(NetworkTools.DeviceIdKey);
                profileId = first.Root.User!.Id!;
            }
            var path = Path.Combine(folder, Preferences.FileName);
            var good = File.ReadAllText(path);
            File.WriteAllText(path, damage switch
            {
                "truncated" => good[..(good.Length / 2)],
                "empty" => "",
                _ => "\u0000\u0000 not json",
            });

            using var again = new Preferences(folder);
            await using var second = BootHarness.Attached(backend, again);
            await second.RunUntilAsync(() => second.IsInLobby, "the second boot's lobby");

            Assert.Equal(deviceId, again.GetString(NetworkTools.DeviceIdKey));
            // The id alone is not enough: the matching profile shows that the backend recognised
            // the player and made no new account.
            Assert.Equal(profileId, second.Root.User!.Id);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
