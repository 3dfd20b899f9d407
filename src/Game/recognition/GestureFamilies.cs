using Battle.Recognition.WatchersFuzzyLogic;
using Battle.Recognition.WatchersOld;
using NeuralNetwork;
using Platform.Input;
using Platform.Loop;
using Platform.Sensors;
using Platform.Storage;
using R3;

namespace Battle.Recognition;

/// <summary>The watcher families a developer can play or measure a level with.</summary>
public enum GestureFamily
{
    /// <summary>The live per-axis curve watchers.</summary>
    Curve,

    /// <summary>The threshold watchers.</summary>
    Mobile,

    /// <summary>One key per gesture.</summary>
    Editor,

    /// <summary>The earlier integrating watchers on the fixed step.</summary>
    Old,

    /// <summary>The fuzzy-logic watchers on the fixed step.</summary>
    Fuzzy,

    /// <summary>The neural-network classifier's watchers on the fixed step.</summary>
    Nn,
}

/// <summary>What a family's watchers read: sensors, the frame and fixed-step clocks, the keys, the shipped model.</summary>
public sealed class GestureFamilyServices
{
    public GameConfig Config { get; init; } = new();

    public required IMotionSensors Sensors { get; init; }

    public required FrameProvider Frames { get; init; }

    public required Observable<FixedStep> FixedSteps { get; init; }

    public Func<InputSnapshot> Input { get; init; } = () => InputSnapshot.Empty;

    /// <summary>Where the classifier's model resource is read from.</summary>
    public TextResources? Resources { get; init; }
}

public static class GestureFamilies
{
    public static readonly IReadOnlyDictionary<string, GestureFamily> Names = new Dictionary<string, GestureFamily>(StringComparer.Ordinal)
    {
        ["curve"] = GestureFamily.Curve,
        ["mobile"] = GestureFamily.Mobile,
        ["editor"] = GestureFamily.Editor,
        ["old"] = GestureFamily.Old,
        ["fuzzy"] = GestureFamily.Fuzzy,
        ["nn"] = GestureFamily.Nn,
    };

    public static string NameOf(GestureFamily family) => Names.First(n => n.Value == family).Key;

    /// <summary>
    /// Whether an error-level line is one the family writes as it works (the threshold watchers write their value every
    /// frame), so a run that judges its errors leaves it out.
    /// </summary>
    public static bool IsOwnErrorLine(GestureFamily family, string line) =>
        family == GestureFamily.Mobile && ThresholdGestureWatcher.IsValueLine(line);

    /// <summary>The family's factory and what ends it.</summary>
    /// <remarks>
    /// The neural-network family records through a recorder of its own, which keeps its records in memory: its watchers
    /// judge the recorder's latest closed record.
    /// </remarks>
    public static (IAbstractGestureFactory Factory, IDisposable Lifetime) Create(GestureFamily family, GestureFamilyServices s)
    {
        switch (family)
        {
            case GestureFamily.Curve:
                var curve = new CurveGestureFactory(s.Config, null, s.Sensors, s.Frames);
                return (curve, curve.Init());
            case GestureFamily.Mobile:
                return (new MobileGestureFactory(s.Config, null, s.Sensors, s.Frames), Disposable.Empty);
            case GestureFamily.Editor:
                return (new EditorGestureFactory(s.Input, s.Frames), Disposable.Empty);
            case GestureFamily.Old:
                return (new OldMobileGestureFactory(s.Config, null, s.Sensors, s.FixedSteps), Disposable.Empty);
            case GestureFamily.Fuzzy:
                return (new FuzzyLogicGestureFactory(s.Config, null, s.Sensors, s.FixedSteps), Disposable.Empty);
            case GestureFamily.Nn:
                var controller = CreateClassifier(s.Resources ?? throw new ArgumentException("The neural-network family needs the content's resources.", nameof(s)));
                var recorder = new GestureRecorder(new MemorySaver(), 60, s.Config.patternLenght, s.Sensors);
                return (new NeuralNetworkGestureFactory(s.Config.gestureTime, recorder, controller, s.Sensors, s.FixedSteps), Disposable.Empty);
            default:
                throw new ArgumentOutOfRangeException(nameof(family), family, "Unknown gesture family.");
        }
    }

    /// <summary>A classifier with the shipped model and no training data.</summary>
    public static NNController CreateClassifier(TextResources resources) =>
        new(new NNTrainingDataPair(new NoFiles(), new ServerTrainingData()), null, resources);

    private sealed class NoFiles : NeuralNetwork.Interfaces.IFileLoader
    {
        public List<object> LoadedFiles { get; } = [];

        public void LoadFiles()
        {
        }
    }

    private sealed class MemorySaver : NeuralNetwork.Interfaces.IDataSaver
    {
        public string FilePath { get; set; } = string.Empty;

        public void SaveData(object[] par)
        {
        }
    }
}
