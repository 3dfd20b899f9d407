using System.Numerics;

namespace Battle;

/// <summary>The default lane layout: lanes fanning out from far away to the player's beat line.</summary>
public static class BattleLanes
{
    /// <summary>The lane length a figure covers in its life time, in world units.</summary>
    public const float LaneLength = BattleGestureMoveController.DefaultLineLength;

    public const float LaneSpacing = 0.55f;

    // The lane's own +y points toward the player: the last vertex continues past the beat point.
    private static readonly Quaternion TowardPlayer = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    public static IReadOnlyList<LevelGestureLineData> Create(int count)
    {
        var lanes = new LevelGestureLineData[Math.Max(1, count)];
        for (var i = 0; i < lanes.Length; i++)
        {
            var x = (i - (lanes.Length - 1) / 2f) * LaneSpacing;
            var bend = x * 1.6f;
            var path = new LanePath(
                new Vector3(x, 0f, 0f),
                TowardPlayer,
                new Vector3(bend, -LaneLength, -0.6f),
                new Vector3(bend * 0.7f, -LaneLength * 0.66f, -0.5f),
                new Vector3(bend * 0.1f, -LaneLength * 0.33f, -0.1f),
                Vector3.Zero);
            lanes[i] = new LevelGestureLineData(path, startScale: 0.6f, endScale: 1f);
        }

        return lanes;
    }
}
