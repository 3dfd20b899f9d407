/*
 * Lays out the bench's widgets at fixed positions and wires them to an InputTestSystem, which does
 * the measuring. Build creates that system and its InfoWindow first, because the button callbacks
 * and the widgets made later are attached to them. It then adds a row for each entry of
 * Experiments, the read-outs, the timer, the two results and the graphs. The helpers return the
 * widgets that the system writes to while it runs.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using R3;

/// <summary>Builds the gesture experiment bench: experiment buttons and toggles, read-outs, the timer fill and three velocity graphs.</summary>
public static class SensorExperimentsScene
{
    /// <summary>
    /// Type goes to StartChecking as it is, so it has to match the cases of InputTestSystem; 0 is
    /// not used because it means idle there. The order here is the order of the rows.
    /// </summary>
    public static readonly (int Type, string Name)[] Experiments =
    [
        (1, "Side right"), (2, "Side left"), (3, "Forward"), (4, "Back"), (5, "Turn"),
        (6, "Twist"), (7, "Shake"), (8, "Rise"), (9, "Drop"),
    ];

    // Canvas units of bar height per unit of velocity.
    private const float BarUnit = 260;

    public static void Build(Scene scene, DeveloperSceneContext context)
    {
        var root = context.Canvas.Root.Add(new UiPanel("Sensor experiments", new Rgba(0.08f, 0.09f, 0.13f)));
        root.Fill();
        scene.CreateObject("Canvas").AddComponent<CanvasPart>().Root = root;
        BenchWidgets.Label(root, "Gesture experiments", new Vector2(60, 30), 44, 900);

        var system = scene.CreateObject("Input test system");
        var info = system.AddComponent<InfoWindow>();
        var test = system.AddComponent<InputTestSystem>();
        test.sensors = context.Sensors;
        test.motionArming = context.Arming;
        test.infoWindow = info;

        var list = root.Add(new UiPanel("Experiments", BenchWidgets.Panel) { CornerRadius = 16 });
        list.Place(UiAnchor.TopLeft, new Vector2(60, 110), new Vector2(620, 930));
        // Rows stand 100 units apart from 20, so the ninth starts at 820 and ends within the
        // list's height of 930. The variables are declared inside the loop so that each callback
        // keeps its own type and toggle.
        for (var i = 0; i < Experiments.Length; i++)
        {
            var (type, name) = Experiments[i];
            var y = 20 + i * 100;
            var toggle = scene.CreateObject(name).AddComponent<ExperimentToggle>();
            // Transparent at first, as no toggle is chosen yet; ChoseExperimentToggle fades it in.
            toggle.bg = list.Add(new UiPanel("Chosen", new Rgba(0.3f, 0.45f, 0.8f, 0.45f)) { CornerRadius = 12, Alpha = 0 });
            toggle.bg.Place(UiAnchor.TopLeft, new Vector2(10, y - 8), new Vector2(600, 92));
            var pick = list.Add(new UiButton("Pick " + name, new Rgba(0.2f, 0.22f, 0.3f)) { CornerRadius = 10 });
            pick.Place(UiAnchor.TopLeft, new Vector2(250, y), new Vector2(340, 76));
            pick.OnClick.Subscribe(_ => test.ChoseExperimentToggle(toggle));
            var track = pick.Add(new UiPanel("Track", new Rgba(0.1f, 0.1f, 0.14f)) { CornerRadius = 6 });
            track.Place(UiAnchor.BottomLeft, new Vector2(14, -10), new Vector2(312, 12));
            toggle.fill = track.Add(new UiImage("Fill") { Color = new Rgba(0.3f, 0.85f, 0.45f), CornerRadius = 6 });
            toggle.fill.Fill();
            toggle.countText = BenchWidgets.Label(pick, "0/0", new Vector2(14, 6), 28, 150);
            toggle.percentText = BenchWidgets.Label(pick, "", new Vector2(180, 6), 28, 150, TextAlign.End);
            test.ets.Add(toggle);
            // Needs countText, percentText and fill to be set already. With no results it shows
            // 0/0, no percentage and a full bar.
            InputTestSystem.UpdateExperimentToggle(toggle);
            // StartChecking locks the buttons in this list. The pick button is not added to it, so
            // the toggle that will count the result can still be changed during a run.
            info.buttons.Add(BenchWidgets.Button(list, name, new Vector2(20, y), new Vector2(210, 76), () => test.StartChecking(type)));
        }
        BenchWidgets.Button(root, "Reset statistics", new Vector2(720, 110), new Vector2(300, 70), test.ResetExperimentToggle);

        var readouts = root.Add(new UiPanel("Read-outs", BenchWidgets.Panel) { CornerRadius = 16 });
        readouts.Place(UiAnchor.TopLeft, new Vector2(720, 200), new Vector2(1140, 250));
        UiLabel Readout(string caption, int column, int row)
        {
            // Column 2 of row 1, for example, puts the caption at (770, 94) and its value 180
            // further right.
            var at = new Vector2(30 + column * 370, 24 + row * 70);
            BenchWidgets.Label(readouts, caption, at, 26, 180);
            return BenchWidgets.Label(readouts, "0", at + new Vector2(180, 0), 30, 170);
        }
        info.info0 = Readout("Best time", 0, 0);
        info.info2 = Readout("User acc x", 1, 0);
        info.info3 = Readout("Velocity x", 2, 0);
        info.info4 = Readout("Z delta", 0, 1);
        info.info5 = Readout("Y delta", 1, 1);
        info.info6 = Readout("X delta", 2, 1);

        // Inactive until StartChecking shows it; SetResult hides it again.
        info.progressParent = readouts.Add(new UiPanel("Timer", new Rgba(0.1f, 0.1f, 0.14f)) { CornerRadius = 8, Active = false });
        info.progressParent.Place(UiAnchor.TopLeft, new Vector2(30, 180), new Vector2(780, 40));
        info.progress = info.progressParent.Add(new UiImage("Fill") { Color = new Rgba(1f, 0.78f, 0.2f), CornerRadius = 8, FillAmount = 0 });
        info.progress.Fill();
        info.goodResult = Result(readouts, "GOOD", new Rgba(0.25f, 0.8f, 0.4f));
        info.badResult = Result(readouts, "BAD", new Rgba(0.85f, 0.3f, 0.25f));

        var graphs = root.Add(new UiPanel("Graphs", BenchWidgets.Panel) { CornerRadius = 16 });
        graphs.Place(UiAnchor.TopLeft, new Vector2(720, 480), new Vector2(1140, 560));
        test.graphX = Graph(graphs, "X", 0, new Rgba(0.9f, 0.35f, 0.3f));
        test.graphY = Graph(graphs, "Y", 1, new Rgba(0.35f, 0.85f, 0.4f));
        test.graphZ = Graph(graphs, "Z", 2, new Rgba(0.35f, 0.55f, 0.95f));
    }

    /// <summary>
    /// Both results share one place, because SetResult shows one and hides the other. They start
    /// hidden, so nothing is shown before the first run ends.
    /// </summary>
    private static UiImage Result(Widget parent, string text, Rgba color)
    {
        var image = parent.Add(new UiImage(text) { Color = color, CornerRadius = 10, Active = false });
        image.Place(UiAnchor.TopLeft, new Vector2(850, 165), new Vector2(250, 70));
        image.Add(new UiLabel("Text", text, 36) { PlainText = true }).Fill();
        return image;
    }

    // One axis: a centre line and the first bar, which every update clones.
    private static List<Widget> Graph(Widget parent, string axis, int row, Rgba color)
    {
        // Clipping cuts off bars that outgrow the lane: half its height is 85, which a bar of 260
        // per unit reaches at a velocity of about 0.33.
        var lane = parent.Add(new UiPanel("Graph " + axis, new Rgba(0.1f, 0.1f, 0.14f)) { ClipsChildren = true });
        lane.Place(UiAnchor.TopLeft, new Vector2(60, 20 + row * 180), new Vector2(1060, 170));
        BenchWidgets.Label(parent, axis, new Vector2(20, 80 + row * 180), 32, 40);
        lane.Add(new UiPanel("Zero", new Rgba(0.4f, 0.4f, 0.5f))).Place(UiAnchor.Left, Vector2.Zero, new Vector2(1060, 2)).Pivot = new Vector2(0, 0.5f);
        var bar = lane.Add(new UiPanel(axis, color));
        bar.AnchorMin = bar.AnchorMax = new Vector2(0, 0.5f);
        bar.Pivot = new Vector2(0, 1);
        // At about 3.79 units each, MaxBars bars fill the lane's width of 1060. Clones take over
        // this size and anchoring, so changing them here changes the whole graph.
        bar.Size = new Vector2(1060f / InputTestSystem.MaxBars, BarUnit);
        // Zero height keeps this first bar from showing a value that was not measured.
        bar.Scale = new Vector2(1, 0);
        return [bar];
    }
}
