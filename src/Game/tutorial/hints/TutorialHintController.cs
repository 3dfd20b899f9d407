using Platform.Logging;
using Platform.Scenes;
using Platform.UI;
using PlayerAvatar;
using Presets;
using R3;

namespace Tutorial;

/// <summary>
/// The demonstration beside the lanes: a hint box of a gesture type travels to its perfect-hit point while the hint
/// doll performs the gesture, cycle after cycle until stopped.
/// </summary>
public sealed class TutorialHintController : Component
{
    public const string IdleMove = "Idle";

    private CompositeDisposable? _disposables;

    public required UiTime Time { get; init; }

    public required PlayerAvatarDoll HintAvatarDoll { get; init; }

    public required IReadOnlyList<TutorialHintGesture> HintGesturesList { get; init; }

    public float AvatarMoveDelay { get; init; } = 1f;

    public float ResetDelay { get; init; } = 1.5f;

    /// <summary>Set, the running demonstration ends with its current cycle; the gesture-set runner sets it directly.</summary>
    public bool Stopped { get; set; }

    /// <summary>The type demonstrated, or null when none runs.</summary>
    public GestureType? Demonstrating { get; private set; }

    /// <summary>Starts demonstrating <paramref name="type"/>, cutting off a running demonstration at once.</summary>
    public void SetHintGesture(GestureType type)
    {
        var box = HintGesturesList.FirstOrDefault(g => g.GestureType == type);
        _disposables?.Dispose();
        Stopped = false;
        var group = new CompositeDisposable();
        _disposables = group;
        Demonstrating = null;
        if (box == null)
        {
            Log.Error($"::Tutor No hint box for the gesture {type}: its demonstration does not run.");
            return;
        }
        Demonstrating = type;
        var cycle = new SerialDisposable();
        group.Add(cycle);

        void RunCycle() => cycle.Disposable = Cycle(box, type).Subscribe(_ =>
        {
            if (Stopped || group.IsDisposed)
            {
                Demonstrating = null;
                return;
            }
            RunCycle();
        });

        RunCycle();
    }

    public void StopHint() => Stopped = true;

    protected override void OnDestroy() => _disposables?.Dispose();

    private Observable<Unit> Cycle(TutorialHintGesture box, GestureType type) => UiTime.Sequence(
    [
        () =>
        {
            box.Move();
            return Observable.Return(Unit.Default);
        },
        () => Time.Delay(AvatarMoveDelay),
        () =>
        {
            HintAvatarDoll.PerformMove(type);
            return Observable.Return(Unit.Default);
        },
        () => Time.Delay(ResetDelay),
        () =>
        {
            box.Reset();
            HintAvatarDoll.PerformMove(IdleMove);
            return Observable.Return(Unit.Default);
        },
    ]);
}
