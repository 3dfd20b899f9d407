using Presets;

/// <summary>Authoring aid: records a gesture list from gestures passing a plane behind the lines, timed from the level start.</summary>
public sealed class ConfigBuildHelper : SystemBase
{
    /// <summary>World forward coordinate a gesture is recorded at.</summary>
    public const float RecordPlane = -6;

    public List<GestureLink> gesturePositions = [];

    /// <summary>Seconds since the program started, at the last level start.</summary>
    public float startTime;

    /// <summary>The gestures still to record.</summary>
    public List<GestureComponent> oldGestures = [];

    private float Now => (float)(Scenes?.Clock.Time ?? 0);

    public override void OnLevelStart() => startTime = Now;

    protected override void Update(float deltaTime)
    {
        var gesture = oldGestures.FirstOrDefault(g => !g.IsDestroyed && g.Transform.Position.Z < RecordPlane);
        if (gesture == null)
            return;
        // Whole seconds, halves to the even number.
        gesturePositions.Add(new GestureLink { type = gesture.type, beatIndex = MathF.Round(Now - startTime, MidpointRounding.ToEven) });
        oldGestures.Remove(gesture);
    }
}
