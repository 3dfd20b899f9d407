using System.Globalization;
using Platform.Scenes;
using Platform.UI;

/// <summary>Shows "+N" over the line where tokens were earned.</summary>
public sealed class ScoreUISystem : SystemBase
{
    public Animator? scoreAnimator;

    public UiLabel? lineScore;

    public override void OnEarnTokens(GestureComponent gesture, int tokens)
    {
        if (gameContext is { isTutorial: true })
            return;
        ShowScoreText(gesture.line?.lineNumber ?? 0, "+" + tokens.ToString(CultureInfo.InvariantCulture));
    }

    // The popup sits on the layer over the windows: it steps aside while the pause window is up.
    public override void OnPause(bool isOn)
    {
        if (lineScore != null)
            lineScore.Active = !isOn;
    }

    public void ShowScoreText(int lineNumber, string text)
    {
        scoreAnimator?.SetTrigger("Play");
        scoreAnimator?.SetInteger("LineNumber", lineNumber);
        if (lineScore != null)
            lineScore.Text = text;
    }
}
