/*
 * Checks loading, awaiting and unloading scenes through observables, on a headless host whose
 * frames the test runs by hand. A load starts when it is subscribed to and finishes in a later
 * frame, so tests subscribe, run frames and then look at the signals and at IsLoaded. The two
 * loaders treat their subscription differently: a resources load signals and completes, while a
 * bundle load stays open and its scene lasts only as long as the subscription.
 */
using Platform.Loop;
using Platform.Scenes;
using R3;
using Support;

namespace Tests.core;

public class SceneExtensionsTests
{
    private sealed class LevelRoot : Component;

    /// <summary>
    /// xUnit builds a new test class instance for each test, so loaded scenes do not carry over
    /// between tests.
    /// </summary>
    private readonly HeadlessHost _host;

    public SceneExtensionsTests()
    {
        var registry = new SceneRegistry();
        registry.Register("LobbyRoot", s => s.CreateObject("Lobby"));
        // The only registered scene with a LevelRoot, which the scene root lookup searches for by
        // type.
        registry.Register("Level1", s => s.CreateObject("Root").AddComponent<LevelRoot>());
        registry.Register("Other", s => s.CreateObject("Other"));
        _host = new HeadlessHost(registry);
    }

    private SceneManager Scenes => _host.Scenes;

    [Fact]
    public void Loading_from_resources_is_cold_and_signals_once_the_scene_has_loaded()
    {
        var events = new List<string>();
        var load = SceneExtensions.LoadSceneFromResources("LobbyRoot", Scenes);
        // A frame passes without a subscriber, to show that building the observable starts
        // nothing.
        _host.RunFrames(1);
        Assert.False(Scenes.IsLoaded("LobbyRoot"));

        load.SafeSubscribe(_ => events.Add("loaded"), () => events.Add("completed"));
        Assert.Empty(events);
        _host.RunFrames(1);

        Assert.Equal(["loaded", "completed"], events);
        Assert.True(Scenes.IsLoaded("LobbyRoot"));
    }

    [Fact]
    public void A_disposed_load_gives_no_signal_but_still_replaces_the_current_scene()
    {
        // Loads a first scene so that the disposed load has something to replace.
        SceneExtensions.LoadSceneFromResources("Other", Scenes).EmptySubscribe();
        _host.RunFrames(1);
        var signalled = false;

        // Disposing stops the signal only; the load already begun goes on and takes over as the
        // current scene.
        SceneExtensions.LoadSceneFromResources("LobbyRoot", Scenes).SafeSubscribe(_ => signalled = true).Dispose();
        _host.RunFrames(1);

        Assert.False(signalled);
        Assert.True(Scenes.IsLoaded("LobbyRoot"));
        Assert.False(Scenes.IsLoaded("Other"));
    }

    [Fact]
    public void A_disposed_load_never_replaces_a_scene_asked_for_after_it()
    {
        SceneExtensions.LoadSceneFromResources("Other", Scenes).EmptySubscribe().Dispose();
        SceneExtensions.LoadSceneFromResources("LobbyRoot", Scenes).EmptySubscribe();

        // Runs more frames than one load needs, so that a late result of the disposed load would
        // have time to appear.
        _host.RunFrames(3);

        Assert.True(Scenes.IsLoaded("LobbyRoot"));
        Assert.False(Scenes.IsLoaded("Other"));
    }

    [Fact]
    public void Waiting_for_a_loaded_scene_completes_during_the_subscribe_call()
    {
        SceneExtensions.LoadSceneFromResources("LobbyRoot", Scenes).EmptySubscribe();
        _host.RunFrames(1);
        var done = false;

        // No frame runs after this call, so done can be true only if completion came during the
        // subscribe.
        SceneExtensions.ObservableSceneLoaded("LobbyRoot", Scenes).SafeSubscribe(_ => { }, () => done = true);

        Assert.True(done);
    }

    [Fact]
    public void Waiting_for_a_scene_ignores_other_scenes_loading_first()
    {
        var done = false;
        // Starts waiting before either load, so the wait must compare scene names and not react to
        // the first scene that arrives.
        SceneExtensions.ObservableSceneLoaded("Level1", Scenes).SafeSubscribe(_ => done = true);

        SceneExtensions.LoadSceneFromResources("Other", Scenes).EmptySubscribe();
        _host.RunFrames(1);
        Assert.False(done);

        SceneExtensions.LoadSceneFromBundles("Level1", Scenes).EmptySubscribe();
        _host.RunFrames(1);
        Assert.True(done);
    }

    [Fact]
    public void The_scene_root_is_null_before_the_scene_has_loaded()
    {
        SceneExtensions.LoadSceneFromBundles("Level1", Scenes).EmptySubscribe();
        // The load has been requested but no frame has run, so there is no root to find yet.
        Assert.Null(SceneExtensions.LoadSceneRoot<LevelRoot>(Scenes));

        _host.RunFrames(1);

        Assert.NotNull(SceneExtensions.LoadSceneRoot<LevelRoot>(Scenes));
        // No Camera is present, and the lookup answers null instead of throwing.
        Assert.Null(SceneExtensions.LoadSceneRoot<Camera>(Scenes));
    }

    [Fact]
    public void A_bundle_scene_signals_without_completing_and_unloads_when_its_subscription_ends()
    {
        var events = new List<string>();
        var sub = SceneExtensions.LoadSceneFromBundles("Level1", Scenes).SafeSubscribe(_ => events.Add("loaded"), () => events.Add("completed"));
        _host.RunFrames(1);
        // There is no completion because the subscription still owns the scene; completing would
        // end that ownership.
        Assert.Equal(["loaded"], events);
        Assert.True(Scenes.IsLoaded("Level1"));

        // The unload takes effect within Dispose, as no frame runs before the check, and it raises
        // no completion.
        sub.Dispose();

        Assert.False(Scenes.IsLoaded("Level1"));
        Assert.Equal(["loaded"], events);
    }

    [Fact]
    public void A_bundle_scene_disposed_while_loading_is_unloaded_once_it_has_loaded()
    {
        var signalled = false;
        // Disposed before any frame has run, so the unload cannot happen here and has to follow
        // the load.
        SceneExtensions.LoadSceneFromBundles("Level1", Scenes).SafeSubscribe(_ => signalled = true).Dispose();

        _host.RunFrames(1);

        Assert.False(signalled);
        Assert.False(Scenes.IsLoaded("Level1"));
    }

    [Fact]
    public void A_failed_bundle_scene_load_still_signals()
    {
        using var log = new LogRecorder();
        var signalled = false;
        SceneExtensions.LoadSceneFromBundles("Missing", Scenes).SafeSubscribe(_ => signalled = true);

        _host.RunFrames(1);

        // Code waiting for the signal carries on after a failure too; here the log entry is what
        // tells failure from success.
        Assert.True(signalled);
        Assert.Single(log.Errors);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(3, true)]
    public void A_scene_reference_is_in_the_build_from_index_zero(int buildIndex, bool inBuild)
    {
        // Index 0 is a valid position, so the limit lies between -1 and 0.
        Assert.Equal(inBuild, new SceneReference { buildIndex = buildIndex }.isInBuild);
    }
}
