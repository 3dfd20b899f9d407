using Platform.Sensors;
using Presets;

namespace Battle.Recognition;

/// <summary>Turns a level's gestures into the cues of the automatic motion source.</summary>
public static class AutoPlayCues
{
    public static MotionClipKind ClipOf(GestureType type) => type switch
    {
        GestureType.Backward => MotionClipKind.StepBackward,
        GestureType.Forward => MotionClipKind.StepForward,
        GestureType.Jump => MotionClipKind.Jump,
        GestureType.Left => MotionClipKind.StepLeft,
        GestureType.Right => MotionClipKind.StepRight,
        GestureType.Shake => MotionClipKind.Shake,
        GestureType.Squat => MotionClipKind.Squat,
        GestureType.TurnLeft => MotionClipKind.TurnLeft,
        GestureType.TurnRight => MotionClipKind.TurnRight,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "No motion performs this gesture."),
    };

    /// <summary>One cue per gesture, in seconds of the track.</summary>
    /// <param name="successWindow">The full success window in beats: a watcher is armed only inside it.</param>
    /// <param name="perfectWindow">The full perfect window in beats.</param>
    /// <param name="late">Aim halfway between the perfect and the success window after the beat, not on it.</param>
    public static IReadOnlyList<MotionCue> From(
        IEnumerable<GestureLink> gestures, int bpm, float successWindow, float perfectWindow, bool late)
    {
        if (bpm <= 0)
            throw new ArgumentOutOfRangeException(nameof(bpm), bpm, "A track needs a positive tempo.");
        var secondsPerBeat = 60.0 / bpm;
        var halfSuccess = successWindow * 0.5 * secondsPerBeat;
        var halfPerfect = Math.Min(perfectWindow, successWindow) * 0.5 * secondsPerBeat;
        var aim = late ? (halfSuccess + halfPerfect) * 0.5 : 0.0;
        return gestures
            .Select(g =>
            {
                var beat = g.beatIndex * secondsPerBeat;
                return new MotionCue(ClipOf(g.type), beat + aim, beat - halfSuccess);
            })
            .ToList();
    }
}
