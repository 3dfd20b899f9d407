/*
 * Checks the key-value store that keeps player settings in a JSON file, with a last-good copy
 * beside it. Loading happens in the constructor, so tests act out a restart by opening a second
 * Preferences on the same folder. Many damage one or both files on disk first, then check which
 * values return, what is kept as .bak and what is logged. The last test covers how the data folder
 * is chosen.
 */
using Platform.Storage;

namespace Tests.Platform;

public class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each gets its own folder and files cannot
    /// leak between them.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        using (var first = new Preferences(_folder.Path))
        {
            first.SetString("DeviceIdKey", "5f0c");
            // Text that looks like a date must come back character for character, not parsed and
            // reformatted.
            first.SetString("LastSeen", "2026-01-01T00:00:00Z");
            first.SetInt("Level", 7);
            first.SetFloat("Volume", 0.35f);
            first.SetInt("Gone", 1);
            // Deleted before the save, so the key must not reach the file at all.
            first.DeleteKey("Gone");
            first.Save();
        }

        var second = new Preferences(_folder.Path);
        Assert.Equal("5f0c", second.GetString("DeviceIdKey"));
        Assert.Equal("2026-01-01T00:00:00Z", second.GetString("LastSeen"));
        Assert.Equal(7, second.GetInt("Level"));
        Assert.Equal(0.35f, second.GetFloat("Volume"));
        Assert.False(second.HasKey("Gone"));
    }

    [Fact]
    public void A_key_read_as_another_type_gives_the_default()
    {
        // Types are not converted: the string "12" does not become a number, and the integer 3 is
        // not widened to a float. A mismatch gives the caller's default, just as a missing key
        // does.
        var prefs = new Preferences(_folder.Path);
        prefs.SetString("Name", "12");
        prefs.SetInt("Count", 3);

        Assert.Equal(-1, prefs.GetInt("Name", -1));
        Assert.Equal(-1f, prefs.GetFloat("Count", -1f));
        Assert.Equal("none", prefs.GetString("Count", "none"));
        Assert.Equal("none", prefs.GetString("Missing", "none"));
    }

    /// <summary>
    /// The second row is valid JSON, but its root is an array where an object is needed. The empty
    /// file holds no JSON value at all.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_corrupt_file_without_a_last_good_copy_is_kept_aside_and_replaced_by_an_empty_store(string content)
    {
        var path = _folder.File(Preferences.FileName);
        File.WriteAllText(path, content);
        // The recorder has to exist before the store is opened, since the constructor is what logs
        // the warning.
        using var log = new LogRecorder();

        var prefs = new Preferences(_folder.Path);

        Assert.False(prefs.HasKey("anything"));
        Assert.Equal(content, File.ReadAllText(path + ".bak"));
        Assert.Single(log.Warnings, l => l.StartsWith("[Preferences] Unable to read", StringComparison.Ordinal));

        // After the bad file is set aside, the store must still accept values and save them.
        prefs.SetInt("Fresh", 1);
        prefs.Save();
        Assert.Equal(1, new Preferences(_folder.Path).GetInt("Fresh"));
    }

    /// <summary>
    /// Leaves a sound file and its last-good copy on disk and returns the file's text, from which
    /// the damage cases are made.
    /// </summary>
    private string SaveProfileKeys()
    {
        using var prefs = new Preferences(_folder.Path);
        prefs.SetString("DeviceIdKey", "5f0c-device");
        prefs.SetInt("Level", 7);
        prefs.Save();
        return File.ReadAllText(prefs.FilePath);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("empty")]
    [InlineData("not json")]
    [InlineData("two objects")]
    public void A_damaged_file_is_kept_aside_and_restored_from_the_last_good_copy(string damage)
    {
        var good = SaveProfileKeys();
        var path = _folder.File(Preferences.FileName);
        // The default arm covers "two objects": each half is valid alone, so a reader that stopped
        // after the first object would miss the damage.
        var damaged = damage switch
        {
            "truncated" => good[..(good.Length / 2)],
            "empty" => "",
            "not json" => "\0\0\0 garbage",
            _ => good + good,
        };
        File.WriteAllText(path, damaged);
        using var log = new LogRecorder();

        var prefs = new Preferences(_folder.Path);

        Assert.Equal("5f0c-device", prefs.GetString("DeviceIdKey"));
        Assert.Equal(7, prefs.GetInt("Level"));
        // The damaged text is kept unchanged under .bak, so restoring does not destroy it.
        Assert.Equal(damaged, File.ReadAllText(path + ".bak"));
        Assert.Contains(log.Warnings, l => l.StartsWith("[Preferences] Restored", StringComparison.Ordinal));
        // The file itself is sound again, even if the copy were lost next.
        File.Delete(prefs.LastGoodPath);
        Assert.Equal("5f0c-device", new Preferences(_folder.Path).GetString("DeviceIdKey"));
    }

    [Fact]
    public void A_missing_file_with_a_last_good_copy_is_restored()
    {
        SaveProfileKeys();
        File.Delete(_folder.File(Preferences.FileName));

        var prefs = new Preferences(_folder.Path);

        Assert.Equal("5f0c-device", prefs.GetString("DeviceIdKey"));
        // Opening the store is enough to bring the file back, as nothing has called Save since it
        // was deleted.
        Assert.True(File.Exists(prefs.FilePath));
    }

    [Fact]
    public void A_damaged_file_with_a_damaged_copy_starts_empty_and_the_next_save_makes_both_sound()
    {
        SaveProfileKeys();
        var path = _folder.File(Preferences.FileName);
        // An object cut off after its key, together with an empty copy, leaves neither file to
        // restore from.
        File.WriteAllText(path, "{ \"DeviceIdKey\": ");
        File.WriteAllText(path + ".last-good", "");
        using var log = new LogRecorder();

        var prefs = new Preferences(_folder.Path);
        Assert.False(prefs.HasKey("DeviceIdKey"));
        Assert.Contains(log.Warnings, l => l.StartsWith("[Preferences] Unable to restore", StringComparison.Ordinal));

        prefs.SetString("DeviceIdKey", "fresh");
        prefs.Save();
        // Emptying the main file again forces the next read to use the copy, which shows that Save
        // had replaced the damaged copy too.
        File.WriteAllText(path, "");
        Assert.Equal("fresh", new Preferences(_folder.Path).GetString("DeviceIdKey"));
    }

    [Fact]
    public void The_last_good_copy_follows_each_completed_save_and_a_failed_save_changes_neither_file()
    {
        var prefs = new Preferences(_folder.Path);
        prefs.SetString("DeviceIdKey", "first");
        prefs.Save();
        prefs.SetString("DeviceIdKey", "second");
        prefs.Save();
        Assert.Equal(File.ReadAllText(prefs.FilePath), File.ReadAllText(prefs.LastGoodPath));
        Assert.Contains("second", File.ReadAllText(prefs.LastGoodPath));

        // A folder where the temporary file goes makes the write fail before anything is renamed.
        Directory.CreateDirectory(prefs.FilePath + ".tmp");
        using var log = new LogRecorder();
        prefs.SetString("DeviceIdKey", "third");
        // Save reports the failure through the log and does not throw, so the test goes on to
        // compare the files.
        prefs.Save();

        Assert.Single(log.Errors, l => l.StartsWith("[Preferences] Unable to save", StringComparison.Ordinal));
        Assert.Contains("second", File.ReadAllText(prefs.FilePath));
        Assert.Contains("second", File.ReadAllText(prefs.LastGoodPath));
        Directory.Delete(prefs.FilePath + ".tmp");
        // No value is set again here: the failed save kept "third" in memory, and this one writes
        // it.
        prefs.Save();
        Assert.Equal("third", new Preferences(_folder.Path).GetString("DeviceIdKey"));
    }

    [Fact]
    public void A_sound_file_without_a_copy_gets_one_when_it_is_read()
    {
        var path = _folder.File(Preferences.FileName);
        // Written straight to disk and not through Save, so no last-good copy exists yet.
        File.WriteAllText(path, """{ "DeviceIdKey": "older-build" }""");

        var prefs = new Preferences(_folder.Path);

        // With the main file emptied, the value can come only from the copy made while prefs was
        // being opened.
        File.WriteAllText(path, "");
        Assert.Equal("older-build", new Preferences(_folder.Path).GetString("DeviceIdKey"));
        // The open store answers from memory, so the emptied file does not affect it.
        Assert.Equal("older-build", prefs.GetString("DeviceIdKey"));
    }

    [Fact]
    public void Entries_that_are_not_strings_or_numbers_are_skipped_and_the_rest_kept()
    {
        // The array and the null are each skipped with a warning of their own, which gives the
        // count of 2 below.
        File.WriteAllText(_folder.File(Preferences.FileName), """{ "a": "x", "b": [1], "c": null, "d": 4 }""");
        using var log = new LogRecorder();

        var prefs = new Preferences(_folder.Path);

        Assert.Equal("x", prefs.GetString("a"));
        Assert.Equal(4, prefs.GetInt("d"));
        Assert.False(prefs.HasKey("b"));
        Assert.False(prefs.HasKey("c"));
        Assert.Equal(2, log.Warnings.Count());
    }

    [Fact]
    public void The_file_is_written_whole_owner_only_and_leaves_no_temporary_file()
    {
        // The subfolder does not exist beforehand, so the store has to create it.
        var nested = Path.Combine(_folder.Path, "player2");
        var prefs = new Preferences(nested);
        prefs.SetString("k", "v");
        prefs.Save();

        var path = Path.Combine(nested, Preferences.FileName);
        Assert.True(File.Exists(path));
        // Saving goes through a .tmp file that is renamed into place, so none may remain after a
        // completed save.
        Assert.False(File.Exists(path + ".tmp"));
        // Unix modes cannot be read on Windows, where the call throws. Elsewhere just the owner
        // may read and write.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void A_value_json_cannot_hold_is_refused_and_the_file_stays_readable()
    {
        using var log = new LogRecorder();
        var prefs = new Preferences(_folder.Path);
        // JSON has no number for NaN. That one entry is dropped with a warning, and the rest of
        // the save goes through.
        prefs.SetFloat("Bad", float.NaN);
        prefs.SetFloat("Good", 2.5f);
        prefs.Save();

        var reread = new Preferences(_folder.Path);
        Assert.False(reread.HasKey("Bad"));
        Assert.Equal(2.5f, reread.GetFloat("Good"));
        Assert.Single(log.Warnings);
    }

    /// <summary>
    /// A given folder is used as it stands. The XDG path counts only when absolute and gets the
    /// application's subfolder, and a relative, empty or missing one falls back to .local/share
    /// under home.
    /// </summary>
    [Theory]
    [InlineData("/given", "/xdg", "/given")]
    [InlineData(null, "/xdg", "/xdg/motion-battle")]
    [InlineData(null, "relative/xdg", "/home/p/.local/share/motion-battle")]
    [InlineData(null, null, "/home/p/.local/share/motion-battle")]
    [InlineData("", "", "/home/p/.local/share/motion-battle")]
    public void The_data_folder_follows_the_option_then_xdg_then_home(string? dataDir, string? xdg, string expected)
    {
        // On Windows the test passes without checking anything, as the expected paths are Unix
        // ones.
        if (OperatingSystem.IsWindows())
            return;
        Assert.Equal(expected, DataFolder.Resolve(dataDir, xdg, "/home/p"));
    }
}
