namespace Platform.Sensors;

/// <summary>Whole-body motions a synthesized phone can perform; numbered like the game's gesture kinds.</summary>
public enum MotionClipKind
{
    StepBackward = 0,
    StepForward = 1,
    Jump = 2,
    StepLeft = 3,
    StepRight = 4,
    Shake = 5,
    Squat = 6,
    TurnLeft = 7,
    TurnRight = 8,
}
