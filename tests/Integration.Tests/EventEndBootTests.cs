using Core.StateManagement;
using LocalBackend;
using Microsoft.Extensions.Time.Testing;
using Newtonsoft.Json.Linq;
using Platform.Http;
using UI.Windows;
using UserModels;

namespace Tests.Integration;

/// <summary>An event that ended while the player was away: the next lobby entry shows its board, its rewards and the box, then lets the result go.</summary>
public class EventEndBootTests
{
    private static readonly DateTimeOffset DuringEvent = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    private static readonly DateTimeOffset AfterEvent = new(2026, 6, 5, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public async Task A_fresh_lobby_entry_after_the_event_shows_the_end_window_the_rewards_the_box_then_drops_the_result()
    {
        var serverTime = new FakeTimeProvider(DuringEvent);
        await using var game = await BootHarness.StartAsync(SeededBackend.Options(new BackendOptions { Time = serverTime }));
        // The develop cheat panel's skip is the shortcut past the first session.
        await game.SkipTutorialsAsync();
        var user = game.Root.User!;
        // Above every rival the room is filled with, so the player finishes first: no number of battles reaches it, so
        // it is seeded by upload.
        var entry = game.Root.Services!.EventService!.GetEventRawData()!;
        user.ApplyPatch(new UserModelPatch { events = new UserEventPatch { events = [new() { time = entry.time, score = 1_000_000, tracks = [] }] } });
        await UploadedAsync(game);
        // The reset rewards of the ended event are laid over the server's reply, as the settling of skill resets would give them.
        game.Replies.Filter = (request, reply) => request.Url.Contains("event_get_reward", StringComparison.Ordinal) && reply.Body != null
            ? WithResetRewards(reply, "impact_booster_energy_drink", "impact_tokens_250")
            : reply;

        serverTime.SetUtcNow(AfterEvent);
        game.Root.ReloadGame();
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is EventEndWindow, "the event-end window");

        var end = (EventEndWindow)game.Windows.CurrentWindow.CurrentValue!;
        var self = Assert.Single(end.Views, v => v.IsSelf);
        Assert.Equal("1", self.PlaceText.Text);
        Assert.Equal(game.Root.LocalizationService!.Translate(EventEndRoutine.RewardButtonKey), end.ButtonText.Text);
        Assert.Equal("impact_box_event_finish", self.RewardImpactId);
        end.Button.Click();

        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is EventRewardWindow, "the event-reward window");
        var reward = (EventRewardWindow)game.Windows.CurrentWindow.CurrentValue!;
        Assert.NotNull(reward.MainView);
        Assert.Equal(2, reward.ResetViews.Count);
        Assert.NotNull(game.Root.Services!.EventService!.EventResult.CurrentValue);
        reward.Button.Click();

        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is ImpactBoxWindow, "the box window");
        var box = (ImpactBoxWindow)game.Windows.CurrentWindow.CurrentValue!;
        Assert.Equal("box_event_finish", box.ActiveModel!.ImpactBoxId);
        box.OpenButton.Click();
        await game.RunUntilAsync(() => box.CollectButton.Active, "the box's rewards", TimeSpan.FromSeconds(30));
        box.CollectButton.Click();

        await game.RunUntilAsync(() => game.Root.Services!.EventService!.EventResult.CurrentValue == null, "the result dropped");
        Assert.IsNotType<ImpactBoxWindow>(game.Windows.CurrentWindow.CurrentValue);
    }

    private static HttpReply WithResetRewards(HttpReply reply, params string[] impactIds)
    {
        var body = JToken.Parse(reply.Body!);
        if (body.SelectToken("$..reward") is JObject settled)
            settled["resetImpacts"] = new JArray(impactIds);
        return reply with { Body = body.ToString(Newtonsoft.Json.Formatting.None) };
    }

    private static async Task UploadedAsync(BootHarness game)
    {
        await game.RunUntilAsync(() => !game.Windows.OperatingWindow.IsShown, "the requests in flight");
        var frames = 0;
        await game.RunUntilAsync(() => ++frames > 60, "the uploads");
        var server = await game.ServerProfileAsync();
        Assert.True(server?.tutorial?.isTutorialCompleted);
    }
}
