/*
 * Supplies the flow tests with input, a record of results and a missing precondition. Moves
 * computes the motion sample for a gesture type at a given frame, to be fed to the sensors frame
 * by frame. HubJournal listens to the static GameContext events meanwhile and turns each into a
 * line of text that a test can compare. FlowRig adds a skin to an opened scene that has none.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.Sensors;
using Presets;

namespace Tests.legacy;

/// <summary>Gyroscope frames that perform each gesture type for the line checks, one frame of 1/64 s at a time.</summary>
internal static class Moves
{
    /// <summary>
    /// 40 frames last 0.625 s, enough for the stop at frame 30 and nine still frames after it, and
    /// for a turn, which is complete at frame 18.
    /// </summary>
    public const int Frames = 40;

    // A push to 0.5 g·s held for 30 frames, then a stop; turns sweep the attitude 5 degrees a frame.
    public static MotionSample Sample(GestureType type, int frame)
    {
        // 32 g over one frame of 1/64 s adds 0.5 g·s; the opposite push at frame 30 takes it back
        // to 0. Both hold only at that frame length.
        var push = frame == 0 ? 32f : frame == 30 ? -32f : 0f;
        var still = MotionSample.Still;
        return type switch
        {
            GestureType.Forward => still with { UserAcceleration = new Vector3(0, 0, push) },
            GestureType.Backward => still with { UserAcceleration = new Vector3(0, 0, -push) },
            GestureType.Left => still with { UserAcceleration = new Vector3(push, 0, 0) },
            GestureType.Right => still with { UserAcceleration = new Vector3(-push, 0, 0) },
            GestureType.Jump => still with { UserAcceleration = new Vector3(0, -push, 0) },
            GestureType.Squat => still with { UserAcceleration = new Vector3(0, push, 0) },
            GestureType.Shake => frame == 0 ? still with { UserAcceleration = new Vector3(2, 0, 0) } : still,
            GestureType.TurnLeft => still with { Attitude = AboutZ(Math.Min(90, frame * 5)) },
            GestureType.TurnRight => still with { Attitude = AboutZ(-Math.Min(90, frame * 5)) },
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
        };
    }

    public static Quaternion AboutZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180);
}

/// <summary>Writes down the hub's run events while it lives; disposing takes its handlers out again.</summary>
internal sealed class HubJournal : IDisposable
{
    /// <summary>
    /// The delegates are kept in fields because Dispose must hand Remove the same ones that Add
    /// received; a lambda written anew there would be a different delegate.
    /// </summary>
    private readonly Action<GestureComponent> _spawn;
    private readonly Action<GestureComponent, bool, bool> _complete;
    private readonly Action<GestureComponent> _animation;
    private readonly Action<GestureComponent> _timer;
    private readonly Action<CardComponent> _success;
    private readonly Action<CardComponent> _fail;
    private readonly Action _finish;
    private readonly Action _tutorEnd;
    private readonly Action<SceneObject> _finishSpawn;

    public HubJournal()
    {
        _spawn = g => Lines.Add($"spawn {g.type}");
        _complete = (g, result, perfect) => Lines.Add($"complete {g.type} {(result ? "pass" : "miss")}");
        _animation = g => Lines.Add($"animation {g.type}");
        _timer = g => Lines.Add($"timer {g.type}");
        // A card without a config doesn't throw; its line then ends after "card success " with
        // nothing for the name.
        _success = c => Lines.Add($"card success {c.config?.cardName}");
        _fail = c => Lines.Add($"card fail {c.config?.cardName}");
        _finish = () => Lines.Add("finish");
        _tutorEnd = () => Lines.Add("tutor end");
        _finishSpawn = _ => Lines.Add("finish spawn");
        // Listening begins in the constructor, so events raised before the journal was made are
        // missing from Lines.
        GameContext.OnGestureSpawn.Add(_spawn);
        GameContext.OnGestureComplete.Add(_complete);
        GameContext.OnTutorAnimationStart.Add(_animation);
        GameContext.OnTutorTimerStart.Add(_timer);
        GameContext.OnCardSuccess.Add(_success);
        GameContext.OnCardFail.Add(_fail);
        GameContext.OnLevelFinish.Add(_finish);
        GameContext.OnTutorEnd.Add(_tutorEnd);
        GameContext.OnLevelFinishSpawn.Add(_finishSpawn);
    }

    public List<string> Lines { get; } = [];

    /// <summary>
    /// Evaluated anew at each enumeration, so it reflects lines added since. A prefix can match
    /// more than one kind: "finish" also finds "finish spawn", and "card" finds successes and
    /// fails.
    /// </summary>
    public IEnumerable<string> Starting(string prefix) => Lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// The events are static and outlive the journal; a handler left behind would go on writing
    /// during later tests.
    /// </summary>
    public void Dispose()
    {
        GameContext.OnGestureSpawn.Remove(_spawn);
        GameContext.OnGestureComplete.Remove(_complete);
        GameContext.OnTutorAnimationStart.Remove(_animation);
        GameContext.OnTutorTimerStart.Remove(_timer);
        GameContext.OnCardSuccess.Remove(_success);
        GameContext.OnCardFail.Remove(_fail);
        GameContext.OnLevelFinish.Remove(_finish);
        GameContext.OnTutorEnd.Remove(_tutorEnd);
        GameContext.OnLevelFinishSpawn.Remove(_finishSpawn);
    }
}

internal static class FlowRig
{
    /// <summary>Gives the hub a bought skin when the scene has none, as the score's earn look-up needs one.</summary>
    public static void EnsureSkin(SystemsRig rig)
    {
        // Does nothing when there is a skin already, so calling it twice adds only one.
        if (rig.Game.skinConfigs.Count == 0)
            rig.Game.skinConfigs.Add(new SkinConfig { id = 0, isDefault = true, preferences = rig.Preferences });
    }
}
