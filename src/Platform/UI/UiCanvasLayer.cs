using Platform.Input;
using Platform.Loop;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Plugs a canvas into the frame loop: right after input is read it routes the frame's pointer and keys to the
/// widgets, and in the 2D pass, after the 3D scene, it draws the canvas through its painter.
/// </summary>
public sealed class UiCanvasLayer(UiCanvas canvas, IUiPainter painter, Func<InputSnapshot> input) : IFrameStep, IOverlayDrawer
{
    /// <summary>Windows draw above every overlay a scene adds.</summary>
    public const int OverlayOrder = 1000;

    public UiCanvas Canvas => canvas;

    /// <summary>Registers the layer's input step and its overlay drawer on the loop.</summary>
    public void Attach(GameLoop loop)
    {
        loop.AddMotionStep(this);
        loop.AddOverlay(this, OverlayOrder);
    }

    public void Detach(GameLoop loop)
    {
        loop.RemoveMotionStep(this);
        loop.RemoveOverlay(this);
    }

    public void Step(float deltaTime) => canvas.Update(ToUi(input()), painter.ScreenSize);

    public void DrawOverlay(IRenderer renderer)
    {
        painter.BeginFrame();
        canvas.Draw(painter);
    }

    /// <summary>The loop's input snapshot in the canvas's terms.</summary>
    public static UiInputSnapshot ToUi(InputSnapshot snapshot)
    {
        var keys = UiKeys.None;
        foreach (var (key, uiKey) in Keys)
        {
            if (snapshot.WasPressed(key))
                keys |= uiKey;
        }
        return new UiInputSnapshot(snapshot.Pointer, snapshot.PointerDown, snapshot.PointerPressed, snapshot.PointerReleased, snapshot.Wheel, snapshot.Text, keys);
    }

    private static readonly (Key Key, UiKeys UiKey)[] Keys =
    [
        (Key.Backspace, UiKeys.Backspace),
        (Key.Delete, UiKeys.Delete),
        (Key.Enter, UiKeys.Enter),
        (Key.Escape, UiKeys.Escape),
        (Key.Left, UiKeys.Left),
        (Key.Right, UiKeys.Right),
        (Key.Tab, UiKeys.Tab),
    ];
}
