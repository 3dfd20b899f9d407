using Platform.UI;

/// <summary>The tutorial overlay: gesture task and countdown, brief info pages, the finish panel, the skip buttons.</summary>
public sealed class TutorialWindow : Window
{
    public const int SkipPresses = 10;

    /// <summary>World units between two info pages.</summary>
    public const float InfoPageStep = 50;

    public UiImage? topFade;

    public UiImage? bottomFade;

    public Widget? briefInfoPanel;

    public Widget? finishWindow;

    public UiLabel? taskText;

    public UiLabel? timerText;

    public UiButton? skipButton;

    public UiButton? skipButtonX10;

    public int skipButtonPressCount;

    public UiLabel? tokenCollectedText;

    public UiLabel? gemsCollectedText;

    public UiLabel? movesText;

    public List<Widget> infoPages = [];

    protected override void OnEnable()
    {
        base.OnEnable();
        skipButtonPressCount = 0;
        SetInfoPage(0, 0);
    }

    public void SetInfoPage(int page) => SetInfoPage(page, 0.4f);

    public void SetInfoPage(int page, float seconds)
    {
        for (var i = 0; i < infoPages.Count; i++)
        {
            var x = (i - page) * InfoPageStep * WidgetTweens.UnitsPerWorldUnit;
            Tweens.Kill(infoPages[i]);
            if (seconds <= 0)
                infoPages[i].Position = infoPages[i].Position with { X = x };
            else
                Tweens.MoveX(infoPages[i], x, seconds);
        }
    }

    public void CloseInfoPage() => GameContext.OnLevelStart.Raise();

    /// <summary>The tenth press ends the tutorial; later presses do nothing until the window opens again.</summary>
    public void Skip10()
    {
        skipButtonPressCount++;
        if (skipButtonPressCount != SkipPresses)
            return;
        GameContext.OnLevelFinish.Raise();
        GameContext.OnTutorEnd.Raise();
    }
}
