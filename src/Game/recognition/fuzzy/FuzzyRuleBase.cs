namespace Battle.Recognition.WatchersFuzzyLogic.FuzzyLogic3;

/// <summary>The rules of a controller, evaluated in the order they were added.</summary>
public sealed class FuzzyRuleBase
{
    private readonly List<FuzzyRule> _rules = [];

    public IReadOnlyList<FuzzyRule> Rules => _rules;

    public void AddRule(FuzzyRule rule) => _rules.Add(rule ?? throw new ArgumentNullException(nameof(rule)));

    /// <summary>Clears every output set's strength, then lets each rule write its own; a later rule on the same set wins.</summary>
    public void Evaluate(IReadOnlyDictionary<string, FuzzyVariable> inputVariables, IReadOnlyDictionary<string, FuzzyVariable> outputVariables)
    {
        // The controller's own dictionary is walked without an enumerator allocation: this runs every sample.
        if (outputVariables is Dictionary<string, FuzzyVariable> own)
        {
            foreach (var variable in own.Values)
                ClearOutputs(variable);
        }
        else
        {
            foreach (var variable in outputVariables.Values)
                ClearOutputs(variable);
        }
        for (var i = 0; i < _rules.Count; i++)
            _rules[i].Evaluate(inputVariables, outputVariables);
    }

    private static void ClearOutputs(FuzzyVariable variable)
    {
        var names = variable.FuzzySetNames;
        for (var i = 0; i < names.Count; i++)
            variable.SetOutputValue(names[i], 0f);
    }
}
