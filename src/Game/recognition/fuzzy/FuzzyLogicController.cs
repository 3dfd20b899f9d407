namespace Battle.Recognition.WatchersFuzzyLogic.FuzzyLogic3;

/// <summary>A small fuzzy-inference engine: input and output variables, a rule base, and centroid results.</summary>
/// <remarks>Build the variables and their sets, register them, add the rules; then per sample set every input, Evaluate, read the output.</remarks>
public sealed class FuzzyLogicController
{
    private readonly FuzzyRuleBase _ruleBase = new();
    private readonly Dictionary<string, FuzzyVariable> _inputVariables = [];
    private readonly Dictionary<string, FuzzyVariable> _outputVariables = [];

    public FuzzyRuleBase RuleBase => _ruleBase;

    public IReadOnlyDictionary<string, FuzzyVariable> InputVariables => _inputVariables;

    public IReadOnlyDictionary<string, FuzzyVariable> OutputVariables => _outputVariables;

    public void AddInputVariable(string name, FuzzyVariable variable) => _inputVariables[name] = variable ?? throw new ArgumentNullException(nameof(variable));

    public void AddOutputVariable(string name, FuzzyVariable variable) => _outputVariables[name] = variable ?? throw new ArgumentNullException(nameof(variable));

    public void AddRule(FuzzyRule rule) => _ruleBase.AddRule(rule);

    public void Evaluate() => _ruleBase.Evaluate(_inputVariables, _outputVariables);

    /// <summary>The named output variable defuzzified over 100 steps of each set's range.</summary>
    public float GetOutputValue(string name) =>
        _outputVariables.TryGetValue(name, out var variable)
            ? variable.Defuzzify(100)
            : throw new FuzzyLogicException("Output variable '" + name + "' not found.");
}
