/*
 * Routes static GameContext events to virtual methods on a scene component, so a subclass
 * overrides just the handlers it cares about. Awake looks up a context instance, but the events
 * are reached through the type, so receiving them does not depend on that lookup. The first
 * OnEnable builds a private Subscription holding one delegate per event and adds them; OnDisable
 * takes the same ones out. A raised event goes through its delegate to the virtual method, and
 * ends in NotImplemented when nothing overrides it. Handler, delegate field, Add line and Remove
 * line form a set of four that has to change together.
 */
using Platform.Scenes;
using Presets;

/// <summary>The base of the prototype's systems: one overridable handler per hub event, subscribed exactly while the system is enabled.</summary>
/// <remarks>A system takes part by being enabled in the scene; there is no registry.</remarks>
public abstract class SystemBase : Component
{
    /// <summary>
    /// Filled by FindContext only while it is null, so a value assigned before Awake wins over the
    /// search. It may stay null, and the subscription still works, because Add and Remove name the
    /// events on the type and never touch this instance; a subclass that uses the field has to
    /// allow for null.
    /// </summary>
    public GameContext? gameContext;

    /// <summary>Development switch: a handler the subclass did not override fails when its event is raised.</summary>
    public bool methodsMustBeImplemented;

    /// <summary>
    /// Text of the exception NotImplemented throws. One string serves all the handlers of this
    /// system, so by itself it does not tell which event was raised.
    /// </summary>
    public string notImplementationMessage = "";

    /// <summary>
    /// Null until the first enable, then kept for the life of the component, through disables too.
    /// It has to stay the same object between Add and Remove, because it owns the delegates that
    /// Remove must hand back.
    /// </summary>
    private Subscription? _subscription;

    /// <summary>
    /// A subclass that overrides Awake should call the base or FindContext itself; otherwise
    /// gameContext keeps whatever was assigned to it, which may be null. The event handlers are not
    /// affected, since they are hooked up in OnEnable.
    /// </summary>
    protected override void Awake() => FindContext();

    /// <summary>Takes the hub on this object or its nearest ancestor, unless one was set.</summary>
    protected void FindContext() => gameContext ??= SceneObject.GetComponentInParent<GameContext>();

    /// <summary>
    /// An override has to call the base, or the system receives no events at all while its other
    /// code runs normally. This class keeps no record of what was raised while the system was
    /// disabled, so a subclass that mirrors some state cannot count on its handlers alone to have
    /// kept it current.
    /// </summary>
    protected override void OnEnable()
    {
        // Built once and reused: the first enable creates the delegates, and a disable followed by
        // another enable adds the very same ones again without allocating. A system that is never
        // enabled never creates them.
        _subscription ??= new Subscription(this);
        // No flag records that the handlers are already in, so this counts on enables and disables
        // alternating. Code that calls OnEnable by hand would run Add a second time, against a
        // single Remove later.
        _subscription.Add();
    }

    /// <summary>
    /// The null check covers a disable that comes before any enable, when there is nothing to take
    /// out. An override has to call the base: the delegates refer to this component, so leaving
    /// them in the static events would keep it reachable and its handlers callable after it was
    /// disabled. The subscription object itself is kept for the next enable.
    /// </summary>
    protected override void OnDisable() => _subscription?.Remove();

    /// <summary>
    /// Shared default body of the virtual handlers. With the switch off it does nothing, which is
    /// what lets a subclass ignore the events it has no use for.
    /// </summary>
    private void NotImplemented()
    {
        // Read on each call, so the switch can be turned on or off while the system is already
        // subscribed. When it is on, the exception leaves through the handler and its delegate
        // into the code that raised the event.
        if (methodsMustBeImplemented)
            throw new NotImplementedException(notImplementationMessage);
    }
    /// <summary>
    /// The pattern for the handlers below: the base body only reports a missing override. An
    /// override should therefore not call its base, because that would reach NotImplemented and
    /// throw with the development switch on, although the event was in fact handled.
    /// </summary>
    public virtual void OnPause(bool isOn) => NotImplemented();
    public virtual void OnEarnTokens(GestureComponent gesture, int tokens) => NotImplemented();
    public virtual void OnLevelRestart() => NotImplemented();
    public virtual void OnNextLevel() => NotImplemented();
    public virtual void OnTutorTimerStart(GestureComponent gesture) => NotImplemented();
    public virtual void OnGestureSpawn(GestureComponent gesture) => NotImplemented();
    public virtual void OnLevelFinishSpawn(SceneObject finish) => NotImplemented();
    public virtual void OnUpdateStats() => NotImplemented();
    /// <summary>
    /// The config object is passed on as received, without a copy made here, so a handler that
    /// changes it changes the object the raiser holds.
    /// </summary>
    public virtual void OnLevelLoad(LevelConfig config, DifficultyType difficultyType) => NotImplemented();
    public virtual void OnButtonClick() => NotImplemented();
    public virtual void OnToggleChanged() => NotImplemented();
    public virtual void OnGestureEnterZone(GestureComponent gesture, LineComponent line) => NotImplemented();
    public virtual void OnGestureLeaveZone(GestureComponent gesture) => NotImplemented();
    public virtual void OnGestureActivate(GestureComponent gesture) => NotImplemented();
    /// <summary>
    /// The two flags have the same type and are told apart by position alone: result first, perfect
    /// second. An override that swaps the names still compiles and reads them the wrong way round.
    /// </summary>
    public virtual void OnGestureComplete(GestureComponent gesture, bool result, bool perfect) => NotImplemented();
    public virtual void OnLevelFailed() => NotImplemented();
    public virtual void OnLevelStart() => NotImplemented();
    public virtual void OnLevelStartAfterTimer() => NotImplemented();
    public virtual void OnLevelFinish() => NotImplemented();
    public virtual void OnTutorAnimationStart(GestureComponent gesture) => NotImplemented();
    public virtual void OnTutorLoad() => NotImplemented();
    public virtual void OnTutorStart() => NotImplemented();
    public virtual void OnTutorEnd() => NotImplemented();
    /// <summary>
    /// Three floats in a row, in the order current, best, velocity. The compiler cannot notice a
    /// mix-up between them, so the event's raiser, the delegate and the overrides have to agree on
    /// this order.
    /// </summary>
    public virtual void OnGestureDebugUpdate(GestureType gesture, float current, float best, float velocity, string info) => NotImplemented();
    /// <summary>
    /// Handlers without the On prefix are wired exactly like the others: they are called when the
    /// event of the same name is raised. Calling this method directly runs this one system's
    /// handler and does not raise the event for other systems.
    /// </summary>
    public virtual void ToLevelChoose() => NotImplemented();
    public virtual void ToMenu() => NotImplemented();
    public virtual void OnTutorRewardRecieve() => NotImplemented();
    public virtual void OnLevelChosen(LevelChooseElement levelChooseElement) => NotImplemented();
    public virtual void OnDifficultyChosen(DifficultyType difficulty) => NotImplemented();
    public virtual void ToStaminaRestore() => NotImplemented();
    public virtual void OnStaminaRestoreRequest() => NotImplemented();
    /// <summary>
    /// Success and failure arrive through one handler and are told apart by the flag, unlike the
    /// card handlers below, which have a separate event for each outcome.
    /// </summary>
    public virtual void OnStaminaRestore(bool success) => NotImplemented();
    /// <summary>
    /// The four card handlers have the same signature and independent subscriptions. Nothing in
    /// this class enforces an order between them or pairs a start with a finish.
    /// </summary>
    public virtual void OnCardStart(CardComponent cardComponent) => NotImplemented();
    public virtual void OnCardFinish(CardComponent cardComponent) => NotImplemented();
    public virtual void OnCardSuccess(CardComponent cardComponent) => NotImplemented();
    public virtual void OnCardFail(CardComponent cardComponent) => NotImplemented();
    public virtual void OnSetCurrentSkin(int skin) => NotImplemented();
    public virtual void OnSetChosenSkin(int skin) => NotImplemented();
    public virtual void OnTryBuySkin() => NotImplemented();
    public virtual void OnSelectSkin() => NotImplemented();
    public virtual void OnSelectLevel(int page) => NotImplemented();
    public virtual void OnBuySkin(int skin) => NotImplemented();
    public virtual void ToSettings() => NotImplemented();
    public virtual void ToShop() => NotImplemented();
    public virtual void ToBackpack() => NotImplemented();
    public virtual void ToTribe() => NotImplemented();
    public virtual void OnStartTimerTick(int sec) => NotImplemented();
    /// <summary>
    /// The volume is forwarded as it comes, with no range check or clamping on the way, here and in
    /// the sound effects handler below.
    /// </summary>
    public virtual void OnSetMusicVolume(int vol) => NotImplemented();
    public virtual void OnSetSfxVolume(int vol) => NotImplemented();
    public virtual void OnSetVibration(bool isOn) => NotImplemented();
    public virtual void OnMuteNotification(bool open) => NotImplemented();
    public virtual void OpenLevelChoosePage(int page) => NotImplemented();
    public virtual void OnLevelChoseElementIconClick(LevelChooseElement lce) => NotImplemented();
    public virtual void OnFirstCharacterChosen() => NotImplemented();
    public virtual void OnPlusStat(StatElement se) => NotImplemented();
    public virtual void OnMinusStat(StatElement se) => NotImplemented();
    public virtual void OnStatsSaved() => NotImplemented();
    public virtual void OnBuyStats() => NotImplemented();
    public virtual void OnResetStatsRequest() => NotImplemented();
    public virtual void OnResetStatsRequestClose() => NotImplemented();
    public virtual void OnResetStats() => NotImplemented();
    public virtual void OnCheatMoney() => NotImplemented();
    public virtual void OnBackpackLeftItem(CustomizationItem item) => NotImplemented();
    public virtual void OnBackpackRightItem(CustomizationItem item) => NotImplemented();
    /// <summary>
    /// The spelling of this name is part of the contract: overrides and the event on GameContext
    /// use it as it stands, so renaming it means changing the handler, its delegate, both
    /// subscription lists and the overrides together.
    /// </summary>
    public virtual void OnSkinCusimization(SkinConfig skin, CustomizationItem item, int id) => NotImplemented();
    /// <summary>
    /// The list itself is handed over, not a copy, so adding or removing entries in a handler
    /// alters the list the raiser passed in.
    /// </summary>
    public virtual void InitFirstbuySkins(List<FirstBuySkinElement> skins) => NotImplemented();

    // The handlers bound once, so removing takes out exactly what was added.
    private sealed class Subscription(SystemBase system)
    {
        /// <summary>
        /// Each delegate calls the method on the captured system, so virtual dispatch picks the
        /// subclass's override. For example, OnPause raised with true runs this lambda, which calls
        /// system.OnPause(true) and lands in the override, or in NotImplemented if there is none.
        /// The fields matter for removal: writing the same lambda again in Remove would create a
        /// different delegate, which would not match the one added.
        /// </summary>
        private readonly Action<bool> _onPause = isOn => system.OnPause(isOn);
        private readonly Action<GestureComponent, int> _onEarnTokens = (gesture, tokens) => system.OnEarnTokens(gesture, tokens);
        private readonly Action _onLevelRestart = () => system.OnLevelRestart();
        private readonly Action _onNextLevel = () => system.OnNextLevel();
        private readonly Action<GestureComponent> _onTutorTimerStart = gesture => system.OnTutorTimerStart(gesture);
        private readonly Action<GestureComponent> _onGestureSpawn = gesture => system.OnGestureSpawn(gesture);
        private readonly Action<SceneObject> _onLevelFinishSpawn = finish => system.OnLevelFinishSpawn(finish);
        private readonly Action _onUpdateStats = () => system.OnUpdateStats();
        private readonly Action<LevelConfig, DifficultyType> _onLevelLoad = (config, difficultyType) => system.OnLevelLoad(config, difficultyType);
        private readonly Action _onButtonClick = () => system.OnButtonClick();
        private readonly Action _onToggleChanged = () => system.OnToggleChanged();
        private readonly Action<GestureComponent, LineComponent> _onGestureEnterZone = (gesture, line) => system.OnGestureEnterZone(gesture, line);
        private readonly Action<GestureComponent> _onGestureLeaveZone = gesture => system.OnGestureLeaveZone(gesture);
        private readonly Action<GestureComponent> _onGestureActivate = gesture => system.OnGestureActivate(gesture);
        /// <summary>
        /// Passes result and perfect straight through by position, so the order here has to match
        /// both the event's type arguments and the handler.
        /// </summary>
        private readonly Action<GestureComponent, bool, bool> _onGestureComplete = (gesture, result, perfect) => system.OnGestureComplete(gesture, result, perfect);
        private readonly Action _onLevelFailed = () => system.OnLevelFailed();
        private readonly Action _onLevelStart = () => system.OnLevelStart();
        private readonly Action _onLevelStartAfterTimer = () => system.OnLevelStartAfterTimer();
        private readonly Action _onLevelFinish = () => system.OnLevelFinish();
        private readonly Action<GestureComponent> _onTutorAnimationStart = gesture => system.OnTutorAnimationStart(gesture);
        private readonly Action _onTutorLoad = () => system.OnTutorLoad();
        private readonly Action _onTutorStart = () => system.OnTutorStart();
        private readonly Action _onTutorEnd = () => system.OnTutorEnd();
        private readonly Action<GestureType, float, float, float, string> _onGestureDebugUpdate = (gesture, current, best, velocity, info) => system.OnGestureDebugUpdate(gesture, current, best, velocity, info);
        private readonly Action _toLevelChoose = () => system.ToLevelChoose();
        private readonly Action _toMenu = () => system.ToMenu();
        private readonly Action _onTutorRewardRecieve = () => system.OnTutorRewardRecieve();
        private readonly Action<LevelChooseElement> _onLevelChosen = levelChooseElement => system.OnLevelChosen(levelChooseElement);
        private readonly Action<DifficultyType> _onDifficultyChosen = difficulty => system.OnDifficultyChosen(difficulty);
        private readonly Action _toStaminaRestore = () => system.ToStaminaRestore();
        private readonly Action _onStaminaRestoreRequest = () => system.OnStaminaRestoreRequest();
        private readonly Action<bool> _onStaminaRestore = success => system.OnStaminaRestore(success);
        private readonly Action<CardComponent> _onCardStart = cardComponent => system.OnCardStart(cardComponent);
        private readonly Action<CardComponent> _onCardFinish = cardComponent => system.OnCardFinish(cardComponent);
        private readonly Action<CardComponent> _onCardSuccess = cardComponent => system.OnCardSuccess(cardComponent);
        private readonly Action<CardComponent> _onCardFail = cardComponent => system.OnCardFail(cardComponent);
        /// <summary>
        /// This delegate and the next have the same type, Action of int, so the compiler would
        /// accept either one on either event; only the matching names keep the current and the
        /// chosen skin apart.
        /// </summary>
        private readonly Action<int> _onSetCurrentSkin = skin => system.OnSetCurrentSkin(skin);
        private readonly Action<int> _onSetChosenSkin = skin => system.OnSetChosenSkin(skin);
        private readonly Action _onTryBuySkin = () => system.OnTryBuySkin();
        private readonly Action _onSelectSkin = () => system.OnSelectSkin();
        private readonly Action<int> _onSelectLevel = page => system.OnSelectLevel(page);
        private readonly Action<int> _onBuySkin = skin => system.OnBuySkin(skin);
        private readonly Action _toSettings = () => system.ToSettings();
        private readonly Action _toShop = () => system.ToShop();
        private readonly Action _toBackpack = () => system.ToBackpack();
        private readonly Action _toTribe = () => system.ToTribe();
        private readonly Action<int> _onStartTimerTick = sec => system.OnStartTimerTick(sec);
        private readonly Action<int> _onSetMusicVolume = vol => system.OnSetMusicVolume(vol);
        private readonly Action<int> _onSetSfxVolume = vol => system.OnSetSfxVolume(vol);
        private readonly Action<bool> _onSetVibration = isOn => system.OnSetVibration(isOn);
        private readonly Action<bool> _onMuteNotification = open => system.OnMuteNotification(open);
        private readonly Action<int> _openLevelChoosePage = page => system.OpenLevelChoosePage(page);
        private readonly Action<LevelChooseElement> _onLevelChoseElementIconClick = lce => system.OnLevelChoseElementIconClick(lce);
        private readonly Action _onFirstCharacterChosen = () => system.OnFirstCharacterChosen();
        private readonly Action<StatElement> _onPlusStat = se => system.OnPlusStat(se);
        private readonly Action<StatElement> _onMinusStat = se => system.OnMinusStat(se);
        private readonly Action _onStatsSaved = () => system.OnStatsSaved();
        private readonly Action _onBuyStats = () => system.OnBuyStats();
        private readonly Action _onResetStatsRequest = () => system.OnResetStatsRequest();
        private readonly Action _onResetStatsRequestClose = () => system.OnResetStatsRequestClose();
        private readonly Action _onResetStats = () => system.OnResetStats();
        private readonly Action _onCheatMoney = () => system.OnCheatMoney();
        private readonly Action<CustomizationItem> _onBackpackLeftItem = item => system.OnBackpackLeftItem(item);
        private readonly Action<CustomizationItem> _onBackpackRightItem = item => system.OnBackpackRightItem(item);
        private readonly Action<SkinConfig, CustomizationItem, int> _onSkinCusimization = (skin, item, id) => system.OnSkinCusimization(skin, item, id);
        private readonly Action<List<FirstBuySkinElement>> _initFirstbuySkins = skins => system.InitFirstbuySkins(skins);

        /// <summary>
        /// Subscribes to the whole set, whether or not the subclass overrides a given handler. The
        /// development switch depends on that: an event that was skipped because it has no override
        /// could never report the override as missing.
        /// </summary>
        public void Add()
        {
            // Each line pairs an event with the field of the same name. The compiler catches a
            // wrong pairing only where the signatures differ; many events here take no argument,
            // so crossing two of those would compile and call the wrong handler.
            GameContext.OnPause.Add(_onPause);
            GameContext.OnEarnTokens.Add(_onEarnTokens);
            GameContext.OnLevelRestart.Add(_onLevelRestart);
            GameContext.OnNextLevel.Add(_onNextLevel);
            GameContext.OnTutorTimerStart.Add(_onTutorTimerStart);
            GameContext.OnGestureSpawn.Add(_onGestureSpawn);
            GameContext.OnLevelFinishSpawn.Add(_onLevelFinishSpawn);
            GameContext.OnUpdateStats.Add(_onUpdateStats);
            GameContext.OnLevelLoad.Add(_onLevelLoad);
            GameContext.OnButtonClick.Add(_onButtonClick);
            GameContext.OnToggleChanged.Add(_onToggleChanged);
            GameContext.OnGestureEnterZone.Add(_onGestureEnterZone);
            GameContext.OnGestureLeaveZone.Add(_onGestureLeaveZone);
            GameContext.OnGestureActivate.Add(_onGestureActivate);
            GameContext.OnGestureComplete.Add(_onGestureComplete);
            GameContext.OnLevelFailed.Add(_onLevelFailed);
            GameContext.OnLevelStart.Add(_onLevelStart);
            GameContext.OnLevelStartAfterTimer.Add(_onLevelStartAfterTimer);
            GameContext.OnLevelFinish.Add(_onLevelFinish);
            GameContext.OnTutorAnimationStart.Add(_onTutorAnimationStart);
            GameContext.OnTutorLoad.Add(_onTutorLoad);
            GameContext.OnTutorStart.Add(_onTutorStart);
            GameContext.OnTutorEnd.Add(_onTutorEnd);
            GameContext.OnGestureDebugUpdate.Add(_onGestureDebugUpdate);
            GameContext.ToLevelChoose.Add(_toLevelChoose);
            GameContext.ToMenu.Add(_toMenu);
            GameContext.OnTutorRewardRecieve.Add(_onTutorRewardRecieve);
            GameContext.OnLevelChosen.Add(_onLevelChosen);
            GameContext.OnDifficultyChosen.Add(_onDifficultyChosen);
            GameContext.ToStaminaRestore.Add(_toStaminaRestore);
            GameContext.OnStaminaRestoreRequest.Add(_onStaminaRestoreRequest);
            GameContext.OnStaminaRestore.Add(_onStaminaRestore);
            GameContext.OnCardStart.Add(_onCardStart);
            GameContext.OnCardFinish.Add(_onCardFinish);
            GameContext.OnCardSuccess.Add(_onCardSuccess);
            GameContext.OnCardFail.Add(_onCardFail);
            GameContext.OnSetCurrentSkin.Add(_onSetCurrentSkin);
            GameContext.OnSetChosenSkin.Add(_onSetChosenSkin);
            GameContext.OnTryBuySkin.Add(_onTryBuySkin);
            GameContext.OnSelectSkin.Add(_onSelectSkin);
            GameContext.OnSelectLevel.Add(_onSelectLevel);
            GameContext.OnBuySkin.Add(_onBuySkin);
            GameContext.ToSettings.Add(_toSettings);
            GameContext.ToShop.Add(_toShop);
            GameContext.ToBackpack.Add(_toBackpack);
            GameContext.ToTribe.Add(_toTribe);
            GameContext.OnStartTimerTick.Add(_onStartTimerTick);
            GameContext.OnSetMusicVolume.Add(_onSetMusicVolume);
            GameContext.OnSetSfxVolume.Add(_onSetSfxVolume);
            GameContext.OnSetVibration.Add(_onSetVibration);
            GameContext.OnMuteNotification.Add(_onMuteNotification);
            GameContext.OpenLevelChoosePage.Add(_openLevelChoosePage);
            GameContext.OnLevelChoseElementIconClick.Add(_onLevelChoseElementIconClick);
            GameContext.OnFirstCharacterChosen.Add(_onFirstCharacterChosen);
            GameContext.OnPlusStat.Add(_onPlusStat);
            GameContext.OnMinusStat.Add(_onMinusStat);
            GameContext.OnStatsSaved.Add(_onStatsSaved);
            GameContext.OnBuyStats.Add(_onBuyStats);
            GameContext.OnResetStatsRequest.Add(_onResetStatsRequest);
            GameContext.OnResetStatsRequestClose.Add(_onResetStatsRequestClose);
            GameContext.OnResetStats.Add(_onResetStats);
            GameContext.OnCheatMoney.Add(_onCheatMoney);
            GameContext.OnBackpackLeftItem.Add(_onBackpackLeftItem);
            GameContext.OnBackpackRightItem.Add(_onBackpackRightItem);
            GameContext.OnSkinCusimization.Add(_onSkinCusimization);
            // A new event needs its line here and its counterpart at the end of Remove. Keeping
            // both lists in the order of the handlers makes a gap easy to spot.
            GameContext.InitFirstbuySkins.Add(_initFirstbuySkins);
        }

        /// <summary>
        /// Mirrors Add line by line. If one event were left out here, its handler would stay
        /// attached after a disable, and the next enable would add it again: after one disable and
        /// enable that event would have been given the delegate twice, the others once on balance.
        /// </summary>
        public void Remove()
        {
            // Passes the stored field, the same delegate instance Add handed over, which is what
            // lets the event find the entry to take out.
            GameContext.OnPause.Remove(_onPause);
            GameContext.OnEarnTokens.Remove(_onEarnTokens);
            GameContext.OnLevelRestart.Remove(_onLevelRestart);
            GameContext.OnNextLevel.Remove(_onNextLevel);
            GameContext.OnTutorTimerStart.Remove(_onTutorTimerStart);
            GameContext.OnGestureSpawn.Remove(_onGestureSpawn);
            GameContext.OnLevelFinishSpawn.Remove(_onLevelFinishSpawn);
            GameContext.OnUpdateStats.Remove(_onUpdateStats);
            GameContext.OnLevelLoad.Remove(_onLevelLoad);
            GameContext.OnButtonClick.Remove(_onButtonClick);
            GameContext.OnToggleChanged.Remove(_onToggleChanged);
            GameContext.OnGestureEnterZone.Remove(_onGestureEnterZone);
            GameContext.OnGestureLeaveZone.Remove(_onGestureLeaveZone);
            GameContext.OnGestureActivate.Remove(_onGestureActivate);
            GameContext.OnGestureComplete.Remove(_onGestureComplete);
            GameContext.OnLevelFailed.Remove(_onLevelFailed);
            GameContext.OnLevelStart.Remove(_onLevelStart);
            GameContext.OnLevelStartAfterTimer.Remove(_onLevelStartAfterTimer);
            GameContext.OnLevelFinish.Remove(_onLevelFinish);
            GameContext.OnTutorAnimationStart.Remove(_onTutorAnimationStart);
            GameContext.OnTutorLoad.Remove(_onTutorLoad);
            GameContext.OnTutorStart.Remove(_onTutorStart);
            GameContext.OnTutorEnd.Remove(_onTutorEnd);
            GameContext.OnGestureDebugUpdate.Remove(_onGestureDebugUpdate);
            GameContext.ToLevelChoose.Remove(_toLevelChoose);
            GameContext.ToMenu.Remove(_toMenu);
            GameContext.OnTutorRewardRecieve.Remove(_onTutorRewardRecieve);
            GameContext.OnLevelChosen.Remove(_onLevelChosen);
            GameContext.OnDifficultyChosen.Remove(_onDifficultyChosen);
            GameContext.ToStaminaRestore.Remove(_toStaminaRestore);
            GameContext.OnStaminaRestoreRequest.Remove(_onStaminaRestoreRequest);
            GameContext.OnStaminaRestore.Remove(_onStaminaRestore);
            GameContext.OnCardStart.Remove(_onCardStart);
            GameContext.OnCardFinish.Remove(_onCardFinish);
            GameContext.OnCardSuccess.Remove(_onCardSuccess);
            GameContext.OnCardFail.Remove(_onCardFail);
            GameContext.OnSetCurrentSkin.Remove(_onSetCurrentSkin);
            GameContext.OnSetChosenSkin.Remove(_onSetChosenSkin);
            GameContext.OnTryBuySkin.Remove(_onTryBuySkin);
            GameContext.OnSelectSkin.Remove(_onSelectSkin);
            GameContext.OnSelectLevel.Remove(_onSelectLevel);
            GameContext.OnBuySkin.Remove(_onBuySkin);
            GameContext.ToSettings.Remove(_toSettings);
            GameContext.ToShop.Remove(_toShop);
            GameContext.ToBackpack.Remove(_toBackpack);
            GameContext.ToTribe.Remove(_toTribe);
            GameContext.OnStartTimerTick.Remove(_onStartTimerTick);
            GameContext.OnSetMusicVolume.Remove(_onSetMusicVolume);
            GameContext.OnSetSfxVolume.Remove(_onSetSfxVolume);
            GameContext.OnSetVibration.Remove(_onSetVibration);
            GameContext.OnMuteNotification.Remove(_onMuteNotification);
            GameContext.OpenLevelChoosePage.Remove(_openLevelChoosePage);
            GameContext.OnLevelChoseElementIconClick.Remove(_onLevelChoseElementIconClick);
            GameContext.OnFirstCharacterChosen.Remove(_onFirstCharacterChosen);
            GameContext.OnPlusStat.Remove(_onPlusStat);
            GameContext.OnMinusStat.Remove(_onMinusStat);
            GameContext.OnStatsSaved.Remove(_onStatsSaved);
            GameContext.OnBuyStats.Remove(_onBuyStats);
            GameContext.OnResetStatsRequest.Remove(_onResetStatsRequest);
            GameContext.OnResetStatsRequestClose.Remove(_onResetStatsRequestClose);
            GameContext.OnResetStats.Remove(_onResetStats);
            GameContext.OnCheatMoney.Remove(_onCheatMoney);
            GameContext.OnBackpackLeftItem.Remove(_onBackpackLeftItem);
            GameContext.OnBackpackRightItem.Remove(_onBackpackRightItem);
            GameContext.OnSkinCusimization.Remove(_onSkinCusimization);
            GameContext.InitFirstbuySkins.Remove(_initFirstbuySkins);
        }
    }
}
