/*
 * Turns judged gestures, combo steps and low health into lane effects and into timed values
 * exposed as properties. OnInit fills the colour and title caches before it subscribes, so the
 * handlers normally find their data ready. The handlers only start effects and set countdowns;
 * Tick has to run with the frame's seconds to move them on and end them. The low-health alpha is
 * driven either by the pulse or by the fade-out, and _lowHealthPulsing decides which of them Tick
 * advances.
 */
using Core;
using Platform.Rendering;
using Presets;
using R3;

namespace Battle;

/// <summary>Flashes the lane of each judged gesture, bursts on a perfect, shows the combo title and pulses while health is low.</summary>
public sealed class BattleEffectController : DisposableClass
{
    public const float ComboTitleSeconds = 1.2f;
    public const float PerfectBurstSeconds = 0.5f;
    public const float LowHealthLow = 0.15f;
    public const float LowHealthHigh = 0.25f;
    public const float LowHealthHalfPeriod = 0.7f;
    public const float LowHealthFadeOut = 0.5f;

    private readonly Model _model;
    private readonly IBattleContent _content;
    private readonly Func<string, string> _translate;

    // Combo titles by title code, made when the battle starts: a combo step is a battle frame.
    private readonly Dictionary<string, string> _comboTitles = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds only colours the content could supply; a missing key makes the perfect branch ask the
    /// content again.
    /// </summary>
    private readonly Dictionary<GestureType, Rgba> _gesturesColors = new();
    private ValueTween _lowHealth = new(0f);
    private bool _lowHealthPulsing;
    private float _pulseTime;

    public BattleEffectController(Model model, IBattleContent content, IReadOnlyList<LevelGestureLineView> lineEffects, Func<string, string> translate)
    {
        _model = model;
        _content = content;
        GestureLineEffects = lineEffects;
        _translate = translate;
    }

    public IReadOnlyList<LevelGestureLineView> GestureLineEffects { get; }

    /// <summary>The combo title on screen, or none.</summary>
    public string? ComboTitle { get; private set; }

    public float ComboTitleRemaining { get; private set; }

    public float PerfectBurstRemaining { get; private set; }

    /// <summary>
    /// Only ever goes up, so a second burst that begins before the first has run out still shows as
    /// a change.
    /// </summary>
    public int PerfectBursts { get; private set; }

    public float LowHealthAlpha => _lowHealth.Value;

    public bool IsLowHealthPulsing => _lowHealthPulsing;

    protected override void OnInit()
    {
        LoadGesturesColors();
        if (_model.BattleModelCombo != null)
        {
            var combo = _model.BattleModelCombo.BattleScoreModel.ComboIndex;
            // A clamp index of 5 gives 13 steps, so titles 0 to 13 are made ahead. The clamp
            // bounds the loop at 40 whatever the settings hold, and a title beyond it is made on
            // first use.
            var steps = Math.Clamp(_content.Settings.ComboModifierClampIndex, 0, 32) + 8;
            for (var i = 0; i <= steps; i++)
                TitleOf(_content.GetComboByIndex(i).TitleCode);
            var previous = combo.CurrentValue;
            // A reactive property replays its current value on subscribing. Skip(1) drops that
            // replay, so a combo already running shows no title until it next rises.
            Group.Add(combo.Skip(1).Subscribe(current =>
            {
                if (previous < current)
                {
                    OnComboIncremented(current);
                }

                // Must also run when the combo falls: after 3 to 0, previous is 0 and the next
                // step to 1 shows a title again.
                previous = current;
            }));
        }

        if (_model.BattleModelHealth != null)
        {
            Group.Add(_model.BattleModelHealth.IsLowHealth.Subscribe(OnLowHealth));
        }

        Group.Add(_model.GestureHandler.ObserveGestureHandled().Subscribe(OnGestureHandled));
        // Ends the pulse along with the subscriptions, so a later Tick stops writing pulse values.
        Group.Add(Disposable.Create(() => _lowHealthPulsing = false));
    }

    public void LoadGesturesColors()
    {
        foreach (var type in Enum.GetValues<GestureType>())
        {
            if (_content.GetGestureColor(type) is { } color)
            {
                _gesturesColors[type] = color;
            }
        }
    }

    public void OnGestureHandled(LevelGestureModel gesture)
    {
        var lane = _content.GetGestureLineByType(gesture.GestureLink.type);
        // A gesture whose lane has no view shows nothing, not even the perfect burst.
        if (lane < 0 || lane >= GestureLineEffects.Count)
        {
            return;
        }

        var view = GestureLineEffects[lane];
        switch (gesture.State.CurrentValue)
        {
            case GestureState.InCommonZone:
                view.PlaySuccess();
                break;
            case GestureState.InPerfectZone:
                PlayPerfectEffect();
                // A colour that has not loaded yet falls back to the lane's own perfect colour.
                if (_gesturesColors.TryGetValue(gesture.GestureLink.type, out var color) || TryLoadColor(gesture.GestureLink.type, out color))
                {
                    view.PlayPerfectWithColor(color);
                }
                else
                {
                    view.PlayPerfect();
                }

                break;
            case GestureState.InPostZone:
                view.PlayFailure();
                break;
        }
    }

    public void OnComboIncremented(int comboIndex)
    {
        var record = _content.GetComboByIndex(comboIndex);
        ComboTitle = TitleOf(record.TitleCode);
        // A new step restarts the full time, even while an earlier title is still showing.
        ComboTitleRemaining = ComboTitleSeconds;
    }

    private string TitleOf(string titleCode)
    {
        // Keyed by title code, so combo steps that share a code share one string. The translation
        // is kept for the controller's lifetime.
        if (!_comboTitles.TryGetValue(titleCode, out var title))
            _comboTitles[titleCode] = title = _translate("game_combo") + " " + _translate(titleCode);
        return title;
    }

    public void OnLowHealth(bool isLow)
    {
        if (isLow)
        {
            _lowHealthPulsing = true;
            // Starting from time zero puts the curve at its lowest point, the same alpha that is
            // set here, so the first Tick continues without a jump.
            _pulseTime = 0f;
            _lowHealth.Set(LowHealthLow);
        }
        else
        {
            // The flag has to drop for the fade to be seen: while it is set, Tick overwrites the
            // alpha with the pulse and does not advance the tween.
            _lowHealthPulsing = false;
            _lowHealth.To(0f, LowHealthFadeOut);
        }
    }

    public void PlayPerfectEffect()
    {
        PerfectBursts++;
        PerfectBurstRemaining = PerfectBurstSeconds;
    }

    public void Tick(float deltaSeconds)
    {
        for (var i = 0; i < GestureLineEffects.Count; i++)
        {
            GestureLineEffects[i].Tick(deltaSeconds);
        }

        ComboTitleRemaining = Math.Max(0f, ComboTitleRemaining - deltaSeconds);
        // The title goes in the same Tick that uses up its time, so the text and the countdown end
        // together.
        if (ComboTitleRemaining <= 0f)
        {
            ComboTitle = null;
        }

        PerfectBurstRemaining = Math.Max(0f, PerfectBurstRemaining - deltaSeconds);
        if (_lowHealthPulsing)
        {
            // In-out sine back and forth between the two alphas.
            _pulseTime += deltaSeconds;
            // Phase runs from 0 to 2 and t folds it back after 1. At 0.35 s t is 0.5 and the alpha
            // 0.2; at 0.7 s t is 1 and the alpha 0.25; at 1.05 s phase is 1.5, t is 0.5 again and
            // the alpha is back at 0.2.
            var phase = _pulseTime / LowHealthHalfPeriod % 2f;
            var t = phase <= 1f ? phase : 2f - phase;
            var eased = -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            _lowHealth.Set(LowHealthLow + (LowHealthHigh - LowHealthLow) * eased);
        }
        else
        {
            _lowHealth.Tick(deltaSeconds);
        }
    }

    /// <summary>
    /// Stores a colour that has since become available, so later gestures of the type find it in
    /// the map. On false the out value is only a default and must not be used.
    /// </summary>
    private bool TryLoadColor(GestureType type, out Rgba color)
    {
        if (_content.GetGestureColor(type) is { } loaded)
        {
            _gesturesColors[type] = loaded;
            color = loaded;
            return true;
        }

        color = default;
        return false;
    }

    /// <summary>
    /// Health and combo are optional: with either one null, OnInit skips its subscription and that
    /// effect never starts, while gesture effects still work.
    /// </summary>
    public sealed class Model(IGestureHandler gestureHandler, IBattleModelHealth? battleModelHealth, IBattleModelCombo? battleModelCombo)
    {
        public IGestureHandler GestureHandler { get; } = gestureHandler;

        public IBattleModelHealth? BattleModelHealth { get; } = battleModelHealth;

        public IBattleModelCombo? BattleModelCombo { get; } = battleModelCombo;
    }
}
