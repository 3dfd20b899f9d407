/*
 * Checks a single tutorial step first, then a chain of steps played by MetaTutorialRunner against
 * a real TutorialService. Steps, runner results and errors all append to one event list, so
 * comparing that list checks both what happened and in which order. Two indexes are watched apart:
 * the service's running count, and the value stored in the user model, which moves at checkpoints.
 * Conditions are either observables that emit at once or subjects the test fires by hand, and
 * frames pass when the test advances the fixture's frame provider.
 */
using Microsoft.Extensions.Time.Testing;
using R3;
using Tests.Services;
using Tutorial;
using UserModels;
using UserServices;

namespace Tests.Tutorial;

/// <summary>The tutorial step record's stages and the hub runner's counting, checkpoints and lifecycle.</summary>
public class StepEngineTests
{
    private sealed class Rig
    {
        public ServiceFixture Fixture { get; } = new();

        public List<string> Events { get; } = [];

        public TutorialService Service { get; }

        /// <summary>
        /// The stored index is patched into the user model before the service is built, so the
        /// service starts from a user who already has that progress.
        /// </summary>
        public Rig(int storedStep = 0)
        {
            Fixture.Apply(new UserModelPatch { tutorial = new UserTutorialPatch { nextTutorialStepIndex = storedStep } });
            Service = new TutorialService(Fixture.User, Fixture.Content, Fixture.Requests, Fixture.Frames);
        }

        public int Stored => Fixture.User.Tutorial.NextTutorialStepIndex.CurrentValue;

        /// <summary>
        /// Without a condition the step passes as soon as it is subscribed, since Observable.Return
        /// emits synchronously. The end event is logged before the extra tear-down action, so it
        /// appears even when that action disposes the run.
        /// </summary>
        public TutorialMetaStep Step(string name, Observable<Unit>? condition = null, bool checkPoint = false, Action? tearDown = null) =>
            new(condition ?? Observable.Return(Unit.Default), () => Events.Add(name + " start"), () =>
            {
                Events.Add(name + " end");
                tearDown?.Invoke();
            }, checkPoint);

        /// <summary>
        /// Logs the runner's value as "done" and its completion as "completed" or "failed: ..."
        /// with the message. A disposed run logs neither, which is how the tests tell disposal from
        /// an ending.
        /// </summary>
        public IDisposable Play(IReadOnlyList<ITutorialMetaStep> steps, List<string>? ends = null) =>
            MetaTutorialRunner.Play(steps, Service, () => Stored).Subscribe(
                _ => Events.Add("done"),
                r => Events.Add(r.IsFailure ? "failed: " + r.Exception.Message : "completed"));
    }

    [Fact]
    public void A_step_runs_start_up_at_the_call_then_preparation_condition_closing_and_tear_down_in_turn()
    {
        var events = new List<string>();
        var before = new Subject<Unit>();
        var condition = new Subject<Unit>();
        var after = new Subject<Unit>();
        var step = new TutorialMetaStep(condition.Do(_ => events.Add("condition")), () => events.Add("start"), () => events.Add("tear down"), isCheckPoint: true,
            () => before.Do(_ => events.Add("before")), () => after.Do(_ => events.Add("after")));

        // PlayStep does the start-up itself; the later stages wait until the returned observable
        // is subscribed, so "start" is already logged here.
        var flags = step.PlayStep();
        Assert.Equal(["start"], events);
        using var play = flags.Subscribe(flag => events.Add("flag " + flag), _ => events.Add("completed"));
        // A value raised before its stage is subscribed does not count.
        condition.OnNext(Unit.Default);
        after.OnNext(Unit.Default);
        Assert.Equal(["start"], events);

        before.OnNext(Unit.Default);
        condition.OnNext(Unit.Default);
        after.OnNext(Unit.Default);

        Assert.Equal(["start", "before", "condition", "after", "tear down", "flag True", "completed"], events);
    }

    [Theory]
    [InlineData("preparation")]
    [InlineData("condition")]
    [InlineData("closing")]
    public void A_stage_that_completes_without_a_value_fails_the_step_before_its_tear_down(string stage)
    {
        var torn = false;
        // The named stage is empty and the other two emit at once, so the step gets as far as the
        // stage under test and stops there. For "closing", preparation and condition both pass
        // first.
        Observable<Unit> Stage(string name) => name == stage ? Observable.Empty<Unit>() : Observable.Return(Unit.Default);
        var step = new TutorialMetaStep(Stage("condition"), tearDown: () => torn = true, stepBefore: () => Stage("preparation"), stepAfter: () => Stage("closing"));
        // Stays null until the step completes, so the assertion below also fails if the step hangs
        // instead of ending in failure.
        Result? result = null;

        using var play = step.PlayStep().Subscribe(_ => { }, r => result = r);

        Assert.True(result?.IsFailure);
        Assert.Contains(stage, result!.Value.Exception!.Message);
        Assert.False(torn);
    }

    [Fact]
    public void The_runner_counts_every_step_and_stores_the_index_after_each_checkpoint_a_frame_before_the_next_step()
    {
        var rig = new Rig();
        using var run = rig.Play([rig.Step("a"), rig.Step("b", checkPoint: true), rig.Step("c"), rig.Step("d")]);

        // A checkpoint stores the index of the step after it, and the next step waits for the stored value's frame.
        Assert.Equal(["a start", "a end", "b start", "b end"], rig.Events);
        // Steps a and b are both counted, so the checkpoint on b stores 2, the zero-based index of
        // c. Step c has not started, although its condition would pass at once.
        Assert.Equal(2, rig.Stored);
        Assert.Equal(2, rig.Service.NextTutorialStepIndex);
        rig.Fixture.Frames.Advance();

        Assert.Equal(["a start", "a end", "b start", "b end", "c start", "c end", "d start", "d end", "done", "completed"], rig.Events);
        Assert.Equal(4, rig.Service.NextTutorialStepIndex);
        // Steps c and d raise the running count to 4 but are no checkpoints, so the stored index
        // stays at 2 and a restart from it would begin at c.
        Assert.Equal(2, rig.Stored);
    }

    [Fact]
    public void An_empty_list_completes_at_once()
    {
        var rig = new Rig(storedStep: 42);
        using var run = rig.Play([]);
        Assert.Equal(["done", "completed"], rig.Events);
    }

    [Fact]
    public void A_tear_down_that_disposes_the_run_still_counts_its_step_and_nothing_after_it_starts()
    {
        var rig = new Rig();
        IDisposable? run = null;
        // The subject delays the tear-down until Play has returned and run is assigned. With a
        // condition that passes at once, the tear-down would run inside Play and dispose a null
        // run.
        var clicks = new Subject<Unit>();
        run = rig.Play([rig.Step("pad", clicks, tearDown: () => run!.Dispose()), rig.Step("after")]);

        clicks.OnNext(Unit.Default);
        rig.Fixture.Frames.Advance();

        Assert.Equal(["pad start", "pad end"], rig.Events);
        // The count goes to 1 even though the tear-down disposed the run, while the stored index
        // stays 0 because the step is no checkpoint.
        Assert.Equal(1, rig.Service.NextTutorialStepIndex);
        Assert.Equal(0, rig.Stored);
    }

    [Fact]
    public void Disposing_during_a_wait_drops_it_and_leaves_the_start_up_done()
    {
        var rig = new Rig();
        var condition = new Subject<Unit>();
        var run = rig.Play([rig.Step("wait", condition), rig.Step("next")]);

        run.Dispose();
        condition.OnNext(Unit.Default);

        Assert.Equal(["wait start"], rig.Events);
        Assert.Equal(0, rig.Service.NextTutorialStepIndex);
    }

    [Fact]
    public void A_throwing_start_up_or_tear_down_ends_the_chain_with_its_error()
    {
        foreach (var throwInStartUp in new[] { true, false })
        {
            var rig = new Rig();
            // One of the two actions throws, depending on the pass of the loop. In both cases the
            // error arrives as a failed completion instead of escaping from Play, the failing step
            // is not counted and the second step does not start.
            var failing = new TutorialMetaStep(Observable.Return(Unit.Default),
                () => { if (throwInStartUp) throw new InvalidOperationException("start-up broke"); },
                () => { if (!throwInStartUp) throw new InvalidOperationException("tear-down broke"); });
            using var run = rig.Play([failing, rig.Step("never")]);

            Assert.Equal([throwInStartUp ? "failed: start-up broke" : "failed: tear-down broke"], rig.Events);
            Assert.Equal(0, rig.Service.NextTutorialStepIndex);
        }
    }
}
