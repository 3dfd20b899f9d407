namespace Battle;

public interface ILevelGesturesModels
{
    /// <summary>The battle's gestures in level order; a gesture's RuntimeId is its place here.</summary>
    List<LevelGestureModel> LevelGestures { get; }
}
