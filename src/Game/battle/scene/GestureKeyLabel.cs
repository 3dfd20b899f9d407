using System.Numerics;
using Platform.Rendering;

namespace Battle;

/// <summary>
/// Where the program's key for a gesture is named: under the preview's disc, which hangs under the ring while the
/// figure comes down the lane above it. The hint names the lane's next gesture, so its key is the one under that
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

    /// <summary>Centred under the preview's disc.</summary>
    public static RectF UnderPreview(Vector2 previewCenter, float width) =>
        new(previewCenter.X - width / 2f, previewCenter.Y + PreviewRadius + Gap, width, Size);
}
