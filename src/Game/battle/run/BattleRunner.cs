using Platform.Audio;
using Platform.Loop;
using Platform.Sensors;
using Battle.Recognition;
using Core;
using R3;
using UserContent;

namespace Battle;

/// <summary>A whole solo battle on a game loop: content, motion sensors, the live recognisers and the audio system.</summary>
/// <remarks>
/// Main thread only. Init joins the loop and wires the battle; Dispose ends it. The loop drives it: the audio and
/// the motion step run before the frame's subscriptions.
/// </remarks>
public sealed class BattleRunner : DisposableClass, IDisposable
{
    private readonly GameLoop _loop;
    private readonly AudioSystem _audio;
    private readonly FrameStep _step;
    private readonly CurveGestureFactory? _ownFactory;
    private readonly MotionSensors? _ownSensors;
    private double _countdownStartSec = double.NaN;

    public BattleRunner(Options options)
    {
        _loop = options.Loop;
        _audio = options.Audio;
        var content = new ContentBattleContent(options.Content, options.GestureColors);
        Level = content.GetLevel(options.LevelId, options.TrackPreset ?? BattleTrackPresets.FromSoundCatalog(options.Audio.Catalog));
        Content = content;
        IMotionArming? arming;
        if (options.Sensors != null)
        {
            // The root's sensors: whoever owns them advances them once a frame.
            Sensors = options.Sensors;
            arming = options.Arming;
        }
        else
        {
            var motion = options.MotionSource ?? CreateMotion(options.Motion);
            _ownSensors = new MotionSensors(motion);
            Sensors = _ownSensors;
            arming = options.Arming ?? motion as IMotionArming;
        }

        _step = new FrameStep(this, options.Audio);
        IAbstractGestureFactory factory;
        if (options.GestureFactory != null)
        {
            factory = options.GestureFactory;
        }
        else if (options.CreateGestureFactory != null)
        {
            factory = options.CreateGestureFactory(Sensors);
        }
        else
        {
            _ownFactory = new CurveGestureFactory(new GameConfig(), null, Sensors, _loop.Frames);
            factory = _ownFactory;
        }

        if (arming != null)
        {
            factory = new ArmingGestureFactory(factory, arming, Level.Bpm, content.Settings, TrackSeconds);
        }

        Session = new BattleSession(new BattleSession.Options
        {
            Level = Level,
            Content = content,
            Audio = new AudioSystemBattleAudio(options.Audio, options.GestureSounds, options.GameEvents),
            Frames = _loop.Frames,
            Time = _loop.Time,
            CreateRecognizer = options.CreateRecognizer ?? BattleRecognizers.Live(factory, options.Analytics ?? BattleRecognizers.NoAnalytics, Level.Id),
            PlayerHealth = options.PlayerHealth,
            Boosters = options.Boosters,
            Views = options.Views,
            CreateFigure = options.CreateFigure,
            Lanes = options.Lanes,
            PerfectShotMode = options.PerfectShotMode,
            ComboLevel = options.ComboLevel,
        });
    }

    public BattleLevel Level { get; }

    public ContentBattleContent Content { get; }

    public BattleSession Session { get; }

    /// <summary>The sensors the battle's watchers read.</summary>
    public IMotionSensors Sensors { get; }

    public BattleResult? Result => Session.Result;

    /// <summary>Starts the countdown; the track starts three seconds later on the loop's clock.</summary>
    public void Start()
    {
        if (Disposables == null)
        {
            throw new InvalidOperationException("Call Init on the battle runner before Start.");
        }

        _countdownStartSec = _loop.Clock.Time;
        Session.Start();
    }

    /// <summary>Leaves the loop and ends the battle.</summary>
    public void Dispose()
    {
        Disposables?.Dispose();
        Session.Dispose();
    }

    protected override void OnInit()
    {
        // A solo battle plays a tutorial track straight through: every lesson loop is open.
        if (_audio.Catalog.Parameters.Any(p => p.Name == Tutorial.NewTutorialBattleFlowController.TutorialProgressParameter))
            _audio.SetGlobalParameter(Tutorial.NewTutorialBattleFlowController.TutorialProgressParameter, float.MaxValue);
        _loop.AddMotionStep(_step);
        Group.Add(Disposable.Create(() => _loop.RemoveMotionStep(_step)));
        if (_ownFactory != null)
        {
            Group.Add(_ownFactory.Init());
        }

        Group.Add(Session.Init());
    }

    /// <summary>Seconds of track time; negative during the countdown, so motions can start before the music.</summary>
    public double TrackSeconds()
    {
        if (Session.Controller.TimeController.IsPlaying)
        {
            return Session.Controller.SecondsPassedResolver();
        }

        return double.IsNaN(_countdownStartSec)
            ? -BattleSession.BattleInitialCounter
            : _loop.Clock.Time - _countdownStartSec - BattleSession.BattleInitialCounter;
    }

    /// <summary>The battle's own motion when the caller brings none: the automatic source, which the battle arms, or a still phone.</summary>
    public static IMotionSource CreateMotion(BattleMotionMode mode) => mode switch
    {
        BattleMotionMode.Idle => new SynthesizedMotion(SensorNoise.Typical),
        BattleMotionMode.Auto => new AutoMotionSource(new SynthesizedMotion(SensorNoise.Typical)),
        BattleMotionMode.AutoLate => new AutoMotionSource(new SynthesizedMotion(SensorNoise.Typical), late: true),
        _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown motion mode."),
    };

    public sealed class Options
    {
        public required ContentStorage Content { get; init; }

        public required string LevelId { get; init; }

        public required GameLoop Loop { get; init; }

        public required AudioSystem Audio { get; init; }

        public BattleMotionMode Motion { get; init; } = BattleMotionMode.Auto;

        /// <summary>A motion source of the caller's own (keyboard, replay); replaces <see cref="Motion"/>.</summary>
        public IMotionSource? MotionSource { get; init; }

        /// <summary>The root's sensors; with them the battle makes no sensors or motion of its own.</summary>
        public IMotionSensors? Sensors { get; init; }

        /// <summary>The root's gesture factory (with its recorder); by default one over the battle's sensors.</summary>
        public IAbstractGestureFactory? GestureFactory { get; init; }

        /// <summary>Makes another watcher family over the battle's sensors; used when <see cref="GestureFactory"/> is not given.</summary>
        public Func<IMotionSensors, IAbstractGestureFactory>? CreateGestureFactory { get; init; }

        /// <summary>The motion source told which watcher is armed; by default the battle's own source when it listens.</summary>
        public IMotionArming? Arming { get; init; }

        /// <summary>The track preset of a track; by default read from the sound catalogue.</summary>
        public Func<TrackContent, (int Bpm, string Music)>? TrackPreset { get; init; }

        public int PlayerHealth { get; init; } = 3;

        public BoostersController? Boosters { get; init; }

        public Action<Presets.GestureType, GestureState>? GestureSounds { get; init; }

        public Action<string>? GameEvents { get; init; }

        public IGestureAnalytics? Analytics { get; init; }

        /// <summary>Replaces the live recognisers, e.g. with recognitions a test publishes itself.</summary>
        public CreateBattleRecognizer? CreateRecognizer { get; init; }

        /// <summary>The program's key for each gesture, named beside the hints and previews; none names no key.</summary>
        public IReadOnlyDictionary<Presets.GestureType, string>? GestureKeyNames { get; init; }

        public Func<Presets.GestureType, Platform.Rendering.Rgba?>? GestureColors { get; init; }

        public IBattleViews? Views { get; init; }

        public Func<LevelGestureModel, LevelGestureView?>? CreateFigure { get; init; }

        public IReadOnlyList<LevelGestureLineData>? Lanes { get; init; }

        /// <summary>The cheat that judges a gesture perfect as soon as it stands in its perfect zone.</summary>
        public Func<bool>? PerfectShotMode { get; init; }

        /// <summary>Receives every combo index, for the sound's combo level parameter.</summary>
        public Action<int>? ComboLevel { get; init; }

        /// <summary>The avatar the scene shows dancing the recognised gestures; none shows the scene's simple figure.</summary>
        public PlayerAvatar.IAvatarPresetAble? Avatar { get; init; }

        /// <summary>Where the avatar's dressing loads its presets; the bundles by default.</summary>
        public PlayerAvatar.IDollPresets? AvatarPresets { get; init; }

        /// <summary>The battle's profile copy: the previews and hints read its tutorial flag and booster changes.</summary>
        public UserModels.UserModel? Profile { get; init; }
    }

    private sealed class FrameStep(BattleRunner owner, AudioSystem audio) : IFrameStep
    {
        public void Step(float deltaTime)
        {
            audio.Update();
            owner._ownSensors?.Advance(deltaTime);
        }
    }
}
