/*
 * Exercises LootBoxView without a window, giving it an anchor, a preset loader and a sound list
 * directly. Two clocks are in play: the tests advance the box's animator by hand to change clips,
 * while the UiFixture's time drives the delay before Open completes. The view must be initialised
 * before LootBoxAnimator is read or Open is called, and disposing what Init returns removes the
 * box.
 */
using Controllers.Sound;
using Newtonsoft.Json;
using Platform.Scenes;
using Presets;
using R3;
using Tests.ui;
using UI.Windows;

namespace Tests.Windows.LootBox;

/// <summary>A loot box from its shipped preset: made under the anchor, opened by its trigger with its sound, done three seconds on.</summary>
public class LootBoxViewTests
{
    /// <summary>
    /// The file is read as soon as this is called, so a missing file throws at the call and not
    /// through the observable.
    /// </summary>
    private static Observable<LootBoxPreset?> ShippedPreset(string? id) => Observable.Return(
        JsonConvert.DeserializeObject<LootBoxPreset>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "bundles", "pack_0", id + ".json"))));

    [Theory]
    [InlineData("lootbox_common")]
    [InlineData("lootbox_rare")]
    public void A_shipped_box_is_made_under_the_anchor_and_opens_on_its_trigger_for_three_seconds(string boxId)
    {
        using var ui = new UiFixture();
        var anchor = new SceneObject("Anchor");
        var sounds = new List<GameEventType>();
        var view = new LootBoxView();
        var made = new List<Transform>();
        // Subscribed before Init, since the box is made during that call.
        using var observed = view.ObserveDynamicMeshAnchor().Subscribe(made.Add);

        using var group = view.Init(new LootBoxView.Model(boxId)
        {
            Content = Tests.ShippedContent.Read(),
            Time = ui.Time,
            Anchor = anchor.Transform,
            Sounds = sounds.Add,
            LoadPreset = ShippedPreset,
        });

        var box = Assert.Single(made);
        Assert.Same(anchor.Transform, box.Parent);
        var animator = view.LootBoxAnimator!;
        // A short step lets the animator enter its resting clip, so the later change to "Open" is
        // seen to come from the trigger.
        animator.Advance(0.1f);
        Assert.Equal("Closed", animator.CurrentClip);

        var done = false;
        using var opening = view.Open().Subscribe(_ => done = true);
        animator.Advance(0.1f);
        Assert.Equal("Open", animator.CurrentClip);
        Assert.Equal([GameEventType.US_LootBoxOpened], sounds);
        // 2.9 s and then 0.2 s more bracket the three-second mark: not done at 2.9, done by 3.1.
        ui.Run(2.9);
        Assert.False(done);
        ui.Run(0.2);
        Assert.True(done);

        // Disposed here rather than at the end of the scope, so that the removal of the box can be
        // checked.
        group.Dispose();
        Assert.Empty(anchor.Transform.Children);
    }

    [Fact]
    public void An_unknown_box_makes_nothing_and_says_why()
    {
        using var ui = new UiFixture();
        var anchor = new SceneObject("Anchor");
        var view = new LootBoxView();

        using var group = view.Init(new LootBoxView.Model("lootbox_none") { Content = Tests.ShippedContent.Read(), Time = ui.Time, Anchor = anchor.Transform, LoadPreset = ShippedPreset });

        Assert.Null(view.LootBoxAnimator);
        Assert.Contains(ui.LogLines, l => l.Line.Contains("lootbox_none", StringComparison.Ordinal));
    }
}
