/*
 * Checks what components get from the platform: enable and disable hooks, routines and motion
 * sensors, along with the Euler angles of an attitude. The hook tests attach a Spy that writes
 * each call to a journal, so both the order and the number of calls are compared. The routine
 * tests run a Runner in a headless host for a set number of frames and compare frame numbers or
 * tick counts. The sensor and angle tests need no host.
 */
using System.Collections;
using System.Numerics;
using Platform.Loop;
using Platform.Scenes;
using Platform.Sensors;

namespace Tests.Platform;

public class ComponentHooksTests
{
    /// <summary>
    /// The journal belongs to the test, which clears it between phases; the spy only appends to it.
    /// </summary>
    private sealed class Spy(List<string> journal) : Component
    {
        protected override void Awake() => journal.Add("Awake");

        protected override void OnEnable() => journal.Add("OnEnable");

        protected override void OnDisable() => journal.Add("OnDisable");

        protected override void OnDestroy() => journal.Add("OnDestroy");
    }

    /// <summary>
    /// An empty component, needed only because routines are started on one.
    /// </summary>
    private sealed class Runner : Component;

    [Fact]
    public void Enable_and_disable_hooks_follow_the_switch_the_object_and_its_parents_once_per_change()
    {
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        // Awake and OnEnable both run inside AddComponent, before it returns, because the object
        // and its parent are active.
        var spy = child.AddComponent(new Spy(journal));
        Assert.Equal(["Awake", "OnEnable"], journal);

        journal.Clear();
        // Only the first switch-off is a change. The second repeats it, and hiding the parent of a
        // component that is already disabled alters nothing, so the journal gets a single
        // OnDisable.
        spy.Enabled = false;
        spy.Enabled = false;
        parent.SetActive(false);
        // Enabled again under an inactive parent: nothing until the parent shows.
        spy.Enabled = true;
        Assert.Equal(["OnDisable"], journal);
        parent.SetActive(true);
        child.SetActive(false);
        child.SetActive(true);
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        // Moving under an inactive parent counts as being hidden, so OnDisable runs here.
        // Destroying that parent then adds only OnDestroy, with no second OnDisable.
        child.Transform.SetParent(hidden.Transform);
        hidden.Destroy();
        Assert.Equal(["OnDisable", "OnEnable", "OnDisable", "OnEnable", "OnDisable", "OnDestroy"], journal);
    }

    [Fact]
    public void A_component_added_disabled_under_an_inactive_object_waits_for_both()
    {
        var journal = new List<string>();
        var holder = new SceneObject("holder");
        holder.SetActive(false);
        // Awake runs on adding even though the object is inactive; OnEnable needs both the object
        // active and the component enabled.
        var spy = holder.AddComponent(new Spy(journal));
        spy.Enabled = false;
        holder.SetActive(true);
        Assert.Equal(["Awake"], journal);
        spy.Enabled = true;
        // The component is live at this point, so OnDisable comes before OnDestroy.
        holder.Destroy();
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnDestroy"], journal);
    }

    /// <summary>
    /// Puts the runner in the persistent scene, since a component on an object outside a scene
    /// cannot start routines.
    /// </summary>
    private static (HeadlessHost Host, Runner Runner) Scene()
    {
        var host = new HeadlessHost();
        var scene = host.Scenes.Persistent;
        var runner = scene.CreateObject("runner").AddComponent<Runner>();
        return (host, runner);
    }

    [Fact]
    public void Routines_wait_one_frame_seconds_of_the_play_clock_or_the_end_of_the_frame()
    {
        var (host, runner) = Scene();
        var journal = new List<string>();
        IEnumerator Body()
        {
            journal.Add($"start {host.Loop.Clock.FrameCount}");
            yield return null;
            journal.Add($"frame {host.Loop.Clock.FrameCount}");
            // The host steps 0.1 s a frame, so half a second from frame 2 is over at frame 7.
            yield return new WaitForSeconds(0.5f);
            journal.Add($"waited {host.Loop.Clock.FrameCount}");
            yield return WaitForEndOfFrame.Instance;
            journal.Add($"end of frame {host.Loop.Clock.FrameCount}");
            // Yielding another enumerator runs it to its end before this routine goes on, so
            // "nested 8" comes before "done".
            yield return Nested();
            journal.Add("done");
        }
        IEnumerator Nested()
        {
            yield return null;
            journal.Add($"nested {host.Loop.Clock.FrameCount}");
        }

        // Moves the frame count to 1, so the numbers in the journal are counted from a known
        // start.
        host.RunFrames(1, 0.1f);
        var handle = runner.StartRoutine(Body());
        // The body runs up to its first yield inside StartRoutine, without waiting for a frame.
        Assert.Equal(["start 1"], journal);
        host.RunFrames(10, 0.1f);

        // Started after frame 1: one frame on at 2; half a second of play clock later at 7, its end of frame too.
        Assert.Equal(["start 1", "frame 2", "waited 7", "end of frame 7", "nested 8", "done"], journal);
        Assert.False(handle.IsRunning);
        // A finished routine must also leave the scheduler, not just report that it has ended.
        Assert.Equal(0, host.Scenes.Routines.Count);
    }

    [Fact]
    public void A_routine_ends_when_stopped_by_its_handle_when_its_object_goes_or_when_it_throws()
    {
        var (host, runner) = Scene();
        // One slot for each counting routine: 0 is stopped by its handle, 1 loses its active
        // object, 2 runs on.
        var ticks = new int[3];
        IEnumerator Count(int slot)
        {
            while (true)
            {
                ticks[slot]++;
                yield return null;
            }
        }
        IEnumerator Throws()
        {
            // Yields first, so the exception is thrown during a frame and not inside StartRoutine.
            yield return null;
            throw new InvalidOperationException("broken routine");
        }
        var stopped = runner.StartRoutine(Count(0));
        var other = host.Scenes.Persistent.CreateObject("other").AddComponent<Runner>();
        other.StartRoutine(Count(1));
        runner.StartRoutine(Count(2));
        // Created before the frames run, so it is listening when the routine throws.
        using var log = new LogRecorder();
        var failing = runner.StartRoutine(Throws());

        host.RunFrames(2);
        runner.StopRoutine(stopped);
        other.SceneObject.SetActive(false);
        host.RunFrames(3);

        // Each routine ticks once on starting and once in each of the first two frames, which
        // makes 3. Only slot 2 gets the next three frames and reaches 6, so the exception in the
        // failing routine does not stop its neighbour.
        Assert.Equal([3, 3, 6], ticks);
        Assert.False(failing.IsRunning);
        Assert.Contains(log.Errors, e => e.Contains("broken routine", StringComparison.Ordinal));
        Assert.Throws<InvalidOperationException>(() => new SceneObject("loose").AddComponent<Runner>().StartRoutine(Count(0)));
    }

    [Fact]
    public void The_desktop_has_a_switchable_accelerometer_and_a_step_counter_that_counts_nothing()
    {
        var sample = MotionSample.Still with { UserAcceleration = new Vector3(0.5f, 0, 0) };
        var sensors = new MotionSensors(new Fixed(sample));
        // Takes in the sample while the accelerometer is still off, so the zero read below comes
        // from the switch and not from a lack of data.
        sensors.Advance(0.02f);
        IMotionSensors view = sensors;

        Assert.Equal(Vector3.Zero, view.AccelerometerDevice!.Acceleration);
        view.AccelerometerDevice.Enable();
        view.StepCounter!.Enable();
        // No further Advance is needed after enabling. X is the user acceleration set above; the
        // -1 on Y comes on top of it, so the reading is more than user acceleration alone.
        Assert.Equal(new Vector3(0.5f, -1f, 0), view.AccelerometerDevice.Acceleration);
        Assert.True(view.StepCounter.Enabled);
        Assert.Equal(0, view.StepCounter.Steps);
        view.AccelerometerDevice.Disable();
        Assert.False(view.AccelerometerDevice.Enabled);
        Assert.Null(new MotionSensors(new Fixed(sample), hasAccelerometer: false).AccelerometerDevice);
    }

    /// <summary>
    /// Gives the same sample whatever time has passed, so readings change only with the switches.
    /// </summary>
    private sealed class Fixed(MotionSample sample) : IMotionSource
    {
        public MotionSample Next(float deltaTime) => sample;
    }

    /// <summary>
    /// The angles must come back as given, within 0 to 360: 340 must not return as -20.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 200f, 0f)]
    [InlineData(0f, 0f, 300f)]
    [InlineData(20f, 100f, 250f)]
    [InlineData(340f, 10f, 5f)]
    public void Euler_degrees_of_an_attitude_lie_in_0_to_360_and_rebuild_it(float x, float y, float z)
    {
        var q = SceneMath.Euler(x, y, z);
        var angles = SceneMath.EulerAngles(q);

        Assert.Equal(x, angles.X, 0.01f);
        Assert.Equal(y, angles.Y, 0.01f);
        Assert.Equal(z, angles.Z, 0.01f);
        var rebuilt = SceneMath.Euler(angles.X, angles.Y, angles.Z);
        // A quaternion and its negative are the same rotation, so the dot product may be near 1 or
        // -1 and only its size counts.
        Assert.True(MathF.Abs(Quaternion.Dot(q, rebuilt)) > 0.99999f);
    }

    [Fact]
    public void A_tiny_negative_angle_becomes_0_not_360()
    {
        // About -0.000006 degrees. Adding 360 to that in single precision rounds to exactly 360,
        // since floats there lie about 0.00003 apart, and 360 is outside the range; the result has
        // to be 0.
        var angles = SceneMath.EulerAngles(Quaternion.CreateFromAxisAngle(Vector3.UnitY, -1e-7f));
        Assert.Equal(0f, angles.Y);
    }
}
