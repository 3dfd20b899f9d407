using Battle;

namespace UserServices.Relay;

/// <summary>The results of this boot's recent matches, oldest first; memory only.</summary>
public sealed class HistoryBuffer
{
    private readonly int _size;
    private readonly List<PvPBattleModel.BattleResult> _results = [];

    /// <param name="size">How many results are kept (the bot settings' match history size).</param>
    public HistoryBuffer(int size) => _size = size;

    public IReadOnlyList<PvPBattleModel.BattleResult> Results => _results;

    public void AddResult(PvPBattleModel.BattleResult result)
    {
        _results.Add(result);
        while (_results.Count > Math.Max(0, _size))
            _results.RemoveAt(0);
    }

    /// <summary>Victories over results held; 1 until the buffer is full.</summary>
    public float GetWinRatio()
    {
        if (_results.Count == 0 || _results.Count < _size)
            return 1f;
        var victories = 0;
        foreach (var result in _results)
        {
            if (result == PvPBattleModel.BattleResult.Victory)
                victories++;
        }
        return victories / (float)_results.Count;
    }
}
