/*
 * Damages each kind of stored file in turn and checks what the game or backend makes of it:
 * preferences, the device id's own file, the profile database, the content files and the data
 * folder. The tests work on temporary folders that they remove afterwards. Where the player's
 * identity can be recovered, the next boot must find the same account; where data cannot be read,
 * the start is refused with a message naming the file. Stores are closed before their files are
 * altered, so that the damage is what the next start reads.
 */
using LocalBackend;
using Newtonsoft.Json.Linq;
using Platform.Bundles;
using Platform.Storage;
using Tests.Integration.Desktop;
using UserServices.Network;

namespace Tests.Integration;

/// <summary>Damaged stored files: each is told clearly, and the player's account outlives it.</summary>
public class DamagedStoreTests
{
    /// <summary>
    /// Names of the preferences that also get a file of their own beside the main one, so the
    /// device id has a second place to survive in.
    /// </summary>
    private static readonly string[] KeptApart = [NetworkTools.DeviceIdKey];

    private static string TempFolder(string what) => Path.Combine(Path.GetTempPath(), $"mb-{what}-{Guid.NewGuid():N}");

    [Theory]
    [InlineData("preferences damaged, no last good copy")]
    [InlineData("preferences and last good copy damaged")]
    [InlineData("preferences and last good copy gone")]
    [InlineData("device id file gone")]
    [InlineData("device id file emptied")]
    [InlineData("no device id file yet, preferences cut after the id, no last good copy")]
    public async Task The_device_id_and_its_profile_outlive_damaged_preferences(string damage)
    {
        var folder = TempFolder("account");
        try
        {
            await using var backend = await BackendHost.StartAsync(0);
            string deviceId, profileId;
            using (var stored = new Preferences(folder, KeptApart))
            {
                await using var first = BootHarness.Attached(backend, stored);
                await first.RunUntilAsync(() => first.IsInLobby, "the first boot's lobby");
                deviceId = stored.GetString(NetworkTools.DeviceIdKey);
                profileId = first.Root.User!.Id!;
            }
            var file = Path.Combine(folder, Preferences.FileName);
            var lastGood = file + ".last-good";
            var idFile = Path.Combine(folder, $"preferences.{NetworkTools.DeviceIdKey}.txt");
            // Confirms the file name built above before any damage is done; with a wrong name the
            // cases that delete or empty the id file would test nothing.
            Assert.Equal(deviceId, File.ReadAllText(idFile));
            var good = File.ReadAllText(file);
            switch (damage)
            {
                case "preferences damaged, no last good copy":
                    // Cut to a third and left without its last good copy, so the id file is the
                    // intact source.
                    File.WriteAllText(file, good[..(good.Length / 3)]);
                    File.Delete(lastGood);
                    break;
                case "preferences and last good copy damaged":
                    File.WriteAllText(file, "\u0000\u0000 not json");
                    File.WriteAllText(lastGood, "");
                    break;
                case "preferences and last good copy gone":
                    File.Delete(file);
                    File.Delete(lastGood);
                    break;
                case "device id file gone":
                    // The reverse case: the preferences are whole, and the id file has to be
                    // written again from them.
                    File.Delete(idFile);
                    break;
                case "device id file emptied":
                    File.WriteAllText(idFile, "");
                    break;
                default:
                    // A folder from before the id had a file of its own: the kept-aside damaged file still holds it.
                    File.Delete(idFile);
                    File.Delete(lastGood);
                    // The cut falls two characters after the id, which keeps its closing quote and
                    // one character more. With the id at index 20 and 36 characters long, 58
                    // characters stay: the id is a complete value, but the object around it is
                    // never closed.
                    var id = good.IndexOf(deviceId, StringComparison.Ordinal);
                    File.WriteAllText(file, good[..(id + deviceId.Length + 2)]);
                    break;
            }

            using var again = new Preferences(folder, KeptApart);
            await using var second = BootHarness.Attached(backend, again);
            await second.RunUntilAsync(() => second.IsInLobby, "the second boot's lobby");

            Assert.Equal(deviceId, again.GetString(NetworkTools.DeviceIdKey));
            Assert.Equal(profileId, second.Root.User!.Id);
            // Finding the id once would not protect the next start, so both places must hold it
            // again, whichever was damaged: its own file here and valid JSON in the main file
            // below.
            Assert.Equal(deviceId, File.ReadAllText(idFile));
            Assert.Equal(deviceId, (string?)JObject.Parse(File.ReadAllText(file))[NetworkTools.DeviceIdKey]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Dropping_the_device_id_removes_its_own_file_so_the_next_account_is_new()
    {
        var folder = TempFolder("drop");
        try
        {
            using var stored = new Preferences(folder, KeptApart);
            var first = NetworkTools.GetGuidDeviceId(stored);
            NetworkTools.DropDeviceId(stored);

            // Opened while the first store is still open, so the outcome cannot rest on anything
            // the first store writes only when it is closed.
            using var again = new Preferences(folder, KeptApart);
            Assert.False(again.HasKey(NetworkTools.DeviceIdKey));
            Assert.NotEqual(first, NetworkTools.GetGuidDeviceId(again));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The last row, with no expected message, is the control: an undamaged store must start and
    /// keep its data, or the refusals in the other rows would prove little.
    /// </summary>
    [Theory]
    [InlineData("empty", "the file is empty")]
    [InlineData("truncated", "SQLite")]
    [InlineData("garbage", "file is not a database")]
    [InlineData("sound", null)]
    public async Task Damaged_stored_profiles_are_kept_aside_and_named_and_never_written_over(string damage, string? told)
    {
        var folder = TempFolder("profiles");
        try
        {
            // The store is closed at the end of this block, so the bytes read below are those of a
            // finished file. 200 profiles with 400 characters of padding each make it large enough
            // for half of it to be a real loss.
            using (var store = new ProfileStore(folder))
            {
                for (var i = 0; i < 200; i++)
                    store.Save($"profile-{i}", new JObject { ["name"] = $"player {i}", ["padding"] = new string('x', 400) });
                store.BindDevice("device-1", "profile-7");
            }
            var path = Path.Combine(folder, ProfileStoreCheck.FileName);
            var bytes = File.ReadAllBytes(path);
            // The garbage has the length of the real file and follows a fixed formula, so each run
            // sees the same bytes: 0, 138, 25 and so on, which is not the header a SQLite file
            // begins with.
            byte[] damaged = damage switch
            {
                "empty" => [],
                "truncated" => bytes[..(bytes.Length / 2)],
                "garbage" => Enumerable.Range(0, bytes.Length).Select(i => (byte)(i * 7919 % 251)).ToArray(),
                _ => bytes,
            };
            File.WriteAllBytes(path, damaged);

            if (told == null)
            {
                await using var backend = await BackendHost.StartAsync(0, new BackendOptions { DataFolder = folder });
                using var store = new ProfileStore(folder);
                // The device binding written before the backend started is still readable, so the
                // start neither replaced nor emptied the store.
                Assert.Equal("profile-7", store.ProfileIdOfDevice("device-1"));
                return;
            }
            var refused = await Assert.ThrowsAsync<ProfileStoreDamagedException>(() => BackendHost.StartAsync(0, new BackendOptions { DataFolder = folder }));

            Assert.Contains(told, refused.Message, StringComparison.Ordinal);
            Assert.Contains($"'{path}'", refused.Message, StringComparison.Ordinal);
            // The copy's name ends in a part this test cannot predict, so it is found by pattern;
            // exactly one must exist, and the message must name it.
            var aside = Assert.Single(Directory.GetFiles(folder, ProfileStoreCheck.FileName + ".damaged-*"));
            Assert.Contains($"'{aside}'", refused.Message, StringComparison.Ordinal);
            Assert.Equal(damaged, File.ReadAllBytes(aside));
            // With the damaged file moved away, its old place must stay empty: a fresh database
            // there would hide the loss behind a start with no players.
            Assert.False(File.Exists(path));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The row of nulls is the control, in which the untouched copy must be reported as readable.
    /// </summary>
    [Theory]
    [InlineData("collections/Difficulties.json", "truncated", "is not valid JSON")]
    [InlineData("sounds/sound_catalog.json", "empty", "is empty")]
    [InlineData("collections/Levels.json", "cut after a name", "is not valid JSON")]
    [InlineData("bundles/catalog.json", "two values", "is not valid JSON (Additional text")]
    [InlineData(null, null, null)]
    public void A_damaged_content_file_is_named_before_anything_starts(string? file, string? damage, string? told)
    {
        var content = TempFolder("content");
        try
        {
            var shipped = Path.Combine(AppContext.BaseDirectory, "content");
            // The shipped folder is copied whole, because other tests read it and the damage must
            // stay within this test's own copy.
            foreach (var source in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(content, Path.GetRelativePath(shipped, source));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(source, target);
            }
            if (file == null)
            {
                Assert.Null(ContentFiles.FirstUnreadable(content));
                return;
            }
            var path = Path.Combine(content, file);
            var text = File.ReadAllText(path);
            File.WriteAllText(path, damage switch
            {
                "truncated" => text[..(text.Length / 2)],
                "empty" => "",
                // A reader that stops at the first token it cannot finish reads no fault here.
                "cut after a name" => text[..(text.IndexOf(':', StringComparison.Ordinal) + 1)],
                _ => text + "\n{}",
            });

            var problem = ContentFiles.FirstUnreadable(content);

            Assert.NotNull(problem);
            Assert.Contains($"'{path}' {told}", problem, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>
    /// Two ways for a folder to be impossible: the path itself is an existing file, or its parent
    /// is one, so that no directory can be made beneath it.
    /// </summary>
    [Theory]
    [InlineData("a file")]
    [InlineData("under a file")]
    public async Task A_data_folder_that_cannot_hold_the_files_is_one_line_and_exit_1(string kind)
    {
        var file = Path.GetTempFileName();
        try
        {
            var dataDir = kind == "a file" ? file : Path.Combine(file, "data");
            using var run = DesktopProcess.Start(null, dataDir, "--smoke", Path.Combine(Path.GetTempPath(), "never.png"));
            // The limit turns a program that hangs instead of giving up into a failed test.
            var code = await run.ExitCodeAsync(TimeSpan.FromSeconds(90));

            Assert.Equal(1, code);
            // Exactly one non-empty line is allowed, so a stack trace or a second message would
            // fail here.
            var line = Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"[Desktop] Unable to start: the data folder '{dataDir}' ", line, StringComparison.Ordinal);
            // GetTempFileName creates an empty file, so a length of 0 shows that the failed start
            // wrote nothing into it.
            Assert.Equal(0, new FileInfo(file).Length);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
