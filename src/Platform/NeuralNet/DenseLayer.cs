namespace Platform.NeuralNet;

/// <summary>One layer of a network: every neuron sees every output of the layer before.</summary>
/// <remarks>The input layer has no weights; a neuron's weights are one row of <see cref="Weights"/>.</remarks>
public sealed class DenseLayer
{
    public DenseLayer(string name, int size, Activation activation, int inputs, float[] weights, float[] biases)
    {
        if (size <= 0)
            throw new ArgumentOutOfRangeException(nameof(size), size, $"The layer '{name}' needs at least one neuron.");
        if (weights.Length != size * inputs || biases.Length != (inputs == 0 ? 0 : size))
            throw new ArgumentException(
                $"The layer '{name}' of {size} neurons over {inputs} inputs has {weights.Length} weights and {biases.Length} biases.");
        Name = name;
        Size = size;
        Activation = activation;
        Inputs = inputs;
        Weights = weights;
        Biases = biases;
    }

    public string Name { get; }

    public int Size { get; }

    public Activation Activation { get; }

    /// <summary>Neurons of the layer before; 0 for the input layer.</summary>
    public int Inputs { get; }

    public float[] Weights { get; }

    public float[] Biases { get; }

    public bool IsInput => Inputs == 0;
}
