/*
 * Drives the hub camera's parallax with a hand-set gyro rate and a fake clock, then reads the
 * camera's yaw. Each Rig builds an anchor, settings and a controller and starts it at once; after
 * that, time moves only through Frame. One test checks single-frame turns against the dead zone
 * and the limit, the other checks accumulation, easing back and disposal.
 */
using System.Numerics;
using Controllers.Hub;
using Microsoft.Extensions.Time.Testing;
using Platform.Scenes;
using Platform.UI;
using R3;
using UI;
using UserContent;

namespace Tests.Lobby.Hub;

public class HubParallaxControllerTests
{
    private sealed class Rig
    {
        public Rig(float startYaw = 0, int minAngle = 5, int maxAngle = 20, float sensitivity = 1, float attenuation = 0, float smoothing = 1000)
        {
            // The start rotation is set before the controller is built, so it is in place when the
            // controller takes its start angle.
            Anchor.Rotation = SceneMath.Euler(0, startYaw, 0);
            Settings = new SettingsContent
            {
                parallaxMinAngle = minAngle,
                parallaxMaxAngle = maxAngle,
                parallaxSensitivityForce = sensitivity,
                parallaxAttenuationForce = attenuation,
                parallaxSmoothingForce = smoothing,
            };
            Parallax = new HubParallaxController(Anchor, Gyro, Settings, new UiTime(Frames, Clock));
            Group = Parallax.Init();
        }

        public Transform Anchor { get; } = new SceneObject("Anchor").Transform;

        public EditorGyro Gyro { get; } = new();

        public SettingsContent Settings { get; }

        public FakeFrameProvider Frames { get; } = new();

        public FakeTimeProvider Clock { get; } = new();

        public HubParallaxController Parallax { get; }

        public IDisposable Group { get; }

        public float Yaw => HubParallaxController.YawDegrees(Anchor);

        /// <summary>
        /// The rate and the clock are set before the frame provider advances, because that advance
        /// runs the per-frame work that reads them.
        /// </summary>
        public void Frame(float rate, float seconds = 0.1f)
        {
            Gyro.RotationRate = new Vector3(0, rate, 0);
            Clock.Advance(TimeSpan.FromSeconds(seconds));
            Frames.Advance();
        }
    }

    /// <summary>
    /// With limits 5 and 20, a sway of 8.5 turns 8.5 - 5 = 3.5, while 40 is cut to 20 and turns 15.
    /// </summary>
    [Theory]
    [InlineData("inside the dead zone", 3f, 0f)]
    [InlineData("at the edge of the dead zone", 5f, 0f)]
    [InlineData("past it to the left", -8f, -3f)]
    [InlineData("past it to the right", 8.5f, 3.5f)]
    [InlineData("beyond the largest sway", 40f, 15f)]
    public void The_camera_turns_by_the_sway_less_the_dead_zone_and_at_most_the_largest_sway(string because, float sway, float turn)
    {
        var rig = new Rig(startYaw: 30);

        // A smoother that follows at once and no attenuation: one frame's rate is one frame's sway.
        rig.Frame(sway);

        Assert.True(MathF.Abs(30 + turn - rig.Yaw) < 1e-3f, $"{because}: {rig.Yaw}");
    }

    [Fact]
    public void The_sway_adds_up_and_eases_back_to_the_start_angle_once_the_gyro_rests()
    {
        var rig = new Rig(startYaw: -90, minAngle: 0, maxAngle: 25, attenuation: 2);
        rig.Frame(6);
        rig.Frame(6);
        var swayed = rig.Parallax.Rotation;
        // Two frames of 6 would give 12 without attenuation, so the result must fall short of
        // that.
        Assert.InRange(swayed, 6, 12);

        for (var i = 0; i < 60; i++)
            rig.Frame(0);

        Assert.InRange(rig.Parallax.Rotation, 0, 0.01f);
        Assert.True(MathF.Abs(270 - rig.Yaw) < 0.01f, $"the start yaw is read as 270: {rig.Yaw}");
        rig.Group.Dispose();
        // The dead zone is 0 here, so a rate of 10 would show if the controller still listened.
        rig.Frame(10);
        Assert.True(MathF.Abs(270 - rig.Yaw) < 0.01f, "a disposed parallax leaves the camera alone");
    }
}
