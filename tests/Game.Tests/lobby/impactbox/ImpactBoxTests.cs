/*
 * Steps a box through its life with a fake clock, a fake frame provider and a scene manager that
 * advance together. Rig instantiates a template, puts it in a scene and calls Init, collecting
 * raised sounds in a list; Run then moves time in fixed frames. The tests read the current clip,
 * the particles, the background's texture offset and the sounds at chosen moments, mostly a frame
 * or two either side of a boundary.
 */
using System.Numerics;
using Controllers.Sound;
using Microsoft.Extensions.Time.Testing;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using R3;
using UserContent;

namespace Tests.Lobby.ImpactBoxes;

/// <summary>The box on its own, in a scene stepped by hand: the wait, the drop, the idle, the opening and the rarity effects.</summary>
public class ImpactBoxTests
{
    /// <summary>
    /// Seconds per step; the margins in the tests are counted in this unit.
    /// </summary>
    private const float Frame = 0.02f;

    private sealed class Rig
    {
        public Rig(string template)
        {
            Time = new UiTime(Frames, Clock);
            var obj = ImpactBoxTemplates.Find(template)!.Instantiate();
            Scenes.DontDestroyOnLoad(obj);
            Box = obj.GetComponent<ImpactBox>()!;
            // The fixed seed makes the random part of the box the same on each run.
            Group = Box.Init(new ImpactBox.Model(Background, Time) { Sounds = Sounds.Add, Random = new Random(3) });
        }

        public FakeFrameProvider Frames { get; } = new();

        public FakeTimeProvider Clock { get; } = new();

        public UiTime Time { get; }

        public SceneManager Scenes { get; } = new();

        public Material Background { get; } = new(Rgba.White);

        public List<GameEventType> Sounds { get; } = [];

        public ImpactBox Box { get; }

        public IDisposable Group { get; }

        public double Now { get; private set; }

        /// <summary>
        /// A span that is not a whole number of frames is rounded up to the next one. The small
        /// tolerance stops summed rounding errors from adding a frame when the span is a whole
        /// number.
        /// </summary>
        public void Run(double seconds)
        {
            for (var t = 0.0; t < seconds - 1e-6; t += Frame)
            {
                // The clock moves before the frame provider, so per-frame callbacks see the new
                // time, and the scene update follows with the same step.
                Clock.Advance(TimeSpan.FromSeconds(Frame));
                Frames.Advance();
                Scenes.Update(Frame);
                Now += Frame;
            }
        }
    }

    /// <summary>
    /// A null idle sound means the start sound must still be the only one when the idle clip plays.
    /// </summary>
    public static TheoryData<string, GameEventType, GameEventType?, GameEventType> Kinds => new()
    {
        { "boxes/default", GameEventType.Lootbox_Default_Anim_Start, GameEventType.Lootbox_Default_Anim_Idle, GameEventType.Lootbox_Default_Anim_Open },
        { "boxes/silver", GameEventType.Lootbox_Silver_Anim_Start, GameEventType.Lootbox_Silver_Anim_Idle, GameEventType.Lootbox_Silver_Anim_Open },
        { "boxes/gold", GameEventType.Lootbox_Gold_Anim_Start, GameEventType.Lootbox_Gold_Anim_Idle, GameEventType.Lootbox_Gold_Anim_Open },
        { "boxes/gembox", GameEventType.Gembox_Anim_Start, GameEventType.Gembox_Anim_Idle, GameEventType.Gembox_Anim_Open },
        // The boost box has no idle sound.
        { "boxes/boost", GameEventType.Boostbox_Anim_Start, null, GameEventType.Boostbox_Anim_Open },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_box_waits_half_a_second_drops_with_a_shaken_background_idles_and_opens_raising_its_own_sounds(
        string template, GameEventType start, GameEventType? idle, GameEventType open)
    {
        var rig = new Rig(template);
        var pivot = rig.Box.Transform.Find("Pivot")!;
        // Two frames short of the delay: no clip and no sound yet.
        rig.Run(ImpactBox.AnimatorDelay - 2 * Frame);
        Assert.Null(rig.Box.Animator!.CurrentClip);
        Assert.Empty(rig.Sounds);

        // Ends one frame past the delay, enough for the drop to begin while the box is still high.
        rig.Run(3 * Frame);
        Assert.Equal([start], rig.Sounds);
        Assert.True(pivot.LocalPosition.Y > 2, "the box starts high");
        rig.Run(ImpactBoxTemplates.GroundHitTime);
        Assert.True(rig.Box.GroundHitVfx!.IsPlaying);
        Assert.NotEqual(Vector2.Zero, rig.Background.GetTextureOffset(ImpactBox.MainTexId));
        // The shake is random, so only its upper bound is checked, with a little room for float
        // rounding.
        Assert.True(rig.Background.GetTextureOffset(ImpactBox.MainTexId).Length() <= ImpactBox.ShakeStrength + 1e-4f);
        // The extra frame lets the shake finish and set the offset back to zero.
        rig.Run(ImpactBox.ShakeDuration + Frame);
        Assert.Equal(Vector2.Zero, rig.Background.GetTextureOffset(ImpactBox.MainTexId));
        // Counted from after the landing, a full drop length is more than the rest of the clip
        // needs, so the box must be idle by now.
        rig.Run(ImpactBoxTemplates.DropLength);
        Assert.Equal("Idle", rig.Box.Animator.CurrentClip);
        Assert.Equal(idle == null ? [start] : [start, idle.Value], rig.Sounds);
        Assert.True(rig.Box.ClosedIdleVfx!.IsPlaying);

        var opened = 0;
        var completed = false;
        // The two handlers are kept apart to check both that one value arrives and that the stream
        // then completes.
        using var watch = rig.Box.Open().Subscribe(_ => opened++, _ => completed = true);
        // The particles switch at once, before any frame runs; the sound is checked only after two
        // frames.
        Assert.False(rig.Box.ClosedIdleVfx.IsPlaying);
        Assert.True(rig.Box.OpenVfx!.IsPlaying);
        rig.Run(2 * Frame);
        Assert.Equal(open, rig.Sounds[^1]);
        // Together with the two frames above this stops two frames before the end of the opening,
        // and the four frames below end two frames after it.
        rig.Run(ImpactBoxTemplates.OpenLength - 4 * Frame);
        Assert.Equal(0, opened);
        Assert.False(rig.Box.OpenedIdleVfx!.IsPlaying);
        rig.Run(4 * Frame);
        Assert.Equal(1, opened);
        Assert.True(completed);
        Assert.True(rig.Box.OpenedIdleVfx.IsPlaying);

        // Opened once: a late subscriber hears nothing.
        var late = 0;
        using var again = rig.Box.Open().Subscribe(_ => late++);
        rig.Run(ImpactBoxTemplates.OpenLength + 0.5);
        Assert.Equal(0, late);
    }

    [Fact]
    public void An_open_before_the_box_lands_still_ends_with_the_opened_signal()
    {
        var rig = new Rig("boxes/gold");
        var opened = false;
        using var watch = rig.Box.Open().Subscribe(_ => opened = true);
        // The box has not begun to drop when it is asked to open, so the time allowed covers the
        // start delay, the whole opening and a small margin.
        rig.Run(ImpactBox.AnimatorDelay + ImpactBoxTemplates.OpenLength + 0.1);
        Assert.True(opened);
        Assert.Equal("Opened", rig.Box.Animator!.CurrentClip);
    }

    /// <summary>
    /// Epic is the one rarity whose sound has another name: it raises the Mythic sound.
    /// </summary>
    [Theory]
    [InlineData(RarityType.Common, GameEventType.Item_Drop_Rarity_Common)]
    [InlineData(RarityType.Uncommon, GameEventType.Item_Drop_Rarity_Uncommon)]
    [InlineData(RarityType.Rare, GameEventType.Item_Drop_Rarity_Rare)]
    [InlineData(RarityType.Epic, GameEventType.Item_Drop_Rarity_Mythic)]
    [InlineData(RarityType.Legendary, GameEventType.Item_Drop_Rarity_Legendary)]
    public void A_rarity_raises_its_drop_sound_and_plays_its_particles_and_without_an_entry_only_the_sound(RarityType rarity, GameEventType sound)
    {
        var rig = new Rig("boxes/default");
        rig.Box.PlayVFX(rarity);
        Assert.Equal([sound], rig.Sounds);
        // Fails if the template has no entry for the rarity or more than one.
        var entry = Assert.Single(rig.Box.RarityVfx, r => r.RarityType == rarity);
        Assert.True(entry.Vfx!.IsPlaying);
        Assert.All(rig.Box.RarityVfx.Where(r => r.RarityType != rarity), r => Assert.False(r.Vfx!.IsPlaying));

        // Stopped and cleared first, so that particles seen playing later could come only from the
        // second call.
        entry.Vfx.Stop(clear: true);
        var rest = rig.Box.RarityVfx.Where(r => r.RarityType != rarity).ToList();
        // The same parts are handed back with only this rarity's entry left out, so the second
        // call has a sound to raise but no particles to play.
        rig.Box.Setup(rig.Box.Animator!, rig.Box.GroundHitVfx!, rig.Box.OpenVfx!, rig.Box.ClosedIdleVfx!, rig.Box.OpenedIdleVfx!, rest);
        rig.Box.PlayVFX(rarity);
        Assert.Equal([sound, sound], rig.Sounds);
        Assert.False(entry.Vfx.IsPlaying);
    }
}
