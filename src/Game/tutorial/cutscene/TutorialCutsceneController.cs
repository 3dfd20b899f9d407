using System.Numerics;
using Core;
using Controllers.Sound;
using Platform.Cameras;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tween;
using Platform.UI;
using R3;
using UI;

namespace Tutorial;

/// <summary>
/// The tutor's introduction before the second tutorial battle: texts with voice lines, camera switches, the tutor
/// standing up, the play zone blinking, two confirmations, and the tutor dancing while the camera orbits.
/// </summary>
/// <remarks>The scene pieces are set by whoever builds the scene (see <see cref="TutorialCutsceneRig"/>); the timers are plain ones, not the tutorial's pausable timers.</remarks>
public sealed class TutorialCutsceneController : DisposableBehaviour<Unit>
{
    public const string StandUp = "StandUp";
    public const string Dance = "Dance";
    public const string Color = "_Color";
    public const float OrbitSeconds = 25f;

    private static readonly Dictionary<int, string> TutorialLocalizedSounds = new()
    {
        [0] = SoundKeysContainer.TutorialVoiceWelcome,
        [1] = SoundKeysContainer.TutorialVoicePleaseStandUp,
    };

    private Observable<Unit> _imDoneButtonClick = Observable.Empty<Unit>();
    private Observable<Unit> _readyButtonClick = Observable.Empty<Unit>();
    private float[] _camTransitionsDurations = [];

    public required UiTime Time { get; init; }

    public required IReadOnlyList<VirtualCamera> VCams { get; init; }

    public required CameraBlendTable CameraBlenderSettings { get; init; }

    public required Transform OrbitingTarget { get; init; }

    public required Animator TutorAvatarController { get; init; }

    public required PrimitiveRenderer SafeZoneRenderer { get; init; }

    public Rgba BlinkColor { get; init; } = new(0.3f, 1f, 0.55f);

    /// <summary>The four texts of the script, by index.</summary>
    public required IReadOnlyList<Widget> Descriptions { get; init; }

    public required UiButton ImDoneButton { get; init; }

    public required UITweenAnimation ImDoneButtonAnim { get; init; }

    public required UiButton ReadyButton { get; init; }

    public required UITweenAnimation ReadyButtonAnim { get; init; }

    /// <summary>The screen layer of the texts and buttons: shown while the controller's scene object is, from its initialisation on.</summary>
    public Widget? Overlay { get; init; }

    /// <summary>Plays a voice line by key; the sound controller's tutorial voice.</summary>
    public Action<string> PlayVoice { get; init; } = static _ => { };

    public float TextAppearDuration { get; init; } = 0.5f;

    public float Sitting { get; init; } = 1f;

    public float ReadyAppear { get; init; } = 3f;

    /// <summary>Initialises the controller with no model.</summary>
    public IDisposable Init() => Init(Unit.Default);

    protected override void OnInit()
    {
        _imDoneButtonClick = OneClick(ImDoneButton).Do(_ => PlayVoice(SoundKeysContainer.TutorialVoiceGreatRemember));
        _readyButtonClick = OneClick(ReadyButton);
        _camTransitionsDurations = CameraBlenderSettings.Entries.Select(e => e.Blend.Time).ToArray();
        var buttons = new UITweenAnimation.Model(0.5f, 0, 0.1f);
        Group.Add(ImDoneButtonAnim.Init(buttons));
        Group.Add(ReadyButtonAnim.Init(buttons));
        foreach (var text in Descriptions)
            text.Alpha = 0;
        if (Overlay is { } overlay)
        {
            overlay.Active = SceneObject.ActiveInHierarchy;
            Group.Add(Time.EveryFrame.Subscribe(_ => overlay.Active = !IsDestroyed && SceneObject.ActiveInHierarchy));
            Group.Add(Disposable.Create(() => overlay.Active = false));
        }
    }

    /// <summary>The whole script; nothing runs until it is subscribed; emits once the Ready button has been pressed and hidden.</summary>
    public Observable<Unit> ObserveCutsceneEnd() => UiTime.Sequence(
    [
        () => Time.Delay(Sitting),
        () => ShowTextAndPlaySound(0),
        () =>
        {
            Run(SetCamActive(1));
            Run(HideTextAfter(0, 1));
            return Observable.Return(Unit.Default);
        },
        () => Time.Delay(2),
        () =>
        {
            TutorAvatarController.SetTrigger(StandUp);
            return Observable.Return(Unit.Default);
        },
        () => ShowTextAndPlaySound(1),
        () => HideTextAfter(1, 2),
        () => BlinkSafeZone(0.4f, 6),
        () => SetCamActive(2),
        () => Time.Delay(0.5),
        () => ShowTextAndPlaySound(2),
        () => SetCamActive(3),
        ImDoneButtonAnim.PlayObservable,
        () => _imDoneButtonClick,
        () => HideTextAfter(2, 0),
        () => ImDoneButtonAnim.PlayReversedObservable(false),
        () =>
        {
            StartOrbiting();
            StartDance();
            return Observable.Return(Unit.Default);
        },
        () => ShowTextAndPlaySound(3),
        () => Time.Delay(ReadyAppear),
        ReadyButtonAnim.PlayObservable,
        () => _readyButtonClick,
        () => HideTextAfter(3, 0),
        () => ReadyButtonAnim.PlayReversedObservable(false),
    ]);

    /// <summary>Gives camera <paramref name="index"/> the priority and waits its custom blend; below 1 does nothing.</summary>
    internal Observable<Unit> SetCamActive(int index)
    {
        if (index < 1)
            return Observable.Return(Unit.Default);
        for (var i = 0; i < VCams.Count; i++)
            VCams[i].Priority = i == index ? 1 : 0;
        var blend = index - 1 < _camTransitionsDurations.Length ? _camTransitionsDurations[index - 1] : 0;
        return Time.Delay(blend);
    }

    private Observable<Unit> ShowTextAndPlaySound(int index)
    {
        var text = Descriptions[index];
        return Time.Tween(TextAppearDuration, 0, Ease.Linear, t => text.Alpha = t)
            .Do(_ =>
            {
                if (TutorialLocalizedSounds.TryGetValue(index, out var key))
                    PlayVoice(key);
            });
    }

    private Observable<Unit> HideTextAfter(int index, float delay)
    {
        var text = Descriptions[index];
        var from = text.Alpha;
        return Time.Tween(TextAppearDuration, delay, Ease.Linear, t => text.Alpha = from * (1 - t));
    }

    // Back and forth count times: an even count ends on the zone's own colour.
    private Observable<Unit> BlinkSafeZone(float duration, int count)
    {
        var material = SafeZoneRenderer.Material;
        var from = material.GetColor(Color);
        return Time.Tween(duration * count, 0, Ease.Linear, t =>
        {
            var loops = t * count;
            var loop = Math.Min((int)loops, count - 1);
            var part = loops - loop;
            var share = Easing.Evaluate(Ease.InOutSine, loop % 2 == 0 ? part : 1 - part);
            material.SetColor(Color, Rgba.Lerp(from, BlinkColor, share));
        });
    }

    private void StartOrbiting()
    {
        var start = OrbitingTarget.LocalRotation;
        var began = Time.Time.GetTimestamp();
        Group.Add(Time.EveryFrame.Subscribe(_ =>
        {
            var seconds = (float)Time.Time.GetElapsedTime(began).TotalSeconds;
            var angle = seconds % OrbitSeconds / OrbitSeconds * MathF.Tau;
            OrbitingTarget.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle) * start;
        }));
    }

    private void StartDance() => TutorAvatarController.SetBool(Dance, true);

    private void Run(Observable<Unit> step) => Group.Add(step.Subscribe());

    private Observable<Unit> OneClick(UiButton button) => Observable.Defer(() => button.OnClick.Take(1));
}
