using Battle;
using R3;
using UI.Windows;
using UserServices.Relay;

namespace Tests.Integration.Match;

/// <summary>Puts a booted game past its tutorial into a match against the bot, as the entry flow would hand it over.</summary>
internal static class MatchBattleRig
{
    public const string Difficulty = "difficulty_easy";

    public static Task<PvPState.StateModel> EnterBotMatchAsync(BootHarness game, string difficulty = Difficulty) =>
        EnterBotMatchAsync(game.Root, game.Windows, (condition, what) => game.RunUntilAsync(condition, what), difficulty);

    /// <summary>Pays the start as the entry flow does, starts a relay match, waits for the bot and enters the match state with it.</summary>
    public static async Task<PvPState.StateModel> EnterBotMatchAsync(GameRoot root, WindowsService windows, Func<Func<bool>, string, Task> runUntil,
        string difficulty = Difficulty)
    {
        string? started = null;
        using (root.Services!.BattlePassService!.PlayLevel(difficulty).Subscribe(id => started = id))
            await runUntil(() => started != null, "the paid start");
        Assert.Equal(difficulty, started);
        root.Content!.PvPBotSettings!.matchingTimeFrame = 0.5f;
        var relay = root.Services!.RelayService!;
        var data = new RelayData("Me <b>", "avatar_1", 12, 3, 5, 5, [], []);
        var model = relay.StartMatch(data, difficulty);
        await runUntil(() => relay.RelayMachine?.CurrentState is RelayBotPlayState && model.Opponent != null && model.LevelId != null, "the bot");
        var state = new PvPState.StateModel
        {
            LevelId = model.LevelId!,
            DifficultyId = difficulty,
            RelayData = data,
            RelayModel = model,
            UserCopy = root.User!.MakeACopy(),
        };
        windows.ToggleLoading(true);
        windows.CloseAllWindows();
        root.GameMachine!.ChangeState<PvPState>(state);
        return state;
    }
}
