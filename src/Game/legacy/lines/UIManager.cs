/*
 * Shows and hides the prototype's screens and sets the animator triggers for its messages. Perfect
 * hits, hits and the level's end arrive as events while the manager is enabled; the other screens
 * are switched by direct calls. ShowLoadingScreen starts a timed routine that plays the jingle,
 * marks the app as launched and ends on the tutorial screen. Screens and animators are optional,
 * and a missing one is passed over.
 */
using System.Collections;
using Platform.Cameras;
using Platform.Scenes;
using Platform.UI;

/// <summary>The lines prototype's screens, messages and score texts.</summary>
public sealed class UIManager : Component
{
    public static UIManager? Instance { get; internal set; }

    public Animator? messagesAnimator;
    public Animator? countAnimator;
    public Animator? scoreAnimator;
    public VirtualCamera? startCam;
    public Widget? loadingScreen;
    public Widget? MainMenuScreen;
    public Widget? LevelEndScreen;
    public Widget? TutorialScreen;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            SceneObject.Destroy();
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    protected override void OnEnable()
    {
        // The same three handlers are removed in OnDisable. A handler added here must be removed
        // there too, or it would run twice per event after the manager is disabled and enabled
        // again.
        var events = EventManager.Required(this);
        events.perfectHit += ShowPerfectMessage;
        events.hit += ShowGoodMessage;
        events.levelCompleted += LevelEndScreenShow;
    }

    protected override void OnDisable()
    {
        if (EventManager.Instance is not { } events)
            return;
        events.perfectHit -= ShowPerfectMessage;
        events.hit -= ShowGoodMessage;
        events.levelCompleted -= LevelEndScreenShow;
    }

    public void ShowLoadingScreen()
    {
        Show(loadingScreen, true);
        StartRoutine(Loading());
    }

    private IEnumerator Loading()
    {
        // Raises the start camera for the loading sequence; MainMenuCameraPriority sets it back to
        // 0.
        if (startCam != null)
            startCam.Priority = 2;
        // The jingle comes 1 second in and the screen goes after 3 seconds in all, which equals
        // the default duration of the loading bar. Change the two together, or the bar is cut
        // short or waits full.
        yield return new WaitForSeconds(1);
        SoundManager.Instance?.PlayJingle();
        yield return new WaitForSeconds(2);
        Show(loadingScreen, false);
        // Set after the loading screen is hidden and before the tutorial shows, so code that reads
        // the flag sees it only once loading is over.
        if (AppLauncher.Instance != null)
            AppLauncher.Instance.appLaunched = true;
        TutorialScreenShow();
    }

    public void MainMenuShow()
    {
        // The menu and the tutorial take turns: showing the menu hides the tutorial, but
        // TutorialScreenShow does not hide the menu.
        Show(MainMenuScreen, true);
        Show(TutorialScreen, false);
    }

    public void MainMenuHide() => Show(MainMenuScreen, false);

    public void LevelEndScreenShow()
    {
        Show(LevelEndScreen, true);
        messagesAnimator?.SetTrigger("Completed");
    }

    public void LevelEndScreenHide() => Show(LevelEndScreen, false);

    public void TutorialScreenShow() => Show(TutorialScreen, true);

    public void SetUpScreens()
    {
        MainMenuShow();
        LevelEndScreenHide();
    }

    public void MainMenuCameraPriority()
    {
        if (startCam != null)
            startCam.Priority = 0;
    }

    public void ShowPerfectMessage() =>
        messagesAnimator?.SetTrigger(ScoreTracker.Instance is { comboMultipler: > 1 } ? "Combo" : "Perfect");

    public void ShowGoodMessage() => messagesAnimator?.SetTrigger("Good");

    public void ShowMissText() => messagesAnimator?.SetTrigger("Miss");

    public void ShowScoreText(int lineNumber)
    {
        if (scoreAnimator == null)
            return;
        // "Play" and "LineNumber" must match the parameter names of the popup's controller, as
        // LegacyFigures.ScorePopupController declares them.
        scoreAnimator.SetTrigger("Play");
        scoreAnimator.SetInteger("LineNumber", lineNumber);
    }

    private static void Show(Widget? screen, bool shown)
    {
        if (screen != null)
            screen.Active = shown;
    }
}
