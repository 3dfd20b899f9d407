/*
 * Checks the subscription helpers that keep a failing source from leaving its subscriber waiting.
 * SafeSubscribe logs a source failure once, passes on the element type's default value and then
 * completes, so callers see an ordinary end. An exception thrown by the handler itself takes
 * another route and leaves the subscription running. The tests feed subjects or ready-made failing
 * sources into the helpers, then compare the recorded events with the errors caught by a
 * LogRecorder.
 */
using Platform.Rendering;
using R3;
using Support;

namespace Tests.core;

public class ReactiveExtensionsTests
{
    /// <summary>
    /// Values and completion share one list, so the assertions cover their order as well as their
    /// number.
    /// </summary>
    private sealed class Recorder<T>
    {
        public List<string> Events { get; } = [];

        public void Next(T value) => Events.Add($"next {value}");

        public void Completed() => Events.Add("completed");
    }

    [Fact]
    public void A_source_that_fails_before_emitting_logs_once_then_delivers_the_default_and_completes()
    {
        // Created before subscribing, because Observable.Throw fails during the subscribe call
        // itself.
        using var log = new LogRecorder();
        var rec = new Recorder<int>();

        Observable.Throw<int>(new TimeoutException("no reply")).SafeSubscribe(rec.Next, rec.Completed);

        Assert.Equal(["next 0", "completed"], rec.Events);
        var error = Assert.Single(log.Errors);
        // Only the start is compared, so text after the message does not matter.
        Assert.StartsWith("[ReactiveExtensions] System.TimeoutException: no reply", error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Values_before_a_failure_arrive_in_order_then_the_default_once(bool resumedError)
    {
        // R3 reports errors in two ways: OnErrorResume leaves the source running, while
        // OnCompleted with an exception ends it. Both cases must give the same events.
        using var log = new LogRecorder();
        var subject = new Subject<int>();
        var rec = new Recorder<int>();
        using var sub = subject.SafeSubscribe(rec.Next, rec.Completed);

        subject.OnNext(1);
        subject.OnNext(2);
        if (resumedError)
            subject.OnErrorResume(new InvalidOperationException("bad"));
        else
            subject.OnCompleted(new InvalidOperationException("bad"));
        // In the resumed case the subject is still live, so 3 is kept out only if the subscription
        // ended itself at the error.
        subject.OnNext(3);

        Assert.Equal(["next 1", "next 2", "next 0", "completed"], rec.Events);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_handler_that_throws_on_one_value_still_gets_the_next_ones()
    {
        var subject = new Subject<int>();
        var seen = new List<int>();
        using var sub = subject.SafeSubscribe(v =>
        {
            // Recorded before the throw, so the value that breaks the handler is still seen.
            seen.Add(v);
            if (v == 1)
                throw new InvalidOperationException("bad value");
        });

        subject.OnNext(1);
        subject.OnNext(2);

        Assert.Equal([1, 2], seen);
    }

    [Fact]
    public void A_normal_completion_runs_on_completed_once_and_delivers_no_default()
    {
        var rec = new Recorder<string>();
        Observable.Return("a").SafeSubscribe(rec.Next, rec.Completed);
        // A stray default would show as an extra "next" entry with nothing after it, since the
        // default string is null.
        Assert.Equal(["next a", "completed"], rec.Events);
    }

    [Fact]
    public void A_subscription_disposed_before_the_failure_sees_nothing_and_logs_nothing()
    {
        using var log = new LogRecorder();
        var subject = new Subject<int>();
        var rec = new Recorder<int>();
        // The returned handle is disposed straight away, so the failure below finds no subscriber
        // to inform.
        subject.SafeSubscribe(rec.Next, rec.Completed).Dispose();

        subject.OnCompleted(new InvalidOperationException("late"));

        Assert.Empty(rec.Events);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_default_delivered_is_the_element_types_default()
    {
        // Holds objects so that defaults of different types fit in one list; each failing source
        // adds a single entry.
        var seen = new List<object?>();
        var failure = new InvalidOperationException("x");
        using var log = new LogRecorder();
        Observable.Throw<string>(failure).SafeSubscribe(v => seen.Add(v));
        Observable.Throw<bool>(failure).SafeSubscribe(v => seen.Add(v));
        Observable.Throw<long>(failure).SafeSubscribe(v => seen.Add(v));
        Observable.Throw<float>(failure).SafeSubscribe(v => seen.Add(v));
        Observable.Throw<Rgba>(failure).SafeSubscribe(v => seen.Add(v));
        Observable.Throw<Unit>(failure).SafeSubscribe(v => seen.Add(v));
        Observable.Throw<DayOfWeek>(failure).SafeSubscribe(v => seen.Add(v));
        Observable.Throw<(int Previous, int Current)>(failure).SafeSubscribe(v => seen.Add(v));
        Observable.Throw<(bool, string)>(failure).SafeSubscribe(v => seen.Add(v));

        // The expected values carry the exact element types, such as 0L for long and 0f for float.
        // Sunday is the DayOfWeek member with value 0, and a tuple defaults field by field, so its
        // string is null.
        Assert.Equal(new object?[] { null, false, 0L, 0f, new Rgba(0, 0, 0, 0), Unit.Default, DayOfWeek.Sunday, (0, 0), (false, (string)null!) }, seen);
    }

    [Fact]
    public void Empty_subscribe_on_a_failing_source_logs_once_and_nothing_else()
    {
        using var log = new LogRecorder();
        var subject = new Subject<long>();
        subject.EmptySubscribe();

        subject.OnNext(4);
        subject.OnErrorResume(new InvalidOperationException("x"));
        // The first error already ended the subscription, so this one reaches nobody and the log
        // stays at one entry.
        subject.OnErrorResume(new InvalidOperationException("y"));

        Assert.Single(log.Errors);
    }

    [Fact]
    public void Skip_initialization_hides_the_current_value_of_an_observable_value()
    {
        var property = new ReactiveProperty<int>(5);
        var seen = new List<int>();
        // A ReactiveProperty sends its current value on subscribing, so without the skip the list
        // would begin with 5.
        using var sub = property.SkipInitialization().SafeSubscribe(seen.Add);

        property.Value = 6;
        property.Value = 7;

        Assert.Equal([6, 7], seen);
    }

    [Fact]
    public void An_exception_in_the_handler_is_not_turned_into_a_default_value()
    {
        var subject = new Subject<int>();
        var seen = new List<int>();
        using var log = new LogRecorder();
        // If the handler's exception were treated as a source failure, a default 0 would follow
        // the 1 and the 2 would never arrive.
        using var sub = subject.SafeSubscribe(v =>
        {
            seen.Add(v);
            if (v == 1)
                throw new InvalidOperationException("handler");
        });

        subject.OnNext(1);
        subject.OnNext(2);

        Assert.Equal([1, 2], seen);
        // Looks only for the helper's own prefix, so the test does not depend on whether the
        // exception is logged some other way.
        Assert.DoesNotContain(log.Errors, l => l.StartsWith("[ReactiveExtensions]", StringComparison.Ordinal));
    }
}
