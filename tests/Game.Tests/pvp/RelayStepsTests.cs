/*
 * Checks the Then operator, which feeds the result of one observable into a function that returns
 * the next. Recorder subscribes to a chain and keeps its values, error and completion for the
 * assertions. The tests cover steps that answer at once, later, with a failure or not at all, and
 * disposal in between.
 */
using R3;
using Tests.Data.Network;
using UserServices.Relay;

namespace Tests.Pvp;

/// <summary>The link's sequential steps: every step runs whether answered at once or later, and disposal stops the rest.</summary>
public class RelayStepsTests
{
    [Fact]
    public void Steps_answered_at_once_and_later_all_run_in_order()
    {
        // This subject never completes, yet the chain does, so a step counts as finished at its
        // first value.
        var later = new ReplaySubject<int>();
        var frames = new FakeFrameProvider();
        var ran = new List<string>();

        // The value runs 1, then 2 as "a 2", then waits for later. The 5 sent below gives "b 5",
        // and one advanced frame releases 5 * 10 = 50.
        using var chain = new Recorder<int>(Observable.Defer(() => Observable.Return(1).Then(v => Observable.Return(v + 1)))
            .Then(v => { ran.Add($"a {v}"); return later; })
            .Then(v => { ran.Add($"b {v}"); return Observable.TimerFrame(1, frames).Select(_ => v * 10); }));
        later.OnNext(5);
        frames.Advance();

        Assert.Equal(["a 2", "b 5"], ran);
        Assert.Equal([50], chain.Values);
        Assert.True(chain.IsCompleted);
    }

    [Fact]
    public void A_failed_step_ends_the_chain_with_its_failure_and_starts_no_later_step()
    {
        var ran = false;

        using var chain = new Recorder<int>(Observable.Throw<int>(new InvalidOperationException("refused")).Then(v => { ran = true; return Observable.Return(v); }));

        Assert.Equal("refused", chain.Error?.Message);
        Assert.False(ran);
    }

    [Fact]
    public void Disposing_the_chain_stops_the_step_under_way()
    {
        var pending = new Subject<int>();
        var ran = false;
        var chain = new Recorder<int>(Observable.Return(1).Then(_ => pending).Then(v => { ran = true; return Observable.Return(v); }));

        chain.Dispose();
        // The subject still accepts the value, but nobody listens any more, so the following step
        // must not start.
        pending.OnNext(3);

        Assert.False(ran);
    }

    [Fact]
    public void A_step_that_ends_without_a_result_fails_instead_of_waiting_forever()
    {
        using var chain = new Recorder<int>(Observable.Return(1).Then(_ => Observable.Empty<int>()));

        // Empty completes without a value, so there is nothing to hand on. The chain has to turn
        // that into an error, or its subscriber would never learn the outcome.
        Assert.NotNull(chain.Error);
    }
}
