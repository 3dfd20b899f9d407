using Platform.Scenes;
using Platform.UI;

/// <summary>Shows a panel of the run overlay only while a run's window is up, so it stays off the menu screens.</summary>
public sealed class RunOnlyPanel : Component
{
    public Widget? panel;

    /// <summary>The windows of a run: the level's and the tutorial's.</summary>
    public List<UiBehaviour> runWindows = [];

    protected override void Update(float deltaTime)
    {
        if (panel != null)
            panel.Active = runWindows.Exists(w => w.IsShown());
    }
}
