using R3;
using UserModels;
using UserServices.Relay;

namespace Battle;

/// <summary>The local player of a match; every change is also sent to the peer.</summary>
/// <remarks>Once health is 0 nothing more is published or sent, and score, gestures and combo stay as they were.</remarks>
public sealed class PvPBattleSelfModel : IPvPBattlePlayerModel, IDisposable
{
    private readonly ReactiveProperty<int> _comboIndex = new(0);
    private readonly ReactiveProperty<int> _health;
    private readonly ReactiveProperty<int> _score = new(0);
    private readonly ReactiveProperty<int> _gestures = new(0);
    private readonly ReactiveProperty<bool> _isReady = new(false);
    private readonly Subject<GestureData> _onGesture = new();
    private readonly IRelaySender _relayService;
    private readonly CompositeDisposable _disposables = new();
    private readonly RelayData _relayData;

    public PvPBattleSelfModel(IRelaySender relayService, RelayData relayData)
    {
        _relayService = relayService;
        _relayData = relayData;
        _health = new ReactiveProperty<int>(relayData.StartHealth);
    }

    /// <summary>Misses since the last good or perfect gesture.</summary>
    public ReactiveProperty<int> MissCount { get; } = new(0);

    public ReactiveProperty<int> TotalPerfectCount { get; } = new(0);

    public string? AvatarId => _relayData.AvatarId;

    public IReadOnlyList<UserCustomizationModel.Customization> Items => _relayData.Items;

    public string? Name => _relayData.Name;

    public int Points => _relayData.Points;

    public int MaxHealth => _relayData.MaxHealth;

    public int MaxCombo => _relayData.MaxCombo;

    public ReadOnlyReactiveProperty<int> ComboIndex => _comboIndex;

    public ReadOnlyReactiveProperty<int> Health => _health;

    public ReadOnlyReactiveProperty<int> Score => _score;

    public ReadOnlyReactiveProperty<int> Gestures => _gestures;

    public ReadOnlyReactiveProperty<bool> IsReady => _isReady;

    public Observable<GestureData> OnGesture => _onGesture;

    private bool IsAlive => _health.Value > 0;

    /// <summary>Publishes a judged gesture to the local listeners, then sends it.</summary>
    public void PublishHandled(GestureData gestureData)
    {
        if (!IsAlive)
            return;
        _onGesture.OnNext(gestureData);
        _relayService.SendGesture(gestureData);
    }

    public void UpdateScore(int scoreDelta, int comboIndex, int gestureDelta)
    {
        if (!IsAlive)
            return;
        _score.Value += scoreDelta;
        _comboIndex.Value = comboIndex;
        _gestures.Value += gestureDelta;
        _relayService.SendScore(_score.Value, _gestures.Value, _comboIndex.Value);
    }

    /// <summary>A delta of 0 still sends the health.</summary>
    public void UpdateHealth(int delta)
    {
        if (!IsAlive)
            return;
        _health.Value += delta;
        _relayService.SendHealth(_health.Value);
    }

    /// <summary>Both figures of the match scene are dressed.</summary>
    public void SetAsReady()
    {
        _isReady.Value = true;
        _relayService.SendReady();
    }

    /// <summary>Clears the group only: the values keep their last state for the final window.</summary>
    public void Dispose() => _disposables.Clear();
}
