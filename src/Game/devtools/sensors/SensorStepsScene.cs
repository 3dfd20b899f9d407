/*
 * Builds a developer bench for the step and turn detector in one call to Build, which lays out the
 * canvas, puts the detector's components on one scene object and wires them by assigning their
 * fields. InputManager gets the sensors, the arrows through ButtonsManager, the labels and the
 * messages; InputGameManager gets the threshold inputs and the CSV exporter. Both use the same
 * preference store, with keys declared on InputManager. After the build, MarkerView follows the
 * manager's position on each update.
 */
using System.Globalization;
using System.Numerics;
using CustomUtils;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Sensors;
using Platform.UI;
using R3;

/// <summary>Builds the step and turn bench: six arrows, a marker, the step labels, the messages and the settings form.</summary>
public static class SensorStepsScene
{
    // Marker units per canvas unit of its area.
    private const float MarkerScale = 220;

    public static void Build(Scene scene, DeveloperSceneContext context)
    {
        var root = context.Canvas.Root.Add(new UiPanel("Sensor steps", new Rgba(0.08f, 0.09f, 0.13f)));
        root.Fill();
        scene.CreateObject("Canvas").AddComponent<CanvasPart>().Root = root;
        BenchWidgets.Label(root, "Step and turn detector", new Vector2(60, 40), 44, 900);

        var arrows = root.Add(new UiPanel("Arrows", BenchWidgets.Panel) { CornerRadius = 16 });
        arrows.Place(UiAnchor.TopLeft, new Vector2(60, 130), new Vector2(900, 620));
        // Canvas Y grows downwards, so up is (0, -1). Positions are top-left corners inside the
        // 900 by 620 arrows panel: with a size of 150, Up at X 375 has its middle at 450, half the
        // panel's width.
        UiImage Arrow(string name, Vector2 direction, Vector2 at)
        {
            var image = arrows.Add(new ArrowImage(name, direction));
            image.Place(UiAnchor.TopLeft, at, new Vector2(150, 150));
            return image;
        }
        var detector = scene.CreateObject("Detector");
        var buttons = detector.AddComponent<ButtonsManager>();
        buttons.up = Arrow("Up", new Vector2(0, -1), new Vector2(375, 30));
        buttons.down = Arrow("Down", new Vector2(0, 1), new Vector2(375, 440));
        buttons.left = Arrow("Left", new Vector2(-1, 0), new Vector2(190, 235));
        buttons.right = Arrow("Right", new Vector2(1, 0), new Vector2(560, 235));
        // The turn arrows reuse the left and right directions; their place in the upper corners
        // and the labels below them tell them from the step arrows.
        buttons.leftTurn = Arrow("Left turn", new Vector2(-1, 0), new Vector2(30, 30));
        buttons.rightTurn = Arrow("Right turn", new Vector2(1, 0), new Vector2(720, 30));
        BenchWidgets.Label(arrows, "TURN LEFT", new Vector2(30, 185), 24, 200);
        BenchWidgets.Label(arrows, "TURN RIGHT", new Vector2(720, 185), 24, 200);

        var marker = arrows.Add(new UiPanel("Marker", new Rgba(1f, 0.78f, 0.2f)) { CornerRadius = 18 });
        // Half of 36 added to (432, 292) gives (450, 310), the middle of the panel. MarkerView
        // gets the same corner below, so the two must change together.
        marker.Place(UiAnchor.TopLeft, new Vector2(432, 292), new Vector2(36, 36));

        var manager = detector.AddComponent<InputManager>();
        manager.sensors = context.Sensors;
        // The cast gives null when the arming object does not implement IMotionKeyClips, so the
        // manager's field may stay null.
        manager.motionKeys = context.MotionArming as IMotionKeyClips;
        manager.preferences = context.Preferences;
        manager.buttonsManager = buttons;
        manager.speed = 1;
        manager.stepsText = BenchWidgets.Label(root, "STEPS: 0", new Vector2(60, 770), 32);
        manager.distanceText = BenchWidgets.Label(root, "DISTANCE: 0.00 ft", new Vector2(60, 820), 32);
        manager.shakeMessage = Message(root, "SHAKE!", new Rgba(0.85f, 0.35f, 0.2f));
        manager.warningMessage = Message(root, "Hold the phone level", new Rgba(0.8f, 0.6f, 0.1f));
        detector.AddComponent(new MarkerView(manager, marker, new Vector2(432, 292)));

        var form = root.Add(new UiPanel("Settings", BenchWidgets.Panel) { CornerRadius = 16 });
        form.Place(UiAnchor.TopLeft, new Vector2(1010, 130), new Vector2(850, 620));
        BenchWidgets.Label(form, "Thresholds", new Vector2(30, 20), 34);
        var exporter = detector.AddComponent<WriteToCSV>();
        exporter.dataFolder = context.DataFolder;
        var settings = detector.AddComponent<InputGameManager>();
        settings.writeToCSV = exporter;
        settings.preferences = context.Preferences;
        settings.setTargetFrameRate = context.SetTargetFrameRate;
        // Reads the store once, while the form is built, and gives the fallback for an absent key.
        // The invariant culture keeps the decimal point, so 0.15 is not shown with a comma.
        string Stored(string key, float fallback) => context.Preferences.GetFloat(key, fallback).ToString(CultureInfo.InvariantCulture);
        settings.accelThresholdInput = BenchWidgets.Input(form, "Accel threshold", new Vector2(30, 100), Stored(InputManager.AccelThresholdKey, 0.15f));
        settings.tiltThresholdInput = BenchWidgets.Input(form, "Tilt threshold", new Vector2(30, 170), Stored(InputManager.TiltThresholdKey, 1f));
        settings.detectVolumeInput = BenchWidgets.Input(form, "Detect volume", new Vector2(30, 240), Stored(InputManager.DetectVolumeKey, 0.2f));
        settings.yawThresholdInput = BenchWidgets.Input(form, "Yaw threshold", new Vector2(30, 310), Stored(InputManager.YawThresholdKey, 1f));
        settings.distanceThresholdInput = BenchWidgets.Input(form, "Distance threshold", new Vector2(30, 380), Stored(InputManager.DistanceThresholdKey, 1f));
        BenchWidgets.Button(form, "Save", new Vector2(30, 480), new Vector2(240, 70), settings.WriteDataToStoredPreferences);
        BenchWidgets.Button(form, "Reload", new Vector2(300, 480), new Vector2(240, 70), settings.SceneReload);
        BenchWidgets.Button(form, "Export CSV", new Vector2(570, 480), new Vector2(240, 70), settings.WriteDataToCSVFile);

        var debug = form.Add(new UiToggle("Gyro debug"));
        debug.Place(UiAnchor.TopLeft, new Vector2(700, 30), new Vector2(90, 44));
        BenchWidgets.Label(form, "Gyro log", new Vector2(540, 30), 26, 150);
        debug.IsOn.Subscribe(manager.EnableDebugMessage);
    }

    /// <summary>
    /// Both messages are built inactive at the same place and sort order, so the bench starts
    /// without them and they would overlap if both were active.
    /// </summary>
    private static Widget Message(Widget root, string text, Rgba color)
    {
        var message = root.Add(new UiPanel(text, color) { CornerRadius = 14, Active = false, SortOrder = 10 });
        message.Place(UiAnchor.Top, new Vector2(0, 880), new Vector2(700, 110));
        message.Add(new UiLabel("Text", text, 48) { PlainText = true }).Fill();
        return message;
    }

    /// <summary>Draws the detector's marker where its position says, around the area's centre.</summary>
    private sealed class MarkerView(InputManager manager, Widget marker, Vector2 centre) : Component
    {
        protected override void Update(float deltaTime)
        {
            var p = manager.markerPosition - manager.startPosition;
            // Y is negated because positive Z moves the marker up. An X offset of 0.5 gives 110,
            // so the corner goes from 432 to 542. The limits keep the 36-unit marker inside the
            // panel: its right edge reaches at most 868 of 900 and its lower edge 608 of 620.
            marker.Position = centre + new Vector2(Math.Clamp(p.X * MarkerScale, -400, 400), Math.Clamp(-p.Z * MarkerScale, -280, 280));
        }
    }
}
