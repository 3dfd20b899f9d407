/*
 * Exercises the stats, leaderboard and goals tabs by clicking their views in a booted game, then
 * compares the client's state with the local backend's profile. Each test boots through
 * EventRoadTests.PastTutorialAsync and opens its tab with Open, which needs the game to be in the
 * lobby. IdleAsync has to run between a change and a read of the server's profile that depends on
 * it, because uploads go on in the background. The goals test boots from an altered copy of the
 * content, so the shipped files stay as they are.
 */
using Newtonsoft.Json.Linq;
using Platform.Logging;
using UI.Windows;
using UserModels;
using UserServices;

namespace Tests.Integration;

/// <summary>The event window's stats, leaderboard and goals tabs in the booted game against the local backend.</summary>
public class EventTabsBootTests
{
    /// <summary>
    /// Takes the hidden operating window as the sign that no upload is pending.
    /// </summary>
    private static async Task IdleAsync(BootHarness game) => await game.RunUntilAsync(() => !game.Windows.OperatingWindow.IsShown, "the uploads");

    private static EventWindow Open(BootHarness game, EventTabType tab)
    {
        // The factory belongs to the current lobby state, so it is fetched on each call. The cast
        // throws if the game is in another state.
        var factory = ((Core.StateManagement.LobbyState)game.Root.GameMachine!.CurrentState!).NavigationFactory!;
        factory.OpenEventWindow(tab);
        return Assert.IsType<EventWindow>(game.Windows.CurrentWindow.CurrentValue);
    }

    [Fact]
    public async Task Two_skills_bought_together_are_paid_one_after_another_with_their_sounds_and_analytics_and_the_server_stores_them()
    {
        using var log = new LogCapture();
        await using var game = await EventRoadTests.PastTutorialAsync();
        // The develop cheat panel's token grant pays for the two skills.
        await game.AddTokensAsync();
        // Read after the grant, so the later checks are relative to this balance and do not depend
        // on the grant's size.
        var tokens = game.Root.User!.Moneys.GetMoneyAmount("tokens");
        await IdleAsync(game);
        var tab = Open(game, EventTabType.StatTab).StatsTab;

        tab.SkillView("skill_health")!.IncrementButton.Click();
        tab.SkillView("skill_health")!.IncrementButton.Click();
        tab.SkillView("skill_energy")!.IncrementButton.Click();
        // Health goes from level 1 to 3 for 150 and 300, energy from 1 to 2 for 150, which makes
        // 600 in all.
        Assert.Equal(150 + 300 + 150, tab.Total);
        tab.BuyButton.Click();
        // The confirmation dialog needs this time to become the current window. The purchase goes
        // ahead only once it is confirmed.
        game.RunSeconds(0.6);
        Assert.IsType<GenericMessageWindow>(game.Windows.CurrentWindow.CurrentValue).ConfirmButton.Click();
        game.RunSeconds(0.5);
        await IdleAsync(game);

        var server = (await game.ServerProfileAsync())!;
        // The earning skill is left out because it is not bought here; the other two must be
        // stored in this order.
        Assert.Equal([("skill_health", 3), ("skill_energy", 2)], server.skills!.skills!.Where(k => k.id != "skill_earn").Select(k => (k.id!, k.level)));
        Assert.Equal(tokens - 600, server.moneys!.moneys!.Single(m => m.id == "tokens").amount);
        var resources = game.Analytics.Events.Where(e => e.Value<string>("itemType") == StatsTab.UpgradeItemType)
            .Select(e => (e.Value<string>("itemId"), e.Value<int>("amount"))).ToList();
        // Analytics get one entry per skill with its steps added up, so health reports 450 and not
        // 150 and 300 apart.
        Assert.Equal([("skill_health", 450), ("skill_energy", 150)], resources);
        var designs = game.Analytics.Events.Select(e => e.Value<string>("eventId")).Where(id => id?.StartsWith("upgrade_stats:", StringComparison.Ordinal) == true).ToList();
        Assert.Equal(2, designs.Count);
        Assert.StartsWith("upgrade_stats:skill_health:", designs[0]);
        // The event id ends with the level reached and the amount paid; the part between the skill
        // and these is left unchecked.
        Assert.EndsWith(":3:450", designs[0]);
        Assert.EndsWith(":2:150", designs[1]);
        var sounds = log.Lines.Where(l => l.Line.Contains("BuyButton", StringComparison.Ordinal)).Select(l => l.Line).ToList();
        Assert.Contains(sounds, l => l.Contains("EventWindow_StatsTab_US_HealthBoosterBuyButton"));
        Assert.Contains(sounds, l => l.Contains("EventWindow_StatsTab_US_EnergyBoosterBuyButton"));

        // The reset gives back the settings' share of the 600 spent and the starting levels.
        var share = game.Root.Content!.Settings!.skillsResetProfitModificator;
        tab.ResetButton.Click();
        game.RunSeconds(0.6);
        Assert.IsType<GenericMessageWindow>(game.Windows.CurrentWindow.CurrentValue).ConfirmButton.Click();
        game.RunSeconds(0.5);
        await IdleAsync(game);
        server = (await game.ServerProfileAsync())!;
        Assert.All(server.skills!.skills!, k => Assert.Equal(1, k.level));
        // The cast drops any fraction of a token. With a share of 0.5, for example, 300 of the 600
        // would come back.
        Assert.Equal(tokens - 600 + (int)(share * 600), server.moneys!.moneys!.Single(m => m.id == "tokens").amount);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public async Task The_leaderboard_shows_the_players_room_with_its_rivals_the_player_highlighted()
    {
        await using var game = await EventRoadTests.PastTutorialAsync();
        var tab = Open(game, EventTabType.LeaderboardTab).LeaderboardTab;

        await game.RunUntilAsync(() => tab.IsBoardShown, "the board");

        // A player with no points is last in a room of twenty: the top three, the last three, one empty row.
        var size = game.Root.Content!.Events![0].roomSize;
        var filled = tab.Views.Where(v => v.Look.State != LeaderboardRowState.Empty).ToList();
        var places = filled.Select(v => int.Parse(v.Look.PlaceText.Text, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // For a room of twenty these are places 1, 2, 3, 18, 19 and 20. Taking the size from the
        // content lets the room grow without a change here.
        Assert.Equal([1, 2, 3, size - 2, size - 1, size], places);
        Assert.Equal(LeaderboardRowState.Self, filled[^1].Look.State);
        Assert.Single(tab.Views, v => v.Look.State == LeaderboardRowState.Self);
        Assert.Equal(LeaderboardRowState.Empty, tab.Views[^1].Look.State);
        // As many distinct names as filled rows means that no two rows show the same name.
        Assert.Equal(filled.Count, filled.Select(v => v.Look.NameText.Text).Distinct().Count());
    }

    [Fact]
    public async Task A_reached_goal_whose_reward_is_a_box_opens_the_box_window_with_exactly_what_the_claim_gave()
    {
        using var content = new TempFolder();
        // The first score goal's reward is swapped for a box before the boot, since the game is
        // started on this folder.
        CopyContent(content.Path, events =>
        {
            var first = (JObject)events[0];
            first["scoreRewards"]![0]!["impacts"] = new JArray(new JObject { ["impactId"] = "impact_box_surprise" });
        });
        // Declared after the folder, so the game is disposed first and the folder is not removed
        // under a running backend.
        await using var game = await EventRoadTests.PastTutorialAsync(content.Path);
        var user = game.Root.User!;
        var events = game.Root.Services!.EventService!;
        var entry = events.GetEventRawData()!;
        // A score of 1000 is enough to claim the first goal but stays below the next one, at 5000.
        user.ApplyPatch(new UserModelPatch
        {
            events = new UserEventPatch { events = [new() { time = entry.time, score = 1000, tracks = [] }] },
        });
        await IdleAsync(game);
        var boosters = user.BoosterInventoryModel.Items.Sum(b => b.Amount);
        var tab = Open(game, EventTabType.GoalsTab).GoalsTab;
        var score = tab.Panel.Rows[0];
        Assert.True(score.ActiveModel!.CanReward);

        // The second click must not claim again: the checks below expect the reward index at 1 and
        // the boosters raised by a single gain.
        score.Click();
        score.Click();
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is ImpactBoxWindow, "the box window");

        var box = (ImpactBoxWindow)game.Windows.CurrentWindow.CurrentValue!;
        Assert.Equal("box_surprise", box.ActiveModel!.ImpactBoxId);
        var gained = Assert.IsType<UI.Rewards.RewardBoosterView.Model>(Assert.Single(box.ActiveModel.RewardModels));
        // Ties the window to the inventory: the amount shown has to equal the growth since the
        // count taken before the claim.
        Assert.Equal(boosters + gained.Amount, user.BoosterInventoryModel.Items.Sum(b => b.Amount));
        Assert.Equal(1, events.GetEventRawData()!.scoreNextRewardIndex);
        // After the claim the same row moves on to the next goal and shows its total.
        Assert.Equal(5000, tab.Panel.Rows[0].ActiveModel!.Total);
        Assert.Equal(1, (await game.ServerProfileAsync())!.events!.events!.Single(e => e.time == entry.time).scoreNextRewardIndex);
    }

    /// <summary>
    /// Copies the content next to the test binaries into the target, then lets the caller edit the
    /// parsed events in place before they are written back. The target has to be empty, because
    /// File.Copy throws when a file already exists.
    /// </summary>
    private static void CopyContent(string target, Action<JArray> changeEvents)
    {
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the subfolders, so a file under collections lands under
            // collections in the copy.
            var to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        var eventsFile = Path.Combine(target, "collections", "Events.json");
        var events = JArray.Parse(File.ReadAllText(eventsFile));
        changeEvents(events);
        File.WriteAllText(eventsFile, events.ToString());
    }
}
