using System.Numerics;
using Platform.Rendering;

namespace Battle;

/// <summary>
/// Where the program's key for a gesture is named: beside the preview's disc, on the lane's outer side (the middle
/// lane's to the right), as the disc hangs under the ring while the figure comes down the lane above it; under the
/// middle disc stands the dancer, whose head a key label there would cover. The hint names the lane's next gesture, so its key is the one under that
/// lane's preview; beside the hint the far end of the lane rises behind the text and the figure would pass the key.
/// </summary>
public static class GestureKeyLabel
{
    /// <summary>How far the preview's disc hangs under the ring point, in pixels.</summary>
    public const float PreviewDrop = 46f;

    public const float PreviewRadius = 26f;

    public const float Size = 16f;

    public const float Gap = 4f;

    public static string Text(string key) => "[" + key + "]";

    /// <summary>
    /// Beside the lower half of the preview's disc, on the side of the screen its lane lies (the right for the middle
    /// lane): low enough that a figure arriving at its ring, at its largest beat, stays clear at every window size.
    /// </summary>
    public static RectF BesidePreview(Vector2 previewCenter, float width, float screenWidth)
    {
        var left = previewCenter.X < screenWidth / 2f - 1f;
        var x = left ? previewCenter.X - PreviewRadius - Gap - width : previewCenter.X + PreviewRadius + Gap;
        return new RectF(x, previewCenter.Y, width, Size);
    }
}
