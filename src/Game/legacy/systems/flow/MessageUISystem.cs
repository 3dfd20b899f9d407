/*
 * Turns hub events into on-screen feedback: a finished gesture sets the hit text and fires an
 * animator trigger, and a stats update rewrites the combo label from the shared context. Widgets
 * left null are skipped.
 */
using Platform.Scenes;
using Platform.UI;

/// <summary>Shows the hit message and the combo.</summary>
public sealed class MessageUISystem : SystemBase
{
    public Animator? messagesAnimator;

    public UiLabel? comboText;

    public UiLabel? perfectText;

    private GameContext Context => gameContext ?? throw new InvalidOperationException("MessageUISystem has no hub.");

    public override void OnGestureComplete(GestureComponent gesture, bool result, bool perfect)
    {
        var game = Context;
        if (result)
        {
            var config = game.gameConfig ?? new GameConfig();
            if (perfectText != null)
            {
                perfectText.Text = game.isTutorial
                    ? perfect ? config.perfectTutorialMessage : config.successTutorialMessage
                    : perfect ? config.perfectMessage : config.successMessage;
            }
            messagesAnimator?.SetTrigger("Combo");
        }
        else if (game.isTutorial)
        {
            // Outside the tutorial a miss fires no trigger and leaves the last hit text in place.
            messagesAnimator?.SetTrigger("Miss");
        }
    }

    public override void OnLevelFinish() => messagesAnimator?.SetTrigger("Completed");

    public override void OnUpdateStats()
    {
        if (comboText == null)
            return;
        var game = Context;
        var max = game.gameConfig?.maxComboMultiplier ?? 4;
        // A combo below 2 blanks the label. With a maximum of 4, a combo of 2 reads x2 and a combo
        // of 6 reads x4.
        comboText.Text = game.perfectCombo < 2 || game.isTutorial
            ? ""
            : "COMBO:x" + Math.Min(game.perfectCombo, max).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
