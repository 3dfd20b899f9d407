using System.Numerics;
using Platform.Loop;
using Platform.Scenes;
using Platform.UI;
using R3;
using Support;

namespace UI.Windows;

/// <summary>
/// Turns the wardrobe's preview doll about its vertical axis while the player drags, on the loop's fixed steps:
/// each step turns by the whole distance from where the drag began, so holding the pointer away keeps it turning.
/// A listed scroll view still moving blocks the turn.
/// </summary>
public sealed class PreviewRotation : DisposableView<PreviewRotation.Model>
{
    /// <summary>Degrees of yaw per pixel of drag distance, per fixed step.</summary>
    public const float RotationSpeed = 0.01f;

    public const float MinRotationY = 0;

    public const float MaxRotationY = 360;

    public sealed record Model(Transform Transform);

    private readonly Observable<FixedStep> _fixedSteps;
    private readonly List<UiListScroller?> _scrollRects;
    private Vector2 _swipeStartPosition;
    private bool _isSwipeInProgress;
    private Vector2 _pointer;

    /// <param name="fixedSteps">The loop's fixed steps.</param>
    /// <param name="scrollRects">The window's scroll views whose motion blocks the turn.</param>
    public PreviewRotation(Observable<FixedStep> fixedSteps, IEnumerable<UiListScroller?> scrollRects)
    {
        _fixedSteps = fixedSteps;
        _scrollRects = scrollRects.ToList();
    }

    public bool IsSwipeInProgress => _isSwipeInProgress;

    protected override void OnInit()
    {
        Disposables.Add(_fixedSteps.Where(s => s.PointerWentDown).SafeSubscribe(OnSwipeStart));
        Disposables.Add(_fixedSteps.Where(s => s.PointerWentUp || !s.PointerHeld).SafeSubscribe(_ => OnSwipeEnd()));
        Disposables.Add(_fixedSteps.SafeSubscribe(step =>
        {
            _pointer = step.Pointer;
            if (ActiveModel?.Transform is { SceneObject.IsDestroyed: false } && _isSwipeInProgress && !IsScrolling())
                OnSwipe();
        }));
    }

    public void OnSwipeStart(FixedStep step)
    {
        _swipeStartPosition = step.Pointer;
        _isSwipeInProgress = true;
    }

    public void OnSwipeEnd() => _isSwipeInProgress = false;

    /// <summary>False when an entry is missing; otherwise whether any listed view still moves.</summary>
    public bool IsScrolling()
    {
        if (_scrollRects.Any(s => s == null || s.IsDestroyed))
            return false;
        return _scrollRects.Any(s => MathF.Abs(s!.Velocity) > 0);
    }

    public void OnSwipe()
    {
        var transform = ActiveModel!.Transform;
        var dx = _pointer.X - _swipeStartPosition.X;
        var euler = SceneMath.EulerAngles(transform.LocalRotation);
        var yaw = WrapAngle(euler.Y - dx * RotationSpeed);
        // Only a step of more than a whole turn lands outside the range.
        if (yaw < MinRotationY || yaw > MaxRotationY)
        {
            _isSwipeInProgress = false;
            return;
        }
        transform.LocalRotation = SceneMath.Euler(euler.X, yaw, euler.Z);
    }

    public static float WrapAngle(float angle) => angle >= 360 ? angle - 360 : angle < 0 ? angle + 360 : angle;
}
