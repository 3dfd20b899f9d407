/*
 * Runs the cheat that skips both tutorials on fresh and completed profiles and on one whose upload
 * is refused, and judges the successful skips by the profile the server holds after the restart.
 * Those cases share a path: SkipAsync triggers the cheat, waits for the new boot's lobby and
 * fetches the server's profile, then AssertSkipped checks the tutorial fields. Each test adds its
 * own checks of avatars, levels or logged problems. The failure case calls the cheat directly,
 * since SkipAsync would wait for a restart that does not come until the error window's button is
 * clicked.
 */
using Platform.Http;
using UserContent;
using UI.Windows;
using UserModels;
using UserServices.Cheats;

namespace Tests.Integration.DevTools;

/// <summary>Skipping both tutorials from the debug console: the profile's tutorial state, one restart, the hub.</summary>
public class TutorialSkipTests
{
    private static async Task<UserModelPatch> SkipAsync(BootHarness game)
    {
        // Counting from the current value lets the helper serve a game that has restarted before:
        // from 2 it waits for 3.
        var boots = game.Root.BootCount;
        game.Root.CheatService!.SkipBothTutorials();
        // Both conditions are needed, because the old boot's lobby still counts as a lobby just
        // after the call.
        await game.RunUntilAsync(() => game.Root.BootCount == boots + 1 && game.IsInLobby, "the restarted boot's lobby");
        // Prompts left open would cover the hub, which has to be the current window for the check
        // below.
        await LobbyPrompts.DeclineAsync(game.Windows, (c, w) => game.RunUntilAsync(c, w));
        // No second restart follows.
        game.RunSeconds(1);
        Assert.Equal(boots + 1, game.Root.BootCount);
        Assert.IsType<HubMainWindow>(game.Windows.CurrentWindow.CurrentValue);
        return await game.AwaitAsync(game.Root.NetworkService!.GetModel(), "the server's profile");
    }

    /// <summary>
    /// A skipped tutorial is stored as completed with its step index at 0, the quest index at the
    /// cheat's own constant and the newbie events not started.
    /// </summary>
    private static void AssertSkipped(UserModelPatch server)
    {
        Assert.True(server.tutorial!.isTutorialCompleted);
        Assert.Equal(0, server.tutorial.nextTutorialStepIndex);
        Assert.Equal(CheatService.SkippedQuestIndex, server.tutorial.nextQuestIndex);
        Assert.False(server.tutorial.isNewbieEventsStarted);
    }

    [Fact]
    public async Task A_fresh_profile_is_left_with_only_the_newbie_levels_finished_and_the_new_boot_opens_the_hub()
    {
        await using var game = await BootHarness.StartAsync(SeededBackend.Options());
        await game.RunUntilAsync(() => game.IsInLobby, "the first session's lobby");
        var content = game.Root.Content!;
        // No avatar chosen or offered yet: the skip unlocks the first one.
        game.Root.User!.ApplyPatch(new UserModelPatch { avatars = new UserAvatarPatch { availableAvatarIds = [] } });

        var server = await SkipAsync(game);

        AssertSkipped(server);
        Assert.True(server.avatars!.isAvatarUnlocked);
        // With the available list emptied above, the first avatar in the content becomes both the
        // active one and the only one available.
        Assert.Equal(content.Avatars![0].id, server.avatars.activeAvatarId);
        Assert.Equal([content.Avatars[0].id], server.avatars.availableAvatarIds!);
        // The first session's agreement step, whose window the restart closes, unlocks the first tutorial level on its way out.
        Assert.Equal(content.TutorialSettings!.levelsForNewbieEvent!.Select(l => (l!.levelId, true, true, true)),
            server.levels!.levels!.Where(l => l.isFinished || l.isRewarded).Select(l => (l.id, l.isUnlocked, l.isFinished, l.isRewarded)));
        // An unfinished entry may only be the first tutorial level. The check also passes when no
        // unfinished entry is left.
        Assert.All(server.levels.levels!.Where(l => !l.isFinished), l => Assert.Equal(content.GetTutorialLevels()[0]!.id, l.id));
    }

    [Fact]
    public async Task A_fresh_profile_as_shipped_offers_every_avatar_so_the_skip_keeps_its_active_one_and_logs_no_error()
    {
        await using var game = await BootHarness.StartAsync(SeededBackend.Options());
        await game.RunUntilAsync(() => game.IsInLobby, "the first session's lobby");
        // ToList takes a copy before the skip, so the final comparison is against the old values
        // and not a list that could change meanwhile.
        var offered = game.Root.User!.Avatars.AvailableAvatarIds.ToList();
        var active = game.Root.User.Avatars.ActiveAvatarId.CurrentValue;
        Assert.Contains(active, offered);
        // Opened after the first boot, so that the problems checked below are those of the skip
        // and its restart.
        using var log = new LogCapture();

        var server = await SkipAsync(game);

        AssertSkipped(server);
        Assert.Empty(log.Problems);
        // The active avatar stays and the unlocked flag remains false, whereas the emptied list in
        // the test above leads to an unlock.
        Assert.Equal((active, false), (server.avatars!.activeAvatarId, server.avatars.isAvatarUnlocked));
        Assert.Equal(offered, server.avatars.availableAvatarIds!);
    }

    [Fact]
    public async Task A_completed_profile_only_gets_the_second_patch_and_keeps_its_levels_and_avatar()
    {
        // The first skip completes the profile; the second is the one under test.
        await using var game = await LobbyAfterTutorial.StartAsync();
        // The baseline comes from the server too, so both sides of the comparison went through the
        // same storage.
        var before = await game.AwaitAsync(game.Root.NetworkService!.GetModel(), "the server's profile before");
        using var log = new LogCapture();

        var server = await SkipAsync(game);

        AssertSkipped(server);
        Assert.Empty(log.Problems);
        Assert.Equal(before.avatars!.activeAvatarId, server.avatars!.activeAvatarId);
        // Compared in order, so an added, dropped, moved or newly finished level fails the test.
        Assert.Equal(before.levels!.levels!.Select(l => (l.id, l.isFinished)), server.levels!.levels!.Select(l => (l.id, l.isFinished)));
    }

    [Fact]
    public async Task A_failed_upload_ends_the_skip_and_only_the_error_window_restarts_the_boot()
    {
        await using var game = await BootHarness.StartAsync(SeededBackend.Options());
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        // Only the profile upload is answered with a 500. Other requests pass, so the error window
        // can be put down to the upload.
        game.Replies.Filter = (request, reply) => request.Url.Contains("set_user_model", StringComparison.Ordinal)
            ? HttpReply.Failure(500, "refused")
            : reply;

        game.Root.CheatService!.SkipBothTutorials();
        await game.RunUntilAsync(() => game.Windows.ErrorWindow.IsShown, "the error window");
        game.RunSeconds(1);
        // Still the first boot a second after the error: the cheat did not restart the game by
        // itself.
        Assert.Equal(1, game.Root.BootCount);

        // The filter goes before the click, or uploads made by the restarted boot would be refused
        // as well.
        game.Replies.Filter = null;
        game.Windows.ErrorWindow.Button.Click();
        await game.RunUntilAsync(() => game.IsInLobby && game.Root.BootCount == 2, "the restarted lobby");
        game.RunSeconds(1);
        Assert.Equal(2, game.Root.BootCount);
    }
}
