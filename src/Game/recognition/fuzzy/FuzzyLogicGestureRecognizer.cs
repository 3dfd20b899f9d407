/*
 * Turns motion readings into fuzzy inputs and, when asked, into one gesture type. Initialization
 * comes first: it takes the reference attitude and acceleration, builds an engine and fills the
 * sets. Rules are added after it, because a new engine starts with none. OnUpdate only stores a
 * sample and GetResult does the evaluation, so the verdict rests on the latest inputs, with
 * earlier samples felt only through the filters.
 */
using System.Numerics;
using Battle.Recognition.WatchersFuzzyLogic.FuzzyLogic3;
using Platform.Sensors;
using Presets;

namespace Battle.Recognition.WatchersFuzzyLogic;

/// <summary>Feeds the phone's motion since the start into a fuzzy engine and tells which gesture type the last sample resembles.</summary>
public sealed class FuzzyLogicGestureRecognizer
{
    /// <summary>
    /// These names are the keys under which InitController registers the variables and by which
    /// rules look them up, so a rule must use exactly the same strings.
    /// </summary>
    public const string AccelerometerX = "AccelerometerX";
    public const string AccelerometerY = "AccelerometerY";
    public const string AccelerometerZ = "AccelerometerZ";
    public const string GyroscopeCrossX = "GyroscopeCrossX";
    public const string GyroscopeCrossY = "GyroscopeCrossY";
    public const string GyroscopeCrossZ = "GyroscopeCrossZ";
    public const string Magnitude = "Magnitude";
    public const string GestureTypeName = "GestureType";

    private const float PlateauWidth = 0.1f;

    // The output sets are named by the gesture types, in their order.
    private static readonly string[] GestureNames = Enum.GetNames<GestureType>();

    private readonly IMotionSensors _sensors;
    private readonly FuzzyVariable _accelerometerX = new();
    private readonly FuzzyVariable _accelerometerY = new();
    private readonly FuzzyVariable _accelerometerZ = new();
    private readonly FuzzyVariable _gyroscopeCrossX = new();
    private readonly FuzzyVariable _gyroscopeCrossY = new();
    private readonly FuzzyVariable _gyroscopeCrossZ = new();
    private readonly FuzzyVariable _magnitude = new();
    private readonly FuzzyVariable _gestureType = new();
    /// <summary>
    /// The filters live as long as the recogniser; Initialization does not renew them.
    /// </summary>
    private readonly KalmanFilter _accXFilter = new();
    private readonly KalmanFilter _accYFilter = new();
    private readonly KalmanFilter _accZFilter = new();
    private readonly KalmanFilter _magnFilter = new();
    /// <summary>
    /// InitController replaces this, so a reference taken earlier from Controller still points to
    /// the former engine.
    /// </summary>
    private FuzzyLogicController _controller = new();
    private Quaternion _initialRotation = Quaternion.Identity;
    private Vector3 _initialAcceleration;

    public FuzzyLogicGestureRecognizer(IMotionSensors sensors) => _sensors = sensors;

    public FuzzyLogicController Controller => _controller;

    /// <summary>Calibrates on the phone as it is now and builds a new engine with the variables' sets.</summary>
    public void Initialization()
    {
        var gyro = _sensors.Gyro;
        gyro.CompensateSensors = true;
        gyro.Enabled = true;
        _sensors.ResetInputAxes();
        _initialRotation = gyro.Attitude;
        _initialAcceleration = gyro.UserAcceleration;
        InitController();
        InitFuzzyVariables();
    }

    public void InitController()
    {
        _controller = new FuzzyLogicController();
        _controller.AddInputVariable(AccelerometerX, _accelerometerX);
        _controller.AddInputVariable(AccelerometerY, _accelerometerY);
        _controller.AddInputVariable(AccelerometerZ, _accelerometerZ);
        _controller.AddInputVariable(GyroscopeCrossX, _gyroscopeCrossX);
        _controller.AddInputVariable(GyroscopeCrossY, _gyroscopeCrossY);
        _controller.AddInputVariable(GyroscopeCrossZ, _gyroscopeCrossZ);
        _controller.AddInputVariable(Magnitude, _magnitude);
        _controller.AddOutputVariable(GestureTypeName, _gestureType);
    }

    public void InitFuzzyVariables()
    {
        // Set t covers t to t + 1 and peaks in the middle, so a centroid inside it rounds down to
        // t. The index is used as the enum's value, which holds only while GestureType runs from 0
        // without gaps.
        for (var t = 0; t < GestureNames.Length; t++)
            _gestureType.AddFuzzySet(GestureNames[t], Triangle(t, t + 0.5f, t + 1));

        foreach (var v in (ReadOnlySpan<FuzzyVariable>)[_accelerometerX, _accelerometerY, _accelerometerZ])
        {
            v.AddFuzzySet("HighNeg", Triangle(-25f, -1f, -0.05f));
            // The plateau fills the whole triangle, so the degree is 1 anywhere strictly between
            // -0.05 and 0.05 and 0 elsewhere. The wider -0.1 to 0.1 is only the range for
            // defuzzification and does not change the degree.
            v.AddFuzzySet("Zero", Triangle(-0.05f, 0f, 0.05f, -0.1f, 0.1f));
            // The rise ends at the plateau's start, 0.95, so an input of 0.5 gets (0.5 - 0.05) /
            // (0.95 - 0.05) = 0.5.
            v.AddFuzzySet("HighPos", Triangle(0.05f, 1f, 25f));
        }
        foreach (var v in (ReadOnlySpan<FuzzyVariable>)[_gyroscopeCrossX, _gyroscopeCrossY, _gyroscopeCrossZ])
        {
            v.AddFuzzySet("HighNeg", Triangle(-180f, -90f, -85f));
            v.AddFuzzySet("LowNeg", Triangle(-85f, -60f, -45f));
            v.AddFuzzySet("Zero", Triangle(-45f, 0f, 45f));
            v.AddFuzzySet("LowPos", Triangle(45f, 60f, 85f));
            v.AddFuzzySet("HighPos", Triangle(85f, 90f, 180f));
        }
        // Edges are in squared units: HighPos spans 5 to 25, that is, a change of length about
        // 2.24 to 5.
        _magnitude.AddFuzzySet("Zero", Triangle(0f, 0.5f, 1f));
        _magnitude.AddFuzzySet("LowPos", Triangle(1f, 2.5f, 5f));
        _magnitude.AddFuzzySet("HighPos", Triangle(5f, 10f, 25f));
    }

    /// <summary>One sample: the filtered change of acceleration, its filtered squared size and the unfiltered turn angles.</summary>
    public void OnUpdate()
    {
        var gyro = _sensors.Gyro;
        var d = gyro.UserAcceleration - _initialAcceleration;
        var ax = _accXFilter.Update(-d.X);
        var ay = _accYFilter.Update(-d.Y);
        var az = _accZFilter.Update(-d.Z);
        var magnitude = _magnFilter.Update(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        var q = gyro.Attitude;
        _accelerometerX.SetInputValue(ax);
        _accelerometerY.SetInputValue(ay);
        _accelerometerZ.SetInputValue(az);
        _gyroscopeCrossX.SetInputValue(GetAngle(_initialRotation, q, Vector3.UnitX));
        _gyroscopeCrossY.SetInputValue(GetAngle(_initialRotation, q, Vector3.UnitY));
        _gyroscopeCrossZ.SetInputValue(GetAngle(_initialRotation, q, Vector3.UnitZ));
        _magnitude.SetInputValue(magnitude);
    }

    /// <summary>
    /// Appends without looking for repeats; a rule added twice writes the same strength to the same
    /// set again, which leaves the result unchanged.
    /// </summary>
    public void AddRules(IReadOnlyList<FuzzyRule> rules)
    {
        for (var i = 0; i < rules.Count; i++)
            _controller.AddRule(rules[i]);
    }

    /// <summary>The type the engine gives the last sample; always a value, -1 when the centroid is below 0.</summary>
    public GestureType? GetResult()
    {
        // Evaluation comes first because it writes the strengths that the centroid is taken from.
        // Before InitController has run there is no output variable, and GetOutputValue throws.
        _controller.Evaluate();
        return (GestureType)RoundUp(_controller.GetOutputValue(GestureTypeName));
    }

    /// <summary>
    /// Degrees between <paramref name="axis"/> turned by <paramref name="from"/> and by <paramref name="to"/>, positive
    /// when their cross product points down z; 0 when the two barely differ.
    /// </summary>
    public static float GetAngle(Quaternion from, Quaternion to, Vector3 axis)
    {
        var u = Vector3.Transform(axis, from);
        var v = Vector3.Transform(axis, to);
        var c = Vector3.Cross(u, v);
        // For unit vectors this length is the sine of the angle, so turns under about 0.57 degrees
        // count as 0, and so do those as close to 180.
        if (c.Length() <= 0.01f)
            return 0f;
        var lengths = MathF.Sqrt(u.LengthSquared() * v.LengthSquared());
        // Rounding can push the quotient just past 1, where Acos would return NaN, hence the
        // clamp. The factor is 180 / pi, from radians to degrees.
        var theta = lengths < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(u, v) / lengths, -1f, 1f)) * 57.29578f;
        // From the identity, the x axis turned clockwise by 90 degrees about z lands on -y; the
        // cross product is then (0, 0, -1) and the result is +90. A z of exactly 0 takes the
        // negative sign.
        return c.Z < 0f ? theta : -theta;
    }

    /// <summary>The whole part of a positive value; -1 for any negative one; 0 otherwise.</summary>
    public static int RoundUp(float value)
    {
        // 2.5 gives 2, and exactly 3 gives 3, so a set's upper edge counts as the next type.
        if (value > 0f)
            return (int)MathF.Floor(value);
        // -0.5 and -7 both give -1; NaN fails both comparisons and gives 0.
        return value < 0f ? -1 : 0;
    }

    private static FuzzySet Triangle(float a, float b, float c) => Triangle(a, b, c, a, c);

    private static FuzzySet Triangle(float a, float b, float c, float rangeMin, float rangeMax) =>
        new(FuzzySet.CreateTriangularFunction(a, b, c, PlateauWidth), rangeMin, rangeMax);
}
