using System.Numerics;
using Battle;
using Platform.Rendering;

namespace Tests.Battle;

/// <summary>The key named under a lane's preview stays clear of the figure travelling that lane.</summary>
public class GestureKeyLabelTests
{
    // Wider than any key name the desktop gives ("[Right]" at the label size).
    private const float LabelWidth = 110f;

    private static readonly CameraView Camera = new(BattleScenes.CameraPosition, BattleScenes.CameraTarget, Vector3.UnitY, 50f);

    // The screen box of a figure at a point of its lane: the largest of its shapes at the largest beat scale.
    private static RectF FigureBox(Vector2 screen, Vector3 position)
    {
        var size = BattleSceneView.FigureSize * BattleGestureMoveController.BeatScaleFactor;
        var half = size * 0.71f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in new[] { new Vector3(-half, 0, -half), new Vector3(half, 0, half), new Vector3(-half, 0, half), new Vector3(half, 0, -half) })
        {
            foreach (var height in new[] { 0f, size * 1.1f })
            {
                Assert.True(ScreenProjection.TryProject(Camera, screen, position + corner + new Vector3(0, height, 0), out var point));
                min = Vector2.Min(min, point);
                max = Vector2.Max(max, point);
            }
        }
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    // Every point of the lane from its far end to the ring, where the figure is judged.
    private static IEnumerable<Vector3> Travel(LevelGestureLineData lane)
    {
        var c = lane.lanePath.Control;
        for (var t = 0f; t <= 1.0001f; t += 0.02f)
            yield return lane.lanePath.ToWorld(LanePath.Bezier(c[0], c[1], c[2], c[3], Math.Min(t, 1f)));
    }

    [Theory]
    [InlineData(3, 1280, 720)]
    [InlineData(3, 1920, 1080)]
    [InlineData(3, 1024, 768)]
    [InlineData(5, 1280, 720)]
    public void The_key_label_never_covers_the_figure_of_its_own_lane(int laneCount, int width, int height)
    {
        var screen = new Vector2(width, height);
        foreach (var lane in BattleLanes.Create(laneCount))
        {
            Assert.True(BattleSceneView.TryPreviewCenter(Camera, screen, lane, out var center));
            var key = GestureKeyLabel.BesidePreview(center, LabelWidth, screen.X);
            foreach (var position in Travel(lane))
            {
                var figure = FigureBox(screen, position);
                Assert.False(Overlap(figure, key), $"Preview key over the figure at {position} ({figure} vs {key}).");
            }
        }
    }

    [Theory]
    [InlineData(300, 300 - GestureKeyLabel.PreviewRadius - GestureKeyLabel.Gap - 40)] // a left lane: to the left
    [InlineData(640, 640 + GestureKeyLabel.PreviewRadius + GestureKeyLabel.Gap)] // the middle lane: to the right, off the dancer
    [InlineData(980, 980 + GestureKeyLabel.PreviewRadius + GestureKeyLabel.Gap)]
    public void The_preview_key_sits_beside_the_disc_on_its_lanes_side(float x, float expectedLeft)
    {
        var key = GestureKeyLabel.BesidePreview(new Vector2(x, 500), 40, 1280);

        Assert.Equal(new RectF(expectedLeft, 500, 40, GestureKeyLabel.Size), key);
        Assert.Equal("[Space]", GestureKeyLabel.Text("Space"));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void No_key_label_lies_on_the_dancer(int width, int height)
    {
        // The dancer's head from where it stands to the top of a jump: the avatar anchor's place, a doll's height up.
        var screen = new Vector2(width, height);
        var head = BattleScenes.AvatarPlace + new Vector3(0, 0.43f, 0);
        Assert.True(ScreenProjection.TryProject(Camera, screen, head + new Vector3(-0.04f, 0.1f, 0), out var topLeft));
        Assert.True(ScreenProjection.TryProject(Camera, screen, head + new Vector3(0.04f, -0.06f, 0), out var bottomRight));
        var dancer = new RectF(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
        foreach (var lane in BattleLanes.Create(3))
        {
            Assert.True(BattleSceneView.TryPreviewCenter(Camera, screen, lane, out var center));
            var key = GestureKeyLabel.BesidePreview(center, LabelWidth, screen.X);
            Assert.False(Overlap(dancer, key), $"The key at {key} lies on the dancer's head at {dancer}.");
        }
    }
}
