/*
 * Plays a match between a simulated player and a bot and times frames from its middle. Global
 * setup reads the content and picks the level; each iteration then builds a fresh host, audio
 * system and match, plays it forward and leaves it running for the benchmark. The loop drives
 * everything: a motion step updates audio and sensors, the gesture factory reads those sensors,
 * and the battle model carries the results to the bot and the HUD views. Whatever has to be
 * released is collected in one disposable group, which is emptied after each iteration.
 */
using Battle;
using BenchmarkDotNet.Attributes;
using Platform.Audio;
using Platform.Loop;
using Platform.Scenes;
using Platform.Sensors;
using Platform.UI;
using R3;
using UI.Windows;
using UserContent;
using UserModels;
using UserServices.Relay;

namespace Bench;

/// <summary>One headless match frame against the bot: the match controllers, the bot's brain and the HUD's views, in the densest shipped level.</summary>
/// <remarks>Goal: under 0.5 ms a frame.</remarks>
[MemoryDiagnoser]
public class MatchFrameBench
{
    /// <summary>
    /// One second of play at 60 frames a second; given as the operations per invoke, it turns the
    /// result into time per frame.
    /// </summary>
    private const int FramesPerInvoke = 60;

    private ContentStorage _content = null!;
    private SoundCatalog _catalog = null!;
    private string _levelId = "";
    /// <summary>
    /// The host, audio and match are replaced for each iteration, while the content, catalogue and
    /// level id are kept for the whole run.
    /// </summary>
    private HeadlessHost _host = null!;
    private AudioSystem _audio = null!;
    private CompositeDisposable _match = null!;

    [GlobalSetup]
    public void GlobalSetup()
    {
        _content = ShippedContent.Read();
        // The level is chosen with the tempos of the shipped catalogue, although the match itself
        // plays to the bench track below.
        _levelId = ShippedContent.DensestLevel(_content, SoundCatalog.Load(ShippedContent.Root)).id!;
        // The bank name and event path must match those used in the iteration setup, and the tempo
        // must match the 124 given to the level. At 2000 seconds the track far outlasts the
        // warm-up and the measured frames.
        _catalog = SoundCatalog.Parse("""
            { "banks": [ { "name": "Music", "events": [
                { "path": "event:/Music/bench", "source": { "beat": { "bpm": 124, "durationSec": 2000 } } } ] } ] }
            """, ShippedContent.Root);
    }

    /// <summary>
    /// A match moves on as it is measured, so it is rebuilt to let iterations time the same
    /// stretch. With an iteration setup, BenchmarkDotNet by default invokes the benchmark once per
    /// iteration.
    /// </summary>
    [IterationSetup]
    public void IterationSetup()
    {
        var registry = new SceneRegistry();
        PvPScenes.Register(registry);
        _host = new HeadlessHost(registry);
        _audio = AudioSystem.CreateSilent(_catalog, _host.Loop.Time);
        _audio.LoadBank("Music");
        _audio.Update();
        _audio.Update();
        var load = _host.Scenes.LoadScene(PvPScenes.SceneName);
        _host.RunFrames(1);
        _match = new CompositeDisposable();

        var motion = new AutoMotionSource(new SynthesizedMotion(SensorNoise.Typical));
        var sensors = new MotionSensors(motion);
        var step = new FrameStep(_audio, sensors);
        _host.Loop.AddMotionStep(step);
        var factory = new Battle.Recognition.CurveGestureFactory(new GameConfig(), null, sensors, _host.Loop.Frames);
        _match.Add(factory.Init());

        var relay = new RelayModel();
        // The opponent is read from the relay further down, so this patch has to be applied first.
        // It stands in for the packet a real peer would send.
        relay.ApplyPatch(new RelayInitialPackage { Name = "Bot", AvatarId = "avatar_2", StartHealth = 1000, MaxHealth = 1000, MaxCombo = 5 });
        var data = new RelayData("Me", "avatar_1", 0, 1000, 1000, 5, [], []);
        var self = new PvPBattleSelfModel(new NoSends(), data);
        var battle = new PvPBattleModel(self, new PvPBattleEnemyModel(relay), 1000, _host.Loop.Frames);
        var battleContent = new ContentBattleContent(_content, t => BattleScenePalette.GestureColor(t));
        // The resolver ignores the track and returns the bench tempo and event. At 124 beats a
        // minute a beat lasts about 0.48 seconds.
        var level = battleContent.GetLevel(_levelId, _ => (124, "event:/Music/bench"));
        var boosters = new BoostersController(new UserModel(null), _content, new NoRestrictions());
        float Seconds() => BattleTimeController.FromBeatsToSeconds(battle.TrackTimeBeats.Value, level.Bpm);
        var controller = PvPScenes.FindController(load.Scene!);
        // The motion source is passed for arming and also feeds the sensors, so what the match
        // arms can show up in the samples that the watchers read.
        _match.Add(controller.Init(new PvPBattleController.Model
        {
            MatchCorrupted = Observable.Never<Unit>(),
            IsMatchBroken = () => false,
            BattleTimeResolver = Seconds,
            BoostersController = boosters,
            WatcherFactory = factory,
            Arming = motion,
            BattleModel = battle,
            LevelData = new PvPBattleInitialData { LevelContent = _content.GetLevelContentById(_levelId) },
            Content = _content,
            BattleContent = battleContent,
            Level = level,
            Audio = new AudioSystemBattleAudio(_audio, null, null),
            Frames = _host.Loop.Frames,
            Time = _host.Loop.Time,
        }));

        // Bot and match share the same relay and battle model, so what the bot does to its
        // opponent record is what the enemy side of the match reads.
        var context = new BotContext(relay, data, _content);
        var bot = relay.Opponent!;
        var brain = new PvPBattleBotBrainController(context, battle, new PvPBattleBotHealthController(bot, _content.GetLevelContentById(_levelId)!),
            new PvPBattleBotScoreController(bot, _content));
        _match.Add(brain.Init());
        AddHudViews(battle, boosters, Seconds, battleContent);

        // The brain and views are already subscribed, so they follow the match from its first
        // moment. The 480 frames that follow cover about 16 beats.
        self.SetAsReady();
        controller.Play();
        // Into the thick of it: gestures are on the lanes and both players score.
        _host.RunFrames(60 * 8);
    }

    [IterationCleanup]
    public void IterationCleanup()
    {
        // The match goes first because its controllers still hold the audio system.
        _match.Dispose();
        _audio.Dispose();
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void MatchFrame()
    {
        for (var i = 0; i < FramesPerInvoke; i++)
            _host.Loop.RunFrame(1f / 60f);
    }

    /// <summary>
    /// The views hang on a bare widget that no canvas draws here, so the cost measured is their
    /// reaction to the models, not painting.
    /// </summary>
    private void AddHudViews(PvPBattleModel battle, BoostersController boosters, Func<float> seconds, IBattleContent content)
    {
        var parent = new Widget();
        var time = new UiTime(_host.Loop.Frames, _host.Loop.Time);
        _match.Add(new PvPBattleReadyView(parent).Init(battle));
        _match.Add(new PvPBattleUserInfoView(parent, "Self").Init(battle.SelfPlayer));
        _match.Add(new PvPBattleScoreView(parent, "Self").Init(new PvPBattleScoreView.Model(battle.SelfPlayer, battle.LevelGestures.Count)));
        _match.Add(new PvPBattleScoreView(parent, "Enemy").Init(new PvPBattleScoreView.Model(battle.EnemyPlayer, battle.LevelGestures.Count)));
        _match.Add(new PvPBattleHealthView(parent, time).Init(new PvPBattleHealthView.Model(battle.SelfPlayer, boosters, seconds, 3)));
        _match.Add(new PvPBattleComboView(parent).Init(new PvPBattleComboView.Model(battle.SelfPlayer, content, key => key)));
        _match.Add(new PvPBattleProgressView(parent, "SelfProgress").Init(new PvPBattleProgressView.Model(battle.SelfPlayer, battle.MaxScore)));
        _match.Add(new PvPBattleProgressView(parent, "EnemyProgress").Init(new PvPBattleProgressView.Model(battle.EnemyPlayer, battle.MaxScore)));
        _match.Add(new PvPBattleFailureView(parent).Init(battle));
    }

    private sealed class FrameStep(AudioSystem audio, MotionSensors sensors) : IFrameStep
    {
        public void Step(float deltaTime)
        {
            // Audio moves before the sensors, so a frame's samples are taken after its audio
            // update.
            audio.Update();
            sensors.Advance(deltaTime);
        }
    }

    /// <summary>
    /// Drops what the player would send: the bot runs in this process, so there is no peer to
    /// receive it.
    /// </summary>
    private sealed class NoSends : IRelaySender
    {
        public void SendGesture(GestureData gestureData)
        {
        }

        public void SendScore(int score, int gestures, int comboIndex)
        {
        }

        public void SendHealth(int health)
        {
        }

        public void SendReady()
        {
        }
    }

    private sealed class NoRestrictions : IBoosterRestrictionCheck
    {
        public bool CheckBoosterRestriction(BoosterContent booster, IReadOnlyList<UserBoosterActiveModel.BoosterModel> activeBoosters) => true;
    }

    private sealed class BotContext(RelayModel relay, RelayData data, ContentStorage content) : IRelayMatchContext
    {
        public HistoryBuffer HistoryBuffer { get; } = new(5);

        public UserModel UserModel { get; } = new(null);

        public ContentStorage Content => content;

        public RelayModel RelayModel => relay;

        public RelayData RelayData => data;

        /// <summary>
        /// A fixed seed gives the bot the same sequence of random numbers in each iteration.
        /// </summary>
        public Random Random { get; } = new(7);
    }
}
