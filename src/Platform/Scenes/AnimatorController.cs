using System.Numerics;
using Platform.Tween;

namespace Platform.Scenes;

public enum AnimatorParameterType
{
    Trigger,
    Bool,
    Int,
}

/// <summary>What a transition waits for.</summary>
public enum AnimatorConditionMode
{
    /// <summary>No parameter: the transition runs when its state's clip has played once.</summary>
    ExitTime,

    /// <summary>A trigger is set; the transition consumes it.</summary>
    Trigger,

    /// <summary>A bool parameter is true.</summary>
    If,

    /// <summary>A bool parameter is false.</summary>
    IfNot,

    /// <summary>An int parameter equals the value.</summary>
    Equals,

    /// <summary>An int parameter differs from the value.</summary>
    NotEqual,
}

/// <summary>One key of a bone track: the bone's local rotation (and offset from its bind place) at a time, eased in from the key before.</summary>
public readonly record struct BoneKey(float Time, Quaternion Rotation, Ease Ease = Ease.InOutSine, Vector3 Offset = default);

/// <summary>The keys of one bone in a clip, by rising time.</summary>
public sealed record BoneTrack(string Bone, IReadOnlyList<BoneKey> Keys);

/// <summary>A named moment of a clip; the animator raises it when the clip's time passes it.</summary>
public readonly record struct ClipEvent(float Time, string Name);

/// <summary>A clip of bone-rotation keys with timed events.</summary>
public sealed record BoneClip(string Name, float Length, IReadOnlyList<BoneTrack> Tracks, IReadOnlyList<ClipEvent>? Events = null);

public sealed record AnimatorState(string Name, BoneClip Clip, bool Loop = true, float Speed = 1f);

/// <summary>From a state (null: from any state) to another when the condition holds, cross-fading over <paramref name="Duration"/> seconds.</summary>
public sealed record AnimatorTransition(string? From, string To, AnimatorConditionMode Mode, string? Parameter = null, int Value = 0, float Duration = 0.2f);

/// <summary>A layer of states; a later layer overrides the bones its clips key, by its weight.</summary>
public sealed record AnimatorLayer(string Name, string DefaultState, IReadOnlyList<AnimatorState> States, IReadOnlyList<AnimatorTransition> Transitions, float DefaultWeight = 1f);

/// <summary>An animator's data: its parameters and layers; shared by every animator that runs it.</summary>
public sealed record AnimatorController(string Name, IReadOnlyList<(string Name, AnimatorParameterType Type)> Parameters, IReadOnlyList<AnimatorLayer> Layers);
