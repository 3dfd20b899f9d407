/*
 * Turns a network into JSON and back. Write copies the layers into plain LayerModel objects and
 * serializes them. Read parses the text and lets ToNetwork rebuild the layers, relying on the
 * DenseLayer and Network constructors to check that the sizes agree. Parse errors and size
 * mismatches both surface as InvalidDataException.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace Platform.NeuralNet;

/// <summary>The saved form of a network: plain JSON of its layers' names, sizes, activations, weights and biases.</summary>
public sealed class NetworkModel
{
    /// <summary>
    /// Both directions share these settings: an unknown property in the text is an error, and NaN
    /// or infinity is written as a string.
    /// </summary>
    private static readonly JsonSerializerSettings Settings = new()
    {
        TypeNameHandling = TypeNameHandling.None,
        DateParseHandling = DateParseHandling.None,
        MissingMemberHandling = MissingMemberHandling.Error,
        FloatFormatHandling = FloatFormatHandling.String,
    };

    /// <summary>
    /// The field names here and in LayerModel are the property names in the JSON, so renaming one
    /// breaks saved networks.
    /// </summary>
    public List<LayerModel> layers = [];

    /// <summary>
    /// Weights and biases are copied, so training the network afterwards leaves the model as it
    /// was.
    /// </summary>
    public static NetworkModel FromNetwork(Network network) => new()
    {
        layers = [.. network.Layers.Select(l => new LayerModel
        {
            name = l.Name,
            size = l.Size,
            activation = l.Activation,
            inputs = l.Inputs,
            weights = [.. l.Weights],
            biases = [.. l.Biases],
        })],
    };

    /// <summary>Reads a saved network; a text that is not one raises an <see cref="InvalidDataException"/>.</summary>
    public static Network Read(string json)
    {
        NetworkModel? model;
        try
        {
            model = JsonConvert.DeserializeObject<NetworkModel>(json, Settings);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The network model is not valid JSON: {e.Message}", e);
        }
        if (model?.layers == null || model.layers.Count == 0)
            throw new InvalidDataException("The network model holds no layers.");
        return model.ToNetwork();
    }

    public static string Write(Network network) => JsonConvert.SerializeObject(FromNetwork(network), Settings);

    public Network ToNetwork()
    {
        try
        {
            return new Network([.. layers.Select(l =>
            {
                // The converter also accepts numbers, so a value outside the enum can get this
                // far.
                if (l == null || !Enum.IsDefined(l.activation))
                    throw new InvalidDataException("The network model has a layer without a known activation.");
                // The arrays are handed over uncopied and shared with the new network. Missing
                // ones become empty, which suits an input layer; 3 neurons over 2 inputs need 6
                // weights and 3 biases.
                return new DenseLayer(l.name ?? string.Empty, l.size, l.activation, l.inputs, l.weights ?? [], l.biases ?? []);
            })]);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException($"The network model does not fit together: {e.Message}", e);
        }
    }

    public sealed class LayerModel
    {
        public string? name;
        public int size;
        [JsonConverter(typeof(StringEnumConverter), typeof(Newtonsoft.Json.Serialization.CamelCaseNamingStrategy))]
        public Activation activation;
        public int inputs;
        public float[]? weights;
        public float[]? biases;
    }
}
