/*
 * Checks how HubCameraFocus changes the current camera and when it answers. The Rig sets up three
 * virtual cameras with a fake clock and fake frames, so blends end only when a test advances the
 * clock, and next-frame answers come only when it advances the frames.
 */
using Controllers.Hub;
using Microsoft.Extensions.Time.Testing;
using Platform.Cameras;
using Platform.Scenes;
using R3;
using static Controllers.Hub.HubCameraFocus;

namespace Tests.Lobby.Hub;

public class HubCameraFocusTests
{
    /// <summary>
    /// Counts values and notes completion separately, so a test can tell an answer from the end of
    /// the stream. An error is rethrown instead of being swallowed.
    /// </summary>
    private sealed class Counter : Observer<Unit>
    {
        public int Values { get; private set; }

        public bool Completed { get; private set; }

        protected override void OnNextCore(Unit value) => Values++;

        protected override void OnErrorResumeCore(Exception error) => throw error;

        protected override void OnCompletedCore(Result result) => Completed = true;
    }

    private sealed class Rig
    {
        public Rig()
        {
            Focus = new SceneObject("Focus").AddComponent(new HubCameraFocus { Frames = Frames, Time = Clock });
            // Only the change from Default to Dance has an entry, lasting 2 seconds; the change to
            // Dialog has none and so shows the default blend.
            Focus.BlenderSettings = new CameraBlendTable().Add("CM_Default", "CM_Dance", new CameraBlend(CameraBlendStyle.EaseInOut, 2f));
            // Default starts with priority 1 and the others with 0, which makes it the raised
            // camera before the first focus.
            foreach (var (type, name, priority) in new[] { (HubTargetCamType.Default, "CM_Default", 1), (HubTargetCamType.DancingMachine, "CM_Dance", 0), (HubTargetCamType.Dialog, "CM_Dialog", 0) })
                Focus.Targets.Add(new TargetCamera(type, new SceneObject(name).AddComponent(new VirtualCamera { Priority = priority })));
            Focus.Init(Unit.Default);
        }

        public FakeFrameProvider Frames { get; } = new();

        public FakeTimeProvider Clock { get; } = new();

        public HubCameraFocus Focus { get; }

        /// <summary>
        /// First throws for a type that has no camera here, such as Bed, so ask only for the three
        /// registered types.
        /// </summary>
        public int Priority(HubTargetCamType type) => Focus.Targets.First(t => t.targetCamType == type).cmVirtCamera.Priority;
    }

    [Theory]
    [InlineData("a blend of the table", HubTargetCamType.DancingMachine, 2.0)]
    [InlineData("the default blend", HubTargetCamType.Dialog, 1.0)]
    public void Focusing_another_camera_raises_it_at_once_and_answers_when_its_blend_ends(string because, HubTargetCamType type, double seconds)
    {
        var rig = new Rig();
        using var log = new LogRecorder();

        // The camera type and priorities are checked before anything subscribes to the result, so
        // the switch has to happen in the call itself.
        var done = rig.Focus.Focus(type);
        Assert.Equal(type, rig.Focus.CameraType);
        Assert.Equal((0, 1), (rig.Priority(HubTargetCamType.Default), rig.Priority(type)));
        Assert.Contains(log.Entries, e => e.Line.StartsWith("::Tutor focus cam to CM_", StringComparison.Ordinal));

        var emitted = 0;
        using var _ = done.Subscribe(_ => emitted++);
        // Brackets the end of the blend by 10 ms on each side: a 2 second blend is checked at 1.99
        // and 2.01, a 1 second blend at 0.99 and 1.01.
        rig.Clock.Advance(TimeSpan.FromSeconds(seconds - 0.01));
        Assert.True(emitted == 0, because);
        rig.Clock.Advance(TimeSpan.FromSeconds(0.02));
        Assert.True(emitted == 1, because);
    }

    [Theory]
    [InlineData("the current camera", HubTargetCamType.Default)]
    [InlineData("a type without a camera", HubTargetCamType.Bed)]
    public void Focusing_the_current_camera_or_none_changes_nothing_and_answers_on_the_next_frame(string because, HubTargetCamType type)
    {
        var rig = new Rig();
        var counter = new Counter();

        rig.Focus.Focus(type, counter);

        Assert.True(HubTargetCamType.Default == rig.Focus.CameraType, because);
        Assert.Equal((1, 0), (rig.Priority(HubTargetCamType.Default), rig.Priority(HubTargetCamType.DancingMachine)));
        Assert.Equal((0, false), (counter.Values, counter.Completed));
        // Two frames pass but only one value may arrive, so the answer is not repeated each frame,
        // and the observer passed in must not be completed.
        rig.Frames.Advance();
        rig.Frames.Advance();
        Assert.Equal((1, false), (counter.Values, counter.Completed));
    }

    [Fact]
    public void Initialising_again_makes_the_default_camera_current()
    {
        var rig = new Rig();
        rig.Focus.Focus(HubTargetCamType.Dialog);

        // Runs on the same component while Dialog is current, so the type must be reset and not
        // carried over.
        rig.Focus.Init(Unit.Default);

        Assert.Equal(HubTargetCamType.Default, rig.Focus.CameraType);
    }
}
