/*
 * Drives the cheat service's social link commands in booted games attached to one in-process
 * backend, and checks the result in the client's user model, in the requests sent and in the
 * profile the server stores. Each test starts its own backend, and DeviceAsync attaches a game to
 * it as a new device. The cheat calls are not awaited, so a test runs the game until a call's
 * effect shows before it goes on. In the three-device test the order is fixed, because each device
 * builds on the link the one before it left.
 */
using LocalBackend;
using Platform.Logging;
using Tests.Data.Network;
using UserServices;
using UserModels;

namespace Tests.Integration.DevTools;

/// <summary>The cheat service's social probes against the stand-in sign-in provider (the browser signs in as "player").</summary>
public class SocialProbeTests
{
    /// <summary>
    /// New preferences on each call make the harness a separate device to the shared backend. The
    /// caller gets it already in the lobby and has to dispose it.
    /// </summary>
    private static async Task<BootHarness> DeviceAsync(BackendHost backend)
    {
        var game = BootHarness.Attached(backend, new InMemoryPreferences());
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        return game;
    }

    /// <summary>
    /// Builds a reply filter that notes the last segment of each URL and passes the reply on
    /// unchanged. A URL with no slash is noted whole, since LastIndexOf gives -1 and the slice then
    /// starts at 0.
    /// </summary>
    private static Func<Platform.Http.HttpRequestData, Platform.Http.HttpReply, Platform.Http.HttpReply> Counting(List<string> requests) => (request, reply) =>
    {
        lock (requests)
            requests.Add(request.Url[(request.Url.LastIndexOf('/') + 1)..]);
        return reply;
    };

    private static async Task<UserModelPatch> ServerAsync(BootHarness game) =>
        await game.AwaitAsync(game.Root.NetworkService!.GetModel(), "the server's profile");

    [Fact]
    public async Task Bind_and_unbind_each_send_nothing_when_the_link_is_already_as_asked()
    {
        await using var backend = await BackendHost.StartAsync(0, new BackendOptions());
        await using var game = await DeviceAsync(backend);
        var cheats = game.Root.CheatService!;
        var requests = new List<string>();
        game.Replies.Filter = Counting(requests);
        using var log = new LogCapture();

        cheats.UnbindSocial();
        cheats.BindSocial();
        await game.RunUntilAsync(() => game.Root.User!.Social.IsLinked(AuthType.Google), "the link");
        cheats.BindSocial();
        // Gives a wrongly sent second request time to reach the filter, as its absence would
        // otherwise prove nothing.
        game.RunSeconds(0.5);

        // The filter adds on the network's threads: read a copy taken under its lock.
        string[] sent;
        lock (requests)
            sent = [.. requests];
        // The name unbind_social_user contains bind_social_user, so unbind requests have to be
        // excluded for the count to mean binds alone.
        Assert.Equal(1, sent.Count(r => r.Contains("bind_social_user", StringComparison.Ordinal) && !r.Contains("unbind", StringComparison.Ordinal)));
        Assert.DoesNotContain(sent, r => r.Contains("unbind_social_user", StringComparison.Ordinal));
        // One error is for the first unbind, made with no link, and one for the second bind, made
        // with the link already there.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error && l.Line.StartsWith("[CheatService]", StringComparison.Ordinal)));
        Assert.Equal(game.Root.User!.Social.GoogleId.CurrentValue, (await ServerAsync(game)).social!.googleId);

        cheats.UnbindSocial();
        await game.RunUntilAsync(() => !game.Root.User.Social.IsLinked(AuthType.Google), "the unlink");
        Assert.True(string.IsNullOrEmpty((await ServerAsync(game)).social!.googleId));
    }

    [Fact]
    public async Task A_second_device_checks_takes_over_and_a_third_moves_to_the_bound_account_with_one_restart()
    {
        await using var backend = await BackendHost.StartAsync(0, new BackendOptions());
        string firstId;
        int firstMoney;
        // The first device is disposed before the second boots, so its id and money are copied out
        // for the later comparison.
        await using (var first = await DeviceAsync(backend))
        {
            first.Root.CheatService!.BindSocial();
            await first.RunUntilAsync(() => first.Root.User!.Social.IsLinked(AuthType.Google), "the first device's link");
            firstId = first.Root.User!.Id!;
            firstMoney = first.Root.User.Moneys.Moneys[0].Amount;
        }

        string secondId;
        await using (var second = await DeviceAsync(backend))
        {
            using var log = new LogCapture();
            second.Root.CheatService!.CheckSocial();
            await second.RunUntilAsync(() => log.Lines.Any(l => l.Line.StartsWith("Remote user data:", StringComparison.Ordinal)), "the check");
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Line == $"Remote user data: {firstId} money: {firstMoney}");

            second.Root.CheatService.ApplySocial();
            await second.RunUntilAsync(() => second.Root.User!.Social.IsLinked(AuthType.Google), "the second device's link");
            // The same check now has to report null, because the link has moved to the account
            // this device plays on. The earlier line carries an id, so it cannot satisfy the wait
            // below.
            second.Root.CheatService.CheckSocial();
            await second.RunUntilAsync(() => log.Lines.Any(l => l.Line == "Remote user data: null"), "the check of its own account");
            secondId = second.Root.User!.Id!;
        }

        await using var third = await DeviceAsync(backend);
        // Without this premise the equal ids at the end could hold with no revert at all.
        Assert.NotEqual(secondId, third.Root.User!.Id);
        third.Root.CheatService!.RevertSocial();
        await third.RunUntilAsync(() => third.Root.BootCount == 2 && third.IsInLobby, "the restart");
        // A boot count of 2 is the first boot plus one restart; the extra second lets an unwanted
        // further restart show.
        third.RunSeconds(1);

        Assert.Equal(2, third.Root.BootCount);
        Assert.Equal(secondId, third.Root.User!.Id);
    }
}
