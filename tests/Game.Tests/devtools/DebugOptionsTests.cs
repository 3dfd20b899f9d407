/*
 * Tests the debug console entries that DebugOptions registers and the CheatService they act on.
 * The entries are made once with the DebugOptions, and a service is attached to them by Init, so a
 * later boot with the same options redirects the existing entries to the new service. Tests drive
 * entries through the console as a user would, then read the service, the entry texts or the log.
 */
using Platform.Sdk;
using UserContent;
using UserServices.Cheats;

namespace Tests.DevTools;

public class DebugOptionsTests
{
    private static ContentStorage Content() => new()
    {
        Levels = [new() { id = "level_a" }, new() { id = "level_b" }, new() { id = "level_c" }],
        ImpactBoxes = [new() { id = "box_a" }, new() { id = "box_b" }],
    };

    /// <summary>
    /// Creates and initialises a service on the given options. The user id is also put into the
    /// version, so that two boots can be told apart by either entry.
    /// </summary>
    private static CheatService Boot(DebugOptions options, string userId, ContentStorage? content = null)
    {
        var cheats = new CheatService(new CheatService.Collaborators
        {
            UserId = userId,
            Content = content ?? Content(),
            Options = options,
            Server = "http://meta Develop",
            Version = "1.0." + userId,
        });
        cheats.Init();
        return cheats;
    }

    [Fact]
    public void A_second_boot_keeps_five_game_data_entries_that_show_the_new_boot()
    {
        var console = new DebugConsole();
        var options = new DebugOptions(console);

        Boot(options, "first");
        Boot(options, "second");

        // Both boots share one console. Entries registered again by the second boot would make ten
        // here, and values captured at the first boot would still read "first".
        var entries = console.InfoEntries.Where(e => e.Category == DebugOptions.GameDataCategory).ToList();
        Assert.Equal(["UserId", "Server", "Content", "CDN", "Version"], entries.Select(e => e.Name));
        Assert.All(entries, e => Assert.True(e.IsPrivate));
        Assert.Equal("second", entries[0].Value());
        Assert.Equal("1.0.second", entries[4].Value());
    }

    /// <summary>
    /// startAt is the number of forward moves made from the first record before the entry is used.
    /// With 1 the selection is level_b, so NextLevel shows level_c and PrevLevel shows level_a.
    /// With 2 it is already level_c, and NextLevel stays there.
    /// </summary>
    [Theory]
    [InlineData("NextLevel", 2, "LevelId", "level_c")]
    [InlineData("PrevLevel", 0, "LevelId", "level_a")]
    [InlineData("NextLevel", 1, "LevelId", "level_c")]
    [InlineData("PrevLevel", 1, "LevelId", "level_a")]
    [InlineData("NextBox", 1, "BoxId", "box_b")]
    [InlineData("PrevBox", 0, "BoxId", "box_a")]
    public void Selection_moves_to_the_neighbour_stops_at_either_end_and_notifies_its_label(string entry, int startAt, string label, string shown)
    {
        var console = new DebugConsole();
        var options = new DebugOptions(console);
        var cheats = Boot(options, "u");
        for (var i = 0; i < startAt; i++)
        {
            if (label == "LevelId")
                cheats.SelectNextLevel();
            else
                cheats.SelectNextBox();
        }
        var changed = new List<string?>();
        // Subscribed after the preparing moves, so only the tested press is recorded. A press at
        // either end still notifies its label once, though the selection does not change.
        console.OptionChanged += changed.Add;
        var entries = console.OptionEntries.ToDictionary(e => e.Name);

        entries[entry].Invoke();

        Assert.Equal([label], changed);
        Assert.Equal(shown, entries[label].Text);
    }

    [Fact]
    public void A_selection_not_in_the_content_moves_from_the_first_record_and_empty_lists_select_nothing()
    {
        var console = new DebugConsole();
        var options = new DebugOptions(console);
        // With no records the selection is an empty string, not null, and moving in either
        // direction leaves it so.
        var empty = Boot(options, "u", new ContentStorage());
        Assert.Equal("", empty.LevelContentId.CurrentValue);
        empty.SelectNextLevel();
        empty.SelectPreviousBox();
        Assert.Equal("", empty.LevelContentId.CurrentValue);
        Assert.Equal("", empty.BoxId.CurrentValue);

        // Duplicate ids count at their first place: forward from the second "level_a" goes to "level_b".
        var duplicates = Boot(options, "u", new ContentStorage { Levels = [new() { id = "level_a" }, new() { id = "level_b" }, new() { id = "level_a" }] });
        duplicates.SelectNextLevel();
        duplicates.SelectNextLevel();
        Assert.Equal("level_b", duplicates.LevelContentId.CurrentValue);
    }

    [Fact]
    public void The_battle_switch_sets_the_service_and_shows_off_again_after_a_restart()
    {
        var console = new DebugConsole();
        var options = new DebugOptions(console);
        var first = Boot(options, "u");
        var perfect = console.OptionEntries.Single(e => e.Name == "PerfectShotMode");
        var pins = console.OptionEntries.Single(e => e.Name == "PinTabActiveMode");
        Assert.Equal("Battle Cheats", perfect.Category);

        perfect.Set(true);
        pins.Set(true);
        Assert.True(first.PerfectShotMode.Value);
        Assert.True(first.PinTabMode.Value);
        Assert.True(perfect.IsOn);

        // The entry objects fetched before this boot are used again below. They now read the
        // second service, whose switches start off, so nothing carries over from the first.
        var second = Boot(options, "u");
        Assert.False(perfect.IsOn);
        Assert.False(pins.IsOn);
        Assert.False(second.PerfectShotMode.Value);
    }

    [Fact]
    public void Entries_used_before_the_first_boot_do_nothing_and_warn()
    {
        var console = new DebugConsole();
        _ = new DebugOptions(console);
        using var log = new LogRecorder();

        // No service is attached yet. Labels are passed over because they have nothing to press or
        // set.
        foreach (var entry in console.OptionEntries)
        {
            if (entry.Kind == DebugOptionKind.Button)
                entry.Invoke();
            else if (entry.Kind == DebugOptionKind.Switch)
                entry.Set(true);
        }

        Assert.All(console.OptionEntries.Where(e => e.Kind == DebugOptionKind.Switch), e => Assert.False(e.IsOn));
        Assert.Empty(log.Errors);
        // Expects one warning per entry used. A new kind of entry would be counted here without
        // being used in the loop above, and the test would fail until the loop handles it.
        Assert.Equal(console.OptionEntries.Count(e => e.Kind != DebugOptionKind.Label), log.Warnings.Count());
    }
}
