/*
 * Plays a list of textures on a raw image in a loop, timed by elapsed time rather than by counting
 * rendered frames. PlaySequence chains one pass of ObserveSequencePlaying with a fade-in on frame
 * 0, then calls itself when both are done. The serial disposable holds the current run, so a new
 * call or the object's destruction cuts off the old one.
 */
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tween;
using Platform.UI;
using R3;

namespace Tutorial;

/// <summary>
/// A looping flip-book: shows the frames at the frame rate, fading out over the last <see cref="FadeDuration"/>
/// seconds of a pass, then fades back in on frame 0 and plays again while its object is enabled.
/// </summary>
public sealed class ImageSequencePlayer : Component
{
    private readonly SerialDisposable _playing = new();

    public required UiTime Time { get; init; }

    public required UiRawImage FrameImage { get; init; }

    public IReadOnlyList<Texture> Sequence { get; init; } = [];

    public float FadeDuration { get; init; } = 1f;

    public float FrameRate { get; init; } = 24f;

    public bool AutoPlayOnStart { get; init; }

    /// <summary>The frame last shown.</summary>
    public int FrameIndex { get; private set; }

    protected override void Start()
    {
        if (AutoPlayOnStart)
            PlaySequence();
    }

    protected override void OnDestroy() => _playing.Dispose();

    public void PlaySequence()
    {
        _playing.Disposable = UiTime.Sequence(
        [
            ObserveSequencePlaying,
            () =>
            {
                Show(0);
                return Time.Tween(FadeDuration, 0, Ease.Linear, t => SetAlpha(t));
            },
        ]).Subscribe(_ =>
        {
            // The object's state is checked only here, after the fade-in; a loop that ends here
            // needs another PlaySequence call.
            if (!IsDestroyed && SceneObject.ActiveInHierarchy)
                PlaySequence();
        });
    }

    /// <summary>One pass through the frames; emits after the last.</summary>
    public Observable<Unit> ObserveSequencePlaying() => Observable.Create<Unit>(observer =>
    {
        var count = Sequence.Count;
        // One second at 24 frames a second gives 24, so a 48-frame sequence starts fading at frame
        // 24.
        var fadeFrames = (int)MathF.Floor(FadeDuration * FrameRate);
        var step = 1.0 / FrameRate;
        var start = Time.Time.GetTimestamp();
        var next = 0;
        var fade = new SerialDisposable();
        var frames = Time.EveryFrame.Subscribe(_ =>
        {
            // Counts the steps completed so far: 0.1 seconds at 24 a second is 2.4 steps, so
            // frames 0 and 1 are due. The small addend keeps rounding from dropping a step just
            // reached.
            var due = (int)Math.Floor(Time.Time.GetElapsedTime(start).TotalSeconds / step + 1e-6);
            // After a slow tick each overdue frame is still visited, so the index that starts the
            // fade is not skipped.
            while (next < due && next < count)
            {
                Show(next);
                if (next == count - fadeFrames)
                {
                    var from = FrameImage.Color.A;
                    fade.Disposable = Time.Tween(FadeDuration, 0, Ease.Linear, t => SetAlpha(from * (1 - t))).Subscribe();
                }
                next++;
            }
            if (next < count)
                return;
            observer.OnNext(Unit.Default);
            observer.OnCompleted();
        });
        return Disposable.Combine(frames, fade);
    });

    private void Show(int index)
    {
        FrameIndex = index;
        // An empty sequence keeps the current texture, though the index is still recorded.
        if (index < Sequence.Count)
            FrameImage.Texture = Sequence[index];
    }

    private void SetAlpha(float alpha)
    {
        var c = FrameImage.Color;
        FrameImage.Color = new Rgba(c.R, c.G, c.B, alpha);
    }
}
