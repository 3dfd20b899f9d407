using System.Globalization;
using System.Numerics;
using Platform.Rendering;
using Presets;

/// <summary>The systems prototype's authored world: the track, its lanes and lines, the templates and the camera.</summary>
public sealed class SystemsLayout
{
    public const string File = "layout.json";

    /// <summary>Track units per second.</summary>
    public float speed = 5;

    /// <summary>Seconds from a tutorial gesture's appearance to its line, times the speed.</summary>
    public float spawnDelay = 6;

    public float perfectHitVolume = 1;

    public float trackLength = 120;

    public float laneWidth = 2;

    public List<float> lanes = [];

    public List<LayoutLine> lines = [];

    /// <summary>Where tutorial gestures appear.</summary>
    public LayoutPoint spawnPoint = new();

    public List<LayoutGesture> gestures = [];

    public LayoutCard card = new();

    public LayoutPoint cameraPosition = new();

    public LayoutPoint cameraLookAt = new();

    public float cameraFieldOfView = 50;

    /// <summary>"#rrggbb" as a colour; anything else is white.</summary>
    public static Rgba Colour(string? hex)
    {
        if (hex is not { Length: 7 } || hex[0] != '#'
            || !int.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
            return Rgba.White;
        return Rgba.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
    }
}

public sealed class LayoutPoint
{
    public float x;

    public float y;

    public float z;

    public Vector3 Vector => new(x, y, z);
}

/// <summary>A trigger zone across one lane.</summary>
public sealed class LayoutLine
{
    public int number;

    public float x;

    public float z;

    public float width = 2;

    /// <summary>Length along the track: how long a gesture stays inside.</summary>
    public float depth = 4;

    public bool cardChecker;
}

public sealed class LayoutGesture
{
    public GestureType type;

    /// <summary>The lane's world x.</summary>
    public float x;

    public string? color;

    public string? icon;
}

public sealed class LayoutCard
{
    /// <summary>Panel units across the track.</summary>
    public float width = 60;

    public string? color;

    public string? successColor;

    public string? failColor;

    public float unitSize = 10;

    public float colliderUnitSize = 1;
}
