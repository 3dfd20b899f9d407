/*
 * Checks which floating labels reach the screen and how many 2D draws each takes. Room builds a
 * scene with one camera and a label object per tuple, loads it and runs a few frames. The tests
 * then read the texts and the draw count from the headless renderer.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;

namespace Tests.Platform;

/// <summary>Floating labels: a name the screen's edge would cut is left out, and a plated label draws its plate.</summary>
public class WorldLabelTests
{
    /// <summary>
    /// The global:: prefix is needed because inside Tests.Platform the bare name Platform means
    /// this namespace. One plate flag switches both the backing and the underline.
    /// </summary>
    private static global::Platform.Loop.HeadlessHost Room(params (string Text, Vector3 At, bool Plate)[] labels)
    {
        var scene = new SceneRegistry();
        scene.Register("Room", s =>
        {
            s.CreateObject("Eye").AddComponent(new Camera { FieldOfView = 55 }).LookAt(new Vector3(0, 0, 1));
            foreach (var (text, at, plate) in labels)
            {
                var node = s.CreateObject(text);
                node.Transform.Position = at;
                node.AddComponent(new WorldLabel { Text = text, Size = 20, Backing = plate ? Rgba.Black : null, Underline = plate ? Rgba.White : null });
            }
        });
        var host = new global::Platform.Loop.HeadlessHost(scene);
        host.Scenes.LoadScene("Room");
        host.RunFrames(3);
        return host;
    }

    [Fact]
    public void A_label_at_the_screens_edge_or_behind_the_camera_is_not_drawn()
    {
        // At a depth of 5 the 16:9 view's right edge lies about 4.6 to the side.
        var host = Room(("Shop", new Vector3(0, 0, 5), false), ("Clans", new Vector3(4.55f, 0, 5), false), ("Behind", new Vector3(0, 0, -5), false));
        // "Clans" has its centre at 4.55, just inside the edge, but half its width reaches past
        // it, so the whole label is left out.
        Assert.Equal(["Shop"], host.Renderer.Texts);
    }

    /// <summary>
    /// Text alone is one draw; plate, underline and text make three.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void A_plated_label_draws_its_plate_and_underline_behind_its_text(bool plate, int draws)
    {
        var host = Room(("Achievements", new Vector3(0, 0, 5), plate));
        Assert.Equal(["Achievements"], host.Renderer.Texts);
        Assert.Equal(draws, host.Renderer.Draws2D);
    }
}
