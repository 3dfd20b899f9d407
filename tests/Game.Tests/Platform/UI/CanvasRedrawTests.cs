/*
 * Draws a canvas into a painter that records commands, changes a widget, draws again and compares
 * the records. The first draw matters, because only then is there a kept layout or order that
 * could go stale. Label builds a canvas with one label and Lines turns the recorded text into
 * rows; the last test does the same for sibling panels, telling them apart by colour.
 */
using System.Numerics;
using Platform.UI;

namespace Tests.Platform.UI;

/// <summary>What the canvas keeps between frames (a label's layout, the children's drawing order) follows every change.</summary>
public class CanvasRedrawTests
{
    private static (UiCanvas Canvas, UiLabel Label, HeadlessUiPainter Painter) Label(string text)
    {
        var canvas = new UiCanvas();
        var label = canvas.Root.Add(new UiLabel("l", text, 20) { HorizontalAlign = TextAlign.Start });
        // At font size 20 a width of 120 holds "ab cd" on one row, while the 40 used in some
        // changes forces a break.
        label.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(120, 200));
        return (canvas, label, new HeadlessUiPainter());
    }

    /// <summary>
    /// Clears the painter first, so the result is from one draw only. Text commands with the same Y
    /// form one row and are joined by a space, in the order they were drawn.
    /// </summary>
    private static List<string> Lines(UiCanvas canvas, HeadlessUiPainter painter)
    {
        painter.Clear();
        canvas.Draw(painter);
        return painter.Commands.Where(c => c.Kind == UiDrawKind.Text).GroupBy(c => c.Rect.Y).Select(g => string.Join(" ", g.Select(c => c.Text))).ToList();
    }

    /// <summary>
    /// Each entry holds a name, a change to a label showing "ab cd" and the rows expected
    /// afterwards. The "wrap" entry narrows the label just as "width" does, so its single row is
    /// due to Wrap being off. Sprite tags take no part in the expected rows, since they are not
    /// drawn as text.
    /// </summary>
    public static TheoryData<string, Action<UiLabel>, string[]> Changes => new()
    {
        { "text", l => l.Text = "cd ef", ["cd ef"] },
        { "width", l => l.Size = new Vector2(40, 200), ["ab", "cd"] },
        { "font size", l => l.FontSize = 10, ["ab cd"] },
        { "wrap", l => { l.Size = new Vector2(40, 200); l.Wrap = false; }, ["ab cd"] },
        { "markup", l => l.Text = "<sprite=2> ab", ["ab"] },
        { "number", l => l.SetNumberText("<sprite=2> ", 42), ["42"] },
        { "number and suffix", l => l.SetNumberText("ab ", 7, "/9"), ["ab 7/9"] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_label_lays_its_text_out_again_after_a_change(string change, Action<UiLabel> apply, string[] expected)
    {
        var (canvas, label, painter) = Label("ab cd");
        Assert.Equal(["ab cd"], Lines(canvas, painter));

        apply(label);

        // The entry's name is the failure message, so a failing case can be told from the others.
        Assert.True(expected.SequenceEqual(Lines(canvas, painter)), change);
    }

    [Fact]
    public void A_number_label_shows_each_value_longer_or_shorter_and_reads_back_as_text()
    {
        // The steps run on one label, so each starts from what the last one left. Going from 5 to
        // 12 to 3 would expose a digit left over from a longer number, and 3/59 is set as number,
        // text and number again to cross between the two ways. Text keeps the sprite tag that the
        // drawn row leaves out.
        var (canvas, label, painter) = Label("ab cd");
        (Action Change, string Text, string Drawn)[] steps =
        [
            (() => label.SetNumberText(string.Empty, 5, "/59"), "5/59", "5/59"),
            (() => label.SetNumberText(string.Empty, 12, "/59"), "12/59", "12/59"),
            (() => label.SetNumberText(string.Empty, 3, "/59"), "3/59", "3/59"),
            (() => label.Text = "3/59", "3/59", "3/59"),
            (() => label.SetNumberText(string.Empty, 3, "/59"), "3/59", "3/59"),
            (() => label.SetNumberText("<sprite=1> ", -4), "<sprite=1> -4", "-4"),
            (() => label.Text = "plain", "plain", "plain"),
        ];

        foreach (var (change, text, drawn) in steps)
        {
            change();
            Assert.Equal(text, label.Text);
            Assert.Equal([drawn], Lines(canvas, painter));
        }
    }

    [Fact]
    public void A_drawn_text_is_recorded_as_it_was_when_the_label_changes_afterwards()
    {
        var (canvas, label, painter) = Label("x");
        label.SetNumberText(string.Empty, 5, "/59");
        canvas.Draw(painter);
        // The painter is not cleared between the draws, so both commands stay. This one must still
        // read 5/59 after the label moves on to 6/59, so it cannot depend on characters the label
        // overwrites.
        var first = painter.Commands.Single(c => c.Kind == UiDrawKind.Text);

        label.SetNumberText(string.Empty, 6, "/59");
        canvas.Draw(painter);

        Assert.Equal(["5/59", "6/59"], painter.Commands.Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text));
        Assert.Equal("5/59", first.Text);
    }

    [Fact]
    public void A_label_set_to_the_same_text_draws_the_same_and_a_sprite_keeps_its_icon()
    {
        var (canvas, label, painter) = Label("<sprite=3> 5");
        Lines(canvas, painter);
        label.Text = "<sprite=3> 5";

        Assert.Equal(["5"], Lines(canvas, painter));
        // Lines cleared the painter before its draw, so the single sprite belongs to the redraw
        // after the unchanged text was set.
        Assert.Equal(UiSprite.Icon(3), Assert.Single(painter.Commands, c => c.Kind == UiDrawKind.Sprite).Sprite);
    }

    [Fact]
    public void Raising_or_lowering_a_child_after_a_frame_changes_what_draws_on_top_and_what_is_hit()
    {
        var canvas = new UiCanvas();
        var painter = new HeadlessUiPainter();
        var first = canvas.Root.Add(new UiPanel("first") { RaycastTarget = true });
        var second = canvas.Root.Add(new UiPanel("second") { RaycastTarget = true });
        var third = canvas.Root.Add(new UiPanel("third") { RaycastTarget = true });
        // The panels fill the same area, so a hit at any point goes to the one drawn last.
        foreach (var panel in new[] { first, second, third })
            panel.Fill();
        first.Color = new(1, 0, 0);
        second.Color = new(0, 1, 0);
        third.Color = new(0, 0, 1);
        string Drawn()
        {
            painter.Clear();
            canvas.Draw(painter);
            // A colour other than the first two reads as "third", which also covers a later panel
            // given the third one's colour.
            return string.Join(",", painter.Commands.Select(c => c.Color == first.Color ? "first" : c.Color == second.Color ? "second" : "third"));
        }

        Assert.Equal("first,second,third", Drawn());
        Assert.Same(third, canvas.HitTest(new Vector2(10, 10)));

        // The other two keep the lower default order, so this one moves to the end of the drawing
        // and takes the hit.
        first.SortOrder = 5;
        Assert.Equal("second,third,first", Drawn());
        Assert.Same(first, canvas.HitTest(new Vector2(10, 10)));

        // Equal orders keep the order the children were added in.
        second.SortOrder = 5;
        Assert.Equal("third,first,second", Drawn());

        // With equal orders again, one child is swapped for another. The number of children ends
        // up the same, so a count alone would not reveal the change; the last "third" is the
        // fourth panel in the third one's colour.
        first.SortOrder = 0;
        second.SortOrder = 0;
        canvas.Root.Remove(third);
        var fourth = canvas.Root.Add(new UiPanel("fourth") { Color = third.Color });
        fourth.Fill();
        Assert.Equal("first,second,third", Drawn());
    }
}
