/*
 * Checks how disposable objects and scene behaviours tie their subscriptions to a group that ends
 * with an owner. Small nested classes subscribe to a subject or record state in OnInit. The tests
 * call Init, end the returned handle or the group, send another value and read the counters. Init
 * hands back the handle of one binding, while Disposables shows the group the object currently
 * holds, so the two can differ after a second Init. A view that sets KeepsOneGroup reuses its
 * group between bindings, but only once the previous binding has ended.
 */
using Core;
using Platform.Scenes;
using R3;

namespace Tests.core;

public class LifecycleTests
{
    /// <summary>Subscribes to a subject in OnInit and counts the values it still receives.</summary>
    private sealed class Listener(Observable<int> source) : DisposableClass
    {
        public int Received { get; private set; }

        /// <summary>
        /// Must be set before Init, because OnInit reads it once; a child assigned afterwards is
        /// not picked up by that run.
        /// </summary>
        public Listener? Child { get; set; }

        protected override void OnInit()
        {
            // Held in Group so that the subscription ends with it; outside the group the listener
            // would go on counting after its owner is gone.
            Group.Add(source.Subscribe(_ => Received++));
            // The child's handle joins this object's own group, which is what makes teardown
            // travel down level by level.
            if (Child != null)
                Group.Add(Child.Init());
        }
    }

    /// <summary>
    /// Counts OnInit runs, so a test can tell an Init that failed on its model from one that got as
    /// far as OnInit.
    /// </summary>
    private sealed class View : AbstractDisposableBehaviour<string>
    {
        public int OnInitRuns { get; private set; }

        protected override void OnInit() => OnInitRuns++;
    }

    /// <summary>
    /// The value-type counterpart of the string view: an int cannot hold null, so a null model has
    /// to fail here.
    /// </summary>
    private sealed class CountView : AbstractDisposableBehaviour<int>
    {
        public int OnInitRuns { get; private set; }

        protected override void OnInit() => OnInitRuns++;
    }

    /// <summary>
    /// Copies the model during OnInit, which proves it was already assigned then and not merely by
    /// the time Init returned.
    /// </summary>
    private sealed class BoundView : DisposableBehaviour<string>
    {
        public string? SeenInOnInit { get; private set; }

        protected override void OnInit() => SeenInOnInit = ActiveModel;
    }

    /// <summary>Shown again and again, as the tutorial's message panel is: counts what its model sends while bound.</summary>
    private sealed class KeptView : DisposableBehaviour<Subject<int>>
    {
        /// <summary>
        /// Set in the constructor so that it already holds at the first Init.
        /// </summary>
        public KeptView() => KeepsOneGroup = true;

        public int Received { get; private set; }

        /// <summary>
        /// Lets a test add to the group outside OnInit, including after the binding has ended.
        /// </summary>
        public void AddLater(IDisposable item) => Group.Add(item);

        protected override void OnInit() => Group.Add(ActiveModel.Subscribe(this, static (_, view) => view.Received++));
    }

    /// <summary>
    /// Counts calls instead of keeping a bool, so that a double disposal shows up as 2.
    /// </summary>
    private sealed class Flag : IDisposable
    {
        public int Disposals { get; private set; }

        public void Dispose() => Disposals++;
    }

    [Fact]
    public void A_kept_group_serves_the_next_binding_once_the_last_has_ended()
    {
        var view = new SceneObject("v").AddComponent<KeptView>();
        var first = new Subject<int>();
        var second = new Subject<int>();
        var owner = new CompositeDisposable { view.Init(first) };
        var group = view.Disposables;
        // Clear disposes the handle but leaves the owner usable, where Dispose would make it
        // reject the second binding.
        owner.Clear();
        // Must go uncounted, so that the total of 1 below can only come from the second subject.
        first.OnNext(1);

        owner.Add(view.Init(second));
        second.OnNext(1);
        Assert.Same(group, view.Disposables);
        Assert.Equal(1, view.Received);

        owner.Clear();
        second.OnNext(2);
        Assert.Equal(1, view.Received);
    }

    [Fact]
    public void An_ended_kept_binding_disposes_what_is_added_after_it_at_once()
    {
        var view = new SceneObject("v").AddComponent<KeptView>();
        var handle = view.Init(new Subject<int>());
        handle.Dispose();
        var late = new Flag();
        view.AddLater(late);
        Assert.Equal(1, late.Disposals);

        // Reopened, it holds again until its end.
        handle = view.Init(new Subject<int>());
        var held = new Flag();
        view.AddLater(held);
        Assert.Equal(0, held.Disposals);
        // Disposing the handle twice must act once: a repeated teardown of the held item would
        // read 2.
        handle.Dispose();
        handle.Dispose();
        Assert.Equal(1, held.Disposals);
    }

    [Fact]
    public void A_kept_binding_still_held_keeps_its_own_group_when_the_view_is_initialised_again()
    {
        var view = new SceneObject("v").AddComponent<KeptView>();
        var first = new Subject<int>();
        var second = new Subject<int>();
        var held = view.Init(first);
        // The first handle is still live here, so its group cannot be taken over and this binding
        // needs another.
        var next = view.Init(second);
        Assert.NotSame(held, next);

        // Ending the older handle stops only its own subject: the value from first is lost, the
        // one from second counts, giving 1.
        held.Dispose();
        first.OnNext(1);
        second.OnNext(1);
        Assert.Equal(1, view.Received);

        next.Dispose();
        second.OnNext(2);
        Assert.Equal(1, view.Received);
    }

    [Fact]
    public void A_kept_group_disposed_by_hand_is_replaced_at_the_next_init()
    {
        var view = new SceneObject("v").AddComponent<KeptView>();
        var handle = view.Init(new Subject<int>());
        // Disposes the group itself, not the handle. A disposed composite disposes whatever is
        // added to it, so reusing it would kill the next subscription at once and leave Received
        // at 0.
        view.Disposables!.Dispose();
        handle.Dispose();

        var model = new Subject<int>();
        handle = view.Init(model);
        model.OnNext(1);
        Assert.Equal(1, view.Received);
        handle.Dispose();
        model.OnNext(2);
        Assert.Equal(1, view.Received);
    }

    [Fact]
    public void Disposing_an_owner_group_tears_down_every_level_below_it()
    {
        var subject = new Subject<int>();
        var grandchild = new Listener(subject);
        var child = new Listener(subject) { Child = grandchild };
        // Only the parent is initialised by the test; each OnInit starts the child below it.
        var parent = new Listener(subject) { Child = child };
        var owner = new CompositeDisposable { parent.Init() };
        subject.OnNext(1);

        owner.Dispose();
        subject.OnNext(2);

        Assert.Equal([1, 1, 1], new[] { parent.Received, child.Received, grandchild.Received });
    }

    [Fact]
    public void A_second_init_makes_a_new_group_and_leaves_the_first_alive()
    {
        var subject = new Subject<int>();
        var listener = new Listener(subject);
        var first = listener.Init();
        var second = listener.Init();

        // Ends the newer binding first. The value sent next reaches the older subscription alone,
        // so the count is 1, not 2 or 0.
        second.Dispose();
        subject.OnNext(1);

        Assert.Equal(1, listener.Received);
        Assert.NotSame(first, listener.Disposables);
        first.Dispose();
        subject.OnNext(2);
        Assert.Equal(1, listener.Received);
    }

    [Fact]
    public void A_typed_behaviour_has_its_model_before_on_init()
    {
        var view = new SceneObject("v").AddComponent<BoundView>();
        view.Init("model");
        Assert.Equal("model", view.SeenInOnInit);
    }

    [Fact]
    public void An_untyped_init_with_null_gives_a_null_model_and_still_runs_on_init()
    {
        var view = new SceneObject("v").AddComponent<View>();
        view.Init(null);
        Assert.Null(view.ActiveModel);
        Assert.Equal(1, view.OnInitRuns);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(null)]
    public void An_untyped_init_with_the_wrong_model_fails_before_on_init_with_the_group_stored(object? model)
    {
        // The value 5 is wrong for the string view and "five" for the int view. Null is tried on
        // the int view only, since a string model accepts it.
        var text = new SceneObject("v").AddComponent<View>();
        var count = new SceneObject("c").AddComponent<CountView>();

        if (model != null)
        {
            Assert.Throws<InvalidCastException>(() => text.Init(model));
            // The group exists although Init threw, so it must be stored before the model is
            // converted.
            Assert.NotNull(text.Disposables);
            Assert.Equal(0, text.OnInitRuns);
        }
        // A value-type model cannot be null.
        Assert.Throws<InvalidCastException>(() => count.Init(model == null ? null : "five"));
        Assert.NotNull(count.Disposables);
        Assert.Equal(0, count.OnInitRuns);
    }

    [Fact]
    public void The_root_is_null_while_no_root_object_exists()
    {
        Assert.Null(new Listener(Observable.Empty<int>()).Root);
    }
}
