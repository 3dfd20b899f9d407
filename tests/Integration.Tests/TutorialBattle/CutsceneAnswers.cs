using Core.StateManagement;
using Tutorial;

namespace Tests.Integration;

/// <summary>Answers the tutor's cutscene the way a player does: each of its two buttons once it shows.</summary>
internal static class CutsceneAnswers
{
    /// <summary>Call once a frame; presses whichever cutscene button is up, in the tutorial battle or the older one.</summary>
    public static void Step(BootHarness game)
    {
        Press(game.Root.TutorialBattleState?.Controller?.CutsceneController);
        Press(game.Root.GameMachine?.GetState<OldTutorialBattleState>()?.Controller?.CutsceneController);
    }

    private static void Press(TutorialCutsceneController? cutscene)
    {
        if (cutscene == null || !cutscene.SceneObject.ActiveInHierarchy)
            return;
        foreach (var button in new[] { cutscene.ImDoneButton, cutscene.ReadyButton })
        {
            if (button.ActiveInHierarchy && button.Interactable)
                button.Click();
        }
    }
}
