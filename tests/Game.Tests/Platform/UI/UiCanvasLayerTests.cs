/*
 * Checks the layer that joins a canvas to the game loop. One test attaches it and runs whole
 * frames, from scripted pointer input to a click and drawn text; the other calls the key mapping
 * directly.
 */
using System.Numerics;
using Platform.Input;
using Platform.Loop;
using Platform.Rendering;
using Platform.UI;
using R3;

namespace Tests.Platform.UI;

public class UiCanvasLayerTests
{
    [Fact]
    public void The_loop_routes_its_input_to_the_canvas_and_draws_it_after_the_scene()
    {
        var input = new ScriptedInput();
        var loop = new GameLoop(input, new HeadlessRenderer(1280, 720), DateTimeOffset.UnixEpoch);
        var canvas = new UiCanvas();
        var painter = new HeadlessUiPainter(1280, 720);
        var button = canvas.Root.Add(new UiButton("play"));
        button.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(300, 150));
        button.Add(new UiLabel("caption", "Play")).Fill();
        var clicks = 0;
        button.OnClick.Subscribe(_ => clicks++);
        // The input is passed as a function, so the layer can read the loop's current snapshot
        // each time it needs one.
        new UiCanvasLayer(canvas, painter, () => loop.Input).Attach(loop);

        // Read as it is or divided by the scale (150, 75), this point lies inside the button.
        input.PointerDown(new Vector2(100, 50));
        loop.RunFrame(1 / 60f);
        input.PointerUp();
        loop.RunFrame(1 / 60f);

        Assert.Equal(1, clicks);
        Assert.Contains("Play", painter.Texts);
        // 1280 / 1920 and 720 / 1080 both give 2/3.
        Assert.Equal(2f / 3, canvas.Scale, 4);
    }

    [Theory]
    [InlineData(Key.Backspace, UiKeys.Backspace)]
    [InlineData(Key.Enter, UiKeys.Enter)]
    [InlineData(Key.A, UiKeys.None)]
    public void Loop_keys_map_to_canvas_keys(Key key, UiKeys expected)
    {
        // Only the second key set is filled, so KeysPressed must come from that one. A letter maps
        // to no canvas key and arrives as typed text.
        var snapshot = new InputSnapshot(Vector2.One, false, false, false, 0, new HashSet<Key>(), new HashSet<Key> { key }, "a");
        var ui = UiCanvasLayer.ToUi(snapshot);
        Assert.Equal((expected, "a", Vector2.One), (ui.KeysPressed, ui.TypedText, ui.Pointer));
    }
}
