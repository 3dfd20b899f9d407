/*
 * Judges one gesture at a time against a short timer and keeps the score. StartChecking sets the
 * type, clears the measurements, locks the buttons and starts the timer; each Update then
 * integrates velocity where the type needs it, lets Step test the gesture, extends the graphs and
 * moves the timer on. A pass in Step and the timer running out both lead to SetResult, which
 * returns checkType to 0, unlocks the buttons and counts the result. Step comes before the timer
 * and stops it on a pass, so one run gives one result.
 */
using System.Globalization;
using System.Numerics;
using Platform.Logging;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Sensors;
using Platform.UI;

/// <summary>
/// The experiment bench: a button starts an experiment of one type, the movement has <see cref="checkTime"/> seconds
/// to succeed, and the chosen toggle counts the results. Velocity integrates the user acceleration and is graphed per axis.
/// </summary>
public sealed class InputTestSystem : Component
{
    public const int MaxBars = 280;

    // Squared distance of gravity from straight down through the screen below which the phone lies flat.
    private const float FlatTolerance = 0.01f;

    private const string Tag = "[InputTestSystem] ";

    public bool deviceReady;
    public float checkTime = 1f;
    public float stepSideRequiredTime = 0.6f;
    public float stepAlongRequiredTime = 0.4f;
    public float stepMaxAngle = 45f;
    public InfoWindow infoWindow = null!;
    public List<Widget> graphX = [];
    public List<Widget> graphY = [];
    public List<Widget> graphZ = [];
    public ExperimentToggle? currentET;
    public List<ExperimentToggle> ets = [];
    /// <summary>
    /// 0 is idle and 1 to 9 pick the case in Step. Velocity goes on integrating at 0, so the graphs
    /// also move between experiments.
    /// </summary>
    public int checkType;
    public Vector3 velocity;
    public Vector3 position;
    public float currentMoveTime;
    public float bestTime;
    public Quaternion startAttitude = Quaternion.Identity;
    public int shakeCount;
    /// <summary>
    /// The swing awaited next: false waits for X above 2, true for X below -2.
    /// </summary>
    public bool shakeDir;
    /// <summary>
    /// Seconds the phone has lain flat without a break; cases 1 to 4 stop timing a movement once
    /// this reaches 0.55.
    /// </summary>
    public float tableTime;

    public IMotionSensors sensors = null!;

    /// <summary>Tells the desktop's motion source which experiment runs; the scene sets it.</summary>
    public PrototypeArming? motionArming;

    /// <summary>
    /// What Arm returned for the current motion, kept so that Disarm can withdraw it.
    /// </summary>
    private int _armed;

    // The timer's fill: null while no experiment runs.
    private float? _fillElapsed;

    private IGyroscope Gyro => sensors.Gyro;

    /// <summary>Whether an experiment's timer is running.</summary>
    public bool IsChecking => _fillElapsed != null;

    protected override void Start()
    {
        if (!sensors.SupportsGyroscope)
        {
            Log.Error(Tag + "Gyroscope is unavailable on this device");
            return;
        }
        Gyro.Enabled = true;
        deviceReady = true;
    }

    public void StartChecking(int type)
    {
        checkType = type;
        // Velocity has to restart from zero: what it gathered while idle would otherwise pass for
        // movement in the first frame.
        velocity = position = Vector3.Zero;
        currentMoveTime = bestTime = 0;
        startAttitude = Gyro.Attitude;
        shakeCount = 0;
        shakeDir = false;
        foreach (var button in infoWindow.buttons)
            button.Interactable = false;
        infoWindow.goodResult.Active = false;
        infoWindow.badResult.Active = false;
        infoWindow.progressParent.Active = true;
        infoWindow.progress.FillAmount = 0;
        _fillElapsed = 0;
        ArmMotion(type);
    }

    /// <summary>The whole motion that passes an experiment, by its type; its kind is the key that plays it.</summary>
    private ClipCue? MotionOf(int type) => type switch
    {
        1 => PrototypeMotions.Glide(MotionClipKind.StepRight, Vector3.UnitX, stepSideRequiredTime),
        2 => PrototypeMotions.Glide(MotionClipKind.StepLeft, -Vector3.UnitX, stepSideRequiredTime),
        3 => PrototypeMotions.Glide(MotionClipKind.StepForward, Vector3.UnitZ, stepAlongRequiredTime),
        4 => PrototypeMotions.Glide(MotionClipKind.StepBackward, -Vector3.UnitZ, stepAlongRequiredTime),
        5 => PrototypeMotions.Roll(MotionClipKind.TurnLeft, 1f, 65f),
        6 => PrototypeMotions.Roll(MotionClipKind.TurnRight, -1f, 90f),
        7 => PrototypeMotions.Swing(MotionClipKind.Shake),
        // Rise and drop are held as long as a side step.
        8 => PrototypeMotions.Glide(MotionClipKind.Jump, Vector3.UnitY, stepSideRequiredTime),
        9 => PrototypeMotions.Glide(MotionClipKind.Squat, -Vector3.UnitY, stepSideRequiredTime),
        _ => null,
    };

    // An experiment's timer starts at once: the automatic source starts its motion as soon as it is armed.
    private void ArmMotion(int type)
    {
        // The earlier motion is withdrawn before the type is looked up, so a type without a motion
        // leaves nothing of the last run armed.
        motionArming?.Disarm(ref _armed);
        if (motionArming == null || MotionOf(type) is not { } motion)
            return;
        var now = Scenes?.Clock.Time ?? 0;
        _armed = motionArming.Arm(motion with { Lead = double.PositiveInfinity }, now, checkTime, checkTime);
    }

    protected override void Update(float deltaTime)
    {
        if (!deviceReady)
            return;
        var user = Gyro.UserAcceleration;
        var g = Gyro.Gravity;
        infoWindow.info2.Text = Format(user.X);
        // Flat means gravity near (0, 0, -1). With gravity of length 1 the tolerance allows a tilt
        // of about 5.7 degrees.
        if (g.X * g.X + g.Y * g.Y + (g.Z + 1) * (g.Z + 1) < FlatTolerance)
            tableTime += deltaTime;
        else
            tableTime = 0;

        // Types 5 to 7 judge attitude or acceleration directly, so their velocity stays at zero
        // and their graphs are flat.
        if (checkType is 0 or 1 or 2 or 3 or 4 or 8 or 9)
        {
            velocity += user * deltaTime;
            position += velocity * deltaTime;
        }
        Step(deltaTime, user, g);
        GraphUpdate();
        AdvanceFill(deltaTime);
    }

    /// <summary>
    /// The movement cases share a pattern: time adds up while the velocity points the right way,
    /// and when that stops or the required time is reached, a run longer than bestTime goes to
    /// Record. With 0.6 required, moving for 0.3 and stopping sets bestTime to 0.3, and a later run
    /// of 0.6 passes.
    /// </summary>
    private void Step(float deltaTime, Vector3 user, Vector3 g)
    {
        switch (checkType)
        {
            case 1:
            case 2:
            {
                var (x, y, z) = Deltas();
                infoWindow.info3.Text = Format(velocity.X);
                infoWindow.info3.Color = velocity.X > 0.01f ? new Rgba(1, 0, 0) : velocity.X < -0.01f ? new Rgba(0, 0, 1) : Rgba.White;
                ShowDeltas(x, y, z);
                var right = checkType == 1;
                var moving = right ? velocity.X > 0.01f : velocity.X < -0.01f;
                // The angles are tested after the timing, not during it: Z is limited to
                // stepMaxAngle on one side, which depends on the way of the step, and Y to 20
                // degrees on both. A run that fails them is thrown away.
                if (moving && tableTime < 0.55f && currentMoveTime < stepSideRequiredTime)
                    Move(deltaTime);
                else if (currentMoveTime > bestTime && (right ? z > -stepMaxAngle : z < stepMaxAngle) && MathF.Abs(y) < 20)
                    Record(stepSideRequiredTime);
                else
                    currentMoveTime = 0;
                break;
            }
            case 3:
            case 4:
            {
                var (x, y, z) = Deltas();
                ShowDeltas(x, y, z);
                // Measures the way ahead however the phone is pitched: upright, with gravity (0,
                // -1, 0), it equals velocity.Z, and flat, with (0, 0, -1), it equals -velocity.Y.
                var f = velocity.Y * g.Z - velocity.Z * g.Y;
                var moving = checkType == 3 ? f > 0.01f : f < -0.001f;
                // Here the angle limits the timing itself: 25 degrees or more about X ends the
                // run, but the time gathered until then can still be recorded.
                if (moving && tableTime < 0.55f && currentMoveTime < stepAlongRequiredTime && MathF.Abs(x) < 25)
                    Move(deltaTime);
                else if (currentMoveTime > bestTime)
                    Record(stepAlongRequiredTime);
                else
                    currentMoveTime = 0;
                break;
            }
            case 5:
                // Deltas gives start minus current, so this asks for Z to have grown by more than
                // 65 degrees since the button was pressed.
                if (Deltas().Z < -65)
                    Succeed();
                break;
            case 6:
            {
                var (x, _, z) = Deltas();
                // The two angles add up, so 60 about Z with 35 about X passes at 95.
                if (z + x > 90)
                    Succeed();
                break;
            }
            case 7:
                // Swings have to alternate, starting above 2: readings of 2.5, -2.5, 2.5, -2.5
                // count four and pass, while holding 2.5 counts once.
                if (shakeDir && user.X < -2)
                {
                    shakeDir = false;
                    shakeCount++;
                }
                else if (!shakeDir && user.X > 2)
                {
                    shakeDir = true;
                    shakeCount++;
                }
                if (shakeCount >= 4)
                    Succeed();
                break;
            case 8:
            case 9:
            {
                // Negative is movement against gravity: with gravity (0, -1, 0), a velocity of (0,
                // 0.5, 0) gives -0.5, a rise.
                var d = Vector3.Dot(velocity, g);
                var moving = checkType == 8 ? d < -0.01f : d > 0.01f;
                if (moving && currentMoveTime < stepSideRequiredTime)
                    currentMoveTime += deltaTime;
                else if (currentMoveTime > bestTime)
                    Record(stepSideRequiredTime);
                else
                    currentMoveTime = 0;
                break;
            }
        }
    }

    // Each axis: how far the start attitude lies from the current one, in -180..180.
    private (float X, float Y, float Z) Deltas()
    {
        var current = SceneMath.EulerAngles(Gyro.Attitude);
        var start = SceneMath.EulerAngles(startAttitude);
        // The short way round matters at the wrap: a current angle of 10 with a start of 350 gives
        // -20, not 340.
        return (SensorMath.DeltaAngle(current.X, start.X), SensorMath.DeltaAngle(current.Y, start.Y), SensorMath.DeltaAngle(current.Z, start.Z));
    }

    private void ShowDeltas(float x, float y, float z)
    {
        infoWindow.info4.Text = Format(z);
        infoWindow.info5.Text = Format(y);
        infoWindow.info6.Text = Format(x);
    }

    private void Move(float deltaTime)
    {
        // The first frame of a run becomes the reference attitude, so turning the phone before
        // moving does not count against the step.
        if (currentMoveTime == 0)
            startAttitude = Gyro.Attitude;
        currentMoveTime += deltaTime;
    }

    private void Record(float requiredTime)
    {
        bestTime = currentMoveTime;
        if (bestTime >= requiredTime)
        {
            // Cleared before the result is set, so that AdvanceFill, later in the same Update,
            // finds no timer and adds no second result.
            _fillElapsed = null;
            SetResult(true);
        }
        currentMoveTime = 0;
    }

    private void Succeed()
    {
        _fillElapsed = null;
        SetResult(true);
    }

    private void AdvanceFill(float deltaTime)
    {
        if (_fillElapsed is not { } elapsed)
            return;
        elapsed += deltaTime;
        infoWindow.progress.FillAmount = Math.Clamp(elapsed / checkTime, 0f, 1f);
        if (elapsed < checkTime)
        {
            _fillElapsed = elapsed;
            return;
        }
        _fillElapsed = null;
        TimeOut();
    }

    private void TimeOut()
    {
        infoWindow.info0.Text = Format(bestTime);
        // Types 5 to 9 fail outright here, because a pass would already have stopped the timer.
        switch (checkType)
        {
            case 1 or 2:
                SetResult(bestTime >= stepSideRequiredTime);
                break;
            case 3 or 4:
                SetResult(bestTime >= stepAlongRequiredTime);
                break;
            case >= 5 and <= 9:
                SetResult(false);
                break;
        }
    }

    public void SetResult(bool result)
    {
        checkType = 0;
        motionArming?.Disarm(ref _armed);
        infoWindow.badResult.Active = !result;
        infoWindow.goodResult.Active = result;
        infoWindow.progressParent.Active = false;
        foreach (var button in infoWindow.buttons)
            button.Interactable = true;
        // Without a chosen toggle the result is shown but not counted. A chosen one counts
        // whichever experiment was run, as the type is not compared with it.
        if (currentET == null)
            return;
        currentET.total++;
        if (result)
            currentET.succes++;
        UpdateExperimentToggle(currentET);
    }

    public void GraphUpdate()
    {
        AddBar(graphX, velocity.X, "X");
        AddBar(graphY, velocity.Y, "Y");
        AddBar(graphZ, velocity.Z, "Z");
    }

    /// <summary>
    /// Appends the newest value, drops the oldest bar once there are 281, and lays the rest out
    /// again from the left, so a full graph scrolls. Adding comes before removing because the list
    /// must keep a bar to copy the next time; an empty list adds nothing.
    /// </summary>
    private static void AddBar(List<Widget> bars, float value, string name)
    {
        if (bars.Count == 0 || bars[0].Parent is not { } parent)
            return;
        var template = bars[0];
        var clone = parent.Add(new VelocityBar(name, template));
        clone.Scale = new Vector2(1, value);
        bars.Add(clone);
        if (bars.Count > MaxBars)
        {
            var first = bars[0];
            bars.RemoveAt(0);
            first.Destroy();
        }
        for (var i = 0; i < bars.Count; i++)
            bars[i].Position = new Vector2(i * template.Size.X, 0);
    }

    public static void UpdateExperimentToggle(ExperimentToggle toggle)
    {
        toggle.countText.Text = toggle.succes.ToString(CultureInfo.InvariantCulture) + "/" + toggle.total.ToString(CultureInfo.InvariantCulture);
        // With no results there is no share to divide out, so the fill is shown full and the
        // percentage blank. Later, 3 of 4 reads 75%.
        if (toggle.total <= 0)
        {
            toggle.percentText.Text = "";
            toggle.fill.FillAmount = 1;
            return;
        }
        var share = (float)toggle.succes / toggle.total;
        toggle.percentText.Text = share.ToString("00%", CultureInfo.InvariantCulture);
        toggle.fill.FillAmount = share;
    }

    public void ChoseExperimentToggle(ExperimentToggle toggle)
    {
        if (currentET == toggle)
            return;
        currentET = toggle;
        foreach (var et in ets)
            et.FadeBackground(et == toggle ? 1f : 0f);
        // The loop has already lit a toggle that is in the list; one outside it needs its own
        // call.
        if (!ets.Contains(toggle))
            toggle.FadeBackground(1f);
    }

    public void ResetExperimentToggle()
    {
        foreach (var et in ets)
        {
            et.total = 0;
            et.succes = 0;
            UpdateExperimentToggle(et);
        }
    }

    private static string Format(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>One bar of a velocity graph: its height follows its vertical scale, downwards when negative.</summary>
public sealed class VelocityBar : UiPanel
{
    /// <summary>
    /// Position and Scale are not taken from the template, since AddBar sets both.
    /// </summary>
    public VelocityBar(string name, Widget template)
        : base(name, (template as UiPanel)?.Color)
    {
        AnchorMin = template.AnchorMin;
        AnchorMax = template.AnchorMax;
        Pivot = template.Pivot;
        Size = template.Size;
    }

    protected override void OnDraw(UiDrawContext context, UiRect rect)
    {
        // A negative height becomes a positive one over the same area: Y 100 with height -40 turns
        // into Y 60 with height 40.
        var r = rect.Height < 0 ? rect with { Y = rect.Y + rect.Height, Height = -rect.Height } : rect;
        DrawPanel(context, r, Color);
    }
}
