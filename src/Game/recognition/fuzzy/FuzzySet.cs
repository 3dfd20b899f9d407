namespace Battle.Recognition.WatchersFuzzyLogic.FuzzyLogic3;

/// <summary>A named fuzzy set's membership function, with the interval defuzzification samples.</summary>
public sealed class FuzzySet
{
    private readonly MembershipFunction _membershipFunction;
    private float _membershipValue;

    public FuzzySet(MembershipFunction function, float rangeMin, float rangeMax)
    {
        _membershipFunction = function ?? throw new ArgumentNullException(nameof(function));
        RangeMin = rangeMin;
        RangeMax = rangeMax;
    }

    /// <summary>The degree of membership of x.</summary>
    public delegate float MembershipFunction(float x);

    public float RangeMin { get; set; }

    public float RangeMax { get; set; }

    /// <summary>The strength the rules gave this set, when it belongs to an output variable.</summary>
    public float OutputValue { get; set; }

    /// <summary>The last degree this set computed.</summary>
    public float MembershipValue => _membershipValue;

    public float GetMembershipValue(float x)
    {
        _membershipValue = _membershipFunction(x);
        return _membershipValue;
    }

    public void UpdateMembershipValue(float x) => _membershipValue = _membershipFunction(x);

    /// <summary>A triangle from a to c peaking at b, flat at 1 within half the plateau width of b (never past a or c).</summary>
    public static MembershipFunction CreateTriangularFunction(float a, float b, float c, float plateauWidth)
    {
        var h = plateauWidth * 0.5f;
        var plateauStart = b - h > a ? b - h : a;
        var plateauEnd = b + h < c ? b + h : c;
        return x =>
        {
            if (x <= a || x >= c)
                return 0f;
            if (x >= plateauStart && x <= plateauEnd)
                return 1f;
            if (x < plateauStart)
                return (x - a) / (plateauStart - a);
            return (c - x) / (c - plateauEnd);
        };
    }

    /// <summary>A trapezoid rising from a to b, flat to c, falling to d; <paramref name="plateauWidth"/> is not used.</summary>
    /// <remarks>An input that is not a number matches no segment and raises <see cref="FuzzyLogicException"/>.</remarks>
    public static MembershipFunction CreateTrapezoidalFunction(float a, float b, float c, float d, float plateauWidth)
    {
        _ = plateauWidth;
        return x =>
        {
            if (x <= a || x >= d)
                return 0f;
            if (x >= b && x <= c)
                return 1f;
            if (x > a && x < b)
                return (x - a) / (b - a);
            if (x > c && x < d)
                return (d - x) / (d - c);
            throw new FuzzyLogicException("Incorrect TrapezoidalFunction");
        };
    }

    public static MembershipFunction CreateGaussianFunction(float a, float fixedStandardDeviation) =>
        x =>
        {
            var z = (x - a) / fixedStandardDeviation;
            return MathF.Exp(-0.5f * z * z);
        };

    public static MembershipFunction CreateSigmoidFunction(float a, float slope) =>
        x => 1f / (1f + MathF.Exp(-slope * (x - a)));
}
