/*
 * Slides a panel up from below its anchor while fading it in, on the side chosen from the model's
 * gesture, and runs both backwards when the initialisation's group is disposed. OnInit places the
 * panel, starts the two tweens and registers the teardown. Update then advances the tweens, so
 * alpha and height change over time only while the panel is ticked.
 */
using Battle;
using Core;
using Presets;
using R3;

namespace Tutorial;

/// <summary>The older tutorial window's clip panel: it slides up beside the lane the gesture is not on.</summary>
public sealed class TutorialGameVideoPanel : DisposableBehaviour<TutorialGameVideoPanel.Model>
{
    public const float AnimationTime = 0.4f;
    public const float PanelOffset = 270f;

    private ValueTween _alpha = new(0f);
    private ValueTween _anchorY;

    /// <summary>
    /// Runs before any object initialiser, so the first resting height is -300 even if AnchorHeight
    /// is set there; EnableFader reads the new height.
    /// </summary>
    public TutorialGameVideoPanel() => _anchorY = new ValueTween(-AnchorHeight);

    public sealed record Model(GestureType GestureType);

    public GameVideoView? VideoView { get; set; }

    public float AnchorHeight { get; set; } = 300f;

    public float PanelX { get; private set; }

    public float Alpha => _alpha.Value;

    public float AnchorY => _anchorY.Value;

    protected override void OnInit()
    {
        SetPanelXPos();
        EnableFader();
        // Disposal stops the video at once but only starts the closing tweens, which still need
        // 0.4 seconds of Update to finish.
        Group.Add(Disposable.Create(() =>
        {
            DisableFader();
            VideoView?.StopVideo();
        }));
    }

    /// <summary>Right of centre for the gestures that go left or up, left of it for the rest.</summary>
    public void SetPanelXPos() =>
        PanelX = ActiveModel.GestureType is GestureType.Jump or GestureType.Left or GestureType.TurnLeft ? PanelOffset : -PanelOffset;

    public void EnableFader()
    {
        _alpha.FromTo(0f, 1f, AnimationTime);
        _anchorY.FromTo(-AnchorHeight, 0f, AnimationTime);
    }

    public void DisableFader()
    {
        _alpha.FromTo(1f, 0f, AnimationTime);
        _anchorY.To(-AnchorHeight, AnimationTime);
    }

    public void SetVisibility(bool state)
    {
        if (state)
        {
            SetPanelXPos();
            EnableFader();
        }
        else
        {
            DisableFader();
        }
    }

    protected override void Update(float deltaTime)
    {
        _alpha.Tick(deltaTime);
        _anchorY.Tick(deltaTime);
    }
}
