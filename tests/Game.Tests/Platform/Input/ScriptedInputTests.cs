/*
 * Runs each way of scripting input against ScriptedInput and compares the two polls that follow
 * with exact text. Every row of Changes names a case, gives the call to make, and holds the
 * expected state on the next poll and on the one after. Describe flattens a whole snapshot into
 * one line, so an unexpected change in any listed field fails the row as well.
 */
using System.Numerics;
using Platform.Input;

namespace Tests.Platform.Input;

/// <summary>Headless input reports every change after quiet frames: a repeated snapshot never hides an edge.</summary>
public class ScriptedInputTests
{
    /// <summary>
    /// Keys are sorted before joining, so the text does not depend on the order in which the sets
    /// list them.
    /// </summary>
    private static string Describe(InputSnapshot s) =>
        $"{s.Pointer.X},{s.Pointer.Y} down={s.PointerDown} pressed={s.PointerPressed} released={s.PointerReleased} wheel={s.Wheel} " +
        $"keys={string.Join("+", s.KeysDown.Order())} new={string.Join("+", s.KeysPressed.Order())} text='{s.Text}'";

    /// <summary>
    /// KeyDown leaves A held and only its press disappears, while PressKey also lets go after one
    /// poll. Tap is spread over two polls: down and pressed first, then released at the same
    /// position.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInput>, string, string> Changes => new()
    {
        { "key held", i => i.KeyDown(Key.A), "0,0 down=False pressed=False released=False wheel=0 keys=A new=A text=''", "0,0 down=False pressed=False released=False wheel=0 keys=A new= text=''" },
        { "key tapped", i => i.PressKey(Key.Space), "0,0 down=False pressed=False released=False wheel=0 keys=Space new=Space text=''", "0,0 down=False pressed=False released=False wheel=0 keys= new= text=''" },
        { "pointer moved", i => i.MovePointer(new Vector2(5, 6)), "5,6 down=False pressed=False released=False wheel=0 keys= new= text=''", "5,6 down=False pressed=False released=False wheel=0 keys= new= text=''" },
        { "pointer tapped", i => i.Tap(new Vector2(1, 2)), "1,2 down=True pressed=True released=False wheel=0 keys= new= text=''", "1,2 down=False pressed=False released=True wheel=0 keys= new= text=''" },
        { "wheel", i => i.Scroll(2), "0,0 down=False pressed=False released=False wheel=2 keys= new= text=''", "0,0 down=False pressed=False released=False wheel=0 keys= new= text=''" },
        { "text", i => i.Type("hi"), "0,0 down=False pressed=False released=False wheel=0 keys= new= text='hi'", "0,0 down=False pressed=False released=False wheel=0 keys= new= text=''" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_quiet_polls_shows_on_the_next_poll_and_its_edge_only_once(string change, Action<ScriptedInput> apply, string next, string after)
    {
        var input = new ScriptedInput();
        var quiet = input.Poll();
        // Quiet polls share one snapshot, which makes this the state in which a later change could
        // be missed.
        Assert.Same(quiet, input.Poll());

        apply(input);

        // Describe is given a fresh Poll each time, so these two checks consume successive frames
        // and must stay in this order.
        Assert.True(next == Describe(input.Poll()), change);
        Assert.True(after == Describe(input.Poll()), change);
    }
}
