using Core;
using Platform.Video;
using Presets;
using R3;

namespace Tutorial;

/// <summary>A video surface of the older tutorial windows; it plays only when asked, and its panels stop it when they close.</summary>
public sealed class GameVideoView
{
    public VideoPlayer TargetPlayer { get; } = new();

    public void PlayVideo(VideoClip clip) => TargetPlayer.Play(clip);

    public void StopVideo() => TargetPlayer.Stop();
}

/// <summary>The help panel of the older tutorial game window: a gesture's video and a close button.</summary>
public sealed class TutorialGameHintPanel : DisposableBehaviour<TutorialGameHintPanel.Model>
{
    private readonly Subject<Unit> _close = new();

    public sealed record Model(GestureType GestureType);

    public GameVideoView VideoView { get; } = new();

    public bool IsVisible { get; private set; }

    /// <summary>Clicks of the close button.</summary>
    public Observable<Unit> ObserveClose() => _close;

    public void ClickClose() => _close.OnNext(Unit.Default);

    protected override void OnInit()
    {
        IsVisible = true;
        Group.Add(Disposable.Create(() =>
        {
            IsVisible = false;
            VideoView.StopVideo();
        }));
    }
}

/// <summary>The video panel of the older tutorial game window: slides in beside the lanes for its gesture.</summary>
public sealed class TutorialGameVideoPanel : DisposableBehaviour<TutorialGameVideoPanel.Model>
{
    public const float AnimationTime = 0.4f;
    public const float PanelOffset = 270f;

    public sealed record Model(GestureType GestureType);

    public GameVideoView VideoView { get; } = new();

    public float PanelX { get; private set; }

    public bool IsShown { get; private set; }

    protected override void OnInit()
    {
        SetVisibility(true);
        Group.Add(Disposable.Create(() =>
        {
            SetVisibility(false);
            VideoView.StopVideo();
        }));
    }

    /// <summary>Right of the lanes for the gestures that lean left, left of them for the others.</summary>
    public static float PanelXFor(GestureType type) =>
        type is GestureType.Jump or GestureType.Left or GestureType.TurnLeft ? PanelOffset : -PanelOffset;

    public void SetVisibility(bool state)
    {
        if (state)
            PanelX = PanelXFor(ActiveModel.GestureType);
        IsShown = state;
    }
}

/// <summary>One page of the avatar onboarding window, with its next button.</summary>
public sealed class AvatarTutorialPage : DisposableBehaviour<Unit>
{
    public const float AnimationTime = 0.4f;

    private readonly Subject<Unit> _next = new();

    public Observable<Unit> ObserveNext() => _next;

    public void ClickNext() => _next.OnNext(Unit.Default);

    /// <summary>0 in place, 1 out to the right, -1 out to the left, in page widths.</summary>
    public float Offset { get; private set; } = 1f;

    public void PlayInAnimation() => Offset = 0f;

    public void PlayOutAnimation() => Offset = -1f;
}
