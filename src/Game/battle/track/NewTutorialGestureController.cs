namespace Battle;

/// <summary>The tutorial battle's gesture track: the same spawner, which spawns its figures before it listens to judgements.</summary>
public sealed class NewTutorialGestureController(BattleGestureController.Model model) : BattleGestureController(model)
{
    protected override bool SubscribeBeforeSpawning => false;
}
