using Battle;
using Platform.Logging;
using R3;

namespace UserServices.Relay;

/// <summary>What one match knows of its opponent and its level; the relay link or the bot keeps it current.</summary>
/// <remarks>Main thread only.</remarks>
public sealed partial class RelayModel
{
    private const string Tag = "[RelayService] ";

    private readonly Subject<Unit> _onMatchReady = new();

    /// <summary>Null until the opponent's profile is known.</summary>
    public RelayPlayer? Opponent { get; set; }

    /// <summary>The match's level; null until match-making or the bot names it.</summary>
    public string? LevelId { get; set; }

    /// <summary>Fires when the opponent's profile has been applied.</summary>
    public Observable<Unit> OnMatchReady() => _onMatchReady;

    public void ApplyLevelId(string? levelId) => LevelId = levelId;

    /// <summary>The first profile becomes the opponent; a later one is logged and dropped, so nobody can take the seat over.</summary>
    public void ApplyPatch(RelayInitialPackage package)
    {
        if (Opponent != null)
        {
            Log.Warning($"{Tag}Unable to take a second opponent profile: the opponent {Opponent.Name} is already set.");
            return;
        }
        Opponent = new RelayPlayer(package.Name, package.AvatarId, package.Points, package.StartHealth, package.MaxHealth,
            package.MaxCombo, package.Items, package.HubCustomizationItems);
        _onMatchReady.OnNext(Unit.Default);
    }

    public void ApplyPatch(RelayScorePackage package) =>
        RequireOpponent(package).ApplyScore(package.Score, package.Gestures, package.ComboIndex);

    public void ApplyPatch(RelayHealthPackage package)
    {
        var opponent = RequireOpponent(package);
        if (package.Health > opponent.MaxHealth)
            throw new RelayPacketException($"Health {package.Health} is above the opponent's maximum {opponent.MaxHealth}.");
        opponent.ApplyHealth(package.Health);
    }

    public void ApplyPatch(RelayReadyPackage package) => RequireOpponent(package).ApplyReady();

    public void ApplyPatch(RelayGestureEvent package) =>
        RequireOpponent(package).PublishGesture(GestureData.Of(package.GestureType, package.GestureState));

    /// <summary>Applies a received packet of any kind.</summary>
    public void Apply(RelayPackageBase package)
    {
        switch (package)
        {
            case RelayInitialPackage initial:
                ApplyPatch(initial);
                break;
            case RelayScorePackage score:
                ApplyPatch(score);
                break;
            case RelayHealthPackage health:
                ApplyPatch(health);
                break;
            case RelayReadyPackage ready:
                ApplyPatch(ready);
                break;
            case RelayGestureEvent gesture:
                ApplyPatch(gesture);
                break;
            default:
                throw new RelayPacketException($"No model change for {package.DataType}.");
        }
    }

    private RelayPlayer RequireOpponent(RelayPackageBase package) =>
        Opponent ?? throw new RelayPacketException($"{package.DataType} arrived before the opponent's profile.");
}
