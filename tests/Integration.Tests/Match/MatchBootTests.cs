using UserServices.Relay;

namespace Tests.Integration.Match;

/// <summary>The booted game's match services reach the local backend's match-making and relay on the router's addresses.</summary>
public class MatchBootTests
{
    [Fact]
    public async Task A_booted_game_registers_its_own_join_code_for_a_match_and_cancels_when_stopped()
    {
        await using var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        var services = game.Root.Services!;
        var userId = game.Root.User!.Id!;
        // The harness runs loop time faster than real time: keep the bot away while the real socket connects.
        game.Root.Content!.PvPBotSettings!.matchingTimeFrame = 600f;

        services.RelayService!.StartMatch(new RelayData("Player", "avatar_1", 0, 5, 5, 5, [], []), "difficulty_easy");
        await game.RunUntilAsync(() => game.Backend!.Matchmaker.Waiting.Contains(userId), "the match-making queue");
        Assert.True(services.SocketService!.IsConnected.CurrentValue);
        Assert.IsType<RelayMatchState>(services.RelayService.RelayMachine!.CurrentState);

        services.RelayService.StopMatch();
        await game.RunUntilAsync(() => !game.Backend!.Matchmaker.Waiting.Contains(userId), "leaving the queue");
        Assert.False(services.SocketService.IsActivated);
    }
}
