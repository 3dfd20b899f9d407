using Platform.Rendering;

namespace Controllers.Graphics;

/// <summary>Draws matcap textures from their content records: a lit sphere seen head-on, one pixel per view-space normal.</summary>
public static class MatCapBuilder
{
    public const int Size = 64;

    /// <summary>A specular matcap adds a highlight (black elsewhere); a reflections matcap multiplies (about white), darker at the rim.</summary>
    /// <exception cref="ArgumentException">The record's kind is not one of the two.</exception>
    public static StillTexture Build(MatCapRecord record) => record.kind switch
    {
        MatCapKind.Specular => StillTexture.Create(Size, Size, record.id, (x, y) => Specular(record, Normal(x, y))),
        MatCapKind.Reflections => StillTexture.Create(Size, Size, record.id, (x, y) => Reflections(record, Normal(x, y))),
        _ => throw new ArgumentException($"The matcap '{record.id}' has no known kind ({record.kind}).", nameof(record)),
    };

    // Pixels outside the sphere take the rim's normal, so sampling at the edge never reads past it.
    private static (float X, float Y, float Z) Normal(int x, int y)
    {
        var nx = (x + 0.5f) / Size * 2 - 1;
        var ny = 1 - (y + 0.5f) / Size * 2;
        var length = MathF.Sqrt(nx * nx + ny * ny);
        if (length > 1)
        {
            nx /= length;
            ny /= length;
        }
        return (nx, ny, MathF.Sqrt(MathF.Max(0, 1 - nx * nx - ny * ny)));
    }

    private static Rgba Specular(MatCapRecord record, (float X, float Y, float Z) n)
    {
        var lx = record.lightX;
        var ly = record.lightY;
        var lz = MathF.Sqrt(MathF.Max(0.05f, 1 - lx * lx - ly * ly));
        var length = MathF.Sqrt(lx * lx + ly * ly + lz * lz);
        var dot = MathF.Max(0, (n.X * lx + n.Y * ly + n.Z * lz) / length);
        var k = MathF.Pow(dot, MathF.Max(1, record.power)) * record.strength;
        return new Rgba(record.color.R * k, record.color.G * k, record.color.B * k, 1);
    }

    private static Rgba Reflections(MatCapRecord record, (float X, float Y, float Z) n)
    {
        var t = n.Y * 0.5f + 0.5f;
        var rim = 1 - record.rim * (1 - n.Z);
        var c = Rgba.Lerp(record.bottom, record.top, t);
        return new Rgba(c.R * rim, c.G * rim, c.B * rim, 1);
    }
}

public enum MatCapKind
{
    Specular,
    Reflections,
}

/// <summary>One matcap of the content: its kind and the values that draw it.</summary>
public sealed class MatCapRecord
{
    public string id = string.Empty;

    public MatCapKind kind;

    /// <summary>Specular: the highlight's colour, sharpness, strength and where the light stands (x right, y up, within the unit disc).</summary>
    public Rgba color = Rgba.White;

    public float power = 16;

    public float strength = 0.3f;

    public float lightX;

    public float lightY = 0.5f;

    /// <summary>Reflections: the multiplier at the top and at the bottom of the sphere, and how much the rim darkens.</summary>
    public Rgba top = Rgba.White;

    public Rgba bottom = Rgba.White;

    public float rim;
}
