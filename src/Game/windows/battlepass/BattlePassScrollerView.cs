/*
 * Draws one tier cell and plays its unlocking. The constructor builds the widgets once and
 * prepares switch groups, each a named set of looks applied together. On every binding OnInit
 * finds the tier's index, creates both reward views, applies the groups for the claim states and
 * list position, and starts the animation for the tier's state. Subscriptions, reward views and
 * running tweens go into Disposables, while widget looks persist between bindings and so have to
 * be set again each time. Clicks on either slot leave through one subject as an index and a row.
 */
using System.Globalization;
using System.Numerics;
using Platform.Rendering;
using Platform.Tween;
using Platform.UI;
using R3;
using Support.GraphicsSwitch;
using UI.Rewards;
using UserContent;
using static UserContent.BattlePassSettingsContent;

namespace UI;

/// <summary>
/// One tier of the battle pass: its level number, the free reward above and the premium reward below, each with its
/// claim state, and the strip of reached progress that runs through the list.
/// </summary>
public sealed class BattlePassScrollerView : GenericScrollerView<BattlePassScrollerView.Model, BattlePassScrollerView.ClickModel>
{
    public const float FreeWorldScalingFixFactor = 0.0003f;
    public const float PremiumWorldScalingFixFactor = 0.0004f;
    /// <summary>
    /// The separator fades up to this alpha and stays there, so it never becomes fully opaque.
    /// </summary>
    public const float LevelSeparatorMaxAlpha = 0.4f;

    /// <summary>The panel's canvas units per world unit: a reward scaled by the world factors fills its slot.</summary>
    public const float WorldToCanvas = 2000f;

    public static readonly Vector2 CellSize = new(230, 430);
    private static readonly Vector2 SlotSize = new(190, 150);

    /// <summary>
    /// Chooses the look of one reward slot. The two rows of a tier have separate states, so the
    /// free one can be Done while the premium one is Awaiting.
    /// </summary>
    public enum RewardState
    {
        Awaiting = 0,
        Ready = 1,
        Done = 2,
    }

    /// <summary>
    /// Unlocked and Locked set the strip at once to full or empty; Unlocking fills it over time.
    /// </summary>
    public enum AnimationState
    {
        Unlocked = 0,
        Unlocking = 1,
        Locked = 2,
    }

    /// <summary>
    /// The Reward must be an element of the current battle pass settings, since the tier's number
    /// and click index come from its place in that list.
    /// </summary>
    public sealed record Model(Reward Reward, RewardState FreeRewardState, RewardState PremiumRewardState, AnimationState AnimationState,
        bool IsFirst, bool IsLast, bool IsLastReachedLevelIndex);

    /// <summary>
    /// Index is the zero-based place in the settings' rewards, one less than the number shown on
    /// the cell; it is -1 when the reward was not found there.
    /// </summary>
    public sealed record ClickModel(int Index, bool IsFreeTier);

    /// <summary>
    /// One look of one slot, looked up by row and state.
    /// </summary>
    public sealed record Switchers(bool isFreeTier, RewardState state, GraphicsSwitchGroup group);

    private readonly UiTime _time;
    private readonly Func<RewardViewFactory?> _rewardViews;
    private readonly Func<ContentStorage?> _content;
    private readonly Subject<ClickModel> _clickObservable = new();
    /// <summary>
    /// Six entries after construction: three states for each of the two rows.
    /// </summary>
    private readonly List<Switchers> _switchers = [];
    private readonly Widget _freeTierRewardAnchor;
    private readonly Widget _premiumTierRewardAnchor;
    private readonly UiLabel _rewardLevelText;
    private readonly UiLabel _freeCounter;
    private readonly UiLabel _premiumCounter;
    private readonly UiImage _progressImage;
    private readonly UiPanel _levelSeparator;
    private readonly UiButton _freeActionButton;
    private readonly UiButton _premiumActionButton;
    private readonly UiPanel _freeSpinner;
    private readonly UiPanel _premiumSpinner;
    private readonly UiImage _unlockingImage;
    private readonly UISpriteAnimation _unlockingAnimation;
    private readonly GraphicsSwitchGroup _openGroup;
    private readonly GraphicsSwitchGroup _noOpenGroup;
    private readonly GraphicsSwitchGroup _unlockedGroup;
    private readonly GraphicsSwitchGroup _unlockingGroup;
    private readonly GraphicsSwitchGroup _lockedGroup;
    private readonly GraphicsSwitchGroup _isFirstGroup;
    private readonly GraphicsSwitchGroup _isLastGroup;
    private readonly GraphicsSwitchGroup _isBetweenGroup;

    /// <summary>
    /// The factory and content arrive as functions and are asked at binding time, so a cell can be
    /// built before they exist.
    /// </summary>
    public BattlePassScrollerView(UiTime time, Func<RewardViewFactory?> rewardViews, Func<ContentStorage?> content)
        : base(nameof(BattlePassScrollerView))
    {
        _time = time;
        _rewardViews = rewardViews;
        _content = content;
        Size = CellSize;

        var levelBack = Add(new UiPanel("LevelBack", UiStyle.CardBottom) { CornerRadius = 30, BorderColor = UiStyle.CardBorder, BorderThickness = 3 });
        levelBack.Place(UiAnchor.Top, new Vector2(0, 4), new Vector2(58, 58));
        _rewardLevelText = levelBack.Add(new UiLabel("RewardLevelText", string.Empty, 32) { Style = UiFontStyle.Bold, Wrap = false });
        _rewardLevelText.Fill();
        _unlockingImage = levelBack.Add(new UiImage("UnlockingFlash") { Color = UiStyle.Accent.WithAlpha(0.8f), Active = false });
        _unlockingImage.Fill(-14, -14, -14, -14);
        // Four frames at 12 per second take about a third of a second: two closed locks, then two
        // open ones.
        _unlockingAnimation = new UISpriteAnimation(time, _unlockingImage, [UiSprite.Icon("lock"), UiSprite.Icon("lock"), UiSprite.Icon("lock_open"), UiSprite.Icon("lock_open")], fps: 12, fadeAfterDuration: 0.2f);

        // With slots 150 high, the free one spans 70 to 220 and the premium one 272 to 422, inside
        // the cell's 430. The progress strip at 234 to 260 fits in the gap, so these offsets have
        // to change together.
        var (freeSlot, freeState) = Slot("Free", 70, UiStyle.Cyan);
        var (premiumSlot, premiumState) = Slot("Premium", 272, UiStyle.Accent);
        // The anchors have no size of their own; they mark the slot's centre, and CreateRewardView
        // scales the view placed there.
        _freeTierRewardAnchor = freeSlot.Add(new Widget("FreeTierRewardAnchor"));
        _freeTierRewardAnchor.Place(UiAnchor.Center, Vector2.Zero, Vector2.Zero);
        _premiumTierRewardAnchor = premiumSlot.Add(new Widget("PremiumTierRewardAnchor"));
        _premiumTierRewardAnchor.Place(UiAnchor.Center, Vector2.Zero, Vector2.Zero);
        _freeSpinner = Spinner(freeSlot, "FreeSpinner");
        _premiumSpinner = Spinner(premiumSlot, "PremiumSpinner");
        _freeCounter = Counter(freeSlot, "FreeCounter");
        _premiumCounter = Counter(premiumSlot, "PremiumCounter");
        _freeActionButton = ActionButton(freeSlot, "FreeActionButton");
        _premiumActionButton = ActionButton(premiumSlot, "PremiumActionButton");
        AddRowSwitchers(true, freeSlot, freeState, UiStyle.Cyan);
        AddRowSwitchers(false, premiumSlot, premiumState, UiStyle.Accent);

        // The strip of reached progress between the rows; its ends close at the first and last tiers.
        var strip = Add(new UiPanel("ProgressStrip", new Rgba(0.05f, 0.04f, 0.14f, 0.95f)));
        strip.Place(UiAnchor.Top, new Vector2(0, 234), new Vector2(CellSize.X, 26));
        _progressImage = strip.Add(new UiImage("ProgressImage") { Color = UiStyle.Pink, FillAmount = 0 });
        _progressImage.Fill(0, 5, 0, 5);
        var startCap = strip.Add(new UiPanel("StartCap", UiStyle.CardBorder) { CornerRadius = 13 });
        startCap.Place(UiAnchor.Left, Vector2.Zero, new Vector2(26, 26));
        var endCap = strip.Add(new UiPanel("EndCap", UiStyle.CardBorder) { CornerRadius = 13 });
        endCap.Place(UiAnchor.Right, Vector2.Zero, new Vector2(26, 26));
        _levelSeparator = Add(new UiPanel("LevelSeparator", UiStyle.Accent) { Alpha = 0 });
        _levelSeparator.Place(UiAnchor.TopRight, new Vector2(0, 66), new Vector2(8, 360));
        var lockShade = Add(new UiPanel("LockShade", new Rgba(0, 0, 0, 0.35f)) { Active = false });
        lockShade.Place(UiAnchor.Top, new Vector2(0, 4), new Vector2(58, 58));

        _openGroup = new GraphicsSwitchGroup("Open", [new GraphicsSwitchColor(levelBack, levelBack, UiStyle.Violet)]);
        _noOpenGroup = new GraphicsSwitchGroup("NoOpen", [new GraphicsSwitchColor(levelBack, levelBack, UiStyle.CardBottom)]);
        // Unlocked and Locked both set the strip's fill and the lock shade, so either fully
        // replaces the other on a cell bound again.
        _unlockedGroup = new GraphicsSwitchGroup("Unlocked", [new FillSwitch(_progressImage, 1), new GraphicsSwitchState(lockShade, false)]);
        // Leaves the fill alone, because PlayUnlockingAnimation drives it from empty to full.
        _unlockingGroup = new GraphicsSwitchGroup("Unlocking", [new GraphicsSwitchState(lockShade, false)]);
        _lockedGroup = new GraphicsSwitchGroup("Locked", [new FillSwitch(_progressImage, 0), new GraphicsSwitchState(lockShade, true)]);
        // Hides both end caps, whereas the first and last groups below each show one and hide
        // none. It therefore has to be applied before them.
        _isBetweenGroup = new GraphicsSwitchGroup("IsBetween", [new GraphicsSwitchState(startCap, false), new GraphicsSwitchState(endCap, false)]);
        _isFirstGroup = new GraphicsSwitchGroup("IsFirst", [new GraphicsSwitchState(startCap, true)]);
        _isLastGroup = new GraphicsSwitchGroup("IsLast", [new GraphicsSwitchState(endCap, true)]);
    }

    public UiLabel RewardLevelText => _rewardLevelText;

    public UiLabel FreeCounter => _freeCounter;

    public UiLabel PremiumCounter => _premiumCounter;

    public UiButton FreeActionButton => _freeActionButton;

    public UiButton PremiumActionButton => _premiumActionButton;

    public UiImage ProgressImage => _progressImage;

    public UiPanel LevelSeparator => _levelSeparator;

    public Widget FreeTierRewardAnchor => _freeTierRewardAnchor;

    public Widget PremiumTierRewardAnchor => _premiumTierRewardAnchor;

    /// <summary>The animation state last applied; the unlocking one stays until the cell is bound again.</summary>
    public AnimationState? AppliedAnimation { get; private set; }

    /// <summary>True once the unlocking sprites have played for the current binding.</summary>
    public bool HasPlayedUnlocking { get; private set; }

    public override Observable<ClickModel> OnClicked() => _clickObservable;

    protected override void OnInit()
    {
        var model = ActiveModel;
        var rewards = _content()?.BattlePassSettings?.rewards ?? [];
        // Gives -1 when the settings are missing or do not hold this reward; the cell then shows
        // level 0 and its clicks carry -1.
        var index = rewards.IndexOf(model.Reward);
        HasPlayedUnlocking = false;
        CreateRewardView(model.Reward.freeTierImpactId, _freeTierRewardAnchor, _freeSpinner, index, true);
        CreateRewardView(model.Reward.premiumTierImpactId, _premiumTierRewardAnchor, _premiumSpinner, index, false);
        SetCounter(_freeCounter, model.Reward.freeTierImpactsCount);
        SetCounter(_premiumCounter, model.Reward.premiumTierImpactsCount);
        _rewardLevelText.Text = GetRewardLevel(index);
        // A cell bound earlier to the last reached tier may still hold a visible separator, and
        // RefreshAnimation only ever fades it in.
        _levelSeparator.Alpha = 0;
        RefreshGroups();
        // Keeping the handle in the binding's group lets a running sequence or fade be stopped
        // when that group is disposed.
        Disposables!.Add(RefreshAnimation(model.AnimationState));
    }

    /// <summary>
    /// Turns the zero-based index into the number players see: 0 gives "1" and 9 gives "10", with
    /// the same digits in every culture.
    /// </summary>
    public static string GetRewardLevel(int index) => (index + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Wires one slot for this binding and fills it if it can. The click is subscribed before the
    /// early returns, so a slot without a reward view still reports clicks.
    /// </summary>
    private void CreateRewardView(string? impactId, Widget anchor, UiPanel spinner, int index, bool isFreeTier)
    {
        var button = isFreeTier ? _freeActionButton : _premiumActionButton;
        Disposables!.Add(button.OnClick.Subscribe(_ => _clickObservable.OnNext(new ClickModel(index, isFreeTier))));
        spinner.Active = true;
        // Hides the spinner when the binding ends before the view has loaded.
        Disposables.Add(Disposable.Create(() => spinner.Active = false));
        var factory = _rewardViews();
        var models = GameRoot.Instance?.RewardModelFactory;
        // Leaving here, or below without a reward, keeps the spinner showing until the binding
        // ends.
        if (factory == null || models == null || !factory.IsInitialized)
            return;
        var reward = models.CreateRewardsFromImpacts([impactId], RewardBackplateType.None, 1).FirstOrDefault();
        if (reward == null)
            return;
        Disposables.Add(factory.CreateAndAnchorRewardView(reward, anchor, out var view, RewardPlaceType.Common));
        // Free rewards get 0.0003 * 2000 = 0.6 and premium ones 0.0004 * 2000 = 0.8, so the
        // premium reward is drawn a third larger.
        var scale = (isFreeTier ? FreeWorldScalingFixFactor : PremiumWorldScalingFixFactor) * WorldToCanvas;
        view.Anchor.Scale = new Vector2(scale, scale);
        view.Anchor.Rotation = 0;
        Disposables.Add(view.Loaded.Take(1).Subscribe(_ => spinner.Active = false));
    }

    private static void SetCounter(UiLabel counter, int count)
    {
        counter.Text = TextExtensions.Format("X{0}", count);
        // The text is set regardless, but the badge shows only from two up: a count of 3 reads
        // "X3", while 1 or 0 hides it.
        counter.Active = count > 1;
    }

    /// <summary>
    /// Applies the looks that do not move. Since widgets keep their last look, each kind of group
    /// is applied afresh on every binding.
    /// </summary>
    private void RefreshGroups()
    {
        var model = ActiveModel;
        _switchers.FirstOrDefault(s => s.isFreeTier && s.state == model.FreeRewardState)?.group.Switch();
        _switchers.FirstOrDefault(s => !s.isFreeTier && s.state == model.PremiumRewardState)?.group.Switch();
        // One row past Awaiting is enough for the open colour on the level badge; a Ready free
        // reward beside an Awaiting premium one counts as open.
        if (model.FreeRewardState != RewardState.Awaiting || model.PremiumRewardState != RewardState.Awaiting)
            _openGroup.Switch();
        else
            _noOpenGroup.Switch();
        // Clears both caps first, then the ends add theirs. A list of a single tier, both first
        // and last, shows the two caps.
        _isBetweenGroup.Switch();
        if (model.IsFirst)
            _isFirstGroup.Switch();
        if (model.IsLast)
            _isLastGroup.Switch();
    }

    /// <summary>
    /// Applies the state's look and returns the handle of whatever is still running, or an empty
    /// one when nothing is.
    /// </summary>
    private IDisposable RefreshAnimation(AnimationState state)
    {
        AppliedAnimation = state;
        switch (state)
        {
            case AnimationState.Unlocked:
            case AnimationState.Locked:
                (state == AnimationState.Unlocked ? _unlockedGroup : _lockedGroup).Switch();
                // For tiers other than the last reached, the separator keeps the zero alpha set in
                // OnInit.
                return ActiveModel.IsLastReachedLevelIndex ? FadeSeparator(0.1) : Disposable.Empty;
            case AnimationState.Unlocking:
                _unlockingGroup.Switch();
                return PlayUnlockingAnimation();
            default:
                throw new ArgumentOutOfRangeException(nameof(state), state, "Not a tier animation state.");
        }
    }

    /// <summary>
    /// Runs the unlocking in order: a wait, two seconds of filling the strip, the lock flash, then
    /// the separator's fade if this is the last reached tier. The badge takes the open colour from
    /// the sequence's result, even if both rewards are still Awaiting.
    /// </summary>
    private IDisposable PlayUnlockingAnimation()
    {
        // Emptied before the wait, as the strip may still be full from the cell's previous tier.
        _progressImage.FillAmount = 0;
        return UiTime.Sequence(
        [
            () => _time.Delay(UI.Windows.BattlePassWindow.FillToNextLevelDuration),
            () => _time.Tween(2, 0, Ease.Linear, t => _progressImage.FillAmount = t),
            () =>
            {
                _unlockingImage.Active = true;
                return _unlockingAnimation.Play();
            },
            () =>
            {
                _unlockingImage.Active = false;
                HasPlayedUnlocking = true;
                // A tier without a separator answers with a ready value, so the sequence can still
                // finish.
                return ActiveModel.IsLastReachedLevelIndex ? FadeSeparatorTween(0.5) : Observable.Return(Unit.Default);
            },
        ]).Subscribe(_ => _openGroup.Switch());
    }

    private IDisposable FadeSeparator(double seconds) => FadeSeparatorTween(seconds).Subscribe();

    /// <summary>
    /// Blends from the present alpha to the maximum. From 0, t = 0.5 gives 0 + 0.4 * 0.5 = 0.2; a
    /// start at 0.2 would give 0.3, so there is no jump.
    /// </summary>
    private Observable<Unit> FadeSeparatorTween(double seconds)
    {
        // Read once when the fade is made; reading it inside the callback would compound the
        // change at each step.
        var from = _levelSeparator.Alpha;
        return _time.Tween(seconds, 0, Ease.Linear, t => _levelSeparator.Alpha = from + (LevelSeparatorMaxAlpha - from) * t);
    }

    /// <summary>
    /// Builds a row's framed slot and its state caption; the caption stays empty until a switch
    /// group writes it.
    /// </summary>
    private (UiPanel Slot, UiLabel State) Slot(string row, float top, Rgba accent)
    {
        var slot = Add(new UiPanel(row + "Slot", UiStyle.CardTop) { GradientBottom = UiStyle.CardBottom, CornerRadius = 22, BorderColor = accent, BorderThickness = 3 });
        slot.Place(UiAnchor.Top, new Vector2(0, top), SlotSize);
        var state = slot.Add(new UiLabel(row + "State", string.Empty, 26) { Style = UiFontStyle.Bold, Wrap = false, ShadowColor = UiStyle.Shadow });
        state.Place(UiAnchor.Bottom, new Vector2(0, -4), new Vector2(SlotSize.X, 34));
        // Orders within a slot run shade 4, caption 5, check mark 6, counter 7, button 8, so the
        // caption stays readable above the shade.
        state.SortOrder = 5;
        return (slot, state);
    }

    /// <summary>
    /// Adds the check mark and shade to a slot and registers its three looks. Each look sets the
    /// same four things (shade, check, slot colour, caption), so going from any state to any other
    /// leaves nothing behind. A new element needs an entry in all three.
    /// </summary>
    private void AddRowSwitchers(bool isFreeTier, UiPanel slot, UiLabel state, Rgba accent)
    {
        var check = slot.Add(new UiPanel("Done", UiStyle.Success) { CornerRadius = 18, BorderColor = Rgba.White, BorderThickness = 2 });
        check.Place(UiAnchor.TopRight, new Vector2(-6, 6), new Vector2(36, 36));
        check.Add(UiStyle.MarkLabel("Text", "✓", 26, UiStyle.TextDark)).Fill();
        check.SortOrder = 6;
        var shade = slot.Add(new UiPanel("Shade", new Rgba(0.02f, 0.02f, 0.08f, 0.55f)) { CornerRadius = 22 });
        shade.Fill();
        shade.SortOrder = 4;
        _switchers.Add(new Switchers(isFreeTier, RewardState.Awaiting, new GraphicsSwitchGroup("Awaiting",
        [
            new GraphicsSwitchState(shade, true), new GraphicsSwitchState(check, false), new GraphicsSwitchColor(slot, slot, UiStyle.CardBottom),
            new LabelSwitch(state, string.Empty, UiStyle.TextMuted),
        ])));
        // The only look without the shade; the slot takes the row's accent colour and the caption
        // invites a claim.
        _switchers.Add(new Switchers(isFreeTier, RewardState.Ready, new GraphicsSwitchGroup("Ready",
        [
            new GraphicsSwitchState(shade, false), new GraphicsSwitchState(check, false), new GraphicsSwitchColor(slot, slot, accent.WithAlpha(0.55f)),
            new LabelSwitch(state, "CLAIM", UiStyle.Text),
        ])));
        _switchers.Add(new Switchers(isFreeTier, RewardState.Done, new GraphicsSwitchGroup("Done",
        [
            new GraphicsSwitchState(shade, true), new GraphicsSwitchState(check, true), new GraphicsSwitchColor(slot, slot, UiStyle.CardBottom),
            new LabelSwitch(state, string.Empty, UiStyle.TextMuted),
        ])));
    }

    private static UiPanel Spinner(Widget slot, string name)
    {
        var spinner = slot.Add(new UiPanel(name, UiStyle.CardBorder.WithAlpha(0.5f)) { CornerRadius = 24 });
        spinner.Place(UiAnchor.Center, Vector2.Zero, new Vector2(48, 48));
        return spinner;
    }

    private static UiLabel Counter(Widget slot, string name)
    {
        var counter = slot.Add(new UiLabel(name, string.Empty, 28) { Style = UiFontStyle.Bold, Wrap = false, ShadowColor = UiStyle.Shadow, HorizontalAlign = TextAlign.End });
        counter.Place(UiAnchor.TopLeft, new Vector2(54, 24), new Vector2(90, 34));
        counter.SortOrder = 7;
        return counter;
    }

    /// <summary>
    /// A transparent button filling the slot at its highest order, above the reward and the marks,
    /// so the whole slot serves as the click area.
    /// </summary>
    private static UiButton ActionButton(Widget slot, string name)
    {
        var button = slot.Add(new UiButton(name, Rgba.Clear));
        button.Fill();
        button.SortOrder = 8;
        return button;
    }

    // The strip's fill is part of the unlocked and locked looks.
    private sealed class FillSwitch(UiImage image, float amount) : GraphicsSwitchElement(image)
    {
        public override void Execute() => image.FillAmount = amount;
    }

    /// <summary>
    /// Sets caption and colour together; an empty text is how the Awaiting and Done looks remove
    /// the claim caption.
    /// </summary>
    private sealed class LabelSwitch(UiLabel label, string text, Rgba color) : GraphicsSwitchElement(label)
    {
        public override void Execute()
        {
            label.Text = text;
            label.Color = color;
        }
    }
}
