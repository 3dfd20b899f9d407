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

    // One cycle's timeline, made once: the doll moves at its delay, the box resets at the end and the next cycle starts.
    private UiTime.Tweener? _cycle;
    private Action<float>? _onCycle;
    private TutorialHintGesture? _box;
    private GestureType _type;
    private bool _moved;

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
        TutorialHintGesture? box = null;
        // By index, without a closure over the type: a demonstration starts at every judged gesture.
        for (var i = 0; i < HintGesturesList.Count && box == null; i++)
        {
            if (HintGesturesList[i].GestureType == type)
                box = HintGesturesList[i];
        }
        _cycle?.Kill();
        Stopped = false;
        Demonstrating = null;
        if (box == null)
        {
            Log.Error($"::Tutor No hint box for the gesture {type}: its demonstration does not run.");
            return;
        }
        Demonstrating = type;
        _box = box;
        _type = type;
        StartCycle();
    }

    private void StartCycle()
    {
        _box!.Play();
        _moved = AvatarMoveDelay <= 0;
        if (_moved)
            HintAvatarDoll.PerformMove(_type);
        (_cycle ??= Time.CreateTweener()).Start(AvatarMoveDelay + ResetDelay, 0, Platform.Tween.Ease.Linear, _onCycle ??= OnCycle);
    }

    private void OnCycle(float progress)
    {
        var elapsed = progress * (AvatarMoveDelay + ResetDelay);
        if (!_moved && (elapsed >= AvatarMoveDelay || progress >= 1))
        {
            _moved = true;
            HintAvatarDoll.PerformMove(_type);
        }
        if (progress < 1)
            return;
        _box!.Reset();
        HintAvatarDoll.PerformMove(IdleMove);
        if (Stopped)
        {
            Demonstrating = null;
            return;
        }
        StartCycle();
    }

    public void StopHint() => Stopped = true;

    // The cycle's tween is made with the controller: the first demonstration comes in the middle of the battle.
    protected override void Awake()
    {
        _cycle ??= Time.CreateTweener();
        _onCycle ??= OnCycle;
    }

    protected override void OnDestroy() => _cycle?.Kill();
}
