/*
 * Exercises the avatar doll alone and inside battles, with time supplied by the test instead of
 * the wall clock. Tests of a single doll inject a fake clock and a seeded Random into the face or
 * the hub idle, then advance the clock and, for body moves, evaluate the animator by hand. The
 * battle tests feed recognised gestures to an avatar controller, from a whole solo battle on a
 * headless host or from R3 subjects, and compare them with the states entered on layer 0. The
 * content is loaded once and shared between the tests that need it.
 */
using Battle;
using Microsoft.Extensions.Time.Testing;
using Platform.Audio;
using Platform.Loop;
using Platform.Scenes;
using PlayerAvatar;
using Presets;
using R3;
using Tests.Data;
using UserContent;
using UserModels;

namespace Tests.Lobby.Avatar;

/// <summary>The doll's animation: state triggers, the face and hub idle loops on fake time, and the battle and match avatars.</summary>
public class AvatarAnimationTests
{
    /// <summary>
    /// Loaded by the first test that asks and shared afterwards, so tests must treat it as
    /// read-only. Lazy also keeps an exception from the loader, so a failed load fails each test
    /// that uses it.
    /// </summary>
    private static readonly Lazy<ContentStorage> Shipped = new(ContentFilesTests.LoadAll);

    /// <summary>
    /// Instantiates a fresh doll per call, so weights, clocks and states set by one test do not
    /// reach another. A missing template fails here with a null reference.
    /// </summary>
    private static PlayerAvatarDoll NewDoll() => DollTemplates.FindDoll("dolls/avatar_2")!.Instantiate().GetComponent<PlayerAvatarDoll>()!;

    private static string? BaseState(PlayerAvatarDoll doll) => doll.AnimatorComponent!.GetCurrentStateName(0);

    /// <summary>
    /// The last row casts a number outside the three named types and expects the hub graph as the
    /// fallback.
    /// </summary>
    [Theory]
    [InlineData(AvatarAnimatorCtrlType.Hub, AvatarAnimatorControllers.HubIdleState)]
    [InlineData(AvatarAnimatorCtrlType.Battle, AvatarAnimatorControllers.BattleIdleState)]
    [InlineData(AvatarAnimatorCtrlType.Tutorial, AvatarAnimatorControllers.TutorialIdleState)]
    [InlineData((AvatarAnimatorCtrlType)7, AvatarAnimatorControllers.HubIdleState)]
    public void the_animator_type_picks_the_state_graph(AvatarAnimatorCtrlType type, string state)
    {
        var doll = NewDoll();
        doll.SetAnimatorType(type);
        doll.AnimatorComponent!.Evaluate(1f / 60);
        Assert.Equal(state, BaseState(doll));
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.5f, 0.5f)]
    public void the_face_weight_is_clamped_and_restarts_the_loop_on_the_face_layer(float weight, float stored)
    {
        var doll = NewDoll();
        // The clock has to be replaced before the weight is set, because setting the weight starts
        // the loop. That holds even for a weight clamped to 0, as the row with -0.2 shows.
        doll.AvatarFace!.Time = new FakeTimeProvider();
        doll.AvatarFace.SetFaceAnimWeight(weight);
        Assert.Equal(stored, doll.AvatarFace.Weight);
        Assert.Equal(stored, doll.AnimatorComponent!.GetLayerWeight(doll.AnimatorComponent.GetLayerIndex("Face")));
        Assert.True(doll.AvatarFace.IsLooping);
    }

    [Fact]
    public void the_face_shows_an_expression_from_one_to_seven_for_a_moment_then_rests()
    {
        var time = new FakeTimeProvider();
        var doll = NewDoll();
        var face = doll.AvatarFace!;
        face.Time = time;
        // The fixed seed makes the waits and expressions repeatable, so the later check that 60
        // cycles show every expression gives the same answer on each run.
        face.Random = new Random(7);
        face.StartLoop();
        var seen = new HashSet<int>();
        for (var cycle = 0; cycle < 60; cycle++)
        {
            // Nothing shows before the shortest wait.
            time.Advance(TimeSpan.FromSeconds(face.MinRndTime - 0.01));
            Assert.Equal(0, face.CurrentState);
            // Counts the wait in 10 ms steps from just below the minimum. The expression may be
            // noticed up to one step late, hence the 0.011 s added to the upper bound: one step
            // and a little for rounding.
            var waited = face.MinRndTime - 0.01;
            while (face.CurrentState == 0)
            {
                time.Advance(TimeSpan.FromMilliseconds(10));
                waited += 0.01;
            }
            Assert.InRange(waited, face.MinRndTime, face.MaxRndTime + 0.011);
            Assert.InRange(face.CurrentState, 1, PlayerAvatarFace.FaceStates);
            seen.Add(face.CurrentState);
            // Brackets how long an expression lasts: still up after 0.29 s, gone after 0.31 s.
            time.Advance(TimeSpan.FromSeconds(0.29));
            Assert.NotEqual(0, face.CurrentState);
            time.Advance(TimeSpan.FromSeconds(0.02));
            Assert.Equal(0, face.CurrentState);
            // Uses up the rest of the cycle, less the 0.31 s already spent, so the next pass
            // measures its wait from the start of a new one.
            time.Advance(TimeSpan.FromSeconds(PlayerAvatarFace.CycleSeconds - 0.31));
        }
        Assert.Equal(PlayerAvatarFace.FaceStates, seen.Count);

        face.SetEnabled(false);
        time.Advance(TimeSpan.FromSeconds(60));
        Assert.Equal(0, face.CurrentState);
        Assert.Equal(0, doll.AnimatorComponent!.GetLayerWeight(doll.AnimatorComponent.GetLayerIndex("Face")));
    }

    [Fact]
    public void the_hub_idle_plays_all_four_moves_no_sooner_than_its_wait_and_stops_when_disabled()
    {
        var time = new FakeTimeProvider();
        var doll = NewDoll();
        doll.SetAnimatorType(AvatarAnimatorCtrlType.Hub);
        var idle = doll.SceneObject.GetComponent<PlayerAvatarHubIdle>()!;
        idle.Time = time;
        idle.Random = new Random(3);
        var played = new List<(string Move, double At)>();
        var entered = new List<string>();
        // MovePlayed tells what the idle loop asked for; this list tells what the animator really
        // entered, so a trigger that reaches no state is noticed.
        doll.AnimatorComponent!.StateEntered += (_, state) => entered.Add(state);
        var clock = 0.0;
        // A move raised during Advance is stamped with the clock before the step is added, so
        // stamps have half-second precision. The upper bound on the gaps allows 0.5 s for it.
        idle.MovePlayed += m => played.Add((m, clock));
        idle.SetEnabled(true);
        for (var step = 0; step < 2_000; step++)
        {
            // The fake clock drives the idle's waits and Evaluate drives the animator, so both
            // move by the same 0.5 s. The 2,000 steps cover 1,000 s.
            time.Advance(TimeSpan.FromSeconds(0.5));
            clock += 0.5;
            doll.AnimatorComponent.Evaluate(0.5f);
        }

        Assert.Equal(idle.IdleProperties.Select(p => p.Name).Order(), played.Select(p => p.Move).Distinct().Order());
        Assert.True(played[0].At >= idle.MinRndTime);
        Assert.All(played.Zip(played.Skip(1)), pair => Assert.InRange(pair.Second.At - pair.First.At, idle.MinRndTime + PlayerAvatarHubIdle.MoveSeconds, idle.MaxRndTime + PlayerAvatarHubIdle.MoveSeconds + 0.5));
        Assert.Contains(AvatarAnimatorProperties.HubIdleDance2.Name, entered);
        var count = played.Count;
        idle.SetEnabled(false);
        time.Advance(TimeSpan.FromSeconds(100));
        Assert.Equal(count, played.Count);
    }

    /// <summary>
    /// Auto motion must win and Idle motion must lose, which covers both end triggers with one
    /// body.
    /// </summary>
    [Theory]
    [InlineData(BattleMotionMode.Auto, "Win")]
    [InlineData(BattleMotionMode.Idle, "Defeat")]
    public void a_solo_battle_avatar_plays_a_move_per_recognised_gesture_and_the_end_trigger(BattleMotionMode motion, string end)
    {
        var content = Shipped.Value;
        var registry = new SceneRegistry();
        BattleScenes.RegisterLevelScenes(registry, content, BattleTexts.FromContent(content));
        var host = new HeadlessHost(registry);
        var catalog = SoundCatalog.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        using var audio = AudioSystem.CreateSilent(catalog, host.Loop.Time);
        foreach (var bank in catalog.Banks)
            audio.LoadBank(bank.Name);
        audio.Update();
        audio.Update();
        var presets = new ContentDollPresets();
        var avatar = new LevelData
        {
            levelContent = content.GetLevelContentById("level_easy_1")!,
            trackContent = content.Tracks![0],
            trackPreset = (120, ""),
            avatarPreset = presets.Read<AvatarPreset>("avatar_preset_3"),
            customizationPairs = [new UserCustomizationModel.Customization("body_hoodie", "color_red"), new UserCustomizationModel.Customization("legs_jeans", "color_white")],
        };
        using var launcher = BattleLauncher.Launch(new BattleRunner.Options
        {
            Content = content, LevelId = "level_easy_1", Loop = host.Loop, Audio = audio, Motion = motion, Avatar = avatar, AvatarPresets = presets,
        });
        host.RunFrames(1);
        var runner = launcher.Runner!;
        var view = BattleScenes.FindView(host.Scenes.LoadedScenes.Single());
        var doll = view.AvatarController!.PlayerAvatarDoll!;
        Assert.Equal("Avatar_3", doll.SceneObject.Name);
        Assert.True(doll.Transform.IsChildOf(view.AvatarController.Transform));
        var recognised = 0;
        // Counts recognised gestures at their source, so the moves seen on the doll can be
        // compared with a number the avatar code did not produce.
        runner.Session.Controller.ObserveRecognizedGesture().Subscribe(_ => recognised++);
        var moves = new List<string>();
        var gestureNames = Enum.GetNames<GestureType>().ToHashSet();
        doll.AnimatorComponent!.StateEntered += (layer, state) =>
        {
            if (layer == 0)
                moves.Add(state);
        };

        host.RunUntil(() => runner.Result != null, 60 * 400, 1f / 30);
        // The loop stops as soon as there is a result; these ten frames let the end trigger reach
        // the animator, so that it is the last move recorded.
        host.RunFrames(10, 1f / 30);

        Assert.Equal(end, runner.Result!.ResultType.ToString() == "Victory" ? "Win" : "Defeat");
        // Filtering by gesture names leaves out the idle and end states, so each recognised
        // gesture must match exactly one move.
        Assert.Equal(recognised, moves.Count(gestureNames.Contains));
        Assert.Equal(end, moves[^1]);
        Assert.Equal(AvatarAnimatorControllers.DanceIdleState, moves.First(m => m != AvatarAnimatorControllers.BattleIdleState));
        Assert.Equal(BattleAvatarController.FaceWeight, doll.AvatarFace!.Weight);
        // The face waits on this battle's own clock, never on a process-wide default another loop may own.
        Assert.Same(host.Loop.Time, doll.AvatarFace.Time);
        // Two customization pairs were given, so two meshes must hang under the root anchor.
        Assert.Equal(2, doll.SceneObject.GetComponent<PlayerAvatarSmartCustomizationDoll>()!.RootAnchor!.Children.Count(c => c.Name.StartsWith("mesh_", StringComparison.Ordinal)));
        if (motion == BattleMotionMode.Auto)
            Assert.True(recognised > 0);

        view.DisposeAvatar();
        Assert.True(doll.SceneObject.IsDestroyed);
    }

    [Fact]
    public void a_match_avatar_plays_only_good_and_perfect_gestures_and_defeat_on_each_death()
    {
        var gestures = new Subject<(GestureType, GestureState)>();
        var dead = new Subject<Unit>();
        var presets = new ContentDollPresets();
        var anchor = new SceneObject("Side");
        var controller = anchor.AddComponent<PvPBattleAvatarController>();
        var model = new PvPBattleAvatarController.Model(presets.Read<AvatarPreset>("avatar_preset_1"),
            [new UserCustomizationModel.Customization("body_jacket", "color_blue")], gestures, dead, Shipped.Value, presets, new FakeTimeProvider());
        Assert.False(controller.Loaded.CurrentValue);

        // The disposable from Init bounds the avatar's life: leaving the block must clear the doll
        // and empty the anchor. The presets arrive synchronously, so Loaded is already true inside
        // it.
        using (controller.Init(model))
        {
            var doll = controller.PlayerAvatarDoll!;
            var animator = doll.AnimatorComponent!;
            Assert.True(controller.Loaded.CurrentValue);
            var moves = new List<string>();
            animator.StateEntered += (layer, state) =>
            {
                if (layer == 0)
                    moves.Add(state);
            };
            // Takes the doll from BattleIdle to DanceIdle before any gesture. The handler is
            // attached first, so both states are in the expected list.
            animator.Evaluate(0.1f);
            animator.Evaluate(0.1f);
            foreach (var (type, state) in new[]
            {
                (GestureType.Jump, GestureState.InPerfectZone), (GestureType.Left, GestureState.InPostZone),
                (GestureType.Squat, GestureState.InCommonZone), (GestureType.Right, GestureState.InPreZone),
            })
            {
                // Each gesture gets its own evaluation, so its state is entered before the next
                // arrives. Jump in the perfect zone and Squat in the common zone play; Left in the
                // post zone and Right in the pre zone leave no state.
                gestures.OnNext((type, state));
                animator.Evaluate(0.05f);
            }
            dead.OnNext(Unit.Default);
            animator.Evaluate(0.05f);

            Assert.Equal(["BattleIdle", "DanceIdle", "Jump", "Squat", "Defeat"], moves);
            Assert.Equal(BattleAvatarController.FaceWeight, doll.AvatarFace!.Weight);
        }

        Assert.Null(controller.PlayerAvatarDoll);
        Assert.Empty(anchor.Transform.Children);
    }
}
