/*
 * Checks four small systems, for stamina, score popups, particles and videos, each alone in its
 * own hub. A test adds the system with stand-alone scene objects wired into its fields, opens the
 * hub, raises static GameContext events and reads the resulting state from the system's fields,
 * the preferences or the log. The fields must be set in the With callback, before Open is called.
 * Only the stamina test needs hub time to pass.
 */
using Platform.Scenes;
using Platform.UI;
using Presets;

namespace Tests.legacy;

[Collection(LegacyHubCollection.Name)]
public class ServiceSystemsTests
{
    [Fact]
    public void Stamina_only_ticks_each_second_and_never_writes_a_restore_time()
    {
        using var hub = new MetaHub().With<StaminaSystem>().Open();
        var stamina = hub.Find<StaminaSystem>();

        // Half a second past the third tick keeps the expected count of 3 away from a tick
        // boundary.
        hub.Run(3.5);
        GameContext.OnStaminaRestoreRequest.Raise();
        GameContext.OnLevelStart.Raise();

        Assert.Equal(3, stamina.Ticks);
        Assert.False(hub.Preferences.HasKey("NextStaminaAutoRestore"));
        Assert.Equal(0, hub.Game.StaminaTime);
    }

    [Theory]
    [InlineData(false, 2, 5, "+5")]
    [InlineData(false, 0, 12, "+12")]
    [InlineData(true, 2, 5, "")]
    public void Earned_tokens_pop_up_over_their_line_outside_the_tutorial(bool tutorial, int lineNumber, int tokens, string text)
    {
        using var hub = new MetaHub().With<ScoreUISystem>(s =>
        {
            s.scoreAnimator = new SceneObject("popup", s.Transform).AddComponent<Animator>();
            s.scoreAnimator.Controller = LegacyFigures.ScorePopupController;
            s.lineScore = new UiLabel();
        }).Open();
        var score = hub.Find<ScoreUISystem>();
        hub.Game.isTutorial = tutorial;
        var gesture = new SceneObject("gesture").AddComponent<GestureComponent>();
        gesture.line = new SceneObject("line").AddComponent<LineComponent>();
        gesture.line.lineNumber = lineNumber;

        GameContext.OnEarnTokens.Raise(gesture, tokens);

        Assert.Equal(text, score.lineScore!.Text);
        Assert.Equal(!tutorial, score.scoreAnimator!.IsTriggerSet(Animator.StringToHash("Play")));
        Assert.Equal(tutorial ? 0 : lineNumber, score.scoreAnimator.GetInteger(Animator.StringToHash("LineNumber")));
    }

    /// <summary>
    /// Each row holds a delegate, so its scene objects are created and its events raised when the
    /// test calls it, after the hub is open and the system can hear them. The two flags are the
    /// expected playing state of the perfect particles and of the confetti.
    /// </summary>
    public static TheoryData<string, Action, bool, bool> Effects => new()
    {
        { "perfect hit", () => GameContext.OnGestureComplete.Raise(new SceneObject("g").AddComponent<GestureComponent>(), true, true), true, false },
        { "good hit", () => GameContext.OnGestureComplete.Raise(new SceneObject("g").AddComponent<GestureComponent>(), true, false), false, false },
        { "miss marked perfect", () => GameContext.OnGestureComplete.Raise(new SceneObject("g").AddComponent<GestureComponent>(), false, true), false, false },
        { "finish", () => GameContext.OnLevelFinish.Raise(), false, true },
        { "finish then load", () => { GameContext.OnLevelFinish.Raise(); GameContext.OnLevelLoad.Raise(new LevelConfig(), DifficultyType.Easy); }, false, false },
        { "finish then menu", () => { GameContext.OnLevelFinish.Raise(); GameContext.ToMenu.Raise(); }, false, false },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Particles_play_for_perfect_hits_and_confetti_from_the_finish_until_the_next_load_or_menu(string name, Action raise, bool perfect, bool confetti)
    {
        using var hub = new MetaHub().With<VFXSystem>(v =>
        {
            v.perfectParticles = new SceneObject("perfect", v.Transform).AddComponent<ParticleEmitter>();
            v.confetti = new SceneObject("confetti", v.Transform).AddComponent<ParticleEmitter>();
            v.confetti.Looping = true;
        }).Open();
        var vfx = hub.Find<VFXSystem>();

        raise();

        // Both emitters are compared as one pair, so a row also fails if the wrong one plays; the
        // row name is the failure message.
        Assert.True((perfect, confetti) == (vfx.perfectParticles!.IsPlaying, vfx.confetti!.IsPlaying), name);
    }

    /// <summary>
    /// The clip list is the one input that differs between the video tests. The two pictures are
    /// separate objects, which lets a test tell by reference which one the player targets.
    /// </summary>
    private static MetaHub OpenVideo(string[] clips) => new MetaHub().With<VideoSystem>(v =>
    {
        v.calibrationVideos = clips;
        v.videoPlayer = new SceneObject("player", v.Transform).AddComponent<VideoPlayer>();
        v.calibrationTexture = new UiRawImage("calibration");
        v.tutorialTexture = new UiRawImage("tutorial");
    }).Open();

    [Fact]
    public void The_tutorial_points_the_player_at_its_picture_and_a_gestures_timer_plays_its_clip()
    {
        // Enum.GetNames returns names in value order, so each clip sits at the position of its
        // gesture type.
        using var hub = OpenVideo([.. Enum.GetNames<GestureType>().Select(n => $"legacy/videos/{n}.mp4")]);
        var video = hub.Find<VideoSystem>();

        GameContext.OnTutorStart.Raise();
        Assert.Same(video.tutorialTexture, video.videoPlayer!.TargetImage);
        Assert.Equal((0, true), (video.currentStep, video.isTutor));

        var gesture = new SceneObject("g").AddComponent<GestureComponent>();
        gesture.type = GestureType.Squat;
        GameContext.OnTutorTimerStart.Raise(gesture);
        // The gesture timer moves the player from the tutorial picture to the calibration picture,
        // although the tutorial is still running.
        Assert.Same(video.calibrationTexture, video.videoPlayer.TargetImage);
        Assert.Equal(("legacy/videos/Squat.mp4", "Squat"), (video.videoPlayer.PreparedPath, video.videoPlayer.Caption));
        Assert.True(video.videoPlayer.IsPlaying);

        GameContext.OnTutorEnd.Raise();
        Assert.False(video.isTutor);
    }

    [Theory]
    [InlineData("../secret.mp4")]
    [InlineData("legacy/../../secret.mp4")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void A_clip_path_leaving_the_content_folder_is_refused_and_nothing_plays(string clip)
    {
        using var hub = OpenVideo([clip]);
        var video = hub.Find<VideoSystem>();
        var gesture = new SceneObject("g").AddComponent<GestureComponent>();
        // Type 0 picks the single clip at index 0, so the path itself is what gets refused, not a
        // missing entry.
        gesture.type = (GestureType)0;

        GameContext.OnTutorTimerStart.Raise(gesture);

        // A refused path never reaches the player: nothing is prepared, and the refusal shows up
        // in the log.
        Assert.Null(video.videoPlayer!.PreparedPath);
        Assert.False(video.videoPlayer.IsPlaying);
        Assert.Contains(hub.Log.Lines, l => l.Contains("refused"));
    }

    [Fact]
    public void A_gesture_without_a_clip_plays_nothing_and_says_so()
    {
        using var hub = OpenVideo(["legacy/videos/Backward.mp4"]);
        var gesture = new SceneObject("g").AddComponent<GestureComponent>();
        // The list has one clip and this type lies beyond it, so the lookup finds none and the
        // warning has to name the gesture.
        gesture.type = GestureType.TurnRight;

        GameContext.OnTutorTimerStart.Raise(gesture);

        Assert.False(hub.Find<VideoSystem>().videoPlayer!.IsPlaying);
        Assert.Contains(hub.Log.Warnings, l => l.Contains("TurnRight"));
    }
}
