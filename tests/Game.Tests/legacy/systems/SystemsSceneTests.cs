/*
 * Opens the legacy systems scene with good and with unreadable content, counting the handlers on
 * the static OnLevelStart event before and after. The event outlives any one scene, so each test
 * takes its own baseline count first.
 */
namespace Tests.legacy;

[Collection(LegacyHubCollection.Name)]
public class SystemsSceneTests
{
    [Fact]
    public void The_scene_opens_with_its_hub_and_leaves_no_handler_behind()
    {
        var before = GameContext.OnLevelStart.HandlerCount;
        // The block disposes the rig before the last count; the unload is what must bring the
        // count back.
        using (var rig = SystemsRig.Open())
        {
            Assert.NotNull(rig.Game.gameConfig);
            Assert.Same(rig.Preferences, rig.Game.preferences);
            Assert.True(GameContext.OnLevelStart.HandlerCount > before);
        }
        Assert.Equal(before, GameContext.OnLevelStart.HandlerCount);
    }

    [Theory]
    [InlineData("{ \"levels\": ")]
    [InlineData(null)]
    public void Unreadable_content_shows_one_error_and_switches_no_system_on(string? config)
    {
        using var content = new TempFolder();
        var folder = Directory.CreateDirectory(Path.Combine(content.Path, "legacy", "systems")).FullName;
        // With null the folder stays empty, so a missing file must end in the same single error as
        // truncated JSON.
        if (config != null)
            File.WriteAllText(Path.Combine(folder, LegacySystemsContent.ConfigFile), config);
        var before = GameContext.OnLevelStart.HandlerCount;
        // Created before the rig, whose constructor opens the scene and so logs the error.
        using var log = new LogRecorder();

        using var rig = SystemsRig.Open(contentRoot: content.Path);

        var error = Assert.Single(log.Errors);
        Assert.StartsWith("[LegacySystems] Unable to build the systems prototype: ", error);
        Assert.DoesNotContain(Environment.NewLine, error);
        Assert.Null(rig.Host.Scenes.FindObjectOfType<GameContext>());
        Assert.Equal(before, GameContext.OnLevelStart.HandlerCount);
        Assert.Contains(LegacySystemsContent.ConfigFile, ((global::Platform.UI.UiLabel)rig.Canvas.Root.Find("Text")!).Text);
    }
}
