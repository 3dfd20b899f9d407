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
        renderer.DrawText(Text, point - size / 2, Size, Color);
    }
}
