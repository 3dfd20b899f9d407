/*
 * Checks timed UI animation on hand-moved time: delays, tweens, sequences, parallel groups, easing
 * curves and a reusable tweener. A fake clock and a fake frame source back the UiTime under test,
 * and Step moves both, so a test decides how much time each frame sees. The tests subscribe to the
 * returned observables, step, and compare what was emitted or applied.
 */
using Platform.Tween;
using Microsoft.Extensions.Time.Testing;
using Platform.UI;
using R3;

namespace Tests.Platform.UI;

public class UiTimeTests
{
    private readonly FakeFrameProvider _frames = new();
    private readonly FakeTimeProvider _clock = new();

    /// <summary>
    /// Each read builds a new UiTime over the same clock and frames, so a test that starts several
    /// animations keeps one in a local.
    /// </summary>
    private UiTime Time => new(_frames, _clock);

    /// <summary>
    /// The clock moves before the frame, so callbacks run by the frame already see the new time;
    /// the other way round they would lag one step behind.
    /// </summary>
    private void Step(double seconds)
    {
        _clock.Advance(TimeSpan.FromSeconds(seconds));
        _frames.Advance();
    }

    [Theory]
    [InlineData(0.0, 0.0, true)]
    [InlineData(0.2, 0.0, false)]
    [InlineData(0.0, 0.2, false)]
    public void Only_a_tween_without_duration_and_delay_finishes_at_once(double duration, double delay, bool atOnce)
    {
        var done = false;
        using var _ = Time.Tween(duration, delay, Ease.Linear, null).Subscribe(_ => done = true);
        Assert.Equal(atOnce, done);
    }

    [Fact]
    public void A_sequence_runs_instant_and_timed_steps_in_order_and_emits_once_after_the_last()
    {
        var time = Time;
        var log = new List<string>();
        var values = 0;
        // Steps are factories, so each starts only when the one before it has ended. Step(0.2)
        // ends b, passes the zero delay of c and starts d within one frame; d still has its 0.1 to
        // run, hence no value yet.
        using var _ = UiTime.Sequence(
        [
            () => { log.Add("a"); return Observable.Return(Unit.Default); },
            () => { log.Add("b"); return time.Delay(0.2); },
            () => { log.Add("c"); return time.Delay(0); },
            () => { log.Add("d"); return time.Delay(0.1); },
        ]).Subscribe(_ => values++);

        Assert.Equal(["a", "b"], log);
        Step(0.2);
        Assert.Equal(["a", "b", "c", "d"], log);
        Assert.Equal(0, values);
        Step(0.1);
        Assert.Equal(1, values);
    }

    [Fact]
    public void Disposing_a_sequence_stops_its_running_step()
    {
        var time = Time;
        var applied = new List<float>();
        var started = 0;
        var sequence = UiTime.Sequence([() => time.Delay(0.1), () => { started++; return time.Tween(1, 0, Ease.Linear, applied.Add); }]);
        var subscription = sequence.Subscribe();
        Step(0.1);
        Step(0.1);
        subscription.Dispose();
        // The tween has run about 0.1 of its one second here, so without the disposal it would go
        // on applying values during the next 0.5.
        var count = applied.Count;
        Step(0.5);

        Assert.Equal(1, started);
        Assert.Equal(count, applied.Count);
    }

    [Fact]
    public void When_all_emits_after_the_slowest_and_at_once_for_none()
    {
        var time = Time;
        var values = 0;
        using var a = UiTime.WhenAll([() => time.Delay(0.1), () => time.Delay(0.3), () => Observable.Return(Unit.Default)]).Subscribe(_ => values++);
        var none = 0;
        using var b = UiTime.WhenAll([]).Subscribe(_ => none++);

        Assert.Equal(1, none);
        Step(0.1);
        Assert.Equal(0, values);
        Step(0.2);
        Assert.Equal(1, values);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutCubic)]
    public void Every_easing_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0, Easing.Evaluate(ease, 0), 4);
        Assert.Equal(1, Easing.Evaluate(ease, 1), 4);
    }

    // A kept tweener applies what a new tween applies, frame by frame, and a restart ends the run under way.
    [Theory]
    [InlineData(0.3, 0.0, 0.0)]
    [InlineData(0.3, 0.1, 0.0)]
    [InlineData(0.0, 0.0, 0.0)]
    [InlineData(0.3, 0.0, 0.15)]
    public void A_kept_tweener_applies_what_a_new_tween_applies(double duration, double delay, double restartAfter)
    {
        var time = Time;
        var fromTween = new List<float>();
        var fromTweener = new List<float>();
        var tweener = time.CreateTweener();
        var subscription = time.Tween(duration, delay, Ease.OutQuad, fromTween.Add).Subscribe();
        tweener.Start(duration, delay, Ease.OutQuad, fromTweener.Add);
        // The loop covers about 0.6 s, longer than the slowest case: a restart at 0.15 plus 0.3,
        // or a delay of 0.1 plus 0.3.
        for (var t = 0.0; t < 0.6; t += 0.05)
        {
            // t is a running sum of 0.05 and need not equal 0.15 exactly, so it is compared with a
            // tolerance; the restart falls after three steps.
            if (restartAfter > 0 && Math.Abs(t - restartAfter) < 1e-9)
            {
                subscription.Dispose();
                subscription = time.Tween(duration, delay, Ease.OutQuad, fromTween.Add).Subscribe();
                tweener.Start(duration, delay, Ease.OutQuad, fromTweener.Add);
            }
            Step(0.05);
        }
        subscription.Dispose();

        Assert.Equal(fromTween, fromTweener);
        Assert.False(tweener.IsRunning);
    }
}
