/*
 * Checks how trigger volumes report overlaps, tags and parents. Track builds a resting "line"
 * volume and a "gesture" volume carried by a moving parent, each beside a Journal that logs the
 * callbacks raised while the host runs frames. The later tests need no host: they build bare scene
 * objects and ask them directly.
 */
using System.Numerics;
using Platform.Loop;
using Platform.Scenes;

namespace Tests.Platform;

public class TriggerVolumeTests
{
    /// <summary>
    /// Sits on the same object as a volume and logs the name of the other one, so the two journals
    /// show both sides of one contact.
    /// </summary>
    private sealed class Journal : Component, ITriggerHandler
    {
        public List<string> Lines { get; } = [];

        public void OnTriggerEnter(TriggerVolume other) => Lines.Add($"enter {other.Name}");

        public void OnTriggerExit(TriggerVolume other) => Lines.Add($"exit {other.Name}");
    }

    private sealed class Mover : Component
    {
        public float Speed { get; set; }

        /// <summary>
        /// Travel is towards negative Z, so a positive startZ places the gesture ahead of the line
        /// and lets it pass through.
        /// </summary>
        protected override void Update(float deltaTime) =>
            Transform.LocalPosition += new Vector3(0, 0, -Speed * deltaTime);
    }

    private static (HeadlessHost Host, Journal Line, Journal Gesture, SceneObject Moving) Track(float startZ)
    {
        var host = new HeadlessHost();
        var scene = host.Scenes.Persistent;
        var line = scene.CreateObject("line");
        line.AddComponent(new TriggerVolume { Size = new Vector3(4, 1, 1) });
        var lineJournal = line.AddComponent<Journal>();
        var track = scene.CreateObject("track");
        // The mover is on the parent: the gesture's local position stays fixed, and contact is
        // found only if its world position is used.
        track.AddComponent(new Mover { Speed = 1 });
        var gesture = new SceneObject("gesture", track.Transform) { Tag = "Gesture" };
        gesture.Transform.LocalPosition = new Vector3(0, 0, startZ);
        gesture.AddComponent(new TriggerVolume());
        return (host, lineJournal, gesture.AddComponent<Journal>(), track);
    }

    [Fact]
    public void A_volume_carried_through_another_raises_enter_then_exit_on_both_objects_once()
    {
        var (host, line, gesture, _) = Track(startZ: 2);
        // The frames ask for 40 × 0.125 = 5 units of travel from z = 2, enough to leave the line
        // behind. A step of 0.125 is far below the line's depth of 1, so no frame can jump over
        // it.
        host.RunFrames(40, 0.125f);

        Assert.Equal(["enter gesture", "exit gesture"], line.Lines);
        Assert.Equal(["enter line", "exit line"], gesture.Lines);
    }

    [Fact]
    public void A_volume_switched_off_or_destroyed_inside_leaves_without_an_exit_and_enters_again_when_back()
    {
        var (host, line, gesture, _) = Track(startZ: 0);
        // A frame of 0.01 s moves the gesture by 0.01, so it stays inside the line throughout and
        // only the switching can change the log.
        host.RunFrames(1, 0.01f);
        Assert.Equal(["enter gesture"], line.Lines);

        gesture.SceneObject.SetActive(false);
        host.RunFrames(1, 0.01f);
        Assert.Equal(["enter gesture"], line.Lines);

        // Switching off forgot the contact without an exit, so coming back counts as a new one and
        // logs a second enter.
        gesture.SceneObject.SetActive(true);
        host.RunFrames(1, 0.01f);
        Assert.Equal(["enter gesture", "enter gesture"], line.Lines);

        gesture.SceneObject.Destroy();
        host.RunFrames(2, 0.01f);
        Assert.Equal(["enter gesture", "enter gesture"], line.Lines);
    }

    [Theory]
    [InlineData(1f, 0f, true)]
    [InlineData(2f, 0.9f, true)]
    [InlineData(2f, 1.6f, false)]
    public void The_box_follows_the_world_scale(float scale, float z, bool touching)
    {
        var a = new SceneObject("a");
        var volumeA = a.AddComponent(new TriggerVolume());
        a.Transform.LocalScale = new Vector3(scale);
        var b = new SceneObject("b");
        b.Transform.LocalPosition = new Vector3(0, 0, z);
        // This box reaches 0.1 from its centre. At z = 0.9 the doubled box must therefore reach at
        // least 0.8, and at 1.6 it must stay short of 1.5.
        var volumeB = b.AddComponent(new TriggerVolume { Size = new Vector3(0.2f) });

        Assert.Equal(touching, volumeA.Overlaps(volumeB));
    }

    [Fact]
    public void Tags_compare_exactly_and_a_parent_component_is_found_from_a_child()
    {
        var card = new SceneObject("card");
        card.AddComponent<Journal>();
        var collider = new SceneObject("collider", card.Transform) { Tag = "LevelEnd" };

        Assert.True(collider.CompareTag("LevelEnd"));
        // The comparison is case-sensitive.
        Assert.False(collider.CompareTag("levelend"));
        Assert.Equal(SceneObject.Untagged, card.Tag);
        Assert.Same(card.GetComponent<Journal>(), collider.GetComponentInParent<Journal>());
    }
}
