/*
 * Checks how boot steps are chained over R3 observables. A chain begins with BootChain.Start or
 * any other observable, and Then adds a named step built from the last value of the one before.
 * The tests collect the emitted values and the final Result, then compare them with the steps that
 * ran. Sources are synchronous or driven by hand through a Subject, so nothing has to be awaited.
 */
using Core;
using R3;

namespace Tests.core.root;

public class BootChainTests
{
    /// <summary>
    /// Returns right after subscribing, so it suits only chains that finish synchronously; one
    /// still running would give a null Completion. The empty second handler drops resumed errors,
    /// which leaves the Result as the one sign of failure.
    /// </summary>
    private static (List<int> Values, Result? Completion) Run(Observable<int> chain)
    {
        var values = new List<int>();
        Result? completion = null;
        chain.Subscribe(values.Add, _ => { }, r => completion = r);
        return (values, completion);
    }

    [Fact]
    public void Each_step_starts_after_the_previous_completed_and_receives_its_last_value()
    {
        var source = new Subject<int>();
        var handed = new List<int>();
        var (values, completion) = (new List<int>(), (Result?)null);
        source.Then("double", v =>
        {
            handed.Add(v);
            return Observable.Return(v * 2);
        }).Subscribe(values.Add, _ => { }, r => completion = r);

        // The 1 is dropped. Only 3, the last value before completion, is handed on, giving 3 * 2 =
        // 6.
        source.OnNext(1);
        source.OnNext(3);
        Assert.Empty(handed);
        source.OnCompleted();

        Assert.Equal([3], handed);
        Assert.Equal([6], values);
        Assert.True(completion!.Value.IsSuccess);
    }

    public static TheoryData<int> EmptySteps => new() { 0, 1, 2 };

    [Theory]
    [MemberData(nameof(EmptySteps))]
    public void A_step_that_completes_without_a_value_fails_the_chain_and_skips_the_rest(int emptyStep)
    {
        var ran = new List<string>();
        Observable<int> Step(int index, string name) => Observable.Defer(() =>
        {
            // Defer runs this body on subscription, so ran lists the steps that truly started, not
            // those merely built.
            ran.Add(name);
            return index == emptyStep ? Observable.Empty<int>() : Observable.Return(index);
        });

        var (values, completion) = Run(BootChain.Start("first", () => Step(0, "first"))
            .Then("second", _ => Step(1, "second"))
            .Then("third", _ => Step(2, "third"))
            .Then("after", _ => Step(3, "after")));

        Assert.Empty(values);
        Assert.True(completion!.Value.IsFailure);
        var names = new[] { "first", "second", "third" };
        // For emptyStep 1 the first two names are expected: the empty step itself ran, the ones
        // after it did not.
        Assert.Equal(names.Take(emptyStep + 1), ran);
        Assert.Equal("boot step " + names[emptyStep] + " completed without a value", completion.Value.Exception!.Message);
    }

    [Fact]
    public void A_failure_or_a_throwing_side_effect_skips_every_later_step()
    {
        var later = 0;
        var failed = Run(Observable.Throw<int>(new InvalidOperationException("no router"))
            .Then("next", _ =>
            {
                later++;
                return Observable.Return(1);
            }));
        var thrown = Run(Observable.Return(1)
            .Do("check", _ => throw new InvalidOperationException("maintenance"))
            .Then("next", _ =>
            {
                later++;
                return Observable.Return(1);
            }));

        Assert.Equal(0, later);
        Assert.Equal("no router", failed.Completion!.Value.Exception!.Message);
        Assert.Equal("maintenance", thrown.Completion!.Value.Exception!.Message);
    }

    [Fact]
    public void A_resumed_error_inside_a_step_ends_the_chain_at_once()
    {
        var inner = new Subject<int>();
        var later = 0;
        var (values, completion) = (new List<int>(), (Result?)null);
        Observable.Return(1).Then("request", _ => inner).Then("next", _ =>
        {
            later++;
            return Observable.Return(1);
        }).Subscribe(values.Add, _ => { }, r => completion = r);

        // In R3 a resumed error does not end a stream, so inner can still send 5 and complete. The
        // chain must have failed by then, or "next" would run.
        inner.OnErrorResume(new TimeoutException("time-out"));
        inner.OnNext(5);
        inner.OnCompleted();

        Assert.Equal(0, later);
        Assert.Equal("time-out", completion!.Value.Exception!.Message);
    }
}
