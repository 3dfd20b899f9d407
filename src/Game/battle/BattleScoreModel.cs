/*
 * Keeps the running combo, its peak and the point total in reactive properties, exposed read-only
 * so that outside code changes them through the methods here.
 */
using R3;

namespace Battle;

/// <summary>Combo and points of one battle; observers hear only changes.</summary>
public sealed class BattleScoreModel : IDisposable
{
    private readonly ReactiveProperty<int> _comboIndex = new(0);
    private readonly ReactiveProperty<int> _maxCombo = new(0);
    private readonly ReactiveProperty<int> _pointScore = new(0);

    public ReadOnlyReactiveProperty<int> ComboIndex => _comboIndex;

    public ReadOnlyReactiveProperty<int> MaxCombo => _maxCombo;

    public ReadOnlyReactiveProperty<int> PointScore => _pointScore;

    public void IncrementCombo()
    {
        _comboIndex.Value++;
        // The peak outlives a drop: after 3 hits and a DropCombo it stays 3 until the combo
        // reaches 4. ComboIndex observers run before this check, so they still see the old peak.
        if (_comboIndex.Value > _maxCombo.Value)
        {
            _maxCombo.Value = _comboIndex.Value;
        }
    }

    public void DropCombo() => _comboIndex.Value = 0;

    public void IncrementPoints(int delta) => _pointScore.Value += delta;

    public void Dispose()
    {
        _comboIndex.Dispose();
        _maxCombo.Dispose();
        _pointScore.Dispose();
    }
}
