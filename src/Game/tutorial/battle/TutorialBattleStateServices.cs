using Battle;
using Battle.Recognition;
using Controllers.Sound;
using Core;
using Core.StateManagement;
using Platform.Audio;
using Platform.Loop;
using Platform.Sensors;
using R3;
using UI.Windows;
using UserContent;
using UserModels;
using UserServices;

namespace Tutorial;

/// <summary>What the root hands the tutorial battle state: long-lived services and the platform pieces a battle runs on.</summary>
public sealed class TutorialBattleStateServices
{
    public required ContentStorage Content { get; init; }

    public required WindowsService Windows { get; init; }

    public required BattleWindowsResolver BattleResolver { get; init; }

    public required WindowsResolver Resolver { get; init; }

    public required GameMachine Machine { get; init; }

    public required LevelsService Levels { get; init; }

    public required TutorialService TutorialService { get; init; }

    /// <summary>The live profile.</summary>
    public required UserModel User { get; init; }

    public required GameLoop Loop { get; init; }

    public required AudioSystem Audio { get; init; }

    public required IAbstractGestureFactory WatcherFactory { get; init; }

    /// <summary>Enters the lobby with the battle's section of its model.</summary>
    public required Action<LobbyBattleSection> ToLobby { get; init; }

    public SoundsController? Sounds { get; init; }

    public AnalyticsWrapper? Analytics { get; init; }

    public RootCameraStack? CameraStack { get; init; }

    /// <summary>The motion source behind the root's sensors, told which gesture's watcher is armed.</summary>
    public IMotionArming? MotionArming { get; init; }

    /// <summary>The program's key for each gesture, named under its lane's preview as in the live battles; none names no key.</summary>
    public IReadOnlyDictionary<Presets.GestureType, string>? GestureKeyNames { get; init; }

    /// <summary>Preloads a bundle label; one value when it is there. By default every label is present.</summary>
    public Func<string, Observable<Unit>> BundleLoader { get; init; } = _ => Observable.Return(Unit.Default);

    /// <summary>Loads a track's preset (tempo and music event); by default read from the sound catalogue.</summary>
    public Func<TrackContent, Observable<(int Bpm, string Music)>>? TrackPresets { get; init; }

    public PlayerAvatar.IDollPresets? AvatarPresets { get; init; }

    /// <summary>Raises a named sound event of the battle.</summary>
    public Action<string>? GameEvents { get; init; }

    public Func<string, string> Translate { get; init; } = key => key;

    /// <summary>The developer switch that judges every recognised gesture perfect.</summary>
    public Func<bool>? PerfectShotMode { get; init; }

    /// <summary>Makes the cutscene rig and the hint doll of the tutorial scenes.</summary>
    public required TutorialScenePieces ScenePieces { get; init; }

    public Func<TrackContent, Observable<(int Bpm, string Music)>> TrackPresetLoader => TrackPresets ?? (track =>
    {
        try
        {
            return Observable.Return(BattleTrackPresets.FromSoundCatalog(Audio.Catalog)(track));
        }
        catch (BattleSetupException e)
        {
            return Observable.Throw<(int Bpm, string Music)>(e);
        }
    });
}
