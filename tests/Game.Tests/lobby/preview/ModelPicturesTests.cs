/*
 * Checks that a model's picture is requested, rendered over some frames and then kept. Fixture
 * starts a preview controller in a headless host and builds ModelPictures on it; Get returns null
 * until the picture is ready, so the tests call it again while the host runs. They also count live
 * studios to see that each request leaves none behind.
 */
using Controllers.Preview;
using Platform.Loop;
using Platform.Rendering;
using Platform.Scenes;
using PlayerAvatar;
using R3;
using UI;
using UserContent;

namespace Tests.Lobby.Preview;

/// <summary>Pictures of models made once by the preview studio, headless too: the renderer's stand-in target is the picture.</summary>
public class ModelPicturesTests
{
    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            var holder = new SceneObject("Root");
            Host.Scenes.Persistent.Add(holder);
            Controller = holder.AddComponent<PreviewAdvancedController>();
            Handle = Controller.Init(Unit.Default);
            Pictures = new ModelPictures(Controller, () => new ContentStorage(), BundleDollPresets.Instance, Host.Loop.Frames);
        }

        public HeadlessHost Host { get; } = new();

        public PreviewAdvancedController Controller { get; }

        public IDisposable Handle { get; }

        public ModelPictures Pictures { get; }

        /// <summary>
        /// Studios are found by object name among the persistent roots, and destroyed ones are left
        /// out.
        /// </summary>
        public int Studios => Host.Scenes.Persistent.RootObjects.Count(o => o.Name == "PreviewAdvancedStudio" && !o.IsDestroyed);

        public void Dispose()
        {
            // The pictures go first because they work through the controller that the handle shuts
            // down.
            Pictures.Dispose();
            Handle.Dispose();
        }
    }

    [Fact]
    public void A_picture_is_rendered_once_in_a_studio_that_is_freed_and_then_comes_from_the_cache()
    {
        using var f = new Fixture();

        Assert.Null(f.Pictures.Get(IModelPictures.TutorPortrait));
        Assert.Equal(1, f.Studios);
        // The condition calls Get on each check, so these repeated requests must join the one
        // under way; the made count below confirms it.
        Assert.True(f.Host.RunUntil(() => f.Pictures.Get(IModelPictures.TutorPortrait) != null, 30));
        var picture = f.Pictures.Get(IModelPictures.TutorPortrait)!;

        // The studio may outlive the picture's arrival briefly, so two frames pass before it is
        // counted.
        f.Host.RunFrames(2);
        Assert.Equal(0, f.Studios);
        Assert.All(f.Controller.Layout.OccupiedPositions, slot => Assert.Null(slot));
        Assert.False(picture.IsDisposed);
        Assert.Same(picture, f.Pictures.Get(IModelPictures.TutorPortrait));
        Assert.Equal(1, f.Pictures.MadeCount);

        // The fixture disposes the pictures again at the end of the test, so a second disposal
        // must do no harm.
        f.Pictures.Dispose();
        Assert.True(picture.IsDisposed);
    }

    [Theory]
    [InlineData("money_preset_tokens")]
    [InlineData("customization_preset_nothing")]
    [InlineData("avatar_preset_9")]
    public void A_preset_without_a_model_the_content_knows_gets_no_picture_and_no_studio(string presetId)
    {
        using var f = new Fixture();

        Assert.Null(f.Pictures.Get(presetId));
        // Frames pass before the second look, so a picture or studio made late would be noticed.
        f.Host.RunFrames(5);

        Assert.Null(f.Pictures.Get(presetId));
        Assert.Equal(0, f.Studios);
    }
}
