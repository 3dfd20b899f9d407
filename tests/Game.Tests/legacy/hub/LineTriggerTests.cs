/*
 * Moves objects through a row of trigger lines and checks which hub events the lines raise and in
 * what order. Track builds a headless scene with one line per constructor flag and a mover that
 * carries what Place hangs on it. Pass then steps the mover past the lines while Journal writes
 * down the events. Objects must be placed before Pass, and their offset along Z decides when they
 * arrive: the larger the offset, the later.
 */
using System.Numerics;
using Platform.Loop;
using Platform.Scenes;

namespace Tests.legacy;

[Collection(LegacyHubCollection.Name)]
public class LineTriggerTests
{
    private sealed class Journal : SystemBase
    {
        public List<string> Lines { get; } = [];

        public override void OnGestureEnterZone(GestureComponent gesture, LineComponent line) => Lines.Add($"enter {gesture.Name} {line.lineNumber}");

        public override void OnGestureLeaveZone(GestureComponent gesture) => Lines.Add($"leave {gesture.Name}");

        public override void OnCardStart(CardComponent cardComponent) => Lines.Add($"card start {cardComponent.Name}");

        public override void OnCardFinish(CardComponent cardComponent) => Lines.Add($"card finish {cardComponent.Name}");

        public override void OnLevelFinish() => Lines.Add("finish");
    }

    private sealed class Track : IDisposable
    {
        public HeadlessHost Host { get; } = new();

        public Journal Journal { get; }

        public SceneObject Mover { get; }

        public Track(params bool[] cardCheckers)
        {
            var scene = Host.Scenes.Persistent;
            var hub = scene.CreateObject("hub");
            hub.AddComponent<GameContext>();
            Journal = new SceneObject("journal", hub.Transform).AddComponent<Journal>();
            for (var i = 0; i < cardCheckers.Length; i++)
            {
                var line = scene.CreateObject($"line{i}");
                line.Transform.LocalPosition = new Vector3(0, 0, -i * 2f);
                line.AddComponent(new TriggerVolume { Size = new Vector3(4, 1, 0.2f) });
                line.AddComponent(new LineComponent { lineNumber = i, cardChecker = cardCheckers[i] });
            }
            Mover = scene.CreateObject("mover");
            Mover.Transform.LocalPosition = new Vector3(0, 0, 3);
        }

        public SceneObject Place(string name, string tag = SceneObject.Untagged, Transform? parent = null)
        {
            var obj = new SceneObject(name, parent ?? Mover.Transform) { Tag = tag };
            obj.AddComponent(new TriggerVolume { Size = new Vector3(0.5f) });
            return obj;
        }

        public void Pass()
        {
            for (var i = 0; i < 120; i++)
            {
                Mover.Transform.LocalPosition -= new Vector3(0, 0, 0.1f);
                Host.RunFrames(1, 0.1f);
            }
        }

        /// <summary>
        /// The journal's parent is the hub. Destroying it takes the journal's handlers off the
        /// process-wide events, which would otherwise keep calling it in later tests.
        /// </summary>
        public void Dispose() => Journal.SceneObject.Transform.Parent!.SceneObject.Destroy();
    }

    [Fact]
    public void A_gesture_raises_at_every_line_but_a_card_and_the_level_end_only_where_cards_are_checked()
    {
        using var track = new Track(false, true);
        track.Place("gesture").AddComponent<GestureComponent>();
        var card = new SceneObject("card", track.Mover.Transform);
        card.AddComponent<CardComponent>();
        // The volume is on a child and the CardComponent on its parent, yet the events must name
        // the card. The offset of 2 brings it to the lines after the gesture.
        track.Place("collider", parent: card.Transform).Transform.LocalPosition = new Vector3(0, 0, 2);
        track.Place("end", LineComponent.LevelEndTag).Transform.LocalPosition = new Vector3(0, 0, 4);

        track.Pass();

        Assert.Equal(
        [
            "enter gesture 0", "leave gesture", "enter gesture 1", "leave gesture",
            "card start card", "card finish card",
            "finish",
        ], track.Journal.Lines);
    }

    [Fact]
    public void The_level_end_finishes_once_per_card_checking_line_and_a_gesture_in_a_card_comes_first()
    {
        using var track = new Track(true, true);
        var card = new SceneObject("card", track.Mover.Transform);
        card.AddComponent<CardComponent>();
        track.Place("both", parent: card.Transform).AddComponent<GestureComponent>();
        track.Place("end", LineComponent.LevelEndTag).Transform.LocalPosition = new Vector3(0, 0, 3);

        track.Pass();

        Assert.Equal(
        [
            "enter both 0", "card start card", "leave both", "card finish card",
            "enter both 1", "card start card", "leave both", "card finish card",
            "finish", "finish",
        ], track.Journal.Lines);
    }
}
