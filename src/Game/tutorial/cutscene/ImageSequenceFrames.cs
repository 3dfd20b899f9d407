/*
 * Draws each frame by computing a pixel's colour from its distance to a moving dot and to a fixed
 * ring.
 */
using Platform.Rendering;

namespace Tutorial;

/// <summary>Generated flip-book frames: a bright dot circling a ring, one step per frame.</summary>
public static class ImageSequenceFrames
{
    public static IReadOnlyList<Texture> Generate(int count, int size = 64)
    {
        var frames = new List<Texture>(count);
        var centre = (size - 1) / 2f;
        var ring = size * 0.36f;
        for (var i = 0; i < count; i++)
        {
            // The full turn is left out: four frames give 0, 90, 180 and 270 degrees, so a loop
            // back to frame 0 shows no position twice.
            var angle = MathF.Tau * i / Math.Max(1, count);
            var dotX = centre + ring * MathF.Cos(angle);
            var dotY = centre + ring * MathF.Sin(angle);
            frames.Add(StillTexture.Create(size, size, $"SequenceFrame{i}", (x, y) =>
            {
                var toDot = MathF.Sqrt((x - dotX) * (x - dotX) + (y - dotY) * (y - dotY));
                // Tested before the ring, so the dot covers it; at size 64 its radius is 6.4
                // pixels.
                if (toDot < size * 0.1f)
                    return Rgba.White;
                var fromCentre = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre));
                return MathF.Abs(fromCentre - ring) < size * 0.03f ? new Rgba(1f, 0.78f, 0.18f) : Rgba.Clear;
            }));
        }
        return frames;
    }
}
