namespace Battle.Recognition.WatchersFuzzyLogic.FuzzyLogic3;

/// <summary>If every input variable is in its set (combined by the operators), the output variable is in the output set.</summary>
public sealed class FuzzyRule
{
    private readonly string[] _inputVariableNames;
    private readonly string[] _inputSetNames;
    private readonly FuzzyOperator[] _operators;
    private readonly string _outputVariableName;
    private readonly string _outputSetName;

    /// <param name="operators">Operator k joins condition k + 1; null when the rule has one condition.</param>
    public FuzzyRule(
        string[] inputVariableNames, string[] inputSetNames, FuzzyOperator[]? operators, string outputVariableName, string outputSetName)
    {
        ArgumentNullException.ThrowIfNull(inputVariableNames);
        ArgumentNullException.ThrowIfNull(inputSetNames);
        _operators = operators ?? [];
        // Caught here rather than as an index fault at the first evaluation.
        if (inputVariableNames.Length == 0 || inputVariableNames.Length != inputSetNames.Length)
            throw new ArgumentException("A fuzzy rule needs one set name for each of its input variables, and at least one of each.");
        if (_operators.Length < inputVariableNames.Length - 1)
            throw new ArgumentException($"A fuzzy rule of {inputVariableNames.Length} conditions needs at least {inputVariableNames.Length - 1} operators.");
        _inputVariableNames = inputVariableNames;
        _inputSetNames = inputSetNames;
        _outputVariableName = outputVariableName;
        _outputSetName = outputSetName;
    }

    public string OutputVariableName => _outputVariableName;

    public string OutputSetName => _outputSetName;

    /// <summary>Writes the rule's strength to its output set, replacing what an earlier rule wrote there.</summary>
    public void Evaluate(IReadOnlyDictionary<string, FuzzyVariable> inputVariables, IReadOnlyDictionary<string, FuzzyVariable> outputVariables)
    {
        var strength = EvaluateConditions(inputVariables);
        outputVariables[_outputVariableName].SetOutputValue(_outputSetName, strength);
    }

    public float EvaluateConditions(IReadOnlyDictionary<string, FuzzyVariable> inputVariables)
    {
        var r = 0f;
        for (var j = 0; j < _inputVariableNames.Length; j++)
        {
            // Every condition is evaluated, so each set keeps its degree even when an operator ignores it.
            var m = inputVariables[_inputVariableNames[j]].GetMembershipValue(_inputSetNames[j]);
            if (j == 0)
            {
                r = m;
                continue;
            }
            r = _operators[j - 1] switch
            {
                FuzzyOperator.And => MathF.Min(r, m),
                FuzzyOperator.Or => MathF.Max(r, m),
                FuzzyOperator.Not => 1f - r,
                _ => r,
            };
        }
        return r;
    }
}
