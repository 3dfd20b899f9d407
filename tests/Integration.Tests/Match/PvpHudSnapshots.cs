using UI.Windows;

namespace Tests.Integration.Match;

/// <summary>
/// A picture of a bot match in a real window: both cards, the own health and combo, the lanes with their previews.
/// Runs only when SOLO_SNAPSHOTS names an output folder (under Xvfb); skipped otherwise.
/// </summary>
public class PvpHudSnapshots
{
    [SnapshotFact]
    public void A_bot_match_under_way_is_saved_as_a_picture()
    {
        WindowedGame.SaveSnapshots(Snapshot);
    }

    private static async Task Snapshot(string folder)
    {
        await using var game = await WindowedGame.StartAsync("Match HUD snapshots");
        await game.PastTutorialAsync();
        var root = game.Root;
        await MatchBattleRig.EnterBotMatchAsync(root, game.Windows, game.RunUntilAsync);
        await game.RunUntilAsync(() => root.PvPState!.BattleModel.CurrentValue is { } battle
            && battle.LevelGestures.Count(g => g.IsHandled.CurrentValue) >= 3 && battle.EnemyPlayer.Score.CurrentValue > 0, "a few judged gestures and the bot's points");
        // The window's phone lies still: the own player misses while the bot scores.
        Assert.IsType<PvPBattleHudWindow>(game.Windows.CurrentWindow.CurrentValue);
        SoloBattleSnapshots.Save(game.Host, folder, "pvp-hud.png");
    }
}
