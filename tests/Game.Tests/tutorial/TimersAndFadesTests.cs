/*
 * Drives timers, countdowns and screen fades by hand, one fake frame at a time, and checks the
 * frame on which each finishes. Timers take their time step from a delegate, so a test picks
 * seconds per frame, while fades read a fake clock that FadeRig moves together with the frames.
 * The timer pause is static and shared by CustomTimer instances, so tests that set it must clear
 * it again. The last test covers the level marker's placement and a status request that answers at
 * once.
 */
using Microsoft.Extensions.Time.Testing;
using Platform.Scenes;
using Platform.UI;
using R3;
using Tutorial;

namespace Tests.Tutorial;

/// <summary>The tutorial timers' shared pause, the hub's fade, the road-map marker and the tracking-prompt stubs.</summary>
public class TimersAndFadesTests
{
    /// <summary>
    /// At 0.1 s a frame, 2 s takes 20 frames. With 50 paused frames, frames 1 to 4 count, 5 to 54
    /// do not, and the remaining 16 end on frame 70. A time of zero still needs one frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 1)]
    [InlineData(2f, 0, 20)]
    [InlineData(2f, 50, 70)]
    public void A_timer_counts_only_unpaused_frames_and_completes_on_the_frame_that_reaches_its_time(float seconds, int pausedFrames, int completingFrame)
    {
        var frames = new FakeFrameProvider();
        var timer = new CustomTimer(() => 0.1f, frames);
        var ticks = 0;
        var completedAt = -1;
        var onComplete = 0;
        var frame = 0;
        try
        {
            // The frame variable is still 0 while subscribing, so a timer that completed inside
            // Subscribe would record 0 and fail the zero-second case, which expects 1.
            using var run = timer.StartTimer(seconds, () => onComplete++).Subscribe(_ => ticks++, _ => completedAt = frame);
            for (frame = 1; frame <= 100 && completedAt < 0; frame++)
            {
                // The pause falls in the middle of the run, from the fifth frame.
                CustomTimer.SetPause(frame >= 5 && frame < 5 + pausedFrames);
                frames.Advance();
                if (completedAt >= 0)
                    completedAt = frame;
            }
        }
        finally
        {
            // The pause is static, so leaving it set after a failure would stall timers in other
            // tests.
            CustomTimer.SetPause(false);
        }

        Assert.Equal(completingFrame, completedAt);
        Assert.Equal(completingFrame - pausedFrames, ticks);
        Assert.Equal(1, onComplete);
    }

    [Theory]
    [InlineData(0f, 0, 1)]
    [InlineData(2f, 0, 20)]
    [InlineData(2f, 50, 70)]
    public void A_countdown_counts_as_a_timer_does_and_runs_again_when_started_again(float seconds, int pausedFrames, int completingFrame)
    {
        var frames = new FakeFrameProvider();
        var completions = new List<int>();
        var frame = 0;
        // One countdown object serves both runs, and its callback notes the loop's current frame,
        // so equal entries show that the second run inherits nothing from the first.
        var countdown = new CustomTimer(() => 0.1f, frames).CreateCountdown(() => completions.Add(frame));
        try
        {
            for (var run = 0; run < 2; run++)
            {
                countdown.Start(seconds);
                // IsRunning ends the loop on completion, and the limit of 100 keeps a countdown
                // that fails to finish from looping forever.
                for (frame = 1; frame <= 100 && countdown.IsRunning; frame++)
                {
                    CustomTimer.SetPause(frame >= 5 && frame < 5 + pausedFrames);
                    frames.Advance();
                }
            }
        }
        finally
        {
            CustomTimer.SetPause(false);
        }

        Assert.Equal([completingFrame, completingFrame], completions);
    }

    [Fact]
    public void A_countdown_started_again_counts_from_the_start_and_a_stopped_one_never_completes()
    {
        var frames = new FakeFrameProvider();
        var completed = 0;
        var countdown = new CustomTimer(() => 1f, frames).CreateCountdown(() => completed++);
        countdown.Start(2);
        frames.Advance();
        // Restarting after one of two seconds discards that second. The next frame brings the
        // total to 2 s without completing, and the one after it does complete.
        countdown.Start(2);
        frames.Advance();
        Assert.Equal(0, completed);
        frames.Advance();
        Assert.Equal(1, completed);

        countdown.Start(2);
        frames.Advance();
        countdown.Stop();
        frames.Advance();
        frames.Advance();
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_disposed_timer_neither_completes_nor_runs_its_action()
    {
        var frames = new FakeFrameProvider();
        var completed = false;
        var action = false;
        var run = new CustomTimer(() => 1f, frames).StartTimer(2, () => action = true).Subscribe(_ => { }, _ => completed = true);
        frames.Advance();
        run.Dispose();
        frames.Advance();
        frames.Advance();
        Assert.False(completed || action);
    }

    private sealed class FadeRig
    {
        public FakeFrameProvider Frames { get; } = new();

        public FakeTimeProvider Clock { get; } = new();

        public UiCanvas Canvas { get; } = new();

        public FadeController Fade { get; }

        public IDisposable Group { get; }

        public FadeRig()
        {
            // Canvas and Time are set before Init, which puts the fade image on the canvas root.
            Fade = new SceneObject("Fade").AddComponent<FadeController>();
            Fade.Canvas = Canvas;
            Fade.Time = new UiTime(Frames, Clock);
            Group = Fade.Init(new FadeController.Model());
        }

        public void Frame(double seconds = 0)
        {
            // The clock moves before the frame fires, so work done in that frame sees the new
            // time.
            Clock.Advance(TimeSpan.FromSeconds(seconds));
            Frames.Advance();
        }
    }

    [Fact]
    public void A_fade_in_waits_its_frames_covers_the_screen_over_its_duration_and_signals_a_frame_later()
    {
        var rig = new FadeRig();
        var signals = 0;
        using var watch = rig.Fade.OnFadeIn(1, 10).Subscribe(_ => signals++);
        Assert.Same(rig.Canvas.Root, rig.Fade.FadeImage.Parent);

        // The wait is counted in frames, not seconds: the image is still inactive after nine. The
        // tenth shows it at alpha 0 although a full second has passed by then, so waiting takes
        // nothing off the one-second fade.
        for (var i = 0; i < 9; i++)
            rig.Frame(0.1);
        Assert.False(rig.Fade.FadeImage.Active);
        rig.Frame(0.1);
        Assert.Equal(0, rig.Fade.FadeImage.Alpha);
        rig.Frame(0.5);
        Assert.Equal(0.5f, rig.Fade.FadeImage.Alpha, 3);
        rig.Frame(0.5);
        Assert.Equal(1f, rig.Fade.FadeImage.Alpha);
        Assert.True(rig.Fade.IsFaded);
        Assert.Equal(0, signals);
        // A frame with no time added is enough for the signal, so it depends on the next frame and
        // not on more elapsed time.
        rig.Frame();
        Assert.Equal(1, signals);

        // A late subscriber waits for the next fade: the signal is not replayed.
        var late = 0;
        using var after = rig.Fade.OnFadeIn(1, 10).Subscribe(_ => late++);
        // The screen is already covered, so the ten frames are not waited for; two frames of 0.5 s
        // fill the duration.
        rig.Frame(0.5);
        Assert.Equal(0, late);
        rig.Frame(0.5);
        Assert.Equal(1, late);
    }

    [Fact]
    public void A_fade_asked_for_in_the_state_it_would_make_only_waits_its_duration()
    {
        var rig = new FadeRig();
        var signals = 0;
        using var watch = rig.Fade.OnFadeOut(1, 10).Subscribe(_ => signals++);
        // The screen starts uncovered, so a fade-out has nothing to change. Two frames adding up
        // to 1 s bring the signal, despite the ten asked for.
        rig.Frame(0.9);
        Assert.Equal(0, signals);
        rig.Frame(0.1);
        Assert.Equal(1, signals);
        Assert.False(rig.Fade.FadeImage.Active);
        Assert.Equal(0, rig.Fade.FadeImage.Alpha);
    }

    [Fact]
    public void Disposing_the_fades_group_takes_the_image_off_the_canvas_and_drops_a_pending_fade()
    {
        var rig = new FadeRig();
        var signals = 0;
        using var watch = rig.Fade.OnFadeIn(1, 1).Subscribe(_ => signals++);
        rig.Group.Dispose();
        // Three seconds over 30 frames is well beyond the one frame and one second the fade
        // needed, so a surviving fade would have signalled.
        for (var i = 0; i < 30; i++)
            rig.Frame(0.1);
        Assert.Null(rig.Fade.FadeImage.Parent);
        Assert.Equal(0, signals);
    }

    [Fact]
    public void The_level_mark_starts_hidden_and_stands_two_units_right_of_an_element()
    {
        var mark = new SceneObject("Mark").AddComponent<LevelMark>();
        mark.ImageObject = new SceneObject("Image", mark.Transform);
        using var group = mark.Init(new LevelMark.Model());
        var element = new SceneObject("Element").Transform;

        mark.SetPosition(element);

        // Checked after SetPosition, so placing the mark does not reveal its image either.
        Assert.False(mark.ImageObject.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(2, 0, 0), mark.Transform.Position);
        var answered = false;
        using var ask = AttStatusController.AskForStatus().Subscribe(_ => answered = true);
        Assert.True(answered);
    }
}
