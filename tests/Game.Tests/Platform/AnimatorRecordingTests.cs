/*
 * Checks that an Animator records what it is told, even names its controller lacks, and acts only
 * on what the controller knows. Figure builds a small object tree with a two-trigger pose table,
 * and Run advances its time in fixed steps. The pose test sets a trigger, runs, and then reads the
 * state name and the arm's transform. The other tests need no time to pass and read the recorded
 * values straight after setting them.
 */
using System.Numerics;
using Platform.Scenes;

namespace Tests.Platform;

/// <summary>The figure animator: what it was told is recorded, and the triggers of its pose table move the figure.</summary>
public class AnimatorRecordingTests
{
    private static Quaternion Rot(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    /// <summary>
    /// Gets the turn from the quaternion's W, which is cos(angle / 2). The absolute value drops the
    /// sign, so Rot(-40) reads as 40, and the clamp keeps rounding from pushing Acos out of its
    /// range and giving NaN.
    /// </summary>
    private static float Angle(Transform t) => 2 * MathF.Acos(Math.Clamp(MathF.Abs(t.LocalRotation.W), 0, 1)) * 180f / MathF.PI;

    private static (Animator Animator, Transform Arm) Figure()
    {
        var root = new SceneObject("Figure");
        var arm = new SceneObject("Arm", root.Transform).Transform;
        // A rest position other than zero shows that a pose's offset is added to it and not put in
        // its place.
        arm.LocalPosition = new Vector3(0.4f, 1, 0);
        var animator = root.AddComponent(new Animator
        {
            Controller = PoseController.Build("figure",
            [
                new TriggerPose("Jump", [new BonePose("Arm", Rot(90), new Vector3(0, 0.5f, 0))], Seconds: 1f),
                new TriggerPose("Squat", [new BonePose("Arm", Rot(-40))], Seconds: 0.5f),
            ]),
        });
        return (animator, arm);
    }

    private static void Run(Animator animator, float seconds)
    {
        // The small margin stops summed rounding errors from adding a step: 0.2 seconds gives four
        // steps of 0.05, not five.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.05f)
            animator.Evaluate(0.05f);
    }

    [Fact]
    public void A_known_trigger_strikes_its_pose_and_returns_to_rest_while_an_unknown_one_is_only_recorded()
    {
        var (animator, arm) = Figure();
        var raised = new List<string>();
        animator.TriggerSet += raised.Add;
        Run(animator, 0.2f);

        // "Dance" is not in the pose table, so the state stays idle and the arm still, yet it
        // appears in the history checked at the end.
        animator.SetTrigger("Dance");
        Run(animator, 0.5f);
        Assert.Equal(PoseController.Idle, animator.GetCurrentStateName(0));
        Assert.Equal(0, Angle(arm), 1);

        // Half way through the one-second pose the arm is fully turned, and its height is the rest
        // height 1 plus the offset 0.5.
        animator.SetTrigger("Jump");
        Run(animator, 0.5f);
        Assert.Equal("Jump", animator.GetCurrentStateName(0));
        Assert.Equal(90, Angle(arm), 1);
        Assert.Equal(1.5f, arm.LocalPosition.Y, 3);

        // 0.5 + 0.6 seconds is past the pose's one second, so both rotation and position must be
        // back at rest.
        Run(animator, 0.6f);
        Assert.Equal(PoseController.Idle, animator.GetCurrentStateName(0));
        Assert.Equal(0, Angle(arm), 1);
        Assert.Equal(new Vector3(0.4f, 1, 0), arm.LocalPosition);

        // The same trigger again, and another pose, each play from their start.
        animator.SetTrigger("Squat");
        Run(animator, 0.25f);
        Assert.Equal(40, Angle(arm), 1);
        Assert.Equal(["Dance", "Jump", "Squat"], animator.TriggerHistory);
        Assert.Equal(["Dance", "Jump", "Squat"], raised);
    }

    [Fact]
    public void Bools_and_ints_keep_their_last_values_by_name_whether_or_not_the_controller_has_them()
    {
        var animator = new SceneObject("Window").AddComponent(new Animator
        {
            Controller = new AnimatorController("ui", [("Onboard", AnimatorParameterType.Bool), ("LineNumber", AnimatorParameterType.Int)], []),
        });

        animator.SetBool("Onboard", true);
        animator.SetBool("Onboard", false);
        animator.SetBool("Unknown", true);
        // Setting by hash and then by name must reach the same entry: the 2 is replaced by 3 under
        // "LineNumber".
        animator.SetInteger(Animator.StringToHash("LineNumber"), 2);
        animator.SetInteger("LineNumber", 3);
        // No parameter has this hash, so there is no name to record it under and the key becomes
        // "#" followed by the hash.
        animator.SetInteger(Animator.StringToHash("Nameless"), 7);

        Assert.Equal(new Dictionary<string, bool> { ["Onboard"] = false, ["Unknown"] = true }, animator.RecordedBools);
        Assert.Equal(3, animator.RecordedIntegers["LineNumber"]);
        Assert.Equal(7, animator.RecordedIntegers["#" + Animator.StringToHash("Nameless")]);
        // The controller's own values follow only the parameters it has.
        Assert.False(animator.GetBool("Onboard"));
        Assert.Equal(3, animator.GetInteger("LineNumber"));
        Assert.False(animator.GetBool("Unknown"));
    }

    [Fact]
    public void The_trigger_history_keeps_the_latest_triggers_oldest_first()
    {
        var animator = new SceneObject("Busy").AddComponent(new Animator());

        // Three triggers more than fit push out indices 0 to 2. The oldest one left is index 3,
        // which is odd and so "Miss"; the newest is index TriggerHistoryLength + 2, which is
        // "Combo" only while that length is even.
        for (var i = 0; i < Animator.TriggerHistoryLength + 3; i++)
            animator.SetTrigger(i % 2 == 0 ? "Combo" : "Miss");

        Assert.Equal(Animator.TriggerHistoryLength, animator.TriggerHistory.Count);
        Assert.Equal("Miss", animator.TriggerHistory[0]);
        Assert.Equal("Combo", animator.TriggerHistory[^1]);
    }

    [Fact]
    public void A_pose_table_naming_a_trigger_twice_is_refused()
    {
        var error = Assert.Throws<ArgumentException>(() => PoseController.Build("twice", [new TriggerPose("Jump", []), new TriggerPose("Jump", [])]));
        Assert.Contains("'Jump'", error.Message);
    }
}
