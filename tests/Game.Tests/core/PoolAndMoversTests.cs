/*
 * Checks instance pooling, the conversion of timed gestures into beats, and two components that
 * place or move scene objects. The pool and the adapter are driven by direct calls on objects
 * built in the test, with nested classes standing in for presets and level config. LevelsAdapter
 * needs Configure before its other calls, as that supplies the lists, the difficulty and the
 * tempo. Movement alone needs a running loop, so its test steps a headless host frame by frame.
 */
using System.Numerics;
using Platform.Loop;
using Platform.Scenes;
using Presets;
using Support;
using UserServices;

namespace Tests.core;

public class PoolAndMoversTests
{
    private sealed class Row : Component;

    private sealed class Preset : ILevelGesturePreset
    {
        public List<GestureLink> gestures { get; } = [];
    }

    /// <summary>
    /// Each difficulty has a separate list, so filling one and migrating shows that the right one
    /// was chosen.
    /// </summary>
    private sealed class Config : ILegacyLevelConfig
    {
        public ILevelGesturePreset gesturesEasy { get; } = new Preset();

        public ILevelGesturePreset gesturesMedium { get; } = new Preset();

        public ILevelGesturePreset gesturesHard { get; } = new Preset();
    }

    /// <summary>
    /// Gives the template a position other than the origin, so a respawn that failed to restore it
    /// would be noticed.
    /// </summary>
    private static Row Template()
    {
        var prefab = new Prefab("Row", () =>
        {
            var o = new SceneObject("Row");
            o.Transform.LocalPosition = new Vector3(1, 2, 3);
            o.AddComponent<Row>();
            return o;
        });
        return prefab.Instantiate().GetComponent<Row>()!;
    }

    [Fact]
    public void A_despawned_instance_is_reused_by_the_next_spawn_of_its_template()
    {
        IGamePool pool = new GamePoolWrapper();
        var template = Template();
        var list = new SceneObject("List");

        var first = pool.Spawn(template, list.Transform);
        // Moves the instance away from the template's position, to show that the next spawn resets
        // it.
        first.Transform.LocalPosition = new Vector3(9, 9, 9);
        pool.Despawn(first);
        Assert.False(first.SceneObject.ActiveSelf);
        var second = pool.Spawn(template, list.Transform);
        // The previous spawn took the only free instance, so this one has to be new.
        var third = pool.Spawn(template, list.Transform);

        Assert.Same(first, second);
        Assert.NotSame(first, third);
        Assert.True(second.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), second.Transform.LocalPosition);
        Assert.Same(list.Transform, third.Transform.Parent);
    }

    [Fact]
    public void Time_maps_to_beats_by_the_tempo()
    {
        var adapter = new SceneObject("a").AddComponent<LevelsAdapter>();
        adapter.Configure(new Config(), new Preset(), 0, 120);
        // A tempo of 120 per minute is 2 beats per second, so 1.5 seconds gives 3 beats.
        Assert.Equal(3f, adapter.MapTimeToBeats(1.5f));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Migrate_replaces_the_preset_with_the_chosen_list_in_order(int difficulty)
    {
        var config = new Config();
        var lists = new[] { config.gesturesEasy, config.gesturesMedium, config.gesturesHard };
        // Times lie half a second apart and types cycle through four values, so a wrong order
        // shows. Entry 7, for example, has type 3 and time 3.5, and must end up at beat 7.
        for (var i = 0; i < 40; i++)
            lists[difficulty].gestures.Add(new GestureLink { type = (GestureType)(i % 4), beatIndex = i * 0.5f });
        var preset = new Preset();
        // A leftover entry that migration has to remove; if it were kept, the count would be 41.
        preset.gestures.Add(new GestureLink { type = GestureType.Jump, beatIndex = 99 });
        var adapter = new SceneObject("a").AddComponent<LevelsAdapter>();
        adapter.Configure(config, preset, difficulty, 120);

        adapter.Migrate();

        Assert.Equal(40, preset.gestures.Count);
        Assert.Equal(lists[difficulty].gestures.Select(g => g.type), preset.gestures.Select(g => g.type));
        // Seconds become whole beats at 2 beats per second.
        Assert.Equal(Enumerable.Range(0, 40).Select(i => (float)i), preset.gestures.Select(g => g.beatIndex));
    }

    [Fact]
    public void Migrate_with_an_unknown_difficulty_leaves_the_preset_untouched()
    {
        var preset = new Preset();
        preset.gestures.Add(new GestureLink { type = GestureType.Jump, beatIndex = 4 });
        var adapter = new SceneObject("a").AddComponent<LevelsAdapter>();
        // Difficulties run from 0 to 2, so 3 is the first value past the end.
        adapter.Configure(new Config(), preset, 3, 120);

        Assert.Throws<ArgumentOutOfRangeException>(adapter.Migrate);
        // The difficulty has to be rejected before the preset is cleared, or the existing entry
        // would be lost with nothing to replace it.
        Assert.Single(preset.gestures);
    }

    [Fact]
    public void The_camera_orbit_starts_at_its_first_point_turned_a_quarter()
    {
        var camera = new SceneObject("cam").AddComponent<CameraMovement>();
        camera.Place(0);

        Assert.Equal(new Vector3(15, 6, 0), camera.Transform.Position);
        var forward = camera.Transform.Forward;
        // The direction comes out of float rotation maths, so it is compared within a small
        // distance instead of exactly. From X 15 it points back along negative X.
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), forward) < 1e-5f, $"forward {forward}");
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Movement_covers_its_velocity_per_second_at_any_frame_rate(int fps)
    {
        var host = new HeadlessHost();
        var mover = host.Scenes.Persistent.CreateObject("m").AddComponent(new Movement { movementVector = new Vector3(0, 0, 2) });

        // Runs fps frames of 1/fps seconds, one second in all. At 30 frames each step is 2/30 of a
        // unit and the sum is 2.
        host.RunFrames(fps, 1f / fps);

        // Compared to three decimals because adding many float steps gathers rounding error.
        Assert.Equal(2f, mover.Transform.Position.Z, 3);
    }
}
