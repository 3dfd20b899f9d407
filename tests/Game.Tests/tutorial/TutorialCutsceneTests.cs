/*
 * Plays the tutor's cutscene on a fake clock and checks when its voices, camera changes,
 * animations, texts and buttons happen. The rig samples the scene after each frame, turns changes
 * into timed events and stores them in the same list as the voice callback, so one list holds the
 * whole timeline. A test starts the script with Play, moves on with RunTo to an absolute clock
 * time, and clicks the buttons the script waits for. Disposing the rig's group ends the run. The
 * last test uses the headless host instead, to check that a TutorRunner starts the cutscene and
 * stops it.
 */
using System.Numerics;
using Controllers.Sound;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using R3;
using Tutorial;

namespace Tests.Tutorial;

/// <summary>The tutor's cutscene on its own rig, with blends of 1.2, 1.5 and 2 s to views 1 to 3, on 5 ms frames.</summary>
public class TutorialCutsceneTests
{
    /// <summary>
    /// Allowed error in seconds, equal to twenty 5 ms frames.
    /// </summary>
    private const double Slack = 0.1;

    private sealed class Rig
    {
        /// <summary>
        /// Starts at -1, which matches no view, so the first sampled frame records the opening
        /// camera.
        /// </summary>
        private int _camera = -1;

        public Rig()
        {
            Canvas.Root.Add(Layer);
            // The text lookup returns its key unchanged, and voices are recorded instead of
            // played.
            Controller = TutorialCutsceneRig.Build(new SceneObject("Battle").Transform, Layer, Clock.Time, k => k, v => Record("voice " + v));
            Controller.SceneObject.SetActive(true);
            Group.Add(Controller.Init());
            // Read before the script plays, so tests can tell the zone's own colour from a blink.
            ZoneColor = Controller.SafeZoneRenderer.Material.Color;
        }

        public FakeUiClock Clock { get; } = new();

        public UiCanvas Canvas { get; } = new();

        public UiPanel Layer { get; } = new("Layer");

        public TutorialCutsceneController Controller { get; }

        public CompositeDisposable Group { get; } = new();

        public Rgba ZoneColor { get; }

        public List<(string Name, double At)> Events { get; } = [];

        public bool Ended { get; private set; }

        public void Play() => Group.Add(Controller.ObserveCutsceneEnd().Subscribe(_ =>
        {
            Ended = true;
            Record("end");
        }));

        public void RunTo(double seconds) => Clock.RunTo(seconds, Watch);

        public void Record(string name) => Events.Add((name, Clock.Now));

        // Reads what the script changed this frame: the view in front, the tutor's parameters, the buttons appearing.
        private void Watch()
        {
            // The view with the highest priority counts as the one in front, so a change is seen
            // when priorities switch and not when the blend ends.
            var camera = Enumerable.Range(0, 4).MaxBy(i => Controller.VCams[i].Priority);
            if (camera != _camera)
            {
                _camera = camera;
                Record("camera " + camera);
            }
            var animator = Controller.TutorAvatarController;
            if (animator.IsTriggerSet(Animator.StringToHash(TutorialCutsceneController.StandUp)))
            {
                // Clearing the trigger stops the same one from being recorded again on the next
                // frame.
                animator.ResetTrigger(Animator.StringToHash(TutorialCutsceneController.StandUp));
                Record("stand up");
            }
            // Dance is a flag that stays set, unlike a trigger, so the event list itself is
            // searched to record it once.
            if (animator.GetBool(Animator.StringToHash(TutorialCutsceneController.Dance)) && !Events.Any(e => e.Name == "dance"))
                Record("dance");
            foreach (var (button, name) in new[] { (Controller.ImDoneButton, "im done shown"), (Controller.ReadyButton, "ready shown") })
            {
                // A button counts as shown once its scale leaves zero, which marks the start of
                // its appearance and not its full size.
                if (button.Scale.X > 0.001f && !Events.Any(e => e.Name == name))
                    Record(name);
            }
        }
    }

    [Fact]
    public void The_script_runs_its_links_in_order_at_their_times_and_ends_after_the_ready_button()
    {
        var rig = new Rig();
        rig.RunTo(0.5);
        // The half second before Play shows that an idle cutscene does nothing beyond its opening
        // camera, seen on the first 5 ms frame. The list is then cleared for the script's own
        // events.
        Assert.Equal([("camera 0", 0.005)], rig.Events.Select(e => (e.Name, Math.Round(e.At, 3))));
        rig.Events.Clear();

        rig.Play();
        rig.RunTo(15);
        // The click comes at 15 s on the clock, 14.5 s into the script and after the button
        // appeared at 13.5. The voice follows at 14.5 and the dance at 15.1.
        rig.Controller.ImDoneButton.Click();
        rig.RunTo(20.5);
        rig.Controller.ReadyButton.Click();
        rig.RunTo(25);

        // Times from the start of the script, which began half a second in.
        (string, double)[] expected =
        [
            ("voice " + SoundKeysContainer.TutorialVoiceWelcome, 1.5),
            ("camera 1", 1.5),
            ("stand up", 3.5),
            ("voice " + SoundKeysContainer.TutorialVoicePleaseStandUp, 4.0),
            ("camera 2", 8.9),
            ("camera 3", 11.4),
            ("im done shown", 13.5),
            ("voice " + SoundKeysContainer.TutorialVoiceGreatRemember, 14.5),
            ("dance", 15.1),
            ("ready shown", 18.7),
            ("end", 20.6),
        ];
        // Names are compared first because Zip stops at the shorter list and would hide a missing
        // or extra event. Times are then shifted by the 0.5 s head start: "ready shown" at 18.7 is
        // about 19.2 on the clock.
        Assert.Equal(expected.Select(e => e.Item1), rig.Events.Select(e => e.Name));
        foreach (var ((name, at), actual) in expected.Zip(rig.Events))
            Assert.True(Math.Abs(actual.At - 0.5 - at) <= Slack, $"{name} at {actual.At - 0.5:0.000} s, not {at} s");
        Assert.True(rig.Ended);
    }

    [Fact]
    public void Texts_fade_in_and_out_and_the_zone_blinks_back_to_its_own_colour()
    {
        var rig = new Rig();
        Assert.All(rig.Controller.Descriptions, d => Assert.Equal(0f, d.Alpha));
        rig.Play();

        // Play was called at clock zero here, so these are script times. The first text is about
        // half visible at 1.25 s, full at 2.0 and gone by 3.1.
        rig.RunTo(1.25);
        Assert.InRange(rig.Controller.Descriptions[0].Alpha, 0.4f, 0.6f);
        rig.RunTo(2.0);
        Assert.Equal(1f, rig.Controller.Descriptions[0].Alpha);
        rig.RunTo(3.1);
        Assert.Equal(0f, rig.Controller.Descriptions[0].Alpha);
        rig.RunTo(4.1);
        Assert.Equal(1f, rig.Controller.Descriptions[1].Alpha);
        var zone = rig.Controller.SafeZoneRenderer.Material;
        rig.RunTo(6.4);
        Assert.Equal(rig.ZoneColor, zone.Color);
        // 0.2 s into the first 0.4 s loop: half way to the blink colour.
        rig.RunTo(6.7);
        Assert.InRange(rig.Controller.Descriptions[1].Alpha, 0f, 0.01f);
        Assert.NotEqual(rig.ZoneColor, zone.Color);
        rig.RunTo(9.0);
        Assert.Equal(rig.ZoneColor, zone.Color);
    }

    [Fact]
    public void Clicks_before_their_link_are_not_counted()
    {
        var rig = new Rig();
        rig.Play();
        rig.RunTo(5);
        // The buttons appear at about 13.5 and 18.7 s, yet both accept a click at 5 s. What is
        // tested is that the script does not listen until it reaches the matching link.
        Assert.True(rig.Controller.ImDoneButton.Click());
        Assert.True(rig.Controller.ReadyButton.Click());

        rig.RunTo(18);
        Assert.DoesNotContain(rig.Events, e => e.Name == "dance");
        Assert.DoesNotContain(rig.Events, e => e.Name.EndsWith(SoundKeysContainer.TutorialVoiceGreatRemember, StringComparison.Ordinal));
        // This click is on time and releases the dance. The early click on the ready button was
        // not remembered, so the script is still waiting for it at 30 s.
        rig.Controller.ImDoneButton.Click();
        rig.RunTo(30);

        Assert.Contains(rig.Events, e => e.Name == "dance");
        Assert.False(rig.Ended);
    }

    [Fact]
    public void Camera_zero_changes_no_priority_and_does_not_wait()
    {
        var rig = new Rig();
        var done = false;

        // The callback runs inside Subscribe, without the clock moving, and the opening view keeps
        // its priority of 1.
        rig.Controller.SetCamActive(0).Subscribe(_ => done = true);

        Assert.True(done);
        Assert.Equal([1, 0, 0, 0], rig.Controller.VCams.Select(c => c.Priority));
    }

    [Fact]
    public void The_orbit_turns_a_full_circle_in_twenty_five_seconds_and_closing_the_group_stops_it_and_hides_the_texts()
    {
        var rig = new Rig();
        rig.Play();
        rig.RunTo(15);
        rig.Controller.ImDoneButton.Click();
        // The dance follows about 0.6 s after the click, so by 16 s the orbit is under way and the
        // quarter turn is measured wholly inside it.
        rig.RunTo(16.0);
        var start = rig.Controller.OrbitingTarget.LocalRotation;

        rig.RunTo(16.0 + 25 / 4.0);
        // The rotation from start to now. A quarter of 25 s is 6.25 s, which should give 90
        // degrees: W is then about 0.707 and twice its arc cosine is pi / 2. Abs is needed because
        // a quaternion and its negative are the same rotation, and Clamp because rounding above 1
        // would make Acos return NaN.
        var quarter = Quaternion.Concatenate(Quaternion.Inverse(start), rig.Controller.OrbitingTarget.LocalRotation);
        Assert.Equal(MathF.PI / 2, 2 * MathF.Acos(Math.Clamp(MathF.Abs(quarter.W), 0, 1)), 0.05f);
        Assert.True(rig.Layer.Children[0].Active);

        rig.Group.Dispose();
        var stopped = rig.Controller.OrbitingTarget.LocalRotation;
        rig.RunTo(24);
        Assert.Equal(stopped, rig.Controller.OrbitingTarget.LocalRotation);
        Assert.False(rig.Layer.Children[0].Active);
    }

    [Fact]
    public void A_tutor_runner_plays_its_cutscene_when_its_scene_starts_and_ends_it_with_its_object()
    {
        var host = new global::Platform.Loop.HeadlessHost();
        var battle = host.Loop.Scenes.Persistent.Add(new SceneObject("Battle"));
        var voices = new List<string>();
        var cutscene = TutorialCutsceneRig.Build(battle.Transform, new UiPanel("Layer"), new UiTime(host.Loop.Frames, host.Loop.Time), k => k, voices.Add);
        cutscene.SceneObject.SetActive(true);
        var runner = host.Loop.Scenes.Persistent.Add(new SceneObject("Runner")).AddComponent(new TutorRunner { CutsceneController = cutscene });

        // Two seconds take in the welcome voice at 1.5 s but not the next one at 4.0.
        host.RunSeconds(2);
        Assert.Equal([SoundKeysContainer.TutorialVoiceWelcome], voices);
        runner.SceneObject.Destroy();
        // Runs on to 6 s, past the second voice's time. The cutscene's own object is still there,
        // so the silence comes from destroying the runner.
        host.RunSeconds(4);

        Assert.Equal([SoundKeysContainer.TutorialVoiceWelcome], voices);
    }
}
