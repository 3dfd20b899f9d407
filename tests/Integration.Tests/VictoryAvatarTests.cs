using System.Numerics;
using Battle;
using Platform.Rendering;
using Platform.Scenes;
using UI.Windows;

namespace Tests.Integration;

/// <summary>The avatar in the victory window: the level scene's avatar camera draws the dressed avatar alone into the picture the window shows.</summary>
public class VictoryAvatarTests
{
    private const string Level = "level_easy_1";

    [Fact]
    public async Task The_victory_window_shows_the_avatar_cameras_picture_of_the_avatar_alone_moves_it_with_the_tabs_and_the_scene_frees_it()
    {
        await using var rig = await SoloBattleTests.Rig.StartAsync();
        rig.OpenPreBattle(Level).PlayButton.Click();
        await rig.RunUntilAsync(() => rig.State.BattleController?.TimeController.IsPlaying == true, 10);
        var view = rig.Loop.Scenes.FindObjectOfType<BattleSceneView>()!;
        var doll = view.AvatarController!.PlayerAvatarDoll!;
        var camera = view.AvatarCamera!;
        var texture = view.AvatarTexture!;

        // Everything the doll wears, dressed after it stood up, is on the one layer the camera draws.
        Assert.Equal(Layers.GetMask(BattleScenes.AvatarLayer), camera.CullingMask);
        Assert.Same(texture, camera.TargetTexture);
        Assert.All(Subtree(doll.SceneObject), o => Assert.Equal(Layers.NameToLayer(BattleScenes.AvatarLayer), o.Layer));
        await rig.RunSecondsAsync(0.1);
        var renderer = (HeadlessRenderer)rig.Loop.Renderer;
        var picture = Assert.Single(renderer.LastFrameRecords, r => r.Kind == RenderRecordKind.Target && r.Destination == texture.Name);
        Assert.True(picture.Draws3D > 0);
        // The screen camera is still the battle's: the avatar camera never takes over the frame.
        Assert.Same(view.BattleCamera, rig.Loop.Pipeline.PrepareFrame(rig.Loop.Scenes));

        await rig.RunUntilAsync(() => rig.Top<GameVictoryWindow>() != null);
        var window = rig.Top<GameVictoryWindow>()!;
        Assert.Same(texture, window.ActiveModel!.RenderTexture);
        Assert.Same(texture, window.AvatarImage.Texture);
        Assert.True(window.AvatarImage.Active);
        Assert.False(texture.IsDisposed);
        await rig.RunUntilAsync(() => window.SkipButton.Active, 10);
        Assert.Equal(GameVictoryWindow.AvatarTab1Position.X, window.AvatarImageAnchor.Position.X, 3);
        Assert.Equal(GameVictoryWindow.AvatarRestScale, window.AvatarImageAnchor.Scale.X, 3);

        window.SkipButton.Click();
        await rig.RunSecondsAsync(1.5);
        Assert.Equal(GameVictoryWindow.AvatarTab2Position, Round(window.AvatarImageAnchor.Position));
        Assert.Equal(GameVictoryWindow.AvatarTab2Scale, window.AvatarImageAnchor.Scale.X, 3);
        // The avatar still dances into its picture while the window is open: the battle's own group is gone by now.
        Assert.Contains(renderer.LastFrameRecords, r => r.Destination == texture.Name && r.Draws3D > 0);

        window.RoadMapButton.Click();
        Assert.Equal(Vector2.Zero, window.AvatarImageAnchor.Position);
        Assert.Equal(new Vector2(GameVictoryWindow.AvatarRestScale), window.AvatarImageAnchor.Scale);
        Assert.Null(window.AvatarImage.Texture);

        // The picture lives as long as the level scene.
        view.SceneObject.Destroy();
        Assert.True(texture.IsDisposed);
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));

    private static IEnumerable<SceneObject> Subtree(SceneObject root) =>
        root.Transform.Children.SelectMany(c => Subtree(c.SceneObject)).Prepend(root);
}
