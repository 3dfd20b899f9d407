/*
 * Connects the legacy screens to the game by raising GameContext events from their button methods,
 * and holds the widget references that make up each screen. Most windows keep no logic beyond
 * that, and no window here calls another. BottomMenu also tracks which page button looks selected:
 * its page methods raise the page's event and then remark the bar. DifficultyChoisePopup listens
 * to its toggles, dims the ones that are off, and turns the chosen one into a DifficultyType when
 * the level starts.
 */
using Platform.Scenes;
using Platform.Tween;
using Platform.UI;
using R3;

/// <summary>The skin menu of the main screen.</summary>
public sealed class MenuWindow : Window
{
    public UiButton? selectBtn;

    public UiButton? buyBtn;

    public UiButton? prevSkinBtn;

    public UiButton? nextSkinBtn;

    public UiButton? startBtn;

    public UiLabel? buyPrice;

    public UiLabel? notEnought;

    /// <summary>Plays the menu's onboarding look ("Onboard").</summary>
    public Animator? animator;

    public void StartChoose() => GameContext.ToLevelChoose.Raise();

    public void SelectSkin() => GameContext.OnSelectSkin.Raise();

    /// <summary>
    /// Raises an attempt; neither price nor balance is checked here.
    /// </summary>
    public void Buy() => GameContext.OnTryBuySkin.Raise();

    public void PrevSkin()
    {
    }

    public void NextSkin()
    {
    }
}

/// <summary>The character's stats page.</summary>
public sealed class TribeWindow : Window
{
    public List<TribeStatElement> statElements = [];

    public UiLabel? charLevel;

    public UiButton? buyBtn;

    public UiButton? resetBtn;

    public UiLabel? buyPrice;

    public void Buy() => GameContext.OnBuyStats.Raise();

    /// <summary>
    /// Raises the request only. The reset itself is a separate event, OnResetStats, raised from
    /// ResetWindow.ResetConfirm.
    /// </summary>
    public void ResetRequest() => GameContext.OnResetStatsRequest.Raise();
}

/// <summary>The wardrobe page.</summary>
public sealed class BackpackWindow : Window;

/// <summary>The loading cover.</summary>
public sealed class LoadingWindow : Window;

/// <summary>The in-level HUD.</summary>
public sealed class GameWindow : Window
{
    public UiLabel? movesText;

    public UiLabel? tokenText;

    public UiLabel? gemText;

    public UiButton? restartButton;

    public UiButton? pauseButton;

    public List<SmallCardIcon> cardIcons = [];

    public UiLabel? timerText;
}

/// <summary>The pause overlay.</summary>
public sealed class PauseWindow : Window
{
    public Widget? canvasGroup;

    public void Continue() => GameContext.OnPause.Raise(false);

    public void LeaveRound()
    {
        // Leaving counts as a failed level. The failure is raised before the unpause, and the menu
        // request goes last.
        GameContext.OnLevelFailed.Raise();
        GameContext.OnPause.Raise(false);
        GameContext.ToMenu.Raise();
    }
}

/// <summary>The offer to restore stamina.</summary>
public sealed class StaminaRestoreWindow : Window
{
    public UiLabel? timer;

    public UiLabel? price;

    public UiLabel? notEnought;

    public UiButton? restoreBtn;

    public void RestoreStamina() => GameContext.OnStaminaRestoreRequest.Raise();

    /// <summary>
    /// Closing does not hide the window itself; it asks for the level choice instead.
    /// </summary>
    public void Close() => GameContext.ToLevelChoose.Raise();
}

/// <summary>The notice that the device's sound is muted.</summary>
public sealed class MuteNotificationWindow : Window
{
    public void OK() => GameContext.OnMuteNotification.Raise(false);
}

/// <summary>The calibration tutorial window; nothing in the prototype opens it.</summary>
public sealed class TutorCalibrationWindow : Window
{
    public List<CalibrationGestureComponent> gestures = [];

    public CharComponent? tutorChar;

    public UiLabel? hintText;

    public UiLabel? helpText;

    public Widget? finishPopup;

    public UiRawImage? videoImage;

    public void ToMenu() => GameContext.ToMenu.Raise();

    public void SkipCalibration()
    {
    }
}

/// <summary>The bottom bar of page buttons: Tribe, BackPack, Home, Shop, Settings.</summary>
public sealed class BottomMenu : Window
{
    public const float FadeSeconds = 0.3f;

    /// <summary>
    /// Position is the page index the methods below pass: 0 Tribe, 1 BackPack, 2 Home, 3 Shop, 4
    /// Settings. Reordering the list would mark the wrong button.
    /// </summary>
    public List<BottomMenuPageButton> buttons = [];

    public void Tribe() => Go(GameContext.ToTribe, 0);

    public void BackPack() => Go(GameContext.ToBackpack, 1);

    public void Home() => Go(GameContext.ToMenu, 2);

    public void Shop() => Go(GameContext.ToShop, 3);

    public void Settings() => Go(GameContext.ToSettings, 4);

    /// <summary>
    /// Marks Home (index 2) as selected without a fade and without raising a page event, unlike
    /// Home().
    /// </summary>
    public void Init()
    {
        for (var i = 0; i < buttons.Count; i++)
            Mark(buttons[i], i == 2, null);
    }

    /// <summary>
    /// Changes looks only and raises no event. An index outside the list matches no button, so the
    /// whole bar turns idle.
    /// </summary>
    public void ActivateButton(int index)
    {
        for (var i = 0; i < buttons.Count; i++)
            Mark(buttons[i], i == index, FadeSeconds);
    }

    /// <summary>
    /// No position equals -1, so each button fades to its idle look and becomes pressable again.
    /// </summary>
    public void OffAll() => ActivateButton(-1);

    private void Go(EventSlot page, int index)
    {
        page.Raise();
        ActivateButton(index);
    }

    // Seconds null puts the looks at once.
    private void Mark(BottomMenuPageButton page, bool selected, float? seconds)
    {
        // The two looks cross over: a selected page takes onCG to 1 and offCG to 0, an idle one
        // the reverse. A missing part is skipped, and the selected button is disabled so its page
        // cannot be asked for twice in a row.
        if (page.onCG != null)
            FadeOrSet(page.onCG, selected ? 1 : 0, seconds);
        if (page.offCG != null)
            FadeOrSet(page.offCG, selected ? 0 : 1, seconds);
        if (page.button != null)
            page.button.Interactable = !selected;
    }

    private void FadeOrSet(Widget group, float alpha, float? seconds)
    {
        // Tests for null, not for zero: a value of 0 would still go through the tween.
        if (seconds is { } time)
            Tweens.Fade(group, alpha, time);
        else
            group.Alpha = alpha;
    }
}

/// <summary>One page button of the bottom bar: an idle and a selected look.</summary>
public sealed class BottomMenuPageButton : UiBehaviour
{
    public Widget? offCG;

    public Widget? onCG;

    public UiButton? button;
}

/// <summary>The stats reset confirmation.</summary>
public sealed class ResetWindow : UiBehaviour
{
    public Widget? canvasGroup;

    public void ResetConfirm() => GameContext.OnResetStats.Raise();

    public void ResetClose() => GameContext.OnResetStatsRequestClose.Raise();
}

/// <summary>Currency and stamina at the top; nothing in the prototype writes into it.</summary>
public sealed class TopPanel : UiBehaviour
{
    public UiLabel? staminaText;

    public UiLabel? tokenText;

    public UiLabel? gemText;

    public UiImage? staminaBar;

    public UiImage? profileIcon;

    public UiImage? tokenImage;

    public int staminaValue;

    public int tokenValue;

    public int gemValue;
}

/// <summary>The difficulty choice over the level carousel.</summary>
public sealed class DifficultyChoisePopup : UiBehaviour
{
    public const float FadeSeconds = 0.4f;

    public Widget? canvasGroup;

    public UiButton? startButton;

    public UiToggle? easyToggle;

    public UiToggle? mediumToggle;

    public UiToggle? hardToggle;

    protected override void Start()
    {
        // An R3 property hands its current value to a new subscriber. Skip(1) drops it, so the
        // toggles and the start button keep their built look until the first change.
        foreach (var toggle in Toggles)
            toggle.IsOn.Skip(1).Subscribe(UpdateToggles);
    }

    /// <summary>Easy when its toggle is on, else Medium when its toggle is on, else Hard (also with none on).</summary>
    public void StartLevel()
    {
        // A missing toggle gives null, which is not equal to true, so it counts as off and the
        // choice falls through to the next.
        var difficulty = easyToggle?.IsOn.CurrentValue == true ? DifficultyType.Easy
            : mediumToggle?.IsOn.CurrentValue == true ? DifficultyType.Medium
            : DifficultyType.Hard;
        GameContext.OnDifficultyChosen.Raise(difficulty);
    }

    public void Close()
    {
        // Fades the popup's own root when no group is set; with neither there is nothing to fade,
        // so it hides at once.
        var group = canvasGroup ?? root;
        if (group == null)
        {
            this.Show(false);
            return;
        }
        Tweens.Fade(group, 0, FadeSeconds).OnComplete(() =>
        {
            // The popup may be destroyed during the 0.4 second fade, and it must not be touched
            // after that.
            if (!IsDestroyed)
                this.Show(false);
        });
    }

    /// <summary>
    /// Ignores its argument and reads the toggles afresh, because one change affects the start
    /// button as a whole. With only Easy on, Easy fades to 1, the other two to 0.5, and start is
    /// enabled; with none on, start is disabled.
    /// </summary>
    public void UpdateToggles(bool changed)
    {
        var anyOn = false;
        foreach (var toggle in Toggles)
        {
            var on = toggle.IsOn.CurrentValue;
            anyOn |= on;
            Tweens.Fade(toggle.Parent ?? toggle, on ? 1 : 0.5f, FadeSeconds);
        }
        if (startButton != null)
            startButton.Interactable = anyOn;
    }

    /// <summary>
    /// OfType drops the unset toggles, so callers need no null checks. The array is rebuilt on each
    /// read and follows the fields' current values.
    /// </summary>
    private IEnumerable<UiToggle> Toggles => new[] { easyToggle, mediumToggle, hardToggle }.OfType<UiToggle>();
}
