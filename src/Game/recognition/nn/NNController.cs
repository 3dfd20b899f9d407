using System.Globalization;
using System.Text;
using Platform.Logging;
using Platform.NeuralNet;
using Platform.Storage;
using Presets;

namespace NeuralNetwork;

/// <summary>The neural-network gesture classifier: loads its trained model at start and trains a new one on request.</summary>
/// <remarks>Main thread only; prediction and training run synchronously.</remarks>
public sealed class NNController
{
    public const string CModelName = "grm";

    /// <summary>32 accelerometer then 32 rotation-rate samples, three values each.</summary>
    public const int DefaultInputCount = 192;

    private readonly UserServices.Network.NetworkService? _networkService;
    private readonly TextResources _resources;
    private readonly int _seed;
    private Network _network = Network.Empty();
    private Trainer _solver = new();

    /// <param name="trainingDataPair">Required; not kept.</param>
    /// <param name="resources">Where the model resource is read from.</param>
    /// <param name="seed">Seeds a new model's weights and the training's shuffles.</param>
    public NNController(NNTrainingDataPair trainingDataPair, UserServices.Network.NetworkService? networkService, TextResources resources, int seed = 0)
    {
        ArgumentNullException.ThrowIfNull(trainingDataPair);
        _networkService = networkService;
        _resources = resources;
        _seed = seed;
        Log.Info("NN <color=yellow>Starting model creating.</color> ");
        LoadOrCreateModel();
        // The empty network left by a missing model is not a ready one.
        if (_network.Layers.Count > 0)
            Log.Info("NN <color=green>Model is ready</color>.");
    }

    /// <summary>The training data; nothing in the game sets it.</summary>
    public NNTrainingDataContainer? NnTrainingDataContainer { get; set; }

    public string? Path => NnTrainingDataContainer?.GetModelPath();

    public string FullPath => Path + "/grm.dat";

    /// <summary>The current network: the loaded model, an empty one, or the trained one.</summary>
    public Network Network => _network;

    /// <summary>The index of the predicted gesture type, or -1 without data.</summary>
    public int GetPrediction(GestureData? data)
    {
        if (data == null)
        {
            Log.Info("NN <color=red>Can't find any data for prediction</color>.");
            return -1;
        }
        Log.Info("NN <color=yellow>Starting prediction creating.</color>");
        var input = TransformGestureData(data);
        if (_network.Layers.Count == 0)
        {
            Log.Info("NN <color=red>There is no model to predict with</color>.");
            return -1;
        }
        if (input.Length != _network.InputCount)
        {
            Log.Error($"NN The gesture data of {input.Length} values does not fit the model of {_network.InputCount} inputs.");
            return -1;
        }
        var output = _network.Evaluate(input);
        for (var i = 0; i < output.Length; i++)
            Log.Info("NN gesture predict" + (GestureType)i + " " + output[i].ToString(CultureInfo.InvariantCulture));
        var best = IndexOfMax(output);
        Log.Info("NN gesture predictMax: " + (GestureType)best);
        return best;
    }

    /// <summary>The first index holding the largest value: a tie goes to the lower index.</summary>
    public static int IndexOfMax(ReadOnlySpan<float> values)
    {
        var best = 0;
        for (var i = 1; i < values.Length; i++)
        {
            if (values[i] > values[best])
                best = i;
        }
        return best;
    }

    /// <summary>The flat samples the network reads.</summary>
    public static float[] TransformGestureData(GestureData data) => [.. data.TransformDataInToList()];

    /// <summary>Trains the current network (a new one when there is none) on the container's pairs.</summary>
    public void TrainModel(int epochs)
    {
        var container = NnTrainingDataContainer;
        if (container == null || container.GetTrainingDataCount() == 0)
        {
            Log.Info("NN <color=red>Can't find any data for training</color>!");
            return;
        }
        // The batch size is a tenth of the epochs, so fewer than ten would make empty batches.
        if (epochs < 10)
        {
            Log.Error($"NN Training needs at least 10 epochs, not {epochs}.");
            return;
        }
        Log.Info("NN <color=yellow>Starting model training</color>.");
        var (inputs, outputs) = PrepareTrainingData();
        if (_network.Layers.Count == 0)
            _network = CreateModel();
        _solver.Train(_network, inputs, outputs, CostFunction.MeanSquare, epochs, epochs / 10, 0.5f, 8);
        Log.Info("NN <color=green>Training is over.</color>");
    }

    /// <summary>The inputs and the target outputs of the container's pairs.</summary>
    public (List<float[]> Inputs, List<float[]> Outputs) PrepareTrainingData()
    {
        var pairs = NnTrainingDataContainer?.GetTrainingData() ?? [];
        var count = DefaultInputCount;
        // A parallel enumeration kept in list order, so a seed trains the same model every time.
        var prepared = pairs.AsParallel().AsOrdered()
            .Select(pair => (Input: TransformGestureData(pair.Data), pair.Output))
            .ToList();
        var inputs = new List<float[]>(prepared.Count);
        var outputs = new List<float[]>(prepared.Count);
        foreach (var (input, output) in prepared)
        {
            if (input.Length < count)
            {
                Log.Warning($"NN A training record of {input.Length} values, fewer than {count}, is left out.");
                continue;
            }
            inputs.Add(input[..count]);
            outputs.Add(output);
        }
        return (inputs, outputs);
    }

    /// <summary>A new untrained network sized to the container's inputs.</summary>
    public Network CreateModel()
    {
        var n = NnTrainingDataContainer?.GetInputDataCount() ?? DefaultInputCount;
        var gestures = Enum.GetValues<GestureType>().Length;
        var network = Network.Create(_seed,
            new LayerSpec("input layer", n),
            new LayerSpec("fully connected 1", 2 * n, Activation.Tanh),
            new LayerSpec("fully connected 2", n / 8, Activation.Tanh),
            new LayerSpec("output layer", gestures, Activation.Sigmoid));
        Log.Info("NN New model created. Model params: "
            + string.Format(CultureInfo.InvariantCulture, "\n Input layer neurons count: {0},", n)
            + string.Format(CultureInfo.InvariantCulture, "\n Hidden layer 1 neurons count: {0},", 2 * n)
            + string.Format(CultureInfo.InvariantCulture, "\n Hidden layer 2 neurons count: {0},", n / 8)
            + string.Format(CultureInfo.InvariantCulture, "\n Output layer neurons count: {0}", gestures));
        return network;
    }

    public void SaveModel()
    {
    }

    /// <summary>The resource text of a network: Base64 of its JSON model.</summary>
    public static string EncodeModel(Network network) => Convert.ToBase64String(Encoding.UTF8.GetBytes(NetworkModel.Write(network)));

    /// <summary>The network of a resource text.</summary>
    /// <exception cref="FormatException">The text is not Base64.</exception>
    /// <exception cref="InvalidDataException">The decoded text is not a network model.</exception>
    public static Network DecodeModel(string text)
    {
        var bytes = Convert.FromBase64String(text);
        using var stream = new MemoryStream(bytes, writable: false);
        using var reader = new StreamReader(stream, new UTF8Encoding(false, throwOnInvalidBytes: true));
        string json;
        try
        {
            json = reader.ReadToEnd();
        }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException("The network model is not UTF-8 text.", e);
        }
        return NetworkModel.Read(json);
    }

    private void LoadOrCreateModel()
    {
        _network = Network.Empty();
        Log.Info("NN Create new solver");
        _solver = new Trainer(_seed);
        Log.Info("NN Solver created");
        Log.Info("NN <color=yellow>Loading model from Resources</color>");
        var text = _resources.Load(CModelName);
        if (text == null)
        {
            Log.Info("NN <color=red>Can't load model!</color>");
            return;
        }
        _network = DecodeModel(text);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "NN <color=green>Model load successfully! {0}</color>", _network));
    }
}
