namespace Battle.Recognition.WatchersFuzzyLogic.FuzzyLogic3;

/// <summary>A named value with its fuzzy sets, kept in the order their names were first added.</summary>
public sealed class FuzzyVariable
{
    private readonly Dictionary<string, int> _index = [];
    private readonly List<string> _names = [];
    private readonly List<FuzzySet> _fuzzySets = [];
    private float _inputValue;
    private float _outputValue;

    public IReadOnlyList<string> FuzzySetNames => _names;

    public float InputValue => _inputValue;

    /// <summary>The last defuzzified result; 0 until one had weight.</summary>
    public float OutputValue => _outputValue;

    /// <summary>Adds the set, or replaces the set of that name in its place.</summary>
    public void AddFuzzySet(string name, FuzzySet set)
    {
        ArgumentNullException.ThrowIfNull(set);
        if (_index.TryGetValue(name, out var at))
        {
            _fuzzySets[at] = set;
            return;
        }
        _index[name] = _fuzzySets.Count;
        _names.Add(name);
        _fuzzySets.Add(set);
    }

    public FuzzySet GetFuzzySet(string name) =>
        _index.TryGetValue(name, out var at) ? _fuzzySets[at] : throw new FuzzyLogicException("Fuzzy set '" + name + "' not found.");

    public void SetInputValue(float value)
    {
        _inputValue = value;
        UpdateFuzzySetMemberships();
    }

    public void UpdateFuzzySetMemberships()
    {
        for (var i = 0; i < _fuzzySets.Count; i++)
            _fuzzySets[i].UpdateMembershipValue(_inputValue);
    }

    /// <summary>The named set's degree at the current input, which the set also keeps.</summary>
    public float GetMembershipValue(string name) => GetFuzzySet(name).GetMembershipValue(_inputValue);

    public void SetOutputValue(string name, float value) => GetFuzzySet(name).OutputValue = value;

    /// <summary>
    /// The weighted centroid of every set's function times its strength, each sampled at
    /// <paramref name="numSamples"/> + 1 points across its own range; overlapping sets add up. Without any
    /// weight the previous result stands.
    /// </summary>
    public float Defuzzify(int numSamples)
    {
        var weight = 0f;
        var sum = 0f;
        if (numSamples >= 0)
        {
            for (var s = 0; s < _fuzzySets.Count; s++)
            {
                var set = _fuzzySets[s];
                var min = set.RangeMin;
                var span = set.RangeMax - min;
                var strength = set.OutputValue;
                for (var i = 0; i <= numSamples; i++)
                {
                    var x = min + span * i / numSamples;
                    var w = set.GetMembershipValue(x) * strength;
                    weight += w;
                    sum += x * w;
                }
            }
        }
        if (MathF.Abs(weight) > 0.000001f)
            _outputValue = sum / weight;
        return _outputValue;
    }
}
