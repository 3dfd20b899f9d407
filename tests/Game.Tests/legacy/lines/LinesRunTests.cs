/*
 * Plays the authored lines scene as a player would, from the loading screen through the tutorial
 * and a level to its end and a reload. The run tests push scripted motion through the real
 * recogniser, so a gesture entering a line's zone, the watch it starts, the score, the messages
 * and the lights are checked together. The tutorial tests drive the pointer instead. Steps depend
 * on elapsed time: the loading screen has to finish before the tutorial accepts a click, and that
 * click has to start the level before gestures move.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Tests.legacy.lines;

/// <summary>The authored lines scene played headless from the loading screen to the level end and a reload.</summary>
[Collection(LegacyHubCollection.Name)]
public class LinesRunTests
{
    /// <summary>
    /// Device-axis pushes in g. They are held until the move is reported, so the speed builds up
    /// over the frames, with no counter-kick.
    /// </summary>
    private static readonly Vector3 Forward = new(0, 0, 0.5f);
    private static readonly Vector3 LeftStep = new(0.5f, 0, 0);

    [Fact]
    public void Loading_opens_the_tutorial_and_the_mover_waits_for_start()
    {
        using var rig = LinesRig.Open();
        var loading = rig.Widget<Widget>("Loading screen");
        var tutorial = rig.Widget<Widget>("Tutorial screen");
        var bar = rig.Widget<UiImage>("Bar");
        var jingle = rig.Find<SoundManager>().jingleSfx!;
        Assert.True(loading.Active);
        Assert.False(tutorial.Active);
        Assert.Single(rig.Log.Entries, e => e.Line.Contains("APP LAUNCH"));
        Assert.Equal(2, rig.Find<UIManager>().startCam!.Priority);

        // With the frame run on opening, 59 frames have passed, about 0.92 s. The bar fills over 3
        // s, so it stands near 0.31. The jingle starts between here and 72 frames, 1.125 s.
        rig.RunSeconds(0.9);
        Assert.False(jingle.IsPlaying);
        Assert.InRange(bar.FillAmount, 0.25f, 0.35f);
        rig.RunSeconds(0.2);
        Assert.True(jingle.IsPlaying);
        // Brings the total to 200 frames, 3.125 s, just past the loading time.
        rig.RunSeconds(2);
        Assert.False(loading.Active);
        Assert.True(tutorial.Active);
        Assert.False(rig.Widget<Widget>("Main menu").Active);
        Assert.True(AppLauncher.Instance!.appLaunched);
        Assert.Equal(GameState.Menu, GameManager.Instance!.State);
        Assert.Equal(60, rig.FrameRate);

        var mover = rig.Find<Mover>();
        var before = mover.Transform.Position;
        rig.RunSeconds(1);
        // The mover holds its place while the state is Menu, however long the tutorial stays open.
        Assert.Equal(before, mover.Transform.Position);
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void A_run_scores_a_perfect_hit_a_hit_and_a_miss_ends_at_the_level_end_and_reloads_into_the_menu()
    {
        using var rig = LinesRig.Open();
        // 198 frames plus the opening one make 3.11 s, enough for the loading screen to give way
        // to the tutorial and its start button.
        rig.RunSeconds(3.1);
        var sounds = rig.Find<SoundManager>();
        var tutorial = rig.Widget<Widget>("Tutorial screen");
        ((UiButton)tutorial.Find(LinesScene.StartButtonName)!).Click();
        Assert.Equal(GameState.Playing, GameManager.Instance!.State);
        Assert.False(tutorial.Active);
        Assert.True(sounds.trackSource!.IsPlaying);
        rig.RunSeconds(0.4);
        // The jingle fades out within 0.4 s of the start, while the track is already playing.
        Assert.Equal(0, sounds.jingleSfx!.Volume);

        var lines = MoveManager.Instance!.linesList.ToDictionary(l => l.lineNumber);
        var gestures = rig.Find<Mover>().SceneObject.GetComponentsInChildren<Gesture>().ToList();
        var input = rig.Find<InputHandler>();
        var score = ScoreTracker.Instance!;
        var messages = rig.Find<UIManager>().messagesAnimator!;
        var perfects = 0;
        var hits = 0;
        var misses = 0;
        // Subscribed before the first gesture reaches a line, so the counts cover the whole level.
        EventManager.Instance!.perfectHit += () => perfects++;
        EventManager.Instance.hit += () => hits++;
        EventManager.Instance.miss += () => misses++;

        // The first gesture, a forward step on line 2: a step begun just after it enters ends on the line's middle.
        Assert.True(rig.RunUntil(() => lines[2].isGestureInsideHitZone));
        // A gesture entering the zone joins the line's queue, and the one at its head sets the
        // type the recogniser watches.
        Assert.Same(gestures[0], lines[2].gesturesInActivationZone.Peek());
        Assert.Equal(CheckType.Forward, input.checkType);
        Assert.True(gestures[0].currentPs!.SceneObject.ActiveSelf);
        // Gestures travel towards smaller z. Starting the push below 1.7 leaves just the step's
        // duration before the middle; pushing on entry would finish early and score a plain hit,
        // as the second gesture shows.
        Assert.True(rig.RunUntil(() => gestures[0].Transform.Position.Z < 1.7f, 1));
        Assert.True(rig.RunUntil(() => perfects == 1, 1, LinesRig.Push(Forward)));
        Assert.True(gestures[0].completed);
        Assert.Equal(0.01f, score.Tokens, 4);
        Assert.Equal("COMBO:x1", score.comboText!.Text);
        Assert.Equal(lines[2].greenColor, lines[2].image!.Color);
        // The animator moves to its new state during a frame, so the state can't be read straight
        // after the event.
        rig.Run(1);
        Assert.Equal("Perfect", messages.GetCurrentStateName(0));

        // The second, a left step on line 1 made the moment it enters: done before the middle, a plain hit.
        Assert.True(rig.RunUntil(() => lines[1].isGestureInsideHitZone));
        Assert.True(rig.RunUntil(() => hits == 1, 1, LinesRig.Push(LeftStep)));
        Assert.False(gestures[1].insidePerfectHitVolume);
        // The plain hit adds 0.01 although it follows a perfect one.
        Assert.Equal(0.02f, score.Tokens, 4);
        Assert.Equal(2, score.comboMultipler);
        Assert.Equal(2, score.Moves);
        Assert.Equal(lines[1].yellowColor, lines[1].image!.Color);
        rig.Run(1);
        Assert.Equal("Good", messages.GetCurrentStateName(0));

        // The third, a right step on line 3, left alone: a miss as it leaves.
        Assert.True(rig.RunUntil(() => lines[3].isGestureInsideHitZone));
        Assert.True(rig.RunUntil(() => misses == 1, 2));
        // A miss also completes the gesture, so isActivated is what tells it from a scored one.
        Assert.True(gestures[2].completed);
        Assert.False(gestures[2].isActivated);
        Assert.Equal(1, score.comboMultipler);
        Assert.Equal(lines[3].redColor, lines[3].image!.Color);
        Assert.Equal(0.02f, score.Tokens, 4);
        // The light fades out over two seconds.
        rig.RunSeconds(2.1);
        Assert.Equal(0, lines[3].image!.Color.A);

        // The rest go by unmade; the level end touches every line.
        var ends = 0;
        EventManager.Instance.levelCompleted += () => ends++;
        Assert.True(rig.RunUntil(() => GameManager.Instance.State == GameState.Complete, 30));
        // The state turns Complete at the first line touched; the extra frames let the other lines
        // meet the level end too.
        rig.Run(2);
        Assert.Equal(3, ends);
        // Two gestures were scored, and the misses are the third one and everything after it.
        Assert.Equal(gestures.Count - 2, misses);
        Assert.True(rig.Widget<Widget>("Level end").Active);
        Assert.Equal("Completed", messages.GetCurrentStateName(0));
        Assert.True(rig.Find<VFXManager>().confetti!.IsPlaying);
        Assert.Equal("2", score.movesCountResult!.Text);
        var stopped = rig.Find<Mover>().Transform.Position;
        rig.RunSeconds(0.5);
        Assert.Equal(stopped, rig.Find<Mover>().Transform.Position);
        // The tokens are in the preferences by the level end, which is where the reloaded scene's
        // label gets its 0.02.
        Assert.Equal(0.02f, rig.Preferences.GetFloat(ScoreTracker.TokensKey), 4);

        ((UiButton)rig.Widget<Widget>("Level end").Find(LinesScene.ReloadButtonName)!).Click();
        rig.Run(2);
        // The launcher lives in the persistent scene and outlasts the reload. There is still one
        // of it and one launch line in the log, and the scene opens on the main menu without
        // loading screen or tutorial.
        Assert.Single(rig.Host.Scenes.Persistent.RootObjects.SelectMany(o => o.GetComponentsInChildren<AppLauncher>()));
        Assert.Single(rig.Log.Entries, e => e.Line.Contains("APP LAUNCH"));
        Assert.True(rig.Widget<Widget>("Main menu").Active);
        Assert.False(rig.Widget<Widget>("Tutorial screen").Active);
        Assert.False(rig.Widget<Widget>("Loading screen").Active);
        Assert.False(rig.Widget<Widget>("Level end").Active);
        Assert.Equal(GameState.Menu, GameManager.Instance!.State);
        // Reads Instance again because the reload built a new tracker; the score variable above
        // belongs to the old scene.
        Assert.Equal("0.02", ScoreTracker.Instance!.tokensText!.Text);
        Assert.Empty(rig.Log.Errors);
    }
}

/// <summary>The tutorial screen answers the pointer: swipes turn its pages and the last page's button starts the level.</summary>
[Collection(LegacyHubCollection.Name)]
public class LinesTutorialInputTests
{
    /// <summary>
    /// Pointer input is in screen units while the layout is in canvas units, so points are scaled
    /// by the canvas.
    /// </summary>
    private static Vector2 Screen(LinesRig rig, Vector2 canvasPoint) => canvasPoint * rig.Canvas.Scale;

    /// <summary>
    /// Drags in eight steps with a frame after each, so the swiper sees a moving pointer and not a
    /// jump. The 0.6 s after release lets the page settle, which the page checks rely on.
    /// </summary>
    private static void Swipe(LinesRig rig, float fromX, float toX)
    {
        var input = rig.Host.Input;
        input.PointerDown(Screen(rig, new Vector2(fromX, 700)));
        rig.Run(1);
        for (var i = 1; i <= 8; i++)
        {
            input.MovePointer(Screen(rig, new Vector2(fromX + (toX - fromX) * i / 8, 700)));
            rig.Run(1);
        }
        input.PointerUp();
        rig.RunSeconds(0.6);
    }

    [Fact]
    public void Swipes_turn_the_pages_and_the_last_pages_start_button_opens_the_level()
    {
        using var rig = LinesRig.Open();
        rig.RunSeconds(3.1);
        var swiper = rig.Find<PageSwiper>();
        var dots = rig.Find<TutorialDotsSwitcher>().animator!;

        // Dragging left by 900 units turns to the next page. Pages count from 1.
        Swipe(rig, 1400, 500);
        Assert.Equal(2, swiper.currentPage);
        Assert.Equal("Page2", dots.GetCurrentStateName(0));
        // A short drag springs back.
        Swipe(rig, 1000, 800);
        Assert.Equal(2, swiper.currentPage);
        Swipe(rig, 500, 1400);
        Assert.Equal(1, swiper.currentPage);
        Assert.Equal("Page1", dots.GetCurrentStateName(0));

        // One swipe more than the pages need from page 1, so the last one also checks that the
        // swiper stops at the final page.
        for (var i = 0; i < swiper.totalPages; i++)
            Swipe(rig, 1400, 500);
        Assert.Equal(swiper.totalPages, swiper.currentPage);
        var start = rig.Widget<Widget>("Tutorial screen").Find(LinesScene.StartButtonName)!;
        rig.Host.Input.Tap(Screen(rig, start.WorldRect.Center));
        rig.Run(2);

        Assert.Equal(GameState.Playing, GameManager.Instance!.State);
        Assert.False(rig.Widget<Widget>("Tutorial screen").Active);
        Assert.Contains(rig.Log.Entries, e => e.Line.Contains("[Haptics] Play MediumImpact"));
    }
}
