using Platform.Storage;

namespace Tests.Platform;

public class PreferencesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        using (var first = new Preferences(_folder.Path))
        {
            first.SetString("DeviceIdKey", "5f0c");
            first.SetString("LastSeen", "2026-01-01T00:00:00Z");
            first.SetInt("Level", 7);
            first.SetFloat("Volume", 0.35f);
            first.SetInt("Gone", 1);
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
        var prefs = new Preferences(_folder.Path);
        prefs.SetString("Name", "12");
        prefs.SetInt("Count", 3);

        Assert.Equal(-1, prefs.GetInt("Name", -1));
        Assert.Equal(-1f, prefs.GetFloat("Count", -1f));
        Assert.Equal("none", prefs.GetString("Count", "none"));
        Assert.Equal("none", prefs.GetString("Missing", "none"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_corrupt_file_is_kept_aside_and_replaced_by_an_empty_store(string content)
    {
        var path = _folder.File(Preferences.FileName);
        File.WriteAllText(path, content);
        using var log = new LogRecorder();

        var prefs = new Preferences(_folder.Path);

        Assert.False(prefs.HasKey("anything"));
        Assert.Equal(content, File.ReadAllText(path + ".bak"));
        Assert.Single(log.Warnings, l => l.StartsWith("[Preferences] Unable to read", StringComparison.Ordinal));

        prefs.SetInt("Fresh", 1);
        prefs.Save();
        Assert.Equal(1, new Preferences(_folder.Path).GetInt("Fresh"));
    }

    [Fact]
    public void Entries_that_are_not_strings_or_numbers_are_skipped_and_the_rest_kept()
    {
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
        var nested = Path.Combine(_folder.Path, "player2");
        var prefs = new Preferences(nested);
        prefs.SetString("k", "v");
        prefs.Save();

        var path = Path.Combine(nested, Preferences.FileName);
        Assert.True(File.Exists(path));
        Assert.False(File.Exists(path + ".tmp"));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void A_value_json_cannot_hold_is_refused_and_the_file_stays_readable()
    {
        using var log = new LogRecorder();
        var prefs = new Preferences(_folder.Path);
        prefs.SetFloat("Bad", float.NaN);
        prefs.SetFloat("Good", 2.5f);
        prefs.Save();

        var reread = new Preferences(_folder.Path);
        Assert.False(reread.HasKey("Bad"));
        Assert.Equal(2.5f, reread.GetFloat("Good"));
        Assert.Single(log.Warnings);
    }

    [Theory]
    [InlineData("/given", "/xdg", "/given")]
    [InlineData(null, "/xdg", "/xdg/motion-battle")]
    [InlineData(null, "relative/xdg", "/home/p/.local/share/motion-battle")]
    [InlineData(null, null, "/home/p/.local/share/motion-battle")]
    [InlineData("", "", "/home/p/.local/share/motion-battle")]
    public void The_data_folder_follows_the_option_then_xdg_then_home(string? dataDir, string? xdg, string expected)
    {
        if (OperatingSystem.IsWindows())
            return;
        Assert.Equal(expected, DataFolder.Resolve(dataDir, xdg, "/home/p"));
    }
}
