public static partial class LegacySystemsScene
{
    /// <summary>
    /// Hands each system what earlier steps left on the build: the layout, spawn point, templates,
    /// debug rows and message widgets. Those have to be filled in first, because the setup
    /// callbacks read them.
    /// </summary>
    static partial void AddFlowSystems(LegacySystemsBuild build)
    {
        var layout = build.Layout;
        build.GameSystem = build.AddSystem<GameSystem>();
        build.AddSystem<GestureSpawnSystem>(spawn =>
        {
            spawn.spawnParent = build.SpawnPoint;
            // AddRange copies the references into the system's own list, so a template added to
            // the build afterwards does not reach the spawner. The debug rows below are passed on
            // the same way.
            spawn.gestureTemplates.AddRange(build.GestureTemplates);
            spawn.finishTemplate = build.FinishTemplate;
            spawn.spawnDelay = layout.spawnDelay;
        });
        build.AddSystem<MoveSystem>();
        build.AddSystem<ConfigBuildHelper>();
        build.AddSystem<LineSystem>(lines =>
        {
            lines.perfectHitVolume = layout.perfectHitVolume;
            lines.sensors = build.Developer.Sensors;
            lines.motionArming = build.Developer.Arming;
        });
        build.AddSystem<DebugSystem>(debug => debug.debugs.AddRange(build.DebugRows));
        build.AddSystem<ScoreSystem>();
        build.AddSystem<CardSystem>(cards => cards.cardTemplate = build.CardTemplate);
        build.AddSystem<MessageUISystem>(messages =>
        {
            messages.messagesAnimator = build.MessagesAnimator;
            messages.comboText = build.ComboText;
            messages.perfectText = build.PerfectText;
        });
    }
}

public sealed partial class LegacySystemsBuild
{
    /// <summary>The level flow's director; the windows bind their restart, pause and next buttons to it.</summary>
    public GameSystem GameSystem { get; set; } = null!;
}
