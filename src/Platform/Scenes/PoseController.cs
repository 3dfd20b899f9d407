using System.Numerics;
using Platform.Tween;

namespace Platform.Scenes;

/// <summary>Where one bone goes in a pose: its local rotation and its offset from where it rests.</summary>
public readonly record struct BonePose(string Bone, Quaternion Rotation, Vector3 Offset = default);

/// <summary>A short pose a figure strikes when its trigger is set: out to the pose, held, and back to rest in <paramref name="Seconds"/>.</summary>
public sealed record TriggerPose(string Trigger, IReadOnlyList<BonePose> Bones, float Seconds = 0.6f);

/// <summary>
/// Builds the controller of a figure made of primitives: it rests in <see cref="Idle"/>, and each trigger of the
/// table plays its pose once and returns to rest. A trigger the table lacks is only recorded by the animator.
/// </summary>
/// <remarks>Poses give absolute local rotations, so the posed parts should rest unrotated (identity).</remarks>
public static class PoseController
{
    public const string Idle = "Idle";

    public static AnimatorController Build(string name, IReadOnlyList<TriggerPose> poses, float fadeSeconds = 0.05f)
    {
        var states = new List<AnimatorState> { new(Idle, new BoneClip(Idle, 1f, [])) };
        var transitions = new List<AnimatorTransition>();
        var parameters = new List<(string, AnimatorParameterType)>();
        foreach (var pose in poses)
        {
            if (parameters.Exists(p => p.Item1 == pose.Trigger))
                throw new ArgumentException($"The pose table names the trigger '{pose.Trigger}' twice.", nameof(poses));
            parameters.Add((pose.Trigger, AnimatorParameterType.Trigger));
            states.Add(new AnimatorState(pose.Trigger, Clip(pose), Loop: false));
            transitions.Add(new AnimatorTransition(null, pose.Trigger, AnimatorConditionMode.Trigger, pose.Trigger, Duration: fadeSeconds));
            transitions.Add(new AnimatorTransition(pose.Trigger, Idle, AnimatorConditionMode.ExitTime, Duration: 0));
        }
        return new AnimatorController(name, parameters, [new AnimatorLayer("Base", Idle, states, transitions)]);
    }

    private static BoneClip Clip(TriggerPose pose)
    {
        var length = MathF.Max(pose.Seconds, 0.01f);
        var tracks = pose.Bones.Select(b => new BoneTrack(b.Bone,
        [
            new BoneKey(0, Quaternion.Identity),
            new BoneKey(length * 0.25f, b.Rotation, Ease.OutQuad, b.Offset),
            new BoneKey(length * 0.7f, b.Rotation, Ease.Linear, b.Offset),
            new BoneKey(length, Quaternion.Identity, Ease.InOutSine),
        ])).ToList();
        return new BoneClip(pose.Trigger, length, tracks);
    }
}
