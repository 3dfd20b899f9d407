/*
 * Checks how rich-text markup is parsed into runs, how those runs break into lines, and how a
 * label draws them. The parsing theories flatten the parsed runs with Describe, so one string
 * literal states a whole expected result. The layout tests pass parsed runs to RichTextLayout with
 * a headless painter, and the drawing test reads the commands that painter recorded. Tests build
 * their own objects and share no state.
 */
using Platform.Rendering;
using Platform.UI;

namespace Tests.Platform.UI;

public class RichTextTests
{
    /// <summary>
    /// Joins the runs with " | " and writes an attribute only when it departs from the default, so
    /// "'big' 40pt" also claims no colour, no scale and no bold. A sprite shows its name if it has
    /// one, otherwise its index. Any kind other than text or sprite prints as a line break.
    /// </summary>
    private static string Describe(IReadOnlyList<RichTextRun> runs) => string.Join(" | ", runs.Select(r => r.Kind switch
    {
        RichTextRunKind.Text => $"'{r.Text}'" + (r.Color is { } c ? $" {Hex(c)}" : "") + (r.SizeScale != 1 ? $" x{r.SizeScale}" : "") + (r.AbsoluteSize is { } a ? $" {a}pt" : "") + (r.Bold ? " b" : ""),
        RichTextRunKind.Sprite => (r.SpriteName != null ? $"[{r.SpriteName}]" : $"[{r.SpriteIndex}]") + (r.SizeScale != 1 ? $" x{r.SizeScale}" : ""),
        _ => "\\n",
    }));

    /// <summary>
    /// Alpha is written only below 1, so #FF000080 comes back with its last two digits while opaque
    /// colours stay at six. Rounding, not truncating, keeps float error from shifting a channel by
    /// one.
    /// </summary>
    private static string Hex(Rgba c) => $"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}" + (c.A < 1 ? $"{(int)MathF.Round(c.A * 255):X2}" : "");

    /// <summary>
    /// A percentage size becomes a scale (200% gives x2), a bare number an absolute size (40 gives
    /// 40pt). In the nested case, closing the inner colour returns to the outer one, so "back" is
    /// blue again.
    /// </summary>
    [Theory]
    [InlineData("Plain text", "'Plain text'")]
    [InlineData("<color=#00CFFF>12</color><color=#FFF>/30</color>", "'12' #00CFFF | '/30' #FFFFFF")]
    [InlineData("<size=200%><sprite name=money_tokens></size> 150", "[money_tokens] x2 | ' 150'")]
    [InlineData("<size=400%><sprite name=money_tokens></size>\nNot enough", "[money_tokens] x4 | \\n | 'Not enough'")]
    [InlineData("<sprite=0> 5", "[0] | ' 5'")]
    [InlineData("<sprite name=\"gem\">", "[gem]")]
    [InlineData("<color=red>lost</color> <color=magenta>x</color>", "'lost' #FF0000 | ' ' | 'x' #FF00FF")]
    [InlineData("<color=#FF000080>half</color>", "'half' #FF000080")]
    [InlineData("<size=40>big</size>small", "'big' 40pt | 'small'")]
    [InlineData("<b>Bold</b> not", "'Bold' b | ' not'")]
    [InlineData("a<br>b", "'a' | \\n | 'b'")]
    [InlineData("<color=#00F>out<color=#F00>in</color>back</color>", "'out' #0000FF | 'in' #FF0000 | 'back' #0000FF")]
    public void Tags_the_game_builds_become_styled_runs(string source, string expected) =>
        Assert.Equal(expected, Describe(RichText.Parse(source)));

    /// <summary>
    /// A tag with an unusable value stays as text, yet a known closing tag is dropped even when
    /// nothing is open: "&lt;color=nope&gt;x&lt;/color&gt;" keeps the opener and loses the closer.
    /// Kept tags join the text around them in a single run.
    /// </summary>
    [Theory]
    [InlineData("a < b and c > d", "'a < b and c > d'")]
    [InlineData("<color=nope>x</color>", "'<color=nope>x'")]
    [InlineData("<size=-5>x", "'<size=-5>x'")]
    [InlineData("<sprite=abc>", "'<sprite=abc>'")]
    [InlineData("<unknown>tag", "'<unknown>tag'")]
    [InlineData("open <color=#fff", "'open <color=#fff'")]
    [InlineData("</color></size>close only", "'close only'")]
    [InlineData("{0} <3", "'{0} <3'")]
    public void Anything_else_in_angle_brackets_stays_as_written(string source, string expected) =>
        Assert.Equal(expected, Describe(RichText.Parse(source)));

    [Fact]
    public void Stripping_tags_leaves_the_readable_text()
    {
        // The sprite tag adds nothing to the text, and the last "<b" survives because it has no
        // closing bracket.
        Assert.Equal("12/30 and <b", RichText.StripTags("<color=#00CFFF>12</color>/30<sprite=1> and <b"));
    }

    [Fact]
    public void A_label_draws_its_runs_in_their_colours_and_its_sprites_as_icons()
    {
        var canvas = new UiCanvas();
        var label = canvas.Root.Add(new UiLabel("l", "<color=#FF0000>5</color> <sprite=1>", 40) { Color = Rgba.White });
        label.Place(UiAnchor.TopLeft, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(800, 100));
        var painter = new HeadlessUiPainter();

        canvas.Draw(painter);

        // Single also proves that the space between the number and the icon is not drawn as a text
        // command of its own.
        var text = Assert.Single(painter.Commands, c => c.Kind == UiDrawKind.Text);
        Assert.Equal(("5", new Rgba(1, 0, 0)), (text.Text, text.Color));
        var icon = Assert.Single(painter.Commands, c => c.Kind == UiDrawKind.Sprite);
        Assert.Equal(UiSprite.Icon(1), icon.Sprite);
        // The comparison is strict: the space still takes up width, so the icon starts past the
        // right edge of the "5".
        Assert.True(icon.Rect.X > text.Rect.Right);
    }

    [Fact]
    public void Long_text_wraps_at_spaces_inside_the_label_width()
    {
        var painter = new HeadlessUiPainter();
        var runs = RichText.Parse("one two three four");

        var block = RichTextLayout.Layout(runs, painter, 10, 50, wrap: true);

        // Trim removes a space left at an end of a line by the break, so only the words are
        // compared.
        Assert.Equal(["one two", "three", "four"], block.Lines.Select(l => string.Concat(l.Select(p => p.Text)).Trim()));
        Assert.All(block.LineWidths, w => Assert.True(w <= 50));
    }

    /// <summary>
    /// A stop stays with the word before it (保存。), and an opening bracket moves down with the word
    /// it encloses instead of ending the line. The last row has width to spare and must stay whole.
    /// </summary>
    [Theory]
    [InlineData("ゲームを読み込めません", 30, "ゲームを読|み込めませ|ん")]
    [InlineData("ファイルは「profiles.db」として", 60, "ファイルは|「profiles.db」|として")]
    [InlineData("保存。次回", 20, "保存。|次回")]
    [InlineData("one two", 1000, "one two")]
    public void Text_without_spaces_breaks_between_ideographs_but_not_before_a_stop_or_after_a_bracket(string text, float width, string expected)
    {
        var painter = new HeadlessUiPainter();

        var block = RichTextLayout.Layout(RichText.Parse(text), painter, 10, width, wrap: true);

        Assert.Equal(expected, string.Join("|", block.Lines.Select(l => string.Concat(l.Select(p => p.Text)).Trim())));
    }

    [Fact]
    public void A_line_break_starts_a_new_line_and_a_bigger_run_makes_its_line_taller()
    {
        var painter = new HeadlessUiPainter();
        var block = RichTextLayout.Layout(RichText.Parse("a\n<size=200%>b</size>"), painter, 10, 1000, wrap: true);

        Assert.Equal(2, block.Lines.Count);
        // The height follows the biggest run of that line alone: the 200% run doubles the second
        // line to 20 and leaves the first at 10.
        Assert.Equal(10 * RichTextLayout.LineSpacing, block.LineHeights[0], 3);
        Assert.Equal(20 * RichTextLayout.LineSpacing, block.LineHeights[1], 3);
    }

    [Theory]
    [InlineData("<color=red>Mallory</color>")]
    [InlineData("<sprite=1> <b>bold")]
    [InlineData("<size=300%>big")]
    public void A_plain_text_label_keeps_every_tag_as_written_also_when_switched_after_the_text(string text)
    {
        var before = new UiLabel("Name", text) { PlainText = true };
        var after = new UiLabel("Name", text);
        // Reading Runs here makes the label parse its text as markup before the switch, so runs
        // kept from that parse would fail the loop below.
        Assert.NotEqual(text, string.Concat(after.Runs.Select(r => r.Text)));

        after.PlainText = true;

        foreach (var label in new[] { before, after })
        {
            var run = Assert.Single(label.Runs);
            Assert.Equal((RichTextRunKind.Text, text, (Rgba?)null, 1f, false), (run.Kind, run.Text, run.Color, run.SizeScale, run.Bold));
        }
    }
}
