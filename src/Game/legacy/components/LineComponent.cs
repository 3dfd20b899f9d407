using Platform.Scenes;

/// <summary>A trigger zone across the track; it tells the hub what passes through it.</summary>
public sealed class LineComponent : Component, ITriggerHandler
{
    /// <summary>The line's highlight, coloured and faded by the hit effects.</summary>
    public PrimitiveRenderer? lineUI;

    /// <summary>The score popup's column.</summary>
    public int lineNumber;

    /// <summary>This line also detects cards and the level end.</summary>
    public bool cardChecker;

    public const string LevelEndTag = "LevelEnd";

    public void OnTriggerEnter(TriggerVolume other)
    {
        var entering = other.SceneObject;
        var gesture = entering.GetComponent<GestureComponent>();
        if (gesture != null)
            GameContext.OnGestureEnterZone.Raise(gesture, this);
        if (cardChecker)
        {
            var card = entering.GetComponentInParent<CardComponent>();
            if (card != null)
                GameContext.OnCardStart.Raise(card);
        }
        if (entering.CompareTag(LevelEndTag) && cardChecker)
            GameContext.OnLevelFinish.Raise();
    }

    public void OnTriggerExit(TriggerVolume other)
    {
        var leaving = other.SceneObject;
        var gesture = leaving.GetComponent<GestureComponent>();
        if (gesture != null)
            GameContext.OnGestureLeaveZone.Raise(gesture);
        if (cardChecker)
        {
            var card = leaving.GetComponentInParent<CardComponent>();
            if (card != null)
                GameContext.OnCardFinish.Raise(card);
        }
    }
}
