using Platform.Scenes;
using Platform.UI;

/// <summary>
/// Shows a panel of the run overlay only while a level plays under a run's window, so it stays off the menu screens,
/// the tutorial's info pages and its finish.
/// </summary>
public sealed class RunOnlyPanel : Component
{
    public Widget? panel;

    /// <summary>The windows of a run: the level's and the tutorial's.</summary>
    public List<UiBehaviour> runWindows = [];

    public GameContext? game;

    protected override void Update(float deltaTime)
    {
        if (panel != null)
            panel.Active = game?.gameState == GameState.Playing && runWindows.Exists(w => w.IsShown());
    }
}
