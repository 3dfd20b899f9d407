namespace Tests.legacy;

[Collection(LegacyHubCollection.Name)]
public class SystemsSceneTests
{
    [Fact]
    public void The_scene_opens_with_its_hub_and_leaves_no_handler_behind()
    {
        var before = GameContext.OnLevelStart.HandlerCount;
        using (var rig = SystemsRig.Open())
        {
            Assert.NotNull(rig.Game.gameConfig);
            Assert.Same(rig.Preferences, rig.Game.preferences);
            Assert.True(GameContext.OnLevelStart.HandlerCount > before);
        }
        Assert.Equal(before, GameContext.OnLevelStart.HandlerCount);
    }
}
