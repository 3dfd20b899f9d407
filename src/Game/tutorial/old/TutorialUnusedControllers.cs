/*
 * Turns gesture events into feedback: a lane effect, a doll move and a music parameter. The three
 * controllers don't call each other; each subscribes to its own source in OnInit and puts the
 * subscription in Group, so its reactions end with that group. The lane effects and the music
 * parameter follow handled gestures, while the doll follows the recognised type alone, whatever
 * zone the gesture is in.
 */
using Battle;
using Battle.Recognition;
using Core;
using PlayerAvatar;
using R3;

namespace Tutorial;

/// <summary>The older tutorial's lane effects; nothing creates its model.</summary>
public sealed class TutorialEffectController : DisposableBehaviour<TutorialEffectController.Model>
{
    public sealed record Model(OldTutorialModel OldTutorialModel, object? BattleCamera);

    /// <summary>One lane effect per lane, set in the scene.</summary>
    public List<LevelGestureLineView> GestureLineEffects { get; } = [];

    public Func<Presets.GestureType, int> LaneOf { get; set; } = _ => 0;

    protected override void OnInit()
    {
        Group.Add(ActiveModel.OldTutorialModel.ObserveGestureHandled().Subscribe(gesture =>
        {
            var lane = LaneOf(gesture.GestureLink.type);
            // The lane is checked before indexing: with five effects, lanes 0 to 4 pass, and -1 or
            // 5 plays nothing.
            if (lane < 0 || lane >= GestureLineEffects.Count)
                return;
            var effect = GestureLineEffects[lane];
            // The zone is read when the event arrives, so it must be set before the gesture is
            // published; a state without a case, such as InPreZone, plays nothing.
            switch (gesture.State.CurrentValue)
            {
                case GestureState.InCommonZone:
                    effect.PlaySuccess();
                    break;
                case GestureState.InPerfectZone:
                    effect.PlayPerfect();
                    break;
                case GestureState.InPostZone:
                    effect.PlayFailure();
                    break;
            }
        }));
    }
}

/// <summary>The doll answers each recognised gesture with its move; nothing creates its model.</summary>
public sealed class TutorialAvatarController : DisposableBehaviour<TutorialAvatarController.Model>
{
    public sealed record Model(IGestureAnalyser GestureAnalyser);

    public PlayerAvatarDoll? AvatarDoll { get; set; }

    /// <summary>
    /// AvatarDoll is read at each event, so it may be assigned after Init; while it is null the
    /// gesture is skipped.
    /// </summary>
    protected override void OnInit() =>
        Group.Add(ActiveModel.GestureAnalyser.ObserveGesture.Subscribe(type => AvatarDoll?.PerformMove(type)));
}

/// <summary>Tells the music how far into its gesture entries the tutorial is; nothing creates one.</summary>
public sealed class TutorialTrackController : DisposableClass
{
    public const string PassCountParameter = "TutorialGesturePassCount";

    private readonly IGestureHandler _model;
    private readonly IReadOnlyList<Presets.GestureLink> _gestures;
    private readonly Action<string, float> _setParameter;

    public TutorialTrackController(IGestureHandler model, IReadOnlyList<Presets.GestureLink> gestures, Action<string, float> setParameter)
    {
        _model = model;
        _gestures = gestures;
        _setParameter = setParameter;
    }

    protected override void OnInit() =>
        Group.Add(_model.ObserveGestureHandled()
            .Where(g => g.IsGestureDetectionSuccessful)
            .Subscribe(g =>
            {
                // Progress is the 1-based place of the first entry with the handled type: a match
                // at index 2 sends 3, and a type not in the list sends nothing.
                for (var i = 0; i < _gestures.Count; i++)
                {
                    if (_gestures[i].type != g.GestureLink.type)
                        continue;
                    _setParameter(PassCountParameter, i + 1);
                    return;
                }
            }));
}
