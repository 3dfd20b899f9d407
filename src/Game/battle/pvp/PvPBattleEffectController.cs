/*
 * Turns the local player's state into timed effect values. Initialisation fills the colour table,
 * then subscribes to the combo, low-health and judged-gesture streams, whose handlers set
 * countdowns, switch the low-health mode or play a lane view. Tick runs the countdowns down,
 * advances the lane views and moves the low-health alpha, so the values here fade only as it is
 * called with the elapsed time.
 */
using Core;
using Platform.Rendering;
using Presets;
using R3;

namespace Battle;

/// <summary>The match's effects on the local player: lane flashes, the perfect burst, the combo title and the low-health pulse.</summary>
public sealed class PvPBattleEffectController : DisposableClass
{
    private readonly IPvPBattlePlayerModel _player;
    private readonly IBattleContent _content;
    private readonly Func<string, string> _translate;
    private readonly Dictionary<GestureType, Rgba> _gesturesColors = new();
    private ValueTween _lowHealth = new(0f);
    /// <summary>
    /// Chooses what drives _lowHealth in Tick: the sine pulse while true, the tween's own fade
    /// while false.
    /// </summary>
    private bool _lowHealthPulsing;
    private float _pulseTime;

    public PvPBattleEffectController(IPvPBattlePlayerModel player, IBattleContent content, IReadOnlyList<LevelGestureLineView> lineEffects, Func<string, string> translate)
    {
        _player = player;
        _content = content;
        GestureLineEffects = lineEffects;
        _translate = translate;
    }

    public IReadOnlyList<LevelGestureLineView> GestureLineEffects { get; }

    public string? ComboTitle { get; private set; }

    public float ComboTitleRemaining { get; private set; }

    public float PerfectBurstRemaining { get; private set; }

    public float LowHealthAlpha => _lowHealth.Value;

    protected override void OnInit()
    {
        LoadGesturesColors();
        OnResourcesLoaded();
    }

    // The colours come from the loaded gesture presets; a type without one flashes the lane's own perfect colour.
    public void LoadGesturesColors()
    {
        foreach (var type in Enum.GetValues<GestureType>())
        {
            if (_content.GetGestureColor(type) is { } color)
                _gesturesColors[type] = color;
        }
    }

    public void OnResourcesLoaded()
    {
        // Pairwise emits from the second value on, so the combo held at subscription raises no
        // title. Going from 2 to 3 shows the title of 3; dropping from 3 to 0 shows nothing.
        Group.Add(_player.ComboIndex.Pairwise().Subscribe(pair =>
        {
            if (pair.Current > pair.Previous)
                OnComboIncremented(pair.Current);
        }));
        Group.Add(_player.IsLowHealth.Subscribe(OnHealthStateChanged));
        Group.Add(_player.OnGesture.Subscribe(OnGesture));
        Group.Add(Disposable.Create(() => _lowHealthPulsing = false));
    }

    public void OnGesture(GestureData gesture)
    {
        var lane = _content.GetGestureLineByType(gesture.Type);
        // A type whose lane has no view gets no effect at all, the perfect burst included.
        if (lane < 0 || lane >= GestureLineEffects.Count)
            return;
        var view = GestureLineEffects[lane];
        switch (gesture.State)
        {
            case GestureState.InCommonZone:
                view.PlaySuccess();
                break;
            case GestureState.InPerfectZone:
                PlayPerfectEffect();
                if (_gesturesColors.TryGetValue(gesture.Type, out var color))
                    view.PlayPerfectWithColor(color);
                else
                    view.PlayPerfect();
                break;
            case GestureState.InPostZone:
                view.PlayFailure();
                break;
        }
    }

    public void OnComboIncremented(int comboIndex)
    {
        ComboTitle = _translate("game_combo") + " " + _translate(_content.GetComboByIndex(comboIndex).TitleCode);
        // A further combo step replaces the title and restarts its full time; titles do not queue.
        ComboTitleRemaining = BattleEffectController.ComboTitleSeconds;
    }

    public void OnHealthStateChanged(bool isLow)
    {
        _lowHealthPulsing = isLow;
        // Phase 0 eases to LowHealthLow, the alpha set just below, so a pulse starts without a
        // jump.
        _pulseTime = 0f;
        if (isLow)
            _lowHealth.Set(BattleEffectController.LowHealthLow);
        else
            _lowHealth.To(0f, BattleEffectController.LowHealthFadeOut);
    }

    public void PlayPerfectEffect() => PerfectBurstRemaining = BattleEffectController.PerfectBurstSeconds;

    public void Tick(float deltaSeconds)
    {
        for (var i = 0; i < GestureLineEffects.Count; i++)
            GestureLineEffects[i].Tick(deltaSeconds);
        ComboTitleRemaining = Math.Max(0f, ComboTitleRemaining - deltaSeconds);
        if (ComboTitleRemaining <= 0f)
            ComboTitle = null;
        PerfectBurstRemaining = Math.Max(0f, PerfectBurstRemaining - deltaSeconds);
        if (!_lowHealthPulsing)
        {
            _lowHealth.Tick(deltaSeconds);
            return;
        }
        // In-out sine back and forth between the two alphas.
        _pulseTime += deltaSeconds;
        // The phase runs from 0 to 2 over two half periods, and t folds it into a rise and a fall:
        // phases 0.5 and 1.5 both give t = 0.5. The easing keeps 0, 0.5 and 1 in place, so the
        // alpha climbs from low to high in one half period and returns in the next.
        var phase = _pulseTime / BattleEffectController.LowHealthHalfPeriod % 2f;
        var t = phase <= 1f ? phase : 2f - phase;
        var eased = -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
        _lowHealth.Set(BattleEffectController.LowHealthLow + (BattleEffectController.LowHealthHigh - BattleEffectController.LowHealthLow) * eased);
    }
}
