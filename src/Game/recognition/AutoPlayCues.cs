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

    /// <summary>One cue per gesture, at its beat in seconds of the track.</summary>
    public static IEnumerable<MotionCue> From(IEnumerable<GestureLink> gestures, int bpm)
    {
        if (bpm <= 0)
            throw new ArgumentOutOfRangeException(nameof(bpm), bpm, "A track needs a positive tempo.");
        return gestures.Select(g => new MotionCue(ClipOf(g.type), g.beatIndex * 60.0 / bpm)).ToList();
    }
}
