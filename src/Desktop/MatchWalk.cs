using Controllers.Hub;
using Core;
using Core.StateManagement;
using Platform.Logging;
using Platform.Scenes;
using UI.Windows;
using UserServices.Relay;

namespace Desktop;

/// <summary>A failed step of a scripted match: the message is the run's last log line.</summary>
internal sealed class MatchRunException(string message) : Exception(message);

/// <summary>Scripted presses through the match road of a booted lobby: the hub's online-battle place, the pre-battle
/// window's difficulty and play, the search window's play once the opponent shows, the level card and the final window.</summary>
/// <param name="until">Runs frames until the condition holds; throws when the named step takes too long.</param>
internal sealed class MatchWalk(GameRoot root, SceneManager scenes, WindowsService windows, PvpRoutingController flow, Func<Func<bool>, string, Task> until)
{
    private WindowBase? Top => windows.CurrentWindow.CurrentValue;

    private bool InLobby => root.GameMachine?.CurrentState is LobbyState { IsLobbyReady: true } && !windows.LoadingWindow.View.Active;

    /// <summary>Walks from the hub to the match's final window and returns it, still open.</summary>
    public async Task<PvPFinalWindow.Model> PlayAsync(string difficulty)
    {
        if (scenes.FindObjectOfType<LobbyStateDependencies>() is not { } lobby
            || lobby.HubClickController.ClickAreas.FirstOrDefault(a => a.Type == HubClickType.OnlineBattle) is not { } area)
            throw new MatchRunException("The hub has no online-battle place.");
        area.OnPointerClick();
        await until(() => Top is PvPPreBattleWindow, "the pre-battle window");
        var preBattle = (PvPPreBattleWindow)Top!;
        await ChooseAsync(preBattle, difficulty);

        preBattle.PlayButton.Click();
        await until(() => Top is PvPSearchWindow or StaminaPopupWindow, "the search window");
        if (Top is not PvPSearchWindow search)
            throw new MatchRunException($"Unable to start a match at '{difficulty}': too little stamina or tokens.");
        var relay = search.ActiveModel!.RelayModel;
        await until(() => search.ReadyGroup.Active || !flow.IsRunning, "an opponent");
        if (!flow.IsRunning)
            throw new MatchRunException("The match broke before an opponent was found.");
        Log.Info($"[Desktop] Matched against {relay.Opponent?.Name} on {relay.LevelId}.");

        search.PlayButton.Click();
        await until(() => Top is PvPLevelCardWindow || !flow.IsRunning, "the level card");
        if (Top is not PvPLevelCardWindow)
            throw new MatchRunException($"The backend refused to start a match at '{difficulty}' (too little stamina or tokens).");

        await until(() => Top is PvPFinalWindow || windows.ErrorWindow.IsShown, "the final window");
        if (Top is not PvPFinalWindow { ActiveModel: { } final })
            throw new MatchRunException($"The match ended without its final window: {windows.ErrorWindow.ErrorText}");
        return final;
    }

    /// <summary>The points the final window shows: what the difficulty is worth times the on-fire multiplier.</summary>
    public int ShownPoints(PvPFinalWindow.Model final) =>
        (int)(PvPFinalWindow.OnFireMultiplier(root.Content!.BattlePassSettings, root.User!.BattlePass.StraightVictoriesCount.CurrentValue,
            final.BattleModel.CalculateStatus(), out _) * final.SelfPoints);

    /// <summary>Presses okay on the final window and waits for the lobby with the points.</summary>
    public async Task CloseFinalAsync(PvPFinalWindow.Model final)
    {
        var before = root.User!.BattlePass.PointsAmount.CurrentValue;
        if (Top is not PvPFinalWindow window || !window.OkayButton.Click())
            throw new MatchRunException("The final window's okay did not answer.");
        await until(() => InLobby && (final.SelfPoints == 0 || root.User.BattlePass.PointsAmount.CurrentValue != before), "the lobby with the points");
    }

    // The difficulty arrows wrap, so one round visits every difficulty the window offers.
    private async Task ChooseAsync(PvPPreBattleWindow window, string difficulty)
    {
        var view = window.DifficultyView;
        var count = view.GetDifficulties().Count;
        for (var step = 0; step < count && view.Difficulty.CurrentValue != difficulty; step++)
        {
            view.IncrementButton.Click();
            await until(() => true, "the difficulty");
        }
        if (view.Difficulty.CurrentValue != difficulty)
            throw new MatchRunException($"No match at '{difficulty}': the pre-battle window offers {string.Join(", ", view.GetDifficulties().Select(d => d.id))}.");
    }
}
