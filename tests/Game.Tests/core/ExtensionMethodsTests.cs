/*
 * Pins down the extension methods for lists, transforms, text labels, tweens, animations and
 * paths. Random choices are made exact by ScriptedRandom, which replaces the draws and records the
 * requested ranges. Time-based methods run on a HeadlessHost whose frames advance by a fixed step,
 * so expected values follow from frame count times step. Label stands in for a text label and logs
 * what the tweens write.
 */
using Platform.Loop;
using Platform.Scenes;
using Platform.Tween;
using R3;
using Support;

namespace Tests.core;

public class ExtensionMethodsTests
{
    /// <summary>A generator whose draws are scripted; it records the ranges it was asked for.</summary>
    private sealed class ScriptedRandom(params int[] draws) : Random
    {
        private int _next;

        public List<(int Min, int Max)> Ranges { get; } = [];

        public override int Next(int minValue, int maxValue)
        {
            Ranges.Add((minValue, maxValue));
            // Draws repeat from the start when the script runs out, and an empty script gives the
            // lowest value.
            var value = draws.Length == 0 ? minValue : draws[_next++ % draws.Length];
            // The upper bound is exclusive, so a scripted value that is too large becomes the last
            // valid one. An empty range, where both bounds are equal, makes Clamp throw.
            return Math.Clamp(value, minValue, maxValue - 1);
        }
    }

    private sealed class Label : ITextLabel
    {
        public string Text { get; set; } = "";

        public List<string> Written { get; } = [];

        /// <summary>
        /// Implemented explicitly so that only writes made through the interface are logged. A test
        /// that sets Text on the Label itself, as in an initialiser, leaves Written empty.
        /// </summary>
        string ITextLabel.Text
        {
            get => Text;
            set
            {
                Text = value;
                Written.Add(value);
            }
        }
    }

    private const int Grid = 1 << 24;

    /// <summary>
    /// The weights 3 and 1 add up to 4, so "heavy" owns the first three quarters. The draw just
    /// below that point is still heavy, and the point itself goes to "light". A draw of Grid is the
    /// very end, past both shares, and falls back to the first in weight order, "heavy".
    /// </summary>
    [Theory]
    [InlineData(0, "heavy")]
    [InlineData(Grid * 3 / 4 - 1, "heavy")]
    [InlineData(Grid * 3 / 4, "light")]
    [InlineData(Grid - 1, "light")]
    [InlineData(Grid, "heavy")]
    public void Weighted_choice_walks_the_weights_heaviest_first(int draw, string expected)
    {
        var list = new List<(string Name, float Weight)> { ("light", 1), ("heavy", 3) };
        // The draw is one point of a grid over [0, 1] with both ends included.
        var chosen = list.RandomWeighted(x => x.Weight, new ScriptedRandom(draw));
        Assert.Equal(expected, chosen.Name);
    }

    [Fact]
    public void Weighted_choice_over_zero_weights_returns_the_first_element()
    {
        var list = new List<string> { "a", "b", "c" };
        // The total is zero, so the draw in the middle selects no share and the first element is
        // the fallback.
        Assert.Equal("a", list.RandomWeighted(_ => 0f, new ScriptedRandom(Grid / 2)));
        Assert.Null(new List<string>().RandomWeighted(_ => 1f));
    }

    [Fact]
    public void Random_element_of_an_empty_list_is_the_default_with_index_minus_one()
    {
        Assert.Null(new List<string>().RandomElement(out var index));
        Assert.Equal(-1, index);
        Assert.Equal("c", new List<string> { "a", "b", "c" }.RandomElement(out index, new ScriptedRandom(2)));
        Assert.Equal(2, index);
    }

    [Fact]
    public void Shuffle_draws_each_swap_from_the_not_yet_placed_part()
    {
        // Starting from 0,1,2,3, each step swaps position i with position 3: 3,1,2,0, then
        // 3,0,2,1, then 3,0,1,2. The last step swaps position 3 with itself.
        var random = new ScriptedRandom(3, 3, 3, 3);
        var list = new List<int> { 0, 1, 2, 3 };

        list.Shuffle(random);

        Assert.Equal([(0, 4), (1, 4), (2, 4), (3, 4)], random.Ranges);
        Assert.Equal([3, 0, 1, 2], list);
    }

    [Fact]
    public void Shuffle_gives_every_order_of_three_equally_often()
    {
        // All 3 * 2 * 1 draw sequences of Fisher-Yates: each order must come out exactly once.
        var orders = new HashSet<string>();
        foreach (var a in new[] { 0, 1, 2 })
        {
            foreach (var b in new[] { 1, 2 })
            {
                var list = new List<int> { 0, 1, 2 };
                // The third draw can only be 2, because one position is left. That leaves 3 * 2 =
                // 6 scripts, and the set has six entries only if no order repeats.
                list.Shuffle(new ScriptedRandom(a, b, 2));
                orders.Add(string.Join(",", list));
            }
        }
        Assert.Equal(6, orders.Count);
    }

    /// <summary>
    /// Index 3 equals the length and is already outside. The default of an int is 0, which here
    /// cannot be confused with an element.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(2, 30)]
    [InlineData(3, 0)]
    [InlineData(5, 0)]
    [InlineData(-1, 0)]
    public void Get_by_index_returns_the_default_outside_the_sequence(int index, int expected)
    {
        Assert.Equal(expected, new[] { 10, 20, 30 }.GetByIndex(index));
    }

    [Fact]
    public void Predicate_search_finds_the_first_match()
    {
        var items = new[] { "a", "bb", "cc" };
        Assert.Equal(1, items.IndexOf(s => s.Length == 2));
        Assert.Equal(-1, items.IndexOf(s => s.Length == 3));
        Assert.True(items.Contains(s => s == "cc"));
    }

    [Fact]
    public void The_transform_map_keeps_the_node_visited_later_in_pre_order()
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Hand", root.Transform);
        var grandchild = new SceneObject("Hand", child.Transform);
        var other = new SceneObject("Head", root.Transform);

        // The visit goes Root, child, grandchild, Head. Both middle nodes are called "Hand", so
        // the deeper one replaces the first in the map.
        var map = root.Transform.CreateTransformMap();

        Assert.Same(grandchild.Transform, map["Hand"]);
        Assert.Same(other.Transform, map["Head"]);
        Assert.Same(root.Transform, map["Root"]);
    }

    [Fact]
    public void Recursive_find_searches_depth_first_and_never_returns_the_start()
    {
        var root = new SceneObject("Target");
        var a = new SceneObject("A", root.Transform);
        var deep = new SceneObject("Target", a.Transform);
        var direct = new SceneObject("Target", root.Transform);

        // The branch under A comes first and is searched to its end, so the deeper match wins over
        // the direct child.
        Assert.Same(deep.Transform, root.Transform.FindRecursive("Target"));
        // The start itself is named "Target" but has no children, so nothing is found.
        Assert.Null(deep.Transform.FindRecursive("Target"));
        // The older search asks for a direct child first.
        Assert.Same(direct.Transform, root.Transform.FindRecursively("Target"));
        Assert.Same(deep.Transform, a.Transform.FindRecursively("Target"));
    }

    [Fact]
    public void Int_value_counts_from_the_label_or_from_the_given_start()
    {
        var host = new HeadlessHost();
        var label = new Label { Text = "120" };
        var done = false;
        label.DOIntValue(200, 1f, Ease.Linear, tweens: host.Loop.Tweens).SafeSubscribe(_ => done = true);

        // Creating the tween writes nothing; the first write comes with a frame.
        Assert.Empty(label.Written);
        host.RunFrames(10, 0.05f);
        // Ten frames of 0.05 make half a second, half the way from 120 to 200.
        Assert.Equal("160", label.Text);
        host.RunFrames(10, 0.05f);
        Assert.Equal("200", label.Text);
        Assert.True(done);

        var fromZero = new Label { Text = "999" };
        fromZero.DOIntValue(200, 1f, Ease.Linear, fromValue: 0, tweens: host.Loop.Tweens).EmptySubscribe();
        host.RunFrames(1, 0.05f);
        // One frame is a twentieth of the second: 200 * 0.05 = 10. The "999" on the label is
        // ignored because a start was given.
        Assert.Equal("10", fromZero.Text);
    }

    [Fact]
    public void Int_value_without_a_start_on_a_label_that_is_no_number_fails_at_the_call()
    {
        var host = new HeadlessHost();
        Assert.Throws<FormatException>(() => new Label { Text = "x" }.DOIntValue(5, 1f, Ease.Linear, tweens: host.Loop.Tweens));
        // The text is parsed before a tween is created, so the failed call leaves none running.
        Assert.Equal(0, host.Loop.Tweens.ActiveCount);
    }

    [Fact]
    public void A_formatted_tween_ends_with_the_format_around_the_end_value()
    {
        var host = new HeadlessHost();
        var label = new Label();
        label.DOIntValueFormated("x{0}", 0, 25, 0.5f, Ease.OutQuad, host.Loop.Tweens).EmptySubscribe();
        var money = new Label();
        money.DOFloatValueFormated("{0:0.0} s", 0f, 2.5f, 0.5f, Ease.Linear, host.Loop.Tweens).EmptySubscribe();

        // One second in total, twice the length of either tween, so both have ended.
        host.RunFrames(20, 0.05f);

        Assert.Equal("x25", label.Text);
        Assert.Equal("2.5 s", money.Text);
    }

    [Fact]
    public void Disposing_a_tween_subscription_early_kills_the_tween_and_the_label_keeps_its_last_value()
    {
        var host = new HeadlessHost();
        var label = new Label { Text = "0" };
        var sub = label.DOIntValue(100, 1f, Ease.Linear, tweens: host.Loop.Tweens).EmptySubscribe();
        host.RunFrames(5, 0.05f);

        sub.Dispose();
        host.RunFrames(20, 0.05f);

        // Five frames reach a quarter of the way. The twenty frames after the disposal would have
        // finished the tween had it still been alive.
        Assert.Equal("25", label.Text);
        Assert.Equal(0, host.Loop.Tweens.ActiveCount);
    }

    [Fact]
    public void A_sequence_observable_emits_the_sequence_when_it_completes()
    {
        var host = new HeadlessHost();
        var value = 0f;
        var sequence = host.Loop.Tweens.Sequence();
        sequence.Append(host.Loop.Tweens.To(() => value, v => value = v, 1f, 0.2f));
        Sequence? emitted = null;
        sequence.PlayAsObservable().SafeSubscribe(s => emitted = s);

        // Three frames make 0.15 of the 0.2 seconds, so nothing is emitted yet; the fourth
        // completes the sequence.
        host.RunFrames(3, 0.05f);
        Assert.Null(emitted);
        host.RunFrames(1, 0.05f);
        Assert.Same(sequence, emitted);
    }

    /// <summary>
    /// The clip lasts 0.5 seconds, which is 30 frames at 1/60. With a missing clip the signal still
    /// waits for the next frame, so a subscriber is not called during the subscription.
    /// </summary>
    [Theory]
    [InlineData(true, 29, false)]
    [InlineData(true, 30, true)]
    [InlineData(false, 0, false)]
    [InlineData(false, 1, true)]
    public void An_animation_signals_after_its_clip_length_or_one_frame_without_the_clip(bool hasClip, int frames, bool signalled)
    {
        var host = new HeadlessHost();
        var animation = host.Scenes.Persistent.CreateObject("a").AddComponent<Animation>();
        animation.AddClip(new AnimationClip("Show", 0.5f));
        var seen = false;

        animation.PlayAsObservable(hasClip ? "Show" : "Missing", host.Loop.Time, host.Loop.Frames).SafeSubscribe(_ => seen = true);

        Assert.Equal(hasClip ? "Show" : null, animation.PlayingClip);
        host.RunFrames(frames, 1f / 60);
        Assert.Equal(signalled, seen);
    }

    [Fact]
    public void Path_length_and_layers_cover_the_whole_path_and_tree()
    {
        Assert.Equal(0f, new List<System.Numerics.Vector3> { new(1, 2, 3) }.PathLength());
        // The segments are 5 (a 3-4-5 triangle) and 2 long, so the path measures 7.
        Assert.Equal(7f, new List<System.Numerics.Vector3> { new(0, 0, 0), new(3, 4, 0), new(3, 4, 2) }.PathLength());

        var root = new SceneObject("r");
        // The leaf sits two levels down, so setting only the direct children would not reach it.
        var leaf = new SceneObject("l", new SceneObject("m", root.Transform).Transform);
        root.Transform.SetLayerRecursively(5);
        Assert.Equal(5, leaf.Layer);
    }
}
