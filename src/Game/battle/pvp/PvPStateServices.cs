using Battle.Recognition;
using Core;
using Core.StateManagement;
using Platform.Loop;
using Platform.Sensors;
using R3;
using UI.Windows;
using UserContent;
using UserServices;
using UserServices.Relay;

namespace Battle;

/// <summary>What the root hands the match state: long-lived services and the platform pieces a match runs on.</summary>
public sealed class PvPStateServices
{
    public required IBoosterRestrictionCheck BoosterService { get; init; }

    public required HistoryBuffer HistoryBuffer { get; init; }

    public required BattlePassService BattlePassService { get; init; }

    public required ContentStorage Content { get; init; }

    public required WindowsService Windows { get; init; }

    public required WindowsResolver Resolver { get; init; }

    public RootCameraStack? CameraStack { get; init; }

    /// <summary>Raises a named sound event.</summary>
    public Action<string> GameEvents { get; init; } = _ => { };

    public required RelayService RelayService { get; init; }

    public required GameMachine Machine { get; init; }

    public IAbstractGestureFactory? WatcherFactory { get; init; }

    /// <summary>The motion source behind the root's sensors, told which gesture's watcher is armed.</summary>
    public IMotionArming? MotionArming { get; init; }

    public AnalyticsWrapper? Analytics { get; init; }

    /// <summary>Preloads a bundle label; one value when it is there.</summary>
    public Func<string, Observable<Unit>> BundleLoader { get; init; } = _ => Observable.Return(Unit.Default);

    public required GameLoop Loop { get; init; }

    public required Platform.Audio.AudioSystem Audio { get; init; }

    /// <summary>A track's tempo and music event; by default read from the sound catalogue.</summary>
    public Func<TrackContent, Observable<(int Bpm, string Music)>>? TrackPresets { get; init; }

    public PlayerAvatar.IDollPresets? AvatarPresets { get; init; }

    /// <summary>The perfect-shot cheat; off unless the cheat service says otherwise.</summary>
    public Func<bool> PerfectShotMode { get; init; } = () => false;

    public Func<string, string> Translate { get; init; } = key => key;

    /// <summary>Replaces the live recogniser (tests).</summary>
    public CreateBattleRecognizer? CreateRecognizer { get; init; }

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
