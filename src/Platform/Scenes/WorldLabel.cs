using System.Numerics;
using Platform.Rendering;

namespace Platform.Scenes;

/// <summary>A line of text that floats at its object's place, drawn over the 3D pass and under the UI.</summary>
public sealed class WorldLabel : Component
{
    private bool _registered;

    public string Text { get; set; } = string.Empty;

    /// <summary>Line height in pixels.</summary>
    public float Size { get; set; } = 22;

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>A plate drawn behind the text, fitted to it whatever its length or language; none when null.</summary>
    public Rgba? Backing { get; set; }

    /// <summary>A line along the plate's bottom edge; only with a plate.</summary>
    public Rgba? Underline { get; set; }

    protected override void Update(float deltaTime)
    {
        if (_registered)
            return;
        _registered = true;
        Scenes?.AddLabel(this);
    }

    protected override void OnDestroy() => Scenes?.RemoveLabel(this);

    internal void Draw(IRenderer renderer, CameraView view)
    {
        if (Text.Length == 0 || !Picking.ScreenProjection.TryWorldToScreen(view, Transform.Position, renderer.Size, out var point))
            return;
        var size = renderer.MeasureText(Text, Size);
        var at = point - size / 2;
        var pad = Backing == null ? Vector2.Zero : new Vector2(Size * 0.35f, Size * 0.1f);
        var plate = new RectF(at.X - pad.X, at.Y - pad.Y, size.X + 2 * pad.X, size.Y + 2 * pad.Y);
        // A label the screen's edge would cut is not drawn: half a name reads as a fault.
        var screen = renderer.Size;
        if (plate.X < 0 || plate.Y < 0 || plate.Right > screen.X || plate.Bottom > screen.Y)
            return;
        if (Backing is { } backing)
        {
            renderer.DrawRectangle(plate, backing);
            if (Underline is { } underline)
                renderer.DrawRectangle(new RectF(plate.X, plate.Bottom - 2, plate.Width, 2), underline);
        }
        renderer.DrawText(Text, at, Size, Color);
    }
}
