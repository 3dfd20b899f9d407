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

namespace Battle;

/// <summary>What the root hands the solo battle state: long-lived services and the platform pieces a battle runs on.</summary>
public sealed class BattleStateServices
{
    public required ContentStorage Content { get; init; }

    public required WindowsService Windows { get; init; }

    public required BattleWindowsResolver Resolver { get; init; }

    public required GameMachine Machine { get; init; }

    public required LevelsService Levels { get; init; }

    /// <summary>The live profile.</summary>
    public required UserModel User { get; init; }

    public required GameLoop Loop { get; init; }

    public required AudioSystem Audio { get; init; }

    /// <summary>Enters the lobby with the battle's section of its model.</summary>
    public required Action<LobbyBattleSection> ToLobby { get; init; }

    /// <summary>Preloads a bundle label; one value when it is there. By default every label is present.</summary>
    public Func<string, Observable<Unit>> BundleLoader { get; init; } = _ => Observable.Return(Unit.Default);

    /// <summary>Loads a track's preset (tempo and music event); fails when it is missing.</summary>
    public Func<TrackContent, Observable<(int Bpm, string Music)>>? TrackPresets { get; init; }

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

    /// <summary>Where the battle's avatar loads its presets; without it the battle shows no avatar.</summary>
    public PlayerAvatar.IDollPresets? AvatarPresets { get; init; }

    public BattleMotionMode Motion { get; init; } = BattleMotionMode.Auto;

    /// <summary>A motion source of the caller's own per battle (keyboard, replay); replaces <see cref="Motion"/>.</summary>
    public Func<IMotionSource>? MotionSource { get; init; }

    public CreateBattleRecognizer? CreateRecognizer { get; init; }

    /// <summary>The program's key for each gesture, named beside the hints and previews; none names no key.</summary>
    public IReadOnlyDictionary<Presets.GestureType, string>? GestureKeyNames { get; init; }

    /// <summary>The root's sensors; with them a battle reads the device's own sensors and makes no motion of its own.</summary>
    public IMotionSensors? Sensors { get; init; }

    /// <summary>The root's gesture factory over those sensors, with the boot's recorder.</summary>
    public Battle.Recognition.IAbstractGestureFactory? GestureFactory { get; init; }

    /// <summary>The motion source behind the root's sensors, told which gesture's watcher is armed.</summary>
    public IMotionArming? MotionArming { get; init; }

    /// <summary>Raises a named sound event of the battle.</summary>
    public Action<string>? GameEvents { get; init; }

    /// <summary>Saves and uploads recorded gestures at the end of a battle; absent unless recording is on.</summary>
    public Action? SaveRecording { get; init; }

    public Func<string, string> Translate { get; init; } = key => key;

    /// <summary>The battle's analytics events; null sends none.</summary>
    public IBattleAnalytics? Analytics { get; init; }

    /// <summary>Read every frame by the zone judge: while true, a gesture in its perfect zone is judged there.</summary>
    public Func<bool>? PerfectShotMode { get; init; }
}
