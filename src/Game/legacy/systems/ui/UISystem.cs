/*
 * Turns hub events into window changes: menu, tribe, backpack and level handlers show their own
 * window and hide the ones that could overlap it. A normal level starts with a tweened countdown
 * whose last step raises OnLevelStartAfterTimer; the tutorial raises it after one frame and counts
 * down per gesture with a routine instead. Level pages, dots, card icons and first-choice variants
 * are made by copying element 0, so those lists need at least one element in the scene. Tweens are
 * tied to their widget, and handlers kill them before reusing it. Game state is read from the
 * hub's Context and tuning from Config.
 */
using System.Collections;
using System.Globalization;
using Platform.Logging;
using Platform.Scenes;
using Platform.Tween;
using Platform.UI;
using R3;

/// <summary>The prototype's screen director: shows and hides its windows in answer to the hub's events and runs their countdowns.</summary>
public sealed class UISystem : SystemBase
{
    /// <summary>
    /// Given to the hub's startCam in the menu, the first choice and while the tutorial loads;
    /// OnLevelStart lowers it to LevelCameraPriority.
    /// </summary>
    public const int MenuCameraPriority = 2;

    public const int LevelCameraPriority = 0;

    /// <summary>
    /// Subtracted from the label's Y in OnStaminaRestore: a label placed at 500 ends at 340.
    /// </summary>
    public const float NotEnoughRise = 160;

    public MenuWindow? menuWindow;

    public TribeWindow? tribeWindow;

    public BackpackWindow? backpackWindow;

    public FirstBuyWindow? firstBuyWindow;

    public GameWindow? gameWindow;

    public LoadingWindow? loadingWindow;

    public TutorialWindow? tutorialWindow;

    public PauseWindow? pauseWindow;

    public LevelChooseWindow? levelChooseWindow;

    public StaminaRestoreWindow? staminaRestoreWindow;

    public TopPanel? topPanel;

    public MuteNotificationWindow? muteNotificationWindow;

    /// <summary>Held, not used.</summary>
    public UI.CoinFlightScreen? coinFlightScreen;

    public OnboardingComponent? menuOnboard;

    public OnboardingComponent? levelChooseOnboard;

    /// <summary>
    /// Kept so that OnGestureComplete can stop the countdown before it writes again.
    /// </summary>
    private RoutineHandle? _tutorTimer;

    private GameContext Context => gameContext ?? throw new InvalidOperationException("The UI system has no hub.");

    private GameConfig Config => Context.gameConfig ?? throw new InvalidOperationException("The hub has no tuning asset.");

    /// <summary>
    /// The scene's own manager comes first, then the default one. With neither, the access throws,
    /// as the screens here have no path without tweens.
    /// </summary>
    private TweenManager Tweens => Scenes?.Tweens ?? TweenManager.Default
        ?? throw new InvalidOperationException("No tween manager: the game loop sets TweenManager.Default at start-up.");

    public override void OnLevelStart()
    {
        Hide(menuWindow, levelChooseWindow, staminaRestoreWindow);
        if (Context.isTutorial)
        {
            var tutorial = tutorialWindow!;
            tutorial.topFade!.FillAmount = 0;
            tutorial.bottomFade!.FillAmount = 0;
            ClearText(tutorial.taskText!);
            ClearText(tutorial.timerText!);
            // The tutorial has no countdown: its track starts at once, on the next frame, once every system has
            // taken the level start.
            StartRoutine(StartAfterNoTimer());
        }
        else
        {
            var game = gameWindow!;
            game.Show(true);
            game.pauseButton!.Active = true;
            // Hidden icons are the free ones for AddCardIcon, so this empties the row for the new
            // level.
            foreach (var icon in game.cardIcons)
                icon.Show(false);
            // Turns the pause button off again until the countdown has ended.
            StartTimer(game.timerText!);
        }
        SetCameraPriority(LevelCameraPriority);
        topPanel?.Show(false);
    }

    public override void OnGestureSpawn(GestureComponent gesture)
    {
        var task = tutorialWindow!.taskText!;
        if (Context.isTutorial && LastMessage(gesture.type) is { } message)
            task.Text = message.readyText ?? "";
        // Drops the previous gesture's delayed shrink, which would otherwise hide the new text too
        // early.
        Tweens.Kill(task);
        Tweens.ScaleTo(task, 1, 0.4f).SetEase(Ease.OutBack);
        // Starts after a 2 second delay, so the text grows for 0.4 seconds, stays, and is gone
        // after about 2.4 seconds.
        Tweens.ScaleTo(task, 0, 0.4f).SetEase(Ease.InBack).SetDelay(2);
    }

    public override void OnTutorTimerStart(GestureComponent gesture)
    {
        var tutorial = tutorialWindow!;
        Tweens.FillTo(tutorial.topFade!, 1, 0.4f);
        Tweens.FillTo(tutorial.bottomFade!, 1, 0.4f);
        // Without a message for this gesture type, or without a timer text in it, the bare number
        // is shown.
        var format = LastMessage(gesture.type)?.timerText ?? "{0}";
        _tutorTimer = StartRoutine(TutorTimer(format));
        Tweens.ScaleTo(tutorial.timerText!, 1, 0.2f).SetEase(Ease.OutBack).SetDelay(0.3f);
    }

    public override void OnGestureComplete(GestureComponent gesture, bool result, bool perfect)
    {
        if (!Context.isTutorial)
            return;
        var tutorial = tutorialWindow!;
        // Stopped before the fills are zeroed, or a fade still running would fill them again. The
        // clean-up is the same for success and failure.
        Tweens.Kill(tutorial.topFade!);
        Tweens.Kill(tutorial.bottomFade!);
        tutorial.topFade!.FillAmount = 0;
        tutorial.bottomFade!.FillAmount = 0;
        ClearText(tutorial.timerText!);
        // A countdown left running would write its next number into the text just cleared.
        StopRoutine(_tutorTimer);
        _tutorTimer = null;
    }

    public override void OnLevelFinish()
    {
        if (Context.isTutorial)
        {
            var tutorial = tutorialWindow!;
            var finish = tutorial.finishWindow!;
            finish.Alpha = 0;
            finish.Active = true;
            // Nothing is left to skip, and the button would sit on the finish panel.
            tutorial.skipButton?.SetActive(false);
            Tweens.Fade(finish, 1, 0.4f);
            // A reward already received is shown as 0, so a replayed tutorial does not promise it
            // twice.
            if (tutorial.tokenCollectedText != null)
            {
                tutorial.tokenCollectedText.Text = Context.TutorRewardRecieved
                    ? "0"
                    : Number(Config.dEMORoadmapSettings?.tutorReward ?? 0);
            }
            if (tutorial.movesText != null)
                tutorial.movesText.Text = Moves();
            return;
        }
        ShowFailWindow();
    }

    public override void OnLevelFailed()
    {
        // With the pause window up, a failure changes no screen. Otherwise the level stays visible
        // for one more second.
        if (pauseWindow?.IsShown() == true)
            return;
        StartRoutine(AfterSeconds(1, ShowFailWindow));
    }

    public override void OnPause(bool isOn)
    {
        var pause = pauseWindow!;
        // Fades the canvas group when there is one, else the window's root.
        var group = pause.canvasGroup ?? pause.root!;
        // A quick reopen must drop the closing fade, whose completion would hide the window again.
        Tweens.Kill(group);
        if (isOn)
        {
            group.Alpha = 0;
            pause.Show(true);
            Tweens.Fade(group, 1, 0.4f);
        }
        else
        {
            // The window is hidden when the fade completes, so IsShown stays true until then. It
            // may be destroyed in the meantime, hence the check in the callback.
            Tweens.Fade(group, 0, 0.4f).OnComplete(() =>
            {
                if (!pause.IsDestroyed)
                    pause.Show(false);
            });
        }
    }

    public override void OnLevelRestart()
    {
        var game = gameWindow!;
        game.Show(true);
        // Frees the icons of the broken-off attempt, so AddCardIcon fills the row from its start
        // again.
        foreach (var icon in game.cardIcons)
            icon.Show(false);
    }

    public override void OnUpdateStats()
    {
        var game = gameWindow!;
        if (game.gemText != null)
            game.gemText.Text = Number(Context.Gems);
        if (game.movesText != null)
            game.movesText.Text = Moves();
    }

    public override void ToLevelChoose()
    {
        if (Context.TutorStage == 0)
        {
            // The first request only ends the menu's onboarding.
            Context.TutorStage = 1;
            menuWindow?.animator?.SetBool("Onboard", false);
            return;
        }
        // Page 0 of the carousel is the tutorial, so without that level the carousel cannot be
        // numbered and is not opened.
        if (Config.tutorialLevel == null)
        {
            Log.Error("[UISystem] The tuning asset has no tutorial level: the level carousel stays closed");
            return;
        }
        Hide(menuWindow, staminaRestoreWindow);
        var carousel = levelChooseWindow!;
        carousel.Show(true);
        carousel.difficultyChoisePopup?.Show(false);
        // Each call fills one page and returns the next number. The tutorial takes page 0, so
        // three levels in Config.levels take pages 1 to 3 and number ends at 4.
        var number = InitChooseLevelElement(0, Config.tutorialLevel);
        foreach (var level in Config.levels)
            number = InitChooseLevelElement(number, level);
        var dots = carousel.dots;
        // One dot per page: missing ones are copied from dot 0, surplus ones are destroyed from
        // the end so that the remaining indexes stay valid.
        while (dots.Count < number)
            dots.Add(dots[0].copy!());
        while (dots.Count > number)
        {
            dots[^1].SceneObject.Destroy();
            dots.RemoveAt(dots.Count - 1);
        }
        // Passes 0, the tutorial's page, until the tutorial is completed, and then 1, the page of
        // the first entry in Config.levels.
        carousel.Init(Context.TutorCompleted ? 1 : 0);
        carousel.locked = false;
        if (carousel.levelsScroll?.scrollRect is { } scroll)
            scroll.Interactable = true;
        topPanel?.Show(true);
    }

    public override void ToMenu()
    {
        Hide(tribeWindow, backpackWindow, levelChooseWindow, loadingWindow, pauseWindow, gameWindow, tutorialWindow, staminaRestoreWindow);
        gameWindow?.restartButton?.SetActive(false);
        gameWindow?.pauseButton?.SetActive(false);
        var skins = Context.skinConfigs;
        // The first choice opens while neither of the first two skins is bought. The count is
        // tested first, so a list with fewer than two skins is not indexed.
        if (skins.Count < 2 || skins[0].isBought || skins[1].isBought)
        {
            // Shown whenever the first choice is not open, so a level can always be reached.
            menuWindow?.Show(true);
            firstBuyWindow?.Show(false);
            topPanel?.Show(true);
            SetCameraPriority(MenuCameraPriority);
            return;
        }
        OpenFirstChoice(skins);
    }

    public override void ToBackpack()
    {
        tribeWindow?.Show(false);
        backpackWindow?.Show(true);
        Hide(menuWindow, levelChooseWindow);
    }

    public override void ToShop() => Hide(tribeWindow, backpackWindow, menuWindow, levelChooseWindow);

    public override void ToSettings() => Hide(tribeWindow, backpackWindow, menuWindow, levelChooseWindow);

    public override void ToTribe()
    {
        tribeWindow?.Show(true);
        Hide(backpackWindow, menuWindow, levelChooseWindow);
    }

    public override void OnTutorLoad()
    {
        Hide(loadingWindow, pauseWindow, levelChooseWindow, menuWindow, firstBuyWindow, gameWindow, staminaRestoreWindow);
        var tutorial = tutorialWindow!;
        tutorial.Show(true);
        if (tutorial.briefInfoPanel is { } brief)
        {
            brief.Alpha = 1;
            // The brief is for players who have not completed the tutorial; a replay starts
            // without it.
            brief.Active = !Context.TutorCompleted;
        }
        tutorial.finishWindow?.SetActive(false);
        Hide(tribeWindow, backpackWindow);
        // Shown again here because OnLevelFinish turns it off for the finish panel.
        tutorial.skipButton?.SetActive(true);
        SetCameraPriority(MenuCameraPriority);
        topPanel?.Show(false);
        menuOnboard?.Show(false);
        levelChooseOnboard?.Show(false);
    }

    public override void OnNextLevel()
    {
        // ToLevelChoose does not hide the pause window, so it has to be closed here.
        pauseWindow?.Show(false);
        GameContext.ToLevelChoose.Raise();
    }

    public override void ToStaminaRestore()
    {
        var window = staminaRestoreWindow!;
        topPanel?.Show(true);
        PlaceNotEnough(window);
        window.Show(true);
        window.timer!.Text = StaminaText(Context.StaminaTime);
        window.price!.Text = Number(Config.staminaRestoreCost);
        // Must follow Show(true): the routine runs while the window is shown and would end at once
        // on a hidden one.
        StartRoutine(StaminaWindowTimer());
    }

    public override void OnStaminaRestore(bool success)
    {
        var window = staminaRestoreWindow!;
        if (success)
        {
            window.Show(false);
            return;
        }
        var label = window.notEnought!;
        Tweens.Kill(label);
        // Puts the label back on the button after an earlier rise, so repeated refusals start from
        // the same place.
        PlaceNotEnough(window);
        label.Alpha = 1;
        // SetTarget is needed because this tween works through two lambdas; without it,
        // Kill(label) would not find it on the next refusal.
        Tweens.To(() => label.Position.Y, y => label.Position = label.Position with { Y = y }, label.Position.Y - NotEnoughRise, 0.6f).SetTarget(label);
        // The label has risen after 0.6 seconds, stays readable until second 4 and is gone at
        // about 4.9.
        Tweens.Fade(label, 0, 0.9f).SetDelay(4);
    }

    public override void OnCardSuccess(CardComponent cardComponent) => AddCardIcon(cardComponent, true);

    public override void OnCardFail(CardComponent cardComponent) => AddCardIcon(cardComponent, false);

    public override void OnSetCurrentSkin(int skin)
    {
        var menu = menuWindow!;
        var skins = Context.skinConfigs;
        var current = Context.CurrentSkin;
        // A number outside the list counts as not bought, which also keeps skins[skin] from being
        // read out of range.
        var bought = skin >= 0 && skin < skins.Count && skins[skin].isBought;
        var chosen = Context.ChoosenSkin;
        // The arrows follow the hub's current skin and stop at both ends: with 4 skins, skin 0 has
        // no previous button and skin 3 no next one.
        menu.prevSkinBtn?.SetActive(current > 0);
        menu.nextSkinBtn?.SetActive(current < skins.Count - 1);
        // These conditions exclude each other, so one of the three buttons shows: select for an
        // owned skin that is not chosen, start for the chosen one when owned, buy for one not
        // owned.
        menu.selectBtn?.SetActive(skin != chosen && bought);
        menu.startBtn?.SetActive(skin == chosen && bought);
        menu.buyBtn?.SetActive(!bought);
        if (menu.buyPrice != null && skin >= 0 && skin < skins.Count)
            menu.buyPrice.Text = Number(skins[skin].price);
    }

    public override void OnSelectSkin()
    {
        // The viewed skin has just become the chosen one, so select gives way to start without a
        // new OnSetCurrentSkin.
        menuWindow?.selectBtn?.SetActive(false);
        menuWindow?.startBtn?.SetActive(true);
    }

    public override void OnBuySkin(int skin) => menuWindow?.buyBtn?.SetActive(false);

    public override void OnTryBuySkin()
    {
    }

    public override void OnMuteNotification(bool open) => muteNotificationWindow?.Show(open);

    public override void OnLevelLoad(LevelConfig config, DifficultyType difficultyType)
    {
    }

    public override void OnTutorRewardRecieve()
    {
    }

    public override void OnStatsSaved()
    {
    }

    public override void OnCheatMoney()
    {
    }

    public override void OnLevelChosen(LevelChooseElement levelChooseElement)
    {
    }

    private static IEnumerator StartAfterNoTimer()
    {
        yield return null;
        GameContext.OnLevelStartAfterTimer.Raise();
    }

    /// <summary>Counts 3, 2, 1 on the text, a second each, then raises the tick of 0 and the start after the countdown.</summary>
    public void StartTimer(UiLabel text)
    {
        // Pausing is not offered during the countdown; the last Tick brings the button back.
        gameWindow?.pauseButton?.SetActive(false);
        Tick(text, 3);
    }

    private void Tick(UiLabel text, int number)
    {
        GameContext.OnStartTimerTick.Raise(number);
        text.Text = Number(number);
        // The next number hangs on the completion of the fade below, so dropping the label's
        // tweens also drops a countdown already running on it.
        Tweens.Kill(text);
        text.Alpha = 0;
        Tweens.Fade(text, 1, 0.2f);
        text.SetScale(0);
        Tweens.ScaleTo(text, 1, 0.8f).SetEase(Ease.OutBack);
        // Starts at 0.8 seconds and lasts 0.2, so each number takes one second. Its completion
        // calls Tick for the next number, which gives 3, 2, 1 and a start after three seconds.
        Tweens.Fade(text, 0, 0.2f).SetDelay(0.8f).OnComplete(() =>
        {
            // A countdown outlives its scene only as a tween: a left scene starts nothing.
            if (!IsActiveAndEnabled)
                return;
            if (number > 1)
            {
                Tick(text, number - 1);
                return;
            }
            // Listeners get the tick of 0 before the level's start, and the pause button returns
            // after both.
            GameContext.OnStartTimerTick.Raise(0);
            GameContext.OnLevelStartAfterTimer.Raise();
            gameWindow?.pauseButton?.SetActive(true);
        });
    }

    /// <summary>Writes the format with 3, 2, 1 a second apart, then with 0.</summary>
    public IEnumerator TutorTimer(string format)
    {
        var timer = tutorialWindow!.timerText!;
        for (var n = 3; n > 0; n--)
        {
            timer.Text = Fill(format, n);
            yield return new WaitForSeconds(1);
        }
        // The text for 0 stays up until OnGestureComplete or the next level start clears it.
        timer.Text = Fill(format, 0);
    }

    public void ShowFailWindow()
    {
        // Opens no window of its own. It leaves the play screens and brings the top panel back,
        // both after a finished normal level and after a failed one.
        Hide(gameWindow, tutorialWindow);
        topPanel?.Show(true);
    }

    /// <summary>Ends the tutorial as its tenth skip press would.</summary>
    public void SkipTutorial()
    {
        GameContext.OnLevelFinish.Raise();
        GameContext.OnTutorEnd.Raise();
    }

    /// <summary>Fills carousel page <paramref name="number"/> from the level, copying element 0 when the page is new.</summary>
    public int InitChooseLevelElement(int number, LevelConfig level)
    {
        var elements = levelChooseWindow!.elements;
        // Adds copies until the index exists, so pages from an earlier opening are reused and
        // merely filled anew.
        while (elements.Count <= number)
            elements.Add(elements[0].copy!());
        var element = elements[number];
        element.config = level;
        element.trackName!.Text = level.trackName ?? "";
        element.artistName!.Text = level.artistName ?? "";
        element.genreName!.Text = level.genreName.ToString();
        element.hardDifImg?.SetActive(false);
        element.mediumDifImg?.SetActive(false);
        element.easyDifImg?.SetActive(false);
        if (element.levelImage != null)
            SpriteView.Set(element.levelImage, level.easySprite);
        // The energy effect is a percentage off the cost, cut to a whole number, and the division
        // rounds down: cost 15 with effect 10 gives 15 * 90 / 100 = 13.
        element.staminaCost!.Text = Number(level.staminaCost * (100 - (int)EnergyEffect()) / 100);
        // Gesture counts for easy, medium and hard, in that order, such as 12/18/25.
        element.movesAmount!.Text = string.Join("/", Number(level.gesturesEasy.gestures.Count),
            Number(level.gesturesMedium.gestures.Count), Number(level.gesturesHard.gestures.Count));
        return number + 1;
    }

    public void InitCardIcon(SmallCardIcon icon, CardComponent card, bool result)
    {
        icon.Show(true);
        icon.failIcon?.SetActive(!result);
        if (icon.cardIcon != null)
        {
            SpriteView.Set(icon.cardIcon, card.config?.icon);
            // A success shows the card's picture, a failure the fail icon instead. Both are set on
            // each call because a reused icon still has its last state.
            icon.cardIcon.Active = result;
        }
        var root = icon.root!;
        Tweens.Kill(root);
        // Starts at 1.3 times the size and settles to 1, which makes the new icon pop. The kill
        // before it stops the same tween left over from an earlier use.
        root.SetScale(1.3f);
        Tweens.ScaleTo(root, 1, 0.4f);
    }

    private static IEnumerator AfterSeconds(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    public IEnumerator StaminaWindowTimer()
    {
        var window = staminaRestoreWindow!;
        // Checked once a second, so the routine ends at the first check after the window is
        // hidden.
        while (window.IsShown())
        {
            window.timer!.Text = StaminaText(Context.StaminaTime);
            yield return new WaitForSeconds(1);
        }
    }

    /// <summary>Writes the start value, then counts the shown number to the end value in one second after the delay.</summary>
    public void SlowTextUpdate(UiLabel text, int from, int to, Ease ease, float delay)
    {
        text.Text = Number(from);
        var value = (float)from;
        // The tween runs on a float while the text shows its whole part: between 10 and 20, a
        // value of 12.9 reads 12. SetTarget(text) lets Kill(text) stop the count.
        Tweens.To(() => value, v => { value = v; text.Text = Number((int)v); }, to, 1).SetEase(ease).SetDelay(delay).SetTarget(text);
    }

    public void UpdateTopPanel(TopPanel panel, bool fast)
    {
    }

    /// <summary>Seconds as minutes and seconds of at least two digits each; minutes do not wrap at 60.</summary>
    public static string StaminaText(int seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{seconds / 60:00}:{seconds % 60:00}");

    private void OpenFirstChoice(List<SkinConfig> skins)
    {
        var window = firstBuyWindow!;
        menuWindow?.Show(false);
        window.Show(true);
        foreach (var variant in window.skinVariants)
        {
            if (variant.toggle != null)
                variant.toggle.Interactable = true;
        }
        window.buyBtn?.SetActive(true);
        window.confirmParent?.SetActive(false);
        if (window.buyPrice != null)
            window.buyPrice.Text = Number(skins[0].price);
        var variants = window.skinVariants;
        // Tops the variants up to the configured number. The loop below gives variant i skin i, so
        // skins must hold at least as many entries as there are variants.
        while (variants.Count < Config.firstBuySkinCount)
            variants.Add(variants[0].copy!());
        for (var i = 0; i < variants.Count; i++)
        {
            var index = i;
            // Add returns false for a toggle already subscribed, so reopening adds no second
            // handler. Skip(1) passes over the value sent on subscribing, so CurrentSkin changes
            // when a toggle is later switched on. The copied index keeps the handler on its own
            // variant.
            if (variants[i].toggle is { } toggle && _storesSkin.Add(toggle))
                toggle.IsOn.Skip(1).Where(on => on).Subscribe(_ => Context.CurrentSkin = index);
            variants[i].skinConfig = skins[i];
        }
        // Raised once the variants are complete, because CharShopSystem dresses the figure of
        // variant i with skin i.
        GameContext.InitFirstbuySkins.Raise(variants);
        window.Init();
        topPanel?.Show(true);
        menuOnboard?.Show(false);
        SetCameraPriority(MenuCameraPriority);
    }

    // A toggle stores its skin once, however often the choice opens.
    private readonly HashSet<UiToggle> _storesSkin = [];

    private void AddCardIcon(CardComponent card, bool result)
    {
        var icons = gameWindow!.cardIcons;
        // The first hidden icon is taken; when the whole row is in use, a copy is appended. With
        // three icons, the fourth card gets a new one, and later levels reuse it.
        var icon = icons.FirstOrDefault(i => !i.IsShown());
        if (icon == null)
        {
            icon = icons[0].copy!();
            icons.Add(icon);
        }
        InitCardIcon(icon, card, result);
    }

    private float EnergyEffect()
    {
        var stat = Config.statsSettings?.GetStatConfig(CharacterStat.Energy);
        var skins = Context.skinConfigs;
        var current = Context.CurrentSkin;
        // No energy stat, no valid current skin or a level outside the effects list gives 0, which
        // leaves the stamina cost at its full price.
        if (stat == null || current < 0 || current >= skins.Count)
            return 0;
        var level = skins[current].GetCurrentStat(CharacterStat.Energy);
        return level >= 0 && level < stat.effects.Count ? stat.effects[level] : 0;
    }

    private TutorialMessage? LastMessage(Presets.GestureType type)
    {
        TutorialMessage? found = null;
        foreach (var message in Config.tutorialMessages)
        {
            // No early exit, so with several messages for one type the last in the list wins.
            if (message.type == type)
                found = message;
        }
        return found;
    }

    private void PlaceNotEnough(StaminaRestoreWindow window)
    {
        // Undoes the rise from OnStaminaRestore. If either the label or the button is not bound,
        // the position stays as it is.
        if (window.notEnought is { } label && window.restoreBtn is { } button)
            label.Position = button.Position;
    }

    private void SetCameraPriority(int priority)
    {
        if (Context.startCam != null)
            Context.startCam.Priority = priority;
    }

    private void ClearText(UiLabel text)
    {
        Tweens.Kill(text);
        text.Text = "";
        // At scale 0 new text stays invisible, so writing it is not enough: OnGestureSpawn and
        // OnTutorTimerStart scale their label up again.
        text.SetScale(0);
    }

    private string Moves() => Number(Context.successMoves) + "/" + Number(Context.totalMoves);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Fill(string format, int value)
    {
        try
        {
            // The format comes from the tuning data. "In {0}" with 2 gives "In 2", while a broken
            // one such as "In {" is shown as written instead of ending the countdown with an
            // exception.
            return string.Format(CultureInfo.InvariantCulture, format, value);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    private static void Hide(params UiBehaviour?[] windows)
    {
        // Unbound windows are passed over, so callers can list optional ones without checking
        // them.
        foreach (var window in windows)
            window?.Show(false);
    }
}
