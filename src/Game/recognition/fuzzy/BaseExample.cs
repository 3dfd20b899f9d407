/*
 * Runs a small fuzzy classifier against the live motion sensors, so that its inputs and its
 * verdict can be read on labels and in the log. Awake switches the gyroscope on and listens to the
 * switch; Start registers the variables, gives them their sets, adds the rules and only then
 * subscribes to the fixed step. Turning the switch on stores a reference attitude and
 * acceleration, and each sampled step smooths the change from them, writes it to the input
 * variables and evaluates the engine. The controller holds the same variable objects as this
 * component, so a value set here is what the rules read.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Platform.Logging;
using Platform.Loop;
using Platform.Scenes;
using Platform.Sensors;
using Platform.UI;
using Presets;
using R3;
using Recognizer = Battle.Recognition.WatchersFuzzyLogic.FuzzyLogicGestureRecognizer;

namespace Battle.Recognition.WatchersFuzzyLogic.FuzzyLogic3;

/// <summary>
/// Sensor test bench: while its switch is on, feeds the motion since the switch was turned on into a fuzzy engine
/// every fixed step and shows the inputs and the gesture type the engine gives.
/// </summary>
/// <remarks>Acts only where a scene holds it; set its settings before adding it to an object.</remarks>
public sealed class BaseExample : Component
{
    /// <summary>
    /// Half of this lies on each side of a set's peak, so the degree is 1 within 0.05 of it. The
    /// width is absolute: it fills a good part of an acceleration set but hardly shows in one
    /// measured in degrees.
    /// </summary>
    private const float PlateauWidth = 0.1f;

    private readonly CompositeDisposable _group = new();
    private readonly FuzzyVariable _accelerometerX = new();
    private readonly FuzzyVariable _accelerometerY = new();
    private readonly FuzzyVariable _accelerometerZ = new();
    private readonly FuzzyVariable _gyroscopeCrossX = new();
    private readonly FuzzyVariable _gyroscopeCrossY = new();
    private readonly FuzzyVariable _gyroscopeCrossZ = new();
    private readonly FuzzyVariable _magnitude = new();
    private readonly FuzzyVariable _gestureType = new();
    private readonly FuzzyLogicController _controller = new();
    private readonly StringBuilder _line = new();
    /// <summary>
    /// One filter for each signal, because a filter carries state from sample to sample. They are
    /// not readonly, as PointerClick swaps in new ones.
    /// </summary>
    private KalmanFilter _accXFilter = new();
    private KalmanFilter _accYFilter = new();
    private KalmanFilter _accZFilter = new();
    private KalmanFilter _rotXFilter = new();
    private KalmanFilter _rotYFilter = new();
    private KalmanFilter _rotZFilter = new();
    private KalmanFilter _magnFilter = new();
    /// <summary>
    /// Stays the identity until the switch is turned on, so a switch that is on from the beginning
    /// measures its angles from there.
    /// </summary>
    private Quaternion _initialRotation = Quaternion.Identity;
    private Vector3 _initialAcceleration;

    public required IMotionSensors Sensors { get; init; }

    /// <summary>The loop's fixed step the bench samples on.</summary>
    public required Observable<FixedStep> FixedSteps { get; init; }

    public required UiToggle Toggle { get; init; }

    /// <summary>
    /// The labels are optional: a null one is skipped, and the log still gets the readings.
    /// </summary>
    public UiLabel? ResultValueText { get; init; }

    public UiLabel? ResultNameText { get; init; }

    public UiLabel? AccelerationXText { get; init; }

    public UiLabel? AccelerationYText { get; init; }

    public UiLabel? AccelerationZText { get; init; }

    public UiLabel? RotationXText { get; init; }

    public UiLabel? RotationYText { get; init; }

    public UiLabel? RotationZText { get; init; }

    public UiLabel? MagnitudeText { get; init; }

    public FuzzyLogicController Controller => _controller;

    /// <summary>The last unrounded result.</summary>
    public float Result { get; private set; }

    protected override void Awake()
    {
        Sensors.Gyro.CompensateSensors = true;
        Sensors.Gyro.Enabled = true;
        // Only changes: the switch's current value is not a click.
        _group.Add(Toggle.IsOn.Skip(1).Subscribe(this, static (on, bench) => bench.PointerClick(on)));
    }

    protected override void Start()
    {
        InitController();
        InitFuzzyVariables();
        InitRules();
        // The switch is read at each step, so turning it off pauses sampling but keeps the
        // subscription, and Result holds its last value.
        _group.Add(FixedSteps.Where(this, static (_, bench) => bench.Toggle.IsOn.CurrentValue).Subscribe(this, static (_, bench) => bench.OnFixedStep()));
    }

    protected override void OnDestroy() => _group.Dispose();

    /// <summary>
    /// Rules find their variables by these names at evaluation, so a name missing here throws there
    /// and not when the rule is added.
    /// </summary>
    public void InitController()
    {
        _controller.AddInputVariable(Recognizer.AccelerometerX, _accelerometerX);
        _controller.AddInputVariable(Recognizer.AccelerometerY, _accelerometerY);
        _controller.AddInputVariable(Recognizer.AccelerometerZ, _accelerometerZ);
        _controller.AddInputVariable(Recognizer.GyroscopeCrossX, _gyroscopeCrossX);
        _controller.AddInputVariable(Recognizer.GyroscopeCrossY, _gyroscopeCrossY);
        _controller.AddInputVariable(Recognizer.GyroscopeCrossZ, _gyroscopeCrossZ);
        _controller.AddInputVariable(Recognizer.Magnitude, _magnitude);
        _controller.AddOutputVariable(Recognizer.GestureTypeName, _gestureType);
    }

    /// <summary>
    /// Neighbouring sets meet at their edges without overlapping, and a set gives 0 at its own
    /// edges, so an input has a degree above 0 in at most one set of its variable. Beyond the
    /// outermost edges, such as an acceleration of 1.2, all its degrees are 0.
    /// </summary>
    public void InitFuzzyVariables()
    {
        foreach (var v in (ReadOnlySpan<FuzzyVariable>)[_accelerometerX, _accelerometerY, _accelerometerZ])
        {
            v.AddFuzzySet("HighNeg", Triangle(-1f, -0.375f, -0.3f));
            v.AddFuzzySet("LowNeg", Triangle(-0.3f, -0.175f, -0.1f));
            // The plateau runs from -0.05 to 0.05, so an input of 0.075 gets (0.1 - 0.075) / (0.1
            // - 0.05) = 0.5.
            v.AddFuzzySet("Zero", Triangle(-0.1f, 0f, 0.1f));
            v.AddFuzzySet("LowPos", Triangle(0.1f, 0.175f, 0.3f));
            v.AddFuzzySet("HighPos", Triangle(0.3f, 0.375f, 1f));
        }
        foreach (var v in (ReadOnlySpan<FuzzyVariable>)[_gyroscopeCrossX, _gyroscopeCrossY, _gyroscopeCrossZ])
        {
            v.AddFuzzySet("HighNeg", Triangle(-120f, -90f, -85f));
            v.AddFuzzySet("LowNeg", Triangle(-85f, -60f, -45f));
            v.AddFuzzySet("Zero", Triangle(-45f, 0f, 45f));
            v.AddFuzzySet("LowPos", Triangle(45f, 60f, 85f));
            v.AddFuzzySet("HighPos", Triangle(85f, 90f, 120f));
        }
        // The input is a squared length, and so are these edges: HighPos begins at a change of
        // length 1 and ends at one of length 5.
        _magnitude.AddFuzzySet("Zero", Triangle(0f, 0.25f, 0.5f));
        _magnitude.AddFuzzySet("LowPos", Triangle(0.5f, 0.75f, 1f));
        _magnitude.AddFuzzySet("HighPos", Triangle(1f, 10f, 25f));
        // The gesture numbering, with "None" below 0.
        string[] outputs = ["None", "StepBackward", "StepForward", "Jump", "StepLeft", "StepRight", "Shake", "Squat", "TurnLeft", "TurnRight"];
        // Sets are one unit wide and moved down by one: "None" covers -1 to 0, and "Jump", at i =
        // 3, covers 2 to 3, so its centroid of 2.5 becomes type 2. A name inserted in the middle
        // renumbers those after it.
        for (var i = 0; i < outputs.Length; i++)
            _gestureType.AddFuzzySet(outputs[i], Triangle(i - 1f, i - 0.5f, i));
    }

    public void InitRules()
    {
        const string ax = Recognizer.AccelerometerX, ay = Recognizer.AccelerometerY, az = Recognizer.AccelerometerZ;
        const string gx = Recognizer.GyroscopeCrossX, gy = Recognizer.GyroscopeCrossY, gz = Recognizer.GyroscopeCrossZ;
        // The step, jump and squat rules want one axis in a High set and the other two in Zero.
        // None of them uses a Low set, so 0.2 on one axis gives all six a strength of 0.
        Add([ax, ay, az], ["Zero", "HighPos", "Zero"], "StepForward");
        Add([ax, ay, az], ["Zero", "HighNeg", "Zero"], "StepBackward");
        Add([ax, ay, az], ["HighPos", "Zero", "Zero"], "StepRight");
        Add([ax, ay, az], ["HighNeg", "Zero", "Zero"], "StepLeft");
        Add([ax, ay, az], ["Zero", "Zero", "HighPos"], "Jump");
        Add([ax, ay, az], ["Zero", "Zero", "HighNeg"], "Squat");
        // A turn needs two angles at once: gx 90, gy 60 and gz 0 give strength 1, while gx 80 lies
        // in LowPos and gives 0.
        Add([gx, gy, gz], ["HighPos", "LowPos", "Zero"], "TurnRight");
        Add([gx, gy, gz], ["HighNeg", "LowNeg", "Zero"], "TurnLeft");
        Add([Recognizer.Magnitude], ["HighPos"], "Shake");
        // A single input outside its Zero set is enough to bring this rule to 0.
        Add([ax, ay, az, gx, gy, gz, Recognizer.Magnitude], ["Zero", "Zero", "Zero", "Zero", "Zero", "Zero", "Zero"], "None");
    }

    /// <summary>Turning the switch on calibrates on the phone as it is now and starts the filters again; turning it off does nothing.</summary>
    public void PointerClick(bool on)
    {
        if (!on)
            return;
        var gyro = Sensors.Gyro;
        _initialRotation = gyro.Attitude;
        _initialAcceleration = gyro.UserAcceleration;
        Sensors.ResetInputAxes();
        // Old filters would carry the previous run's motion into the first samples of this one.
        _accXFilter = new KalmanFilter();
        _accYFilter = new KalmanFilter();
        _accZFilter = new KalmanFilter();
        _rotXFilter = new KalmanFilter();
        _rotYFilter = new KalmanFilter();
        _rotZFilter = new KalmanFilter();
        _magnFilter = new KalmanFilter();
    }

    /// <summary>One fixed step with the switch on: log and show the inputs, then the engine's gesture type.</summary>
    public void OnFixedStep()
    {
        var gyro = Sensors.Gyro;
        var d = gyro.UserAcceleration - _initialAcceleration;
        // The axes go in negated, so a positive input means the sensor's reading fell below its
        // reference.
        var accelerationX = _accXFilter.Update(-d.X);
        var accelerationY = _accYFilter.Update(-d.Y);
        var accelerationZ = _accZFilter.Update(-d.Z);
        // Squared length of the unfiltered change, with no root taken: (0.3, 0.4, 0) feeds 0.09 +
        // 0.16 = 0.25 to the filter.
        var magnitude = _magnFilter.Update(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        var q = gyro.Attitude;
        var angleX = _rotXFilter.Update(Recognizer.GetAngle(_initialRotation, q, Vector3.UnitX));
        var angleY = _rotYFilter.Update(Recognizer.GetAngle(_initialRotation, q, Vector3.UnitY));
        var angleZ = _rotZFilter.Update(Recognizer.GetAngle(_initialRotation, q, Vector3.UnitZ));

        // The builder is reused, so without this the logged text would grow at each step.
        _line.Clear();
        _line.Append("-=-=-=-=-=-=-=-=-=-=-=-=-=-=-=-=-=-=-=-=-=-=-=-=-=-").Append('\n');
        Show(AccelerationXText, "AccelerationX", accelerationX);
        Show(AccelerationYText, "AccelerationY", accelerationY);
        Show(AccelerationZText, "AccelerationZ", accelerationZ);
        Show(RotationXText, "AngleX", angleX);
        Show(RotationYText, "AngleY", angleY);
        Show(RotationZText, "AngleZ", angleZ);
        Show(MagnitudeText, "Magnitude", magnitude);
        Log.Error(_line.ToString());

        // All seven inputs must be set before Evaluate; one left out would be judged by its value
        // from an earlier step.
        _accelerometerX.SetInputValue(accelerationX);
        _accelerometerY.SetInputValue(accelerationY);
        _accelerometerZ.SetInputValue(accelerationZ);
        _gyroscopeCrossX.SetInputValue(angleX);
        _gyroscopeCrossY.SetInputValue(angleY);
        _gyroscopeCrossZ.SetInputValue(angleZ);
        _magnitude.SetInputValue(magnitude);
        _controller.Evaluate();
        var result = _controller.GetOutputValue(Recognizer.GestureTypeName);
        Result = result;

        var type = Recognizer.RoundUp(result);
        ResultValueText?.Text = type.ToString(CultureInfo.InvariantCulture);
        // A number that the enum does not define is shown as digits.
        ResultNameText?.Text = Enum.IsDefined((GestureType)type) ? ((GestureType)type).ToString() : type.ToString(CultureInfo.InvariantCulture);
        Log.Info("result is " + result.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Formats a reading once for both the log and the label; the invariant culture keeps the
    /// decimal point the same whatever the device's language.
    /// </summary>
    private void Show(UiLabel? label, string name, float value)
    {
        var text = name + " = " + value.ToString(CultureInfo.InvariantCulture);
        _line.Append(text).Append('\n');
        label?.Text = text;
    }

    /// <summary>
    /// The operators keep their default value, And, so a rule's strength is its smallest degree: 1,
    /// 0.6 and 0.8 give 0.6. A single condition gets an empty array, and FuzzyRule throws when the
    /// two lists differ in length.
    /// </summary>
    private void Add(string[] variables, string[] sets, string output)
    {
        var operators = new FuzzyOperator[variables.Length - 1];
        _controller.AddRule(new FuzzyRule(variables, sets, operators, Recognizer.GestureTypeName, output));
    }

    /// <summary>
    /// The outer corners are also the range that defuzzification samples, so it spans the whole
    /// triangle.
    /// </summary>
    private static FuzzySet Triangle(float a, float b, float c) =>
        new(FuzzySet.CreateTriangularFunction(a, b, c, PlateauWidth), a, c);
}
