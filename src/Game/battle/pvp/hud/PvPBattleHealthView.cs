/*
 * Shows the own player's health and combo as two rows of cells that follow the player model's
 * reactive properties. Each view builds a fixed set of cells once, and on every change a static
 * GetState picks each cell's state, which the cell's SetState turns into visibility and colour.
 * The health view adds two running effects, the blink and the protection countdown, each held in a
 * SerialDisposable so that starting a new one ends the old. Protection is a flag that the repaint
 * reads, so it has to be set before UpdateStates is called.
 */
using System.Numerics;
using Battle;
using Platform.UI;
using R3;

namespace UI.Windows;

/// <summary>The own player's health bar: a cell per health point, the warning blink before a miss costs one, and the invulnerability countdown.</summary>
public sealed class PvPBattleHealthView : DisposableView<PvPBattleHealthView.Model>
{
    public const int ItemCount = 8;
    /// <summary>
    /// The first six cells are shown even when the maximum health is lower.
    /// </summary>
    public const int MinUsedItems = 6;
    /// <summary>
    /// Length of one fade, out or back; a full blink takes twice as long.
    /// </summary>
    public const float BlinkSeconds = 0.5f;

    /// <summary>
    /// A MissesPerOneHp of zero or less turns the warning blink off.
    /// </summary>
    public sealed record Model(PvPBattleSelfModel PlayerModel, BoostersController BoostersController, Func<float> BattleTimeResolver, int MissesPerOneHp);

    private readonly UiTime _time;
    private readonly List<PvPBattleHealthItemView> _healthBar = [];
    /// <summary>
    /// Assigning a new value disposes the previous one, so at most one blink runs.
    /// </summary>
    private readonly SerialDisposable _tweenDisposable = new();
    private readonly SerialDisposable _protectionTimerDisposable = new();
    private readonly GenericTimer _protectionTimer;
    private bool _protectionState;

    public PvPBattleHealthView(Widget parent, UiTime time)
    {
        _time = time;
        View = parent.Add(new Widget("SelfHealthView"));
        for (var i = 0; i < ItemCount; i++)
            _healthBar.Add(new PvPBattleHealthItemView(View, i));
        ProtectionText = UiStyle.Body(View, string.Empty, "ProtectionTimer", UiStyle.SmallSize);
        ProtectionText.Color = UiStyle.Cyan;
        ProtectionText.Place(UiAnchor.TopLeft, new Vector2(0, 60), new Vector2(300, 40));
        ProtectionText.Active = false;
        _protectionTimer = new GenericTimer(time, ProtectionText);
    }

    public Widget View { get; }

    public IReadOnlyList<PvPBattleHealthItemView> HealthBar => _healthBar;

    public UiLabel ProtectionText { get; }

    public bool IsProtected => _protectionState;

    /// <summary>The item blinking before a miss costs a point; none when no warning runs.</summary>
    public int? BlinkingIndex { get; private set; }

    /// <summary>Empty past the sixth cell above the maximum, Protected under invulnerability, Common below the health, else Failed.</summary>
    public static PvPBattleHealthItemView.State GetState(int index, int health, int maxHealth, bool isProtected)
    {
        // With a maximum of 7, cell 6 is used and cell 7 is Empty. With a maximum of 4, cells 4
        // and 5 still show, as Failed.
        if (index >= MinUsedItems && maxHealth <= index)
            return PvPBattleHealthItemView.State.Empty;
        // Checked before health, so under protection the lost cells change colour as well.
        if (isProtected)
            return PvPBattleHealthItemView.State.Protected;
        return index < health ? PvPBattleHealthItemView.State.Common : PvPBattleHealthItemView.State.Failed;
    }

    /// <summary>The booster's seconds left, cut toward zero to whole seconds, in milliseconds; 0 without the booster.</summary>
    public static long InvulnerabilityLeftMs(BoostersController boosters, float battleSeconds) =>
        boosters.IsInvulnerabilityActive(out var duration) ? Math.Max(0L, (long)(duration - battleSeconds) * 1000L) : 0L;

    protected override void OnInit()
    {
        var model = ActiveModel!;
        var player = model.PlayerModel;
        // A reactive property emits its current value on subscription, so the cells are painted
        // here at once and not only on the next change.
        Disposables.Add(player.Health.Subscribe(_ => UpdateStates()));
        Disposables.Add(player.MissCount.Subscribe(misses =>
        {
            // Blinks when one more miss would cost a point: with 3 misses per point it starts at
            // 2. The second test is needed because with 0 the first would hold for any miss count.
            if (misses >= model.MissesPerOneHp - 1 && model.MissesPerOneHp > 0)
                PlayAnimation(player.Health.CurrentValue);
            else
                DropAnimation();
        }));
        // The serial disposables belong to the view and outlive one model. They are emptied and
        // not disposed, because a disposed one would at once dispose whatever a later Init
        // assigns.
        Disposables.Add(Disposable.Create(() =>
        {
            DropAnimation();
            _protectionTimerDisposable.Disposable = null;
        }));
        // Either branch ends in UpdateStates, so the cells are repainted with the right protection
        // flag.
        CheckInvulnerability();
    }

    public void UpdateStates()
    {
        var player = ActiveModel!.PlayerModel;
        for (var i = 0; i < _healthBar.Count; i++)
            _healthBar[i].SetState(GetState(i, player.Health.CurrentValue, player.MaxHealth, _protectionState));
    }

    public void PlayAnimation(int health)
    {
        // Picks the last filled cell: health 3 gives index 2. Health 0 is clamped to the first
        // cell and health above 8 to the last.
        var index = Math.Clamp(health - 1, 0, _healthBar.Count - 1);
        // A further miss on the same cell lets the blink run on instead of restarting its phase.
        if (BlinkingIndex == index)
            return;
        // Must come before the index is set, since it clears BlinkingIndex; it also restores the
        // previous cell's opacity.
        DropAnimation();
        BlinkingIndex = index;
        var item = _healthBar[index];
        // Scan adds the frame deltas up into the time since the blink began.
        var blink = _time.EveryFrameDelta.Scan(0f, (t, dt) => t + dt).Subscribe(t =>
        {
            // Linear fade out and back, looping.
            var phase = t / BlinkSeconds % 2f;
            // The phase runs from 0 to 2: at 0.25 s it is 0.5 and alpha is 0.5, at 0.5 s alpha is
            // 0, and at 0.75 s it is back to 0.5.
            item.Icon.Color = item.Icon.Color.WithAlpha(phase <= 1f ? 1f - phase : phase - 1f);
        });
        // The frame subscription ends first and the alpha is reset after it, so no later tick can
        // leave the cell half faded.
        _tweenDisposable.Disposable = Disposable.Combine(blink, Disposable.Create(() => item.Icon.Color = item.Icon.Color.WithAlpha(1f)));
    }

    public void DropAnimation()
    {
        // Assigning null disposes the running blink, which also makes its cell opaque again.
        _tweenDisposable.Disposable = null;
        BlinkingIndex = null;
    }

    public void CheckInvulnerability()
    {
        var model = ActiveModel!;
        if (model.BoostersController.EvaluateAsInvulnerability(model.BattleTimeResolver()))
            ActivateInvulnerability();
        else
            DisableInvulnerability();
    }

    public void ActivateInvulnerability()
    {
        var model = ActiveModel!;
        ProtectionText.Active = true;
        _protectionState = true;
        // The timer asks for the time left through the delegate, so it follows battle time and the
        // booster's current state. DisableInvulnerability is handed over as its callback, which
        // lets the countdown clear the protection.
        _protectionTimerDisposable.Disposable = _protectionTimer.Init(new GenericTimer.Model(
            () => InvulnerabilityLeftMs(model.BoostersController, model.BattleTimeResolver()), TextExtensions.FormatDuration, DisableInvulnerability));
        UpdateStates();
    }

    public void DisableInvulnerability()
    {
        _protectionTimerDisposable.Disposable = null;
        ProtectionText.Active = false;
        _protectionState = false;
        // Runs after the flag is cleared, so the cells fall back to Common or Failed by current
        // health.
        UpdateStates();
    }
}

/// <summary>One health cell.</summary>
public sealed class PvPBattleHealthItemView
{
    public enum State
    {
        Empty = 0,
        Failed = 1,
        Common = 2,
        Protected = 3,
    }

    public PvPBattleHealthItemView(Widget parent, int index)
    {
        Icon = parent.Add(new UiPanel("Health" + index, UiStyle.Danger) { CornerRadius = 12 });
        // A step of 58 with cells 50 wide leaves a gap of 8.
        Icon.Place(UiAnchor.TopLeft, new Vector2(index * 58, 0), new Vector2(50, 50));
    }

    public UiPanel Icon { get; }

    public State Current { get; private set; } = State.Empty;

    public void SetState(State state)
    {
        Current = state;
        Icon.Active = state != State.Empty;
        // The blink writes its fade into this alpha. Keeping it lets a repaint change the colour
        // in mid-blink without a flash to full opacity.
        var alpha = Icon.Color.A;
        Icon.Color = (state switch
        {
            State.Common => UiStyle.Danger,
            State.Protected => UiStyle.Cyan,
            _ => UiStyle.CardBottom,
        }).WithAlpha(alpha);
    }
}

/// <summary>The own player's combo bar and the combo's title.</summary>
public sealed class PvPBattleComboView : DisposableView<PvPBattleComboView.Model>
{
    public const int ItemCount = 6;

    public sealed record Model(IPvPBattlePlayerModel PlayerModel, IBattleContent Content, Func<string, string> Translate);

    private readonly List<PvPBattleComboItemView> _comboBar = [];

    public PvPBattleComboView(Widget parent)
    {
        View = parent.Add(new Widget("SelfComboView"));
        ComboTitle = UiStyle.Body(View, string.Empty, "ComboTitle", UiStyle.SmallSize);
        ComboTitle.Place(UiAnchor.TopLeft, new Vector2(0, 60), new Vector2(400, 40));
        for (var i = 0; i < ItemCount; i++)
            _comboBar.Add(new PvPBattleComboItemView(View, i));
    }

    public Widget View { get; }

    public UiLabel ComboTitle { get; }

    public IReadOnlyList<PvPBattleComboItemView> ComboBar => _comboBar;

    /// <summary>Empty from the fifth cell on above the player's maximum, Common up to the combo index, else Failed.</summary>
    public static PvPBattleComboItemView.State GetState(int index, int comboIndex, int maxCombo)
    {
        // The first four cells are always used. A maximum of 4 shows cell 4 and empties cell 5,
        // while a maximum of 3 empties both.
        if (index >= 4 && maxCombo < index)
            return PvPBattleComboItemView.State.Empty;
        // The comparison includes the index itself, so combo index 0 already lights the first cell
        // and index 2 lights three.
        return comboIndex >= index ? PvPBattleComboItemView.State.Common : PvPBattleComboItemView.State.Failed;
    }

    /// <summary>
    /// The subscription emits the current index at once, which fills the bar and the title at the
    /// start.
    /// </summary>
    protected override void OnInit() => Disposables.Add(ActiveModel!.PlayerModel.ComboIndex.Subscribe(OnComboIndexChanged));

    public void OnComboIndexChanged(int comboIndex)
    {
        var model = ActiveModel!;
        for (var i = 0; i < _comboBar.Count; i++)
            _comboBar[i].SetState(GetState(i, comboIndex, model.PlayerModel.MaxCombo));
        // The title follows the same index as the cells, looked up in the battle content and then
        // translated.
        ComboTitle.Text = model.Translate(model.Content.GetComboByIndex(comboIndex).TitleCode);
    }
}

/// <summary>One combo cell.</summary>
public sealed class PvPBattleComboItemView
{
    public enum State
    {
        Empty = 0,
        Failed = 1,
        Common = 2,
    }

    public PvPBattleComboItemView(Widget parent, int index)
    {
        Icon = parent.Add(new UiPanel("Combo" + index, UiStyle.Accent) { CornerRadius = 10 });
        Icon.Place(UiAnchor.TopLeft, new Vector2(index * 58, 0), new Vector2(50, 50));
    }

    public UiPanel Icon { get; }

    public State Current { get; private set; } = State.Empty;

    public void SetState(State state)
    {
        Current = state;
        Icon.Active = state != State.Empty;
        // Sets the colour whole, alpha included, because combo cells have no blink to preserve.
        Icon.Color = state == State.Common ? UiStyle.Accent : UiStyle.CardBottom;
    }
}
