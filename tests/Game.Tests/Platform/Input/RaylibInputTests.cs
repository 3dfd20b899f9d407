/*
 * Checks how RaylibInput turns one poll of raw window state into an InputSnapshot. Each test fills
 * a FakeInputEdge, calls Poll, and reads the snapshot; tests that poll again call NextPoll on the
 * fake in between, as a window would drop its edges and queues. Levels tell what is held, while
 * edges and queues tell what happened since the last poll, and the tests cover the cases where the
 * two disagree. Snapshots must also stay unchanged after later polls.
 */
using System.Numerics;
using Platform.Input;

namespace Tests.Platform.Input;

public class RaylibInputTests
{
    // What one poll of the window held for the key C: its level, its edge, and whether the press queue named it.
    [Theory]
    [InlineData(true, true, true, true, true)]
    [InlineData(false, false, true, true, false)]
    [InlineData(true, false, true, true, true)]
    [InlineData(true, false, false, false, true)]
    [InlineData(false, false, false, false, false)]
    public void A_key_press_counts_once_whether_or_not_it_is_still_held(bool down, bool edge, bool queued, bool pressed, bool held)
    {
        var raw = new FakeInputEdge();
        var input = new RaylibInput(raw);
        if (down)
            raw.Down.Add(Key.C);
        if (edge)
            raw.Pressed.Add(Key.C);
        if (queued)
            raw.KeyQueue.Enqueue(Key.C);

        var frame = input.Poll();
        // Clears the edge and the queue but leaves Down alone, so the second poll must report no
        // new press while a held key is still down.
        raw.NextPoll();
        var next = input.Poll();

        // In the second row the key went down and up between two polls: only the queue knows of
        // it, so it is pressed but not held. In the fourth row it is down without edge or queue
        // entry, so it is held from before and not pressed.
        Assert.Equal((pressed, held), (frame.WasPressed(Key.C), frame.IsDown(Key.C)));
        Assert.False(next.WasPressed(Key.C));
        Assert.Equal(down, next.IsDown(Key.C));
    }

    [Fact]
    public void Several_quick_taps_in_one_poll_all_count_and_unknown_codes_are_skipped()
    {
        var raw = new FakeInputEdge();
        // The unknown code sits in the middle, so it must be passed over without ending the read
        // of the queue. The second Space folds into the first, because KeysPressed names a key
        // once.
        foreach (var key in new[] { Key.Space, (Key)999, Key.X, Key.Space })
            raw.KeyQueue.Enqueue(key);
        raw.CharQueue.Enqueue('x');
        // Half of a surrogate pair is no character on its own, so it must not reach Text.
        raw.CharQueue.Enqueue(0xD800);

        var frame = new RaylibInput(raw).Poll();

        Assert.Equal([Key.Space, Key.X], frame.KeysPressed.Order());
        Assert.Empty(frame.KeysDown);
        Assert.Equal("x", frame.Text);
    }

    // The mouse's level and edges as the poll gives them; a press whose button is up again also ends in this frame.
    [Theory]
    [InlineData(true, true, false, true, true, false)]
    [InlineData(false, true, false, true, false, true)]
    [InlineData(true, false, false, false, true, false)]
    [InlineData(false, false, true, false, false, true)]
    public void The_pointer_keeps_its_press_and_release_edges(bool down, bool pressedEdge, bool releasedEdge, bool pressed, bool held, bool released)
    {
        var raw = new FakeInputEdge { MousePosition = new Vector2(40, 30), IsMouseDown = down, IsMousePressed = pressedEdge, IsMouseReleased = releasedEdge, MouseWheel = 1.5f };

        var frame = new RaylibInput(raw).Poll();

        Assert.Equal((pressed, held, released), (frame.PointerPressed, frame.PointerDown, frame.PointerReleased));
        Assert.Equal((new Vector2(40, 30), 1.5f), (frame.Pointer, frame.Wheel));
    }

    [Theory]
    [InlineData("key held")]
    [InlineData("key tapped")]
    [InlineData("mouse moved")]
    [InlineData("button held")]
    [InlineData("wheel")]
    [InlineData("typed")]
    public void After_quiet_frames_a_change_shows_in_the_next_frame_and_is_gone_once_undone(string change)
    {
        (Action<FakeInputEdge> apply, Func<InputSnapshot, bool> shows) = change switch
        {
            "key held" => (raw => raw.Down.Add(Key.A), f => f.IsDown(Key.A) && !f.WasPressed(Key.A)),
            "key tapped" => (raw => raw.KeyQueue.Enqueue(Key.A), f => f.WasPressed(Key.A) && !f.IsDown(Key.A)),
            "mouse moved" => (raw => raw.MousePosition = new Vector2(5, 6), f => f.Pointer == new Vector2(5, 6)),
            "button held" => (raw => raw.IsMouseDown = true, f => f.PointerDown),
            "wheel" => (raw => raw.MouseWheel = 1, f => f.Wheel == 1),
            _ => ((Action<FakeInputEdge>)(raw => raw.CharQueue.Enqueue('q')), (Func<InputSnapshot, bool>)(f => f.Text == "q")),
        };
        var raw = new FakeInputEdge { MousePosition = new Vector2(1, 1) };
        var input = new RaylibInput(raw);
        var quiet = input.Poll();
        raw.NextPoll();
        // With nothing new, Poll hands back the same snapshot instance. That is only sound if a
        // snapshot is never altered later, which the checks on quiet and changed below confirm.
        Assert.Same(quiet, input.Poll());

        raw.NextPoll();
        apply(raw);
        var changed = input.Poll();

        Assert.True(shows(changed), change);
        Assert.False(shows(quiet), change);
        raw.NextPoll();
        // NextPoll keeps the levels, so key, pointer, button and wheel are put back by hand to
        // undo whichever change was applied.
        raw.Down.Clear();
        raw.MousePosition = new Vector2(1, 1);
        raw.IsMouseDown = false;
        raw.MouseWheel = 0;
        var after = input.Poll();
        Assert.False(shows(after), change);
        // The snapshot taken earlier still shows its change after the input has moved on.
        Assert.True(shows(changed), change);
    }
}
