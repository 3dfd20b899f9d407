/*
 * Starts levels through the launcher on a headless host, with the shipped content and a silent
 * audio system on the host's clock. Two tests cover launches that fail, two cover the scene parts,
 * namely the camera cutscene and the builder for each level's scene, and the last plays a whole
 * level and inspects what is drawn. The usual order is: register the scenes, make the audio and
 * load the banks, launch, then run frames until the runner exists. Battle state is read from the
 * runner and pictures from the headless renderer.
 */
using Battle;
using Platform.Audio;
using Platform.Loop;
using Platform.Scenes;
using Presets;
using R3;
using UserContent;

namespace Tests.Battle;

/// <summary>A level scene loaded headless: the battle drawn through the scene with its lanes, figures, previews and hints.</summary>
public class BattleSceneTests
{
    private static ContentStorage LoadContent() => ShippedContent.Read();

    [Fact]
    public void launching_an_unknown_level_is_a_clear_setup_error()
    {
        var host = new HeadlessHost();
        var catalog = SoundCatalog.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        using var audio = AudioSystem.CreateSilent(catalog, host.Loop.Time);

        // An unknown id throws from Launch itself, before a frame runs, so the caller gets the
        // error directly.
        var error = Assert.Throws<BattleSetupException>(() => BattleLauncher.Launch(new BattleRunner.Options { Content = LoadContent(), LevelId = "level_none", Loop = host.Loop, Audio = audio }));

        Assert.Contains("level_none", error.Message);
    }

    [Fact]
    public void a_level_whose_music_bank_is_not_loaded_logs_why_it_cannot_start()
    {
        var host = new HeadlessHost();
        var catalog = SoundCatalog.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        using var audio = AudioSystem.CreateSilent(catalog, host.Loop.Time);
        using var log = new LogRecorder();
        // No LoadBank call was made, so the level's music cannot be found. Launch still returns a
        // launcher; the failure shows up in the frames after it, as an error in the log and a
        // Runner that stays null.
        using var launcher = BattleLauncher.Launch(new BattleRunner.Options { Content = LoadContent(), LevelId = "level_easy_1", Loop = host.Loop, Audio = audio });
        host.RunFrames(2);

        Assert.Null(launcher.Runner);
        Assert.Contains(log.Errors, l => l.StartsWith("[BattleLauncher]", StringComparison.Ordinal) && l.Contains("level_easy_1", StringComparison.Ordinal) && l.Contains("not loaded", StringComparison.Ordinal));
    }

    /// <summary>
    /// A clip of 1.2 s at 60 frames a second is 72 frames. The test runs 71 without a signal and
    /// then two more, so the signal may come on frame 72 or 73 and summed float frame times cannot
    /// break it. Without a clip, zero frames are run first, which shows that Play does not signal
    /// on subscribing, and the signal comes within two frames.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 72, 73)]
    [InlineData(0f, 1, 2)]
    public void the_camera_cutscene_fires_once_when_played_or_a_frame_later_without_a_clip(float clip, int framesBefore, int framesAt)
    {
        var registry = new SceneRegistry();
        registry.Register("Street_Night", scene => BattleScenes.Build(scene, "Street_Night"));
        var host = new HeadlessHost(registry);
        var load = host.Scenes.LoadScene("Street_Night");
        host.RunFrames(1);
        var animation = load.Scene!.FindComponent<BattleCameraAnimation>()!;
        animation.ClipLength = clip;
        var fired = 0;

        animation.Play().Subscribe(_ => fired++);
        host.RunFrames(framesBefore - 1, 1f / 60f);
        Assert.Equal(0, fired);
        host.RunFrames(framesAt - framesBefore + 1, 1f / 60f);

        Assert.Equal(1, fired);
        // The cutscene must leave the camera at the place the battle is viewed from.
        Assert.Equal(BattleScenes.CameraPosition, animation.Transform.Position);
    }

    [Fact]
    public void every_scene_name_the_levels_use_has_a_builder()
    {
        var content = LoadContent();
        var registry = new SceneRegistry();

        var names = BattleScenes.RegisterLevelScenes(registry, content);

        Assert.All(content.Levels!, l => Assert.True(registry.Contains(l.sceneName!)));
        // Several levels may use one scene, but its name is returned only once.
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    // With the program's key names the preview names the key under its disc; without them no key is named.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void a_level_played_in_its_scene_draws_lanes_figures_previews_and_the_hint(bool withKeyNames)
    {
        // The names are "K" plus the number of the type, so they can be told from the other texts
        // on screen by their "[K" start.
        var keyNames = withKeyNames ? Enum.GetValues<GestureType>().ToDictionary(t => t, t => "K" + (int)t) : null;
        var content = LoadContent();
        var registry = new SceneRegistry();
        BattleScenes.RegisterLevelScenes(registry, content, BattleTexts.FromContent(content));
        var host = new HeadlessHost(registry);
        var catalog = SoundCatalog.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        using var audio = AudioSystem.CreateSilent(catalog, host.Loop.Time);
        foreach (var bank in catalog.Banks)
        {
            audio.LoadBank(bank.Name);
        }

        // The banks have to be ready before the launch, or the level would fail as in the test for
        // a missing bank; the updates give the audio system the chance to finish loading.
        audio.Update();
        audio.Update();

        using var launcher = BattleLauncher.Launch(new BattleRunner.Options { Content = content, LevelId = "level_easy_1", Loop = host.Loop, Audio = audio, GestureKeyNames = keyNames });
        var results = new List<BattleResult>();
        // Subscribed on the launcher, before the runner exists, so the finish cannot be missed.
        launcher.ObserveFinish().Subscribe(results.Add);
        host.RunFrames(1);
        var runner = launcher.Runner!;
        var view = BattleScenes.FindView(host.Scenes.LoadedScenes.Single());
        var first0Beat = runner.Level.Gestures[0].beatIndex;

        // Stops one beat before the first gesture is due. At that moment it is already travelling
        // but not yet handled, so figure, hint and preview can all be seen together. The second
        // argument bounds the wait.
        host.RunUntil(() => runner.Session.Model.TrackTimeBeats.Value >= first0Beat - 1f, 2_000);

        // The first gesture is on its way on its lane, named by the hint and previewed at its lane's end.
        var first = runner.Session.Model.LevelGestures[0];
        var type = first.GestureLink.type;
        var lane = content.GetGestureLineByType(type);
        var name = BattleTexts.FromContent(content)(BattleHintCountDown.GetGestureKey(type));
        Assert.Contains(view.Track!.DrawnFigures, f => f.GestureModel == first);
        Assert.Contains(name, host.Renderer.Texts);
        Assert.Equal(name, view.Hints!.Labels[lane].Text);
        Assert.Contains(UI.GamePictures.GestureGlyph(type), host.Renderer.Icons);
        Assert.True(view.Previews!.Views[lane].IsActive);
        Assert.Equal(type, view.Previews.Views[lane].ActiveModel!.GestureType);
        // More 3D draws than lanes means that something besides the lanes was drawn.
        Assert.True(host.Renderer.Draws3D > view.Lanes.Count);
        var keys = host.Renderer.Texts.Where(t => t.StartsWith("[K", StringComparison.Ordinal)).ToList();
        if (withKeyNames)
            Assert.Contains(GestureKeyLabel.Text("K" + (int)type), keys);
        else
            Assert.Empty(keys);

        host.RunUntil(() => runner.Result != null, 10_000);
        // Single also checks that the finish was reported once, not only that it was a victory.
        Assert.Equal(BattleResult.BattleResultType.Victory, Assert.Single(results).ResultType);
    }
}
