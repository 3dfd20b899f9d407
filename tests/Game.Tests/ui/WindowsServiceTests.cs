/*
 * Pins down the window stack: opening, reopening, covering, closing and disposing windows, and
 * what observers see meanwhile. Each test opens windows by passing a model to the fixture's
 * service, then reads Stack (bottom first), Instances (which also holds closed windows kept for
 * reuse) and CurrentWindow (the top, or null). PlainWindow, OtherWindow and ThirdWindow settle
 * within the call, so their tests never step time; SlowWindow animates, and only its timing test
 * advances the clock.
 */
using Platform.Logging;
using R3;
using UI.Windows;

namespace Tests.ui;

public class WindowsServiceTests
{
    /// <summary>
    /// IsType demands the exact class, so this also fails when the stack is empty or a different
    /// window is on top.
    /// </summary>
    private static T Top<T>(UiFixture f)
        where T : WindowBase => Assert.IsType<T>(f.Windows.CurrentWindow.CurrentValue);

    [Fact]
    public void Opened_windows_stack_in_order_and_the_top_is_current()
    {
        using var f = new UiFixture();
        f.Windows.Open(new PlainWindow.Model());
        f.Windows.Open(new OtherWindow.Model());

        var plain = Assert.IsType<PlainWindow>(f.Windows.Stack[0]);
        var other = Top<OtherWindow>(f);
        Assert.Equal([1, 2], f.Windows.Stack.Select(w => w.Order));
        Assert.True(plain.View.Active);
        Assert.True(other.View.Active);
        Assert.True(other.View.SortOrder > plain.View.SortOrder);
    }

    /// <summary>
    /// Opening Plain, Other, Plain leaves the stack as Other, Plain. The same Plain instance is
    /// moved up and receives the second model, so its order becomes 2 and one Close uncovers Other.
    /// Had a second instance been made, a Plain window would still lie underneath.
    /// </summary>
    [Fact]
    public void Reopening_a_model_whose_window_is_deeper_in_the_stack_moves_it_to_the_top_once()
    {
        using var f = new UiFixture();
        var first = new PlainWindow.Model();
        var second = new PlainWindow.Model();
        f.Windows.Open(first);
        f.Windows.Open(new OtherWindow.Model());
        f.Windows.Open(second);

        var plain = Top<PlainWindow>(f);
        Assert.Equal([typeof(OtherWindow), typeof(PlainWindow)], f.Windows.Stack.Select(w => w.GetType()));
        Assert.Single(f.Windows.Instances.OfType<PlainWindow>());
        Assert.Equal([first, second], plain.Opened);
        Assert.Same(second, plain.ActiveModel);
        Assert.Equal(2, plain.Order);

        f.Windows.Close();
        Assert.IsType<OtherWindow>(f.Windows.CurrentWindow.CurrentValue);
        Assert.False(plain.View.Active);
    }

    // Each step opens (P, O, T) or closes ("close", "close P") a window; every full-screen window body is a hit target.
    [Theory]
    [InlineData(new[] { "P", "O", "P" }, "P")]
    [InlineData(new[] { "P", "O", "T", "P" }, "P")]
    [InlineData(new[] { "P", "O", "T", "O" }, "O")]
    [InlineData(new[] { "P", "O", "T", "P", "close" }, "T")]
    [InlineData(new[] { "P", "O", "T", "close O", "P" }, "P")]
    [InlineData(new[] { "P", "O", "T", "close P", "close" }, "O")]
    public void The_top_window_of_the_stack_is_drawn_and_hit_above_every_other(string[] steps, string top)
    {
        using var f = new UiFixture();
        // Factories rather than shared models, so each opening passes a fresh model, as a real
        // reopening would.
        var models = new Dictionary<string, Func<object>> { ["P"] = () => new PlainWindow.Model(), ["O"] = () => new OtherWindow.Model(), ["T"] = () => new ThirdWindow.Model() };
        foreach (var step in steps)
        {
            if (step == "close")
                f.Windows.Close();
            else if (step.StartsWith("close ", StringComparison.Ordinal))
                f.Windows.Close(f.Windows.Stack.Single(w => w.ModelType == models[step[6..]]().GetType()));
            else
                f.Windows.Open(models[step]());
        }

        var expected = models[top]().GetType();
        Assert.Equal(expected, f.Windows.CurrentWindow.CurrentValue!.ModelType);
        // Orders must run 1, 2, 3 without gaps even after a window is closed from the middle. With
        // P, O, T, "close P", "close" the stack goes from P, O, T to O, T and then O, whose order
        // is 1.
        Assert.Equal(Enumerable.Range(1, f.Windows.Stack.Count), f.Windows.Stack.Select(w => w.Order));
        // The stacked full-screen bodies all cover this point, so the hit shows which one is
        // really in front. The body is a child of the window's view, hence the comparison with
        // Parent.
        var hit = f.Canvas.HitTest(new System.Numerics.Vector2(960, 540));
        Assert.Same(f.Windows.CurrentWindow.CurrentValue!.View, hit?.Parent);
    }

    [Fact]
    public void Reopening_an_open_window_drops_the_subscriptions_of_its_previous_opening()
    {
        using var f = new UiFixture();
        f.Windows.Open(new PlainWindow.Model());
        f.Windows.Open(new PlainWindow.Model());
        var plain = Top<PlainWindow>(f);

        // If the first opening's subscription were still alive, this single ping would be counted
        // twice.
        plain.Ping.OnNext(Unit.Default);

        Assert.Equal(1, plain.Pings);
        Assert.Single(f.Windows.Stack);
    }

    /// <summary>
    /// Closing clears the model but keeps the instance in Instances, and the next opening of that
    /// model class takes it from there. The count of one shows that no second window was built.
    /// </summary>
    [Fact]
    public void A_closed_window_is_reused_by_the_next_opening_of_its_model_class()
    {
        using var f = new UiFixture();
        f.Windows.Open(new PlainWindow.Model());
        var plain = Top<PlainWindow>(f);
        f.Windows.Close();
        Assert.Null(plain.ActiveModel);

        f.Windows.Open(new PlainWindow.Model());

        Assert.Same(plain, f.Windows.CurrentWindow.CurrentValue);
        Assert.Single(f.Windows.Instances);
    }

    [Fact]
    public void Close_called_for_a_window_closes_that_window_not_the_one_on_top()
    {
        using var f = new UiFixture();
        f.Windows.Open(new PlainWindow.Model());
        var plain = Top<PlainWindow>(f);
        f.Windows.Open(new OtherWindow.Model());
        var closedFully = false;
        // Subscribed before the close, since this watch does not replay a close that has already
        // happened.
        using var _ = f.Windows.ObserveWindowFullClose<PlainWindow>().Subscribe(_ => closedFully = true);

        f.Windows.Close(plain);

        Assert.True(closedFully);
        Assert.IsType<OtherWindow>(Assert.Single(f.Windows.Stack));
        Assert.False(plain.View.Active);
    }

    [Fact]
    public void Closing_on_an_empty_stack_does_nothing()
    {
        using var f = new UiFixture();
        var changes = new List<WindowBase?>();
        using var _ = f.Windows.CurrentWindow.Subscribe(changes.Add);

        f.Windows.Close();
        f.Windows.CloseAllWindows();

        // The single null is the current value delivered on subscribing. A second null would mean
        // that closing nothing had still published a change.
        Assert.Equal([null], changes);
    }

    [Fact]
    public void Close_all_closes_every_window_from_the_top_and_changes_the_current_window_once()
    {
        using var f = new UiFixture();
        f.Windows.Open(new PlainWindow.Model());
        f.Windows.Open(new OtherWindow.Model());
        f.Windows.Open(new ThirdWindow.Model());
        var changes = new List<WindowBase?>();
        // Skip(1) drops the value replayed on subscribing, leaving only real changes of the top
        // window.
        using var watch = f.Windows.CurrentWindow.Skip(1).Subscribe(changes.Add);
        var order = new List<string>();
        using var a = f.Windows.ObserveWindowFullClose<PlainWindow>().Subscribe(_ => order.Add("plain"));
        using var b = f.Windows.ObserveWindowFullClose<OtherWindow>().Subscribe(_ => order.Add("other"));
        using var c = f.Windows.ObserveWindowFullClose<ThirdWindow>().Subscribe(_ => order.Add("third"));

        f.Windows.CloseAllWindows();

        Assert.Equal(["third", "other", "plain"], order);
        // Third, Other and Plain close in turn, yet Other and Plain are never published as the top
        // on the way down; observers see one step from Third to null.
        Assert.Equal([null], changes);
        Assert.Empty(f.Windows.Stack);
    }

    /// <summary>
    /// The displaced windows close before the new one takes its place, which is why it gets order 1
    /// and not 4. The only published change is the new window itself, so observers never see a null
    /// between the closing and the opening.
    /// </summary>
    [Fact]
    public void A_displacing_open_closes_every_stacked_window_then_opens_at_order_one()
    {
        using var f = new UiFixture();
        f.Windows.Open(new PlainWindow.Model());
        f.Windows.Open(new OtherWindow.Model());
        f.Windows.Open(new ThirdWindow.Model());
        var closes = 0;
        using var a = f.Windows.ObserveWindowFullClose<PlainWindow>().Subscribe(_ => closes++);
        using var b = f.Windows.ObserveWindowFullClose<OtherWindow>().Subscribe(_ => closes++);
        using var c = f.Windows.ObserveWindowFullClose<ThirdWindow>().Subscribe(_ => closes++);
        var changes = new List<WindowBase?>();
        using var watch = f.Windows.CurrentWindow.Skip(1).Subscribe(changes.Add);

        f.Windows.Open(new SlowWindow.Model(), isDisplacing: true);

        Assert.Equal(3, closes);
        var slow = Assert.IsType<SlowWindow>(Assert.Single(changes));
        Assert.Equal(1, slow.Order);
        Assert.Single(f.Windows.Stack);
    }

    /// <summary>
    /// The close watch follows the top of the stack, the full close watch follows the window's own
    /// closing. Covering Plain with Other therefore gives (1, 0). The two closes then remove Other
    /// and Plain, giving (1, 1): the close watch has already fired and does not count Plain's
    /// second departure.
    /// </summary>
    [Fact]
    public void A_covered_window_counts_as_closed_for_the_close_watch_but_not_for_the_full_close_watch()
    {
        using var f = new UiFixture();
        f.Windows.Open(new PlainWindow.Model());
        var closed = 0;
        var fullyClosed = 0;
        using var a = f.Windows.ObserveWindowClose<PlainWindow>().Subscribe(_ => closed++);
        using var b = f.Windows.ObserveWindowFullClose<PlainWindow>().Subscribe(_ => fullyClosed++);

        f.Windows.Open(new OtherWindow.Model());
        Assert.Equal((1, 0), (closed, fullyClosed));

        f.Windows.Close();
        f.Windows.Close();
        Assert.Equal((1, 1), (closed, fullyClosed));
    }

    /// <summary>
    /// The watch must first see a Plain window on top. Closing Other does not count, nor does
    /// reopening Plain while it is already on top; only the last Close makes the count 1.
    /// </summary>
    [Fact]
    public void The_close_watch_subscribed_while_no_such_window_is_on_top_waits_for_one_to_come_and_go()
    {
        using var f = new UiFixture();
        f.Windows.Open(new OtherWindow.Model());
        var closed = 0;
        using var _ = f.Windows.ObserveWindowClose<PlainWindow>().Subscribe(_ => closed++);

        f.Windows.Close();
        Assert.Equal(0, closed);
        f.Windows.Open(new PlainWindow.Model());
        Assert.Equal(0, closed);
        f.Windows.Open(new PlainWindow.Model());
        Assert.Equal(0, closed);
        f.Windows.Close();
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// The later opening and closing of Other shows that the watch stays silent for windows of
    /// another class, as well as for the earlier close.
    /// </summary>
    [Fact]
    public void The_full_close_watch_subscribed_after_the_close_never_fires()
    {
        using var f = new UiFixture();
        f.Windows.Open(new PlainWindow.Model());
        f.Windows.Close();
        var fired = false;
        using var _ = f.Windows.ObserveWindowFullClose<PlainWindow>().Subscribe(_ => fired = true);

        f.Windows.Open(new OtherWindow.Model());
        f.Windows.CloseAllWindows();

        Assert.False(fired);
    }

    /// <summary>
    /// Plain is already on top, so its watch fires while subscribing, giving (1, 0). The second
    /// opening of Other finds it on top already and must not raise its count to 2.
    /// </summary>
    [Fact]
    public void The_open_watch_fires_at_once_for_the_window_on_top_and_later_for_one_opened()
    {
        using var f = new UiFixture();
        f.Windows.Open(new PlainWindow.Model());
        var plainOpen = 0;
        var otherOpen = 0;
        using var a = f.Windows.ObserveWindowOpen<PlainWindow>().Subscribe(_ => plainOpen++);
        using var b = f.Windows.ObserveWindowOpen<OtherWindow>().Subscribe(_ => otherOpen++);
        Assert.Equal((1, 0), (plainOpen, otherOpen));

        f.Windows.Open(new OtherWindow.Model());
        f.Windows.Open(new OtherWindow.Model());

        Assert.Equal((1, 1), (plainOpen, otherOpen));
    }

    /// <summary>
    /// An instance that is still animating is not taken for reuse, unlike the idle PlainWindow in
    /// the reopening tests. Time is never stepped here, so the first show cannot finish, and both
    /// windows end up on the stack.
    /// </summary>
    [Fact]
    public void Opening_while_the_only_instance_is_still_animating_makes_a_second_instance()
    {
        using var f = new UiFixture();
        f.Windows.Open(new SlowWindow.Model());
        var first = Top<SlowWindow>(f);
        Assert.True(first.IsAnimationActive.CurrentValue);

        f.Windows.Open(new SlowWindow.Model());

        Assert.Equal(2, f.Windows.Instances.OfType<SlowWindow>().Count());
        Assert.Equal(2, f.Windows.Stack.Count);
    }

    /// <summary>
    /// The steps bracket both durations: still showing at 0.29 s and idle at 0.30 s, still hiding
    /// at 0.19 s and finished at 0.20 s. The view has to stay active during the hide, or the
    /// animation would not be seen.
    /// </summary>
    [Fact]
    public void An_animated_window_is_idle_after_its_show_and_inactive_after_its_hide()
    {
        using var f = new UiFixture();
        f.Windows.Open(new SlowWindow.Model());
        var slow = Top<SlowWindow>(f);

        f.Step(0.29);
        Assert.True(slow.IsAnimationActive.CurrentValue);
        f.Step(0.01);
        Assert.False(slow.IsAnimationActive.CurrentValue);

        f.Windows.Close();
        Assert.True(slow.View.Active);
        f.Step(0.19);
        Assert.True(slow.View.Active);
        f.Step(0.01);
        Assert.False(slow.View.Active);
        Assert.False(slow.IsAnimationActive.CurrentValue);
    }

    /// <summary>
    /// No frame is stepped between the calls and the asserts, so a window that waited even one
    /// frame to settle would fail.
    /// </summary>
    [Fact]
    public void A_window_without_animations_is_idle_within_the_open_and_inactive_within_the_close()
    {
        using var f = new UiFixture();
        f.Windows.Open(new PlainWindow.Model());
        var plain = Top<PlainWindow>(f);
        Assert.False(plain.IsAnimationActive.CurrentValue);

        f.Windows.Close();

        Assert.False(plain.View.Active);
        Assert.False(plain.IsAnimationActive.CurrentValue);
    }

    [Fact]
    public void Disposing_the_service_group_closes_every_window_and_destroys_the_instances()
    {
        // Held without using, because the disposal is the act under test. The fixture disposes the
        // group returned by Init, which closes the windows and destroys their views.
        var f = new UiFixture();
        f.Windows.Open(new PlainWindow.Model());
        var plain = Top<PlainWindow>(f);
        f.Windows.Open(new OtherWindow.Model());
        var fullyClosed = 0;
        using var _ = f.Windows.ObserveWindowFullClose<PlainWindow>().Subscribe(_ => fullyClosed++);

        f.Dispose();

        Assert.Equal(1, fullyClosed);
        Assert.Empty(f.Windows.Stack);
        Assert.Empty(f.Windows.Instances);
        Assert.True(plain.View.IsDestroyed);
        Assert.Null(f.Windows.CurrentWindow.CurrentValue);
    }

    [Fact]
    public void A_model_without_a_template_opens_nothing_and_logs_an_error()
    {
        // Passing a single template replaces the default set, so OtherWindow has none.
        using var f = new UiFixture(templates: WindowTemplate.For<PlainWindow>());

        f.Windows.Open(new OtherWindow.Model());

        Assert.Empty(f.Windows.Stack);
        Assert.Contains(f.LogLines, l => l.Level == LogLevel.Error && l.Line.Contains("[WindowsService] Unable to open", StringComparison.Ordinal)
            && l.Line.Contains(nameof(OtherWindow), StringComparison.Ordinal));
    }

    /// <summary>
    /// The window is opened directly, without the service that would pick it by model type, so the
    /// window's own cast is what rejects the model.
    /// </summary>
    [Fact]
    public void A_model_of_the_wrong_class_for_a_window_is_an_invalid_cast()
    {
        var window = new PlainWindow();
        Assert.Throws<InvalidCastException>(() => window.Open(new OtherWindow.Model()));
    }
}
