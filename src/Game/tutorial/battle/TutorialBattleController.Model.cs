using Battle;
using Battle.Recognition;
using Controllers.Sound;
using Platform.Audio;
using Platform.Loop;
using Platform.Sensors;
using UI.Windows;
using UserContent;
using UserServices;

namespace Tutorial;

public sealed partial class TutorialBattleController
{
    /// <summary>What a tutorial battle is built from: the state's data and the root's services and platform pieces.</summary>
    public sealed class Model
    {
        public required IAbstractGestureFactory WatcherFactory { get; init; }

        /// <summary>The developer switch that judges every recognised gesture perfect; none keeps the zones.</summary>
        public Func<bool>? PerfectShotMode { get; init; }

        public required TutorialBattleModel TutorialBattleModel { get; init; }

        public required LevelData LevelData { get; init; }

        public RootCameraStack? CameraStack { get; init; }

        public TutorialService? TutorialService { get; init; }

        public AnalyticsWrapper? AnalyticsWrapper { get; init; }

        public SoundsController? Sounds { get; init; }

        public required BattleCountDown BattleCountDown { get; init; }

        public required ContentStorage Content { get; init; }

        public required GameLoop Loop { get; init; }

        public required AudioSystem Audio { get; init; }

        /// <summary>The track's music and the gesture sounds.</summary>
        public required IBattleAudio BattleAudio { get; init; }

        public required WindowsService Windows { get; init; }

        public required WindowsResolver Resolver { get; init; }

        /// <summary>The motion source told which watcher is armed; none for the device's own sensors.</summary>
        public IMotionArming? Arming { get; init; }

        /// <summary>The program's key for each gesture, named under its lane's preview; none names no key.</summary>
        public IReadOnlyDictionary<Presets.GestureType, string>? GestureKeyNames { get; init; }

        public IGestureAnalytics GestureAnalytics { get; init; } = BattleRecognizers.NoAnalytics;

        /// <summary>Replaces the live recogniser, e.g. with recognitions a test publishes itself.</summary>
        public CreateBattleRecognizer? CreateRecognizer { get; init; }

        /// <summary>Where the battle avatar loads its presets; none shows no avatar.</summary>
        public PlayerAvatar.IDollPresets? AvatarPresets { get; init; }

        public Func<string, string> Translate { get; init; } = key => key;
    }
}
