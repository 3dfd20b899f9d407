/*
 * Runs ten half-second frames through the booted game and checks that the server clock moves by
 * the full 5000 ms while the loop's clock moves by only 1000 ms.
 */
namespace Tests.Integration;

public class ServerClockTests
{
    [Fact]
    public async Task Slow_frames_move_the_server_clock_by_the_real_time_they_took_and_the_play_clock_by_the_cap()
    {
        await using var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        // Both clocks are read before the frames, so only differences are compared.
        var clock = game.Root.TimeService!;
        var server = clock.GetTimeMs();
        var played = game.Host.Loop.Time.GetUtcNow();

        game.Host.RunFrames(10, 0.5f);

        Assert.Equal(5000, clock.GetTimeMs() - server);
        // Frame timers stay on the capped clock: ten frames of at most 0.1 s.
        Assert.Equal(1000, (game.Host.Loop.Time.GetUtcNow() - played).TotalMilliseconds, 1);
    }
}
