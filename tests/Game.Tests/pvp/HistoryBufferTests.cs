/*
 * Feeds a HistoryBuffer of a given size one result per letter, V for victory, D for defeat and
 * others for a draw, then checks the win ratio and that the buffer never outgrows its size.
 */
using Battle;
using UserServices.Relay;

namespace Tests.Pvp;

public class HistoryBufferTests
{
    [Theory]
    [InlineData(5, "", 1f)]
    [InlineData(5, "VDDD", 1f)]
    [InlineData(5, "VDRVD", 0.4f)]
    [InlineData(5, "DDDDD", 0f)]
    [InlineData(5, "VVVVV", 1f)]
    // A sixth result drops the first: D R V D D holds one victory of five.
    [InlineData(5, "VDRVDD", 0.2f)]
    [InlineData(5, "DVDRVVV", 0.6f)]
    [InlineData(1, "VD", 0f)]
    [InlineData(0, "VD", 1f)]
    public void The_win_ratio_counts_victories_of_a_full_buffer_only(int size, string results, float ratio)
    {
        var buffer = new HistoryBuffer(size);

        foreach (var r in results)
            buffer.AddResult(r switch { 'V' => PvPBattleModel.BattleResult.Victory, 'D' => PvPBattleModel.BattleResult.Defeat, _ => PvPBattleModel.BattleResult.Draw });

        // Until the buffer is full the ratio is 1, as it is for size 0. DVDRVVV in five places
        // loses its first two letters, leaving three victories of five, 0.6.
        Assert.Equal(ratio, buffer.GetWinRatio(), 5);
        Assert.True(buffer.Results.Count <= Math.Max(size, 0));
    }
}
