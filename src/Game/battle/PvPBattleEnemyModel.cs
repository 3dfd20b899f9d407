/*
 * Passes each read on to the relay model's current opponent and keeps no copy of its values. It
 * can therefore be built before an opponent exists, but reading a player member that early throws.
 * A stream taken from here belongs to the opponent record present at that read, so a later change
 * of record does not move existing subscriptions over.
 */
using R3;
using UserModels;
using UserServices.Relay;

namespace Battle;

/// <summary>The opponent as the battle sees it: a read-only view of the match's opponent record, read at each call.</summary>
public sealed class PvPBattleEnemyModel : IPvPBattlePlayerModel, IDisposable
{
    private readonly CompositeDisposable _disposables = new();
    private readonly RelayModel _relayModel;

    public PvPBattleEnemyModel(RelayModel relayModel) => _relayModel = relayModel;

    public string? AvatarId => Opponent.AvatarId;

    public IReadOnlyList<UserCustomizationModel.Customization> Items => Opponent.Items;

    public string? Name => Opponent.Name;

    public int Points => Opponent.Points;

    public int MaxHealth => Opponent.MaxHealth;

    public int MaxCombo => Opponent.MaxCombo;

    public ReadOnlyReactiveProperty<int> ComboIndex => Opponent.ComboIndex;

    public ReadOnlyReactiveProperty<int> Health => Opponent.Health;

    public ReadOnlyReactiveProperty<int> Score => Opponent.Score;

    public ReadOnlyReactiveProperty<int> Gestures => Opponent.Gestures;

    public ReadOnlyReactiveProperty<bool> IsReady => Opponent.IsReady;

    public Observable<GestureData> OnGesture => Opponent.OnGesture();

    private RelayModel.RelayPlayer Opponent =>
        _relayModel.Opponent ?? throw new InvalidOperationException("The match has no opponent yet: read the enemy model after the relay model's OnMatchReady.");

    /// <summary>
    /// Leaves the opponent's properties alone: they belong to the relay record and are not this
    /// view's to dispose.
    /// </summary>
    public void Dispose() => _disposables.Clear();
}
