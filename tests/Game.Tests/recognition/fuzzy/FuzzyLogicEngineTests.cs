/*
 * Pins down the arithmetic of the fuzzy logic engine from the bottom up. An input value gives each
 * set a degree, a rule folds such degrees into one strength, the controller writes that strength
 * to an output set, and Defuzzify turns the weighted sets into one number, from which RoundUp
 * reads a gesture type. The helpers at the end supply inputs of a fixed degree and an output laid
 * out like the gesture numbering, so the expected values can be worked out by hand.
 */
using System.Numerics;
using Battle.Recognition.WatchersFuzzyLogic;
using Battle.Recognition.WatchersFuzzyLogic.FuzzyLogic3;

namespace Tests.Recognition.Fuzzy;

public class FuzzyLogicEngineTests
{
    private const string Out = "GestureType";

    [Theory]
    [InlineData(0f, 0.5f, 1f, 0f, 0f)]
    [InlineData(0f, 0.5f, 1f, 1f, 0f)]
    [InlineData(0f, 0.5f, 1f, 0.45f, 1f)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 1f)]
    [InlineData(0f, 0.5f, 1f, 0.55f, 1f)]
    [InlineData(0f, 0.5f, 1f, 0.225f, 0.5f)]
    [InlineData(0f, 0.5f, 1f, 0.775f, 0.5f)]
    [InlineData(0f, 0.5f, 1f, -3f, 0f)]
    [InlineData(-1f, -0.5f, 0f, -0.5f, 1f)]
    [InlineData(-1f, -0.5f, 0f, -1f, 0f)]
    [InlineData(-1f, -0.5f, 0f, 0f, 0f)]
    // A plateau wider than the room to the left starts at a: flat from just past a.
    [InlineData(0f, 0.02f, 1f, 0.01f, 1f)]
    [InlineData(0f, 0.02f, 1f, 0.535f, 0.5f)]
    public void Triangles_rise_to_a_flat_top_within_half_the_plateau_of_the_peak(float a, float b, float c, float x, float expected)
    {
        // With a plateau of 0.1 the triangle 0, 0.5, 1 is flat from 0.45 to 0.55, so 0.225 is
        // halfway up and 0.775 halfway down. With the peak at 0.02 the flat part ends at 0.07, and
        // 0.535 gives 0.465 / 0.93 = 0.5.
        var set = new FuzzySet(FuzzySet.CreateTriangularFunction(a, b, c, 0.1f), a, c);

        Assert.Equal(expected, set.GetMembershipValue(x), 4);
        // The query also stores the degree in the set, where it can be read again without the
        // input.
        Assert.Equal(expected, set.MembershipValue, 4);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(2.75f, 0.25f)]
    [InlineData(3f, 0f)]
    [InlineData(9f, 0f)]
    public void Trapezoids_rise_hold_and_fall(float x, float expected)
    {
        // The four corners alone give the expected degrees: 2.75 is three quarters down the fall
        // from 2 to 3, so 0.25. The fifth argument, 55, does not change them.
        var trapezoid = FuzzySet.CreateTrapezoidalFunction(0f, 1f, 2f, 3f, 55f);

        Assert.Equal(expected, trapezoid(x), 4);
    }

    [Fact]
    public void A_trapezoid_given_no_number_raises_its_error()
    {
        var trapezoid = FuzzySet.CreateTrapezoidalFunction(0f, 1f, 2f, 3f, 0.1f);

        // NaN fails each comparison with a corner, so it falls in none of the ranges and ends in
        // the error instead of a degree.
        var e = Assert.Throws<FuzzyLogicException>(() => trapezoid(float.NaN));
        Assert.Equal("Incorrect TrapezoidalFunction", e.Message);
    }

    [Theory]
    [InlineData("gauss", 2f, 1f)]
    [InlineData("gauss", 3f, 0.60653f)]
    [InlineData("gauss", 0f, 0.13534f)]
    [InlineData("sigmoid", 2f, 0.5f)]
    [InlineData("sigmoid", 3f, 0.95257f)]
    [InlineData("sigmoid", 1f, 0.04743f)]
    public void Gaussian_and_sigmoid_functions_centre_on_their_first_point(string kind, float x, float expected)
    {
        // The second argument is a width for the Gaussian, exp(-0.5) = 0.60653 at one width from
        // the centre, and a steepness for the sigmoid, 1 / (1 + exp(-3)) = 0.95257 at one unit
        // above it.
        var f = kind == "gauss" ? FuzzySet.CreateGaussianFunction(2f, 1f) : FuzzySet.CreateSigmoidFunction(2f, 3f);

        Assert.Equal(expected, f(x), 4);
    }

    [Theory]
    [InlineData(FuzzyOperator.And, 0.7f, 0.2f)]
    [InlineData(FuzzyOperator.Or, 0.7f, 0.7f)]
    [InlineData(FuzzyOperator.Not, 0.7f, 0.8f)]
    [InlineData(FuzzyOperator.Not, 0f, 0.8f)]
    [InlineData(FuzzyOperator.Not, 1f, 0.8f)]
    [InlineData((FuzzyOperator)7, 0.7f, 0.2f)]
    public void Operators_combine_the_running_strength_with_the_next_condition(FuzzyOperator op, float second, float expected)
    {
        var inputs = Inputs(("A", 0.2f), ("B", second));
        // The running strength starts as A's 0.2. And takes the smaller degree, Or the larger, and
        // Not gives 1 - 0.2 = 0.8 whatever B says. The undeclared operator 7 gives 0.2 here and
        // raises no error.
        var rule = new FuzzyRule(["A", "B"], ["S", "S"], [op], Out, "S");

        Assert.Equal(expected, rule.EvaluateConditions(inputs), 5);
        // Even an operator that ignores it leaves the second condition's degree in its set.
        Assert.Equal(second, inputs["B"].GetFuzzySet("S").MembershipValue, 5);
    }

    [Fact]
    public void Three_conditions_fold_left_to_right()
    {
        var inputs = Inputs(("A", 0.2f), ("B", 0.7f), ("C", 0.4f));
        var rule = new FuzzyRule(["A", "B", "C"], ["S", "S", "S"], [FuzzyOperator.Or, FuzzyOperator.And], Out, "S");

        // Or gives max(0.2, 0.7) = 0.7, then And gives min(0.7, 0.4) = 0.4.
        Assert.Equal(0.4f, rule.EvaluateConditions(inputs), 5);
        var notLast = new FuzzyRule(["A", "B", "C"], ["S", "S", "S"], [FuzzyOperator.Or, FuzzyOperator.Not], Out, "S");
        // Not works on the strength so far, 1 - 0.7 = 0.3, and leaves C's 0.4 out.
        Assert.Equal(0.3f, notLast.EvaluateConditions(inputs), 5);
    }

    [Fact]
    public void The_later_rule_on_an_output_set_replaces_the_earlier_even_when_weaker()
    {
        var controller = new FuzzyLogicController();
        foreach (var (name, strength) in new[] { ("Strong", 0.9f), ("Weak", 0.3f) })
            controller.AddInputVariable(name, Constant(strength));
        var output = GestureOutput();
        controller.AddOutputVariable(Out, output);
        controller.AddRule(new FuzzyRule(["Strong"], ["S"], null, Out, "StepForward"));
        // Rules run in the order they were added and each overwrites its output set, so 0.3 stays,
        // not the larger 0.9; reordering rules can change a result. A rule with a single condition
        // has nothing to join and may pass null for its operators.
        controller.AddRule(new FuzzyRule(["Weak"], ["S"], null, Out, "StepForward"));

        controller.Evaluate();

        Assert.Equal(0.3f, output.GetFuzzySet("StepForward").OutputValue, 5);
    }

    [Fact]
    public void Evaluation_clears_the_strength_of_sets_no_rule_writes_any_more()
    {
        var output = GestureOutput();
        // A strength left from before, which Evaluate has to clear. Kept, it would pull the
        // centroid to (0.6 * 1.5 + 0.8 * 2.5) / 1.4, about 2.07, instead of 1.5.
        output.SetOutputValue("Jump", 0.8f);
        var controller = new FuzzyLogicController();
        controller.AddInputVariable("A", Constant(0.6f));
        controller.AddOutputVariable(Out, output);
        controller.AddRule(new FuzzyRule(["A"], ["S"], null, Out, "StepForward"));

        controller.Evaluate();

        Assert.Equal(0f, output.GetFuzzySet("Jump").OutputValue);
        Assert.Equal(1.5f, controller.GetOutputValue(Out), 3);
    }

    [Theory]
    [InlineData("StepForward", 0.6f, 1.5f, 1)]
    [InlineData("StepForward", 0.05f, 1.5f, 1)]
    [InlineData("None", 1f, -0.5f, -1)]
    [InlineData("StepBackward", 1f, 0.5f, 0)]
    [InlineData("TurnRight", 0.3f, 8.5f, 8)]
    public void One_set_with_weight_gives_the_middle_of_its_triangle(string set, float strength, float centroid, int type)
    {
        // With one weighted set the strength cancels out, so 0.6 and 0.05 both give 1.5, the
        // middle of the triangle from 1 to 2.
        var output = GestureOutput();
        output.SetOutputValue(set, strength);

        var result = output.Defuzzify(100);

        Assert.Equal(centroid, result, 3);
        Assert.Equal(type, FuzzyLogicGestureRecognizer.RoundUp(result));
    }

    [Fact]
    public void Overlapping_sets_with_weight_add_up_to_a_weighted_centroid()
    {
        var output = GestureOutput();
        output.SetOutputValue("StepBackward", 1f);
        output.SetOutputValue("Jump", 1f);

        // Two equal triangles: halfway between their middles.
        Assert.Equal(1.5f, output.Defuzzify(100), 3);
        output.SetOutputValue("Jump", 3f);
        // The strength multiplies the triangle and may pass 1: (0.5 + 7.5) / 4 = 2. If it only cut
        // the triangle off at that height, the centroid would stay at 1.5.
        Assert.Equal((0.5f + 3f * 2.5f) / 4f, output.Defuzzify(100), 3);
    }

    [Fact]
    public void Without_any_weight_the_previous_result_stands()
    {
        var output = GestureOutput();
        // No set has weight yet, so there is no centroid to compute and the initial 0 comes back.
        Assert.Equal(0f, output.Defuzzify(100));

        output.SetOutputValue("Jump", 0.5f);
        Assert.Equal(2.5f, output.Defuzzify(100), 3);
        output.SetOutputValue("Jump", 0f);

        // The total weight is 0 again. The returned 2.5 is the old result, and nothing in it tells
        // a caller that it is not fresh.
        Assert.Equal(2.5f, output.Defuzzify(100), 3);
        Assert.Equal(2.5f, output.OutputValue, 3);
    }

    [Fact]
    public void Replacing_a_set_keeps_its_place_among_the_names()
    {
        var variable = new FuzzyVariable();
        variable.AddFuzzySet("B", Fixed(0.1f));
        variable.AddFuzzySet("A", Fixed(0.2f));
        variable.AddFuzzySet("B", Fixed(0.9f));

        // The second B took over the degree but not a new place: names keep the order in which
        // they were first added.
        Assert.Equal(["B", "A"], variable.FuzzySetNames);
        Assert.Equal(0.9f, variable.GetMembershipValue("B"));
    }

    [Fact]
    public void Setting_an_input_updates_every_set_membership()
    {
        var variable = new FuzzyVariable();
        variable.AddFuzzySet("Low", new FuzzySet(FuzzySet.CreateTriangularFunction(0f, 0.5f, 1f, 0.1f), 0f, 1f));
        variable.AddFuzzySet("High", new FuzzySet(FuzzySet.CreateTriangularFunction(0.5f, 1f, 1.5f, 0.1f), 0.5f, 1.5f));

        variable.SetInputValue(0.775f);

        Assert.Equal(0.775f, variable.InputValue);
        Assert.Equal(0.5f, variable.GetFuzzySet("Low").MembershipValue, 4);
        // High is flat from 0.95 on, so 0.775 gives 0.275 / 0.45 = 0.611.
        Assert.Equal(0.611f, variable.GetFuzzySet("High").MembershipValue, 3);
    }

    [Fact]
    public void Missing_sets_and_variables_raise_errors_that_name_them()
    {
        var controller = new FuzzyLogicController();
        controller.AddInputVariable("A", Constant(0.5f));
        controller.AddOutputVariable(Out, GestureOutput());

        controller.AddRule(new FuzzyRule(["A"], ["Missing"], null, Out, "Jump"));
        Assert.Equal("Fuzzy set 'Missing' not found.", Assert.Throws<FuzzyLogicException>(controller.Evaluate).Message);

        // A fresh controller, because in the first one the rule with the missing input set would
        // throw before this rule ran.
        var toUnknownSet = new FuzzyLogicController();
        toUnknownSet.AddInputVariable("A", Constant(0.5f));
        toUnknownSet.AddOutputVariable(Out, GestureOutput());
        toUnknownSet.AddRule(new FuzzyRule(["A"], ["S"], null, Out, "Fly"));
        Assert.Equal("Fuzzy set 'Fly' not found.", Assert.Throws<FuzzyLogicException>(toUnknownSet.Evaluate).Message);

        var e = Assert.Throws<FuzzyLogicException>(() => controller.GetOutputValue("Speed"));
        Assert.Equal("Output variable 'Speed' not found.", e.Message);

        var unknownInput = new FuzzyLogicController();
        unknownInput.AddOutputVariable(Out, GestureOutput());
        unknownInput.AddRule(new FuzzyRule(["Nowhere"], ["S"], null, Out, "Jump"));
        // An unknown input variable surfaces as a KeyNotFoundException, so catching
        // FuzzyLogicException alone does not cover it.
        Assert.Throws<KeyNotFoundException>(unknownInput.Evaluate);
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(0, 0)]
    public void A_rule_without_an_operator_for_each_join_is_refused_when_built(int conditions, int operators)
    {
        var names = Enumerable.Repeat("A", conditions).ToArray();

        // Joining n conditions takes n - 1 operators, and a rule with no conditions is refused as
        // well. The constructor does the checking, so a bad rule fails where it is written and not
        // at the first evaluation.
        Assert.Throws<ArgumentException>(() => new FuzzyRule(names, names, new FuzzyOperator[operators], Out, "Jump"));
    }

    /// <summary>
    /// Reads a type back from a centroid: a result from t up to t + 1 belongs to type t, so 2.99 is
    /// still 2, and anything below 0 means no gesture.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, -1)]
    [InlineData(-7.2f, -1)]
    [InlineData(0f, 0)]
    [InlineData(0.4f, 0)]
    [InlineData(1.5f, 1)]
    [InlineData(2.99f, 2)]
    [InlineData(3f, 3)]
    public void RoundUp_takes_the_whole_part_and_any_negative_to_minus_one(float value, int expected) =>
        Assert.Equal(expected, FuzzyLogicGestureRecognizer.RoundUp(value));

    // A turn about z reads minus the roll; a yaw puts no z in the cross product, so it reads negative either way;
    // under 0.01 of cross product (about half a degree) reads 0; a pitch leaves the x axis where it is.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0.5f, 0f)]
    [InlineData(0f, 0f, 100f, -100f)]
    [InlineData(0f, 0f, -100f, 100f)]
    [InlineData(0f, 0f, 30f, -30f)]
    [InlineData(0f, 100f, 0f, -100f)]
    [InlineData(0f, -100f, 0f, -100f)]
    [InlineData(100f, 0f, 0f, 0f)]
    public void GetAngle_of_the_x_axis_is_signed_by_the_cross_products_z(float pitch, float yaw, float roll, float expected)
    {
        // The test data comes as pitch, yaw, roll, but this call takes yaw first, and radians.
        var to = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, roll * MathF.PI / 180f);

        Assert.Equal(expected, FuzzyLogicGestureRecognizer.GetAngle(Quaternion.Identity, to, Vector3.UnitX), 2);
    }

    /// <summary>
    /// Ignores the input, so a rule sees exactly this degree whatever value the variable holds.
    /// </summary>
    private static FuzzySet Fixed(float degree) => new(_ => degree, 0f, 1f);

    private static FuzzyVariable Constant(float degree)
    {
        var variable = new FuzzyVariable();
        variable.AddFuzzySet("S", Fixed(degree));
        return variable;
    }

    private static Dictionary<string, FuzzyVariable> Inputs(params (string Name, float Degree)[] inputs) =>
        inputs.ToDictionary(i => i.Name, i => Constant(i.Degree));

    // The test bench's output sets: the gesture numbering, with "None" below 0.
    private static FuzzyVariable GestureOutput()
    {
        var variable = new FuzzyVariable();
        string[] names = ["None", "StepBackward", "StepForward", "Jump", "StepLeft", "StepRight", "Shake", "Squat", "TurnLeft", "TurnRight"];
        for (var i = 0; i < names.Length; i++)
        {
            // The set at index i spans i - 1 to i with its peak in the middle: None is -1 to 0,
            // StepBackward 0 to 1, TurnRight 8 to 9. The place in names is the type plus one, so
            // reordering them breaks the numbering.
            var t = i - 1f;
            variable.AddFuzzySet(names[i], new FuzzySet(FuzzySet.CreateTriangularFunction(t, t + 0.5f, t + 1f, 0.1f), t, t + 1f));
        }
        return variable;
    }
}
