/*
 * Turns an animator layer's data into index-based state that can be stepped, and samples bone keys
 * at a given time. Building a LayerRun resolves state and parameter names to indices once;
 * BindTracks must then map each track to a bone index, and again if that mapping changes. Enter
 * switches states and records what a cross-fade needs, while Sample is stateless and works on any
 * key list.
 */
using System.Numerics;
using Platform.Tween;

namespace Platform.Scenes;

/// <summary>The animator's run-time state of its parameters and layers, and how a bone track is sampled.</summary>
internal static class AnimatorRun
{
    /// <summary>
    /// Expects keys by rising time. No keys give the identity pose, and times outside the keys hold
    /// the first or last one.
    /// </summary>
    public static void Sample(IReadOnlyList<BoneKey> keys, float time, out Quaternion rotation, out Vector3 offset)
    {
        var count = keys.Count;
        if (count == 0)
        {
            rotation = Quaternion.Identity;
            offset = Vector3.Zero;
            return;
        }
        if (time <= keys[0].Time || count == 1)
        {
            rotation = keys[0].Rotation;
            offset = keys[0].Offset;
            return;
        }
        for (var i = 1; i < count; i++)
        {
            var next = keys[i];
            if (time > next.Time)
                continue;
            var prev = keys[i - 1];
            var span = next.Time - prev.Time;
            // The later key's ease shapes the segment: with keys at 0 and 2 seconds, time 0.5
            // passes 0.25 to that ease.
            var t = span <= 0 ? 1 : Easing.Evaluate(next.Ease, (time - prev.Time) / span);
            rotation = Quaternion.Slerp(prev.Rotation, next.Rotation, t);
            offset = Vector3.Lerp(prev.Offset, next.Offset, t);
            return;
        }
        rotation = keys[count - 1].Rotation;
        offset = keys[count - 1].Offset;
    }

    internal struct Parameter
    {
        public AnimatorParameterType Type;
        public int Value;
    }

    internal struct TransitionRun
    {
        /// <summary>
        /// State index, or -1 for a transition from any state.
        /// </summary>
        public int From;
        public int To;
        public AnimatorConditionMode Mode;
        public int Parameter;
        public int Value;
        public float Duration;
    }

    /// <summary>
    /// A mutable struct: Enter called on a copy leaves the stored layer's state unchanged, though
    /// the arrays stay shared.
    /// </summary>
    internal struct LayerRun
    {
        public readonly AnimatorLayer Data;
        public readonly TransitionRun[] Transitions;
        /// <summary>
        /// Bone index by state, then track; -1 marks a bone missing from the index. Entries are 0
        /// until BindTracks runs.
        /// </summary>
        public int[][] TrackBones;
        public float Weight;
        public int Current;
        public float Time;
        public bool Entered;
        public int Previous;
        public float PreviousTime;
        public float Fade;
        public float FadeDuration;

        public LayerRun(AnimatorLayer data, Animator owner)
        {
            Data = data;
            Weight = Math.Clamp(data.DefaultWeight, 0, 1);
            // Becomes -1 when the default state's name is not in the layer.
            Current = IndexOf(data, data.DefaultState);
            Entered = true;
            Previous = -1;
            TrackBones = data.States.Select(s => new int[s.Clip.Tracks.Count]).ToArray();
            // A transition naming a state the layer lacks can never run.
            Transitions = data.Transitions
                .Where(t => IndexOf(data, t.To) >= 0 && (t.From == null || IndexOf(data, t.From) >= 0))
                .Select(t => new TransitionRun
                {
                    From = t.From == null ? -1 : IndexOf(data, t.From),
                    To = IndexOf(data, t.To),
                    Mode = t.Mode,
                    Parameter = owner.ParameterAt(t.Parameter),
                    Value = t.Value,
                    Duration = t.Duration,
                })
                .ToArray();
        }

        public void BindTracks(Dictionary<string, int> index)
        {
            for (var s = 0; s < Data.States.Count; s++)
            {
                var tracks = Data.States[s].Clip.Tracks;
                for (var t = 0; t < tracks.Count; t++)
                    TrackBones[s][t] = index.TryGetValue(tracks[t].Bone, out var b) ? b : -1;
            }
        }

        /// <summary>
        /// Entering state 2 over 0.2 seconds from state 0 at time 1.5 keeps 0 and 1.5 as the fade's
        /// source. A zero duration, or no current state, cuts at once.
        /// </summary>
        public void Enter(int state, float duration)
        {
            if (duration > 0 && Current >= 0)
            {
                // Must precede the overwrite of Current and Time below. During a running fade this
                // drops the older source state.
                Previous = Current;
                PreviousTime = Time;
                Fade = 0;
                FadeDuration = duration;
            }
            else
            {
                Previous = -1;
            }
            Current = state;
            Time = 0;
            Entered = true;
        }

        /// <summary>
        /// Case-sensitive; the first of duplicate names wins.
        /// </summary>
        private static int IndexOf(AnimatorLayer data, string name)
        {
            for (var i = 0; i < data.States.Count; i++)
            {
                if (string.Equals(data.States[i].Name, name, StringComparison.Ordinal))
                    return i;
            }
            return -1;
        }
    }
}
