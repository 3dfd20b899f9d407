using System.Globalization;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Text;

namespace Platform.NeuralNet;

/// <summary>A network of dense layers, evaluated one input at a time.</summary>
/// <remarks>Not thread-safe: an evaluation reuses the network's own buffers.</remarks>
public sealed class Network
{
    private readonly DenseLayer[] _layers;
    private readonly float[][] _outputs;

    public Network(IReadOnlyList<DenseLayer> layers)
    {
        _layers = [.. layers];
        for (var i = 0; i < _layers.Length; i++)
        {
            var expected = i == 0 ? 0 : _layers[i - 1].Size;
            if (_layers[i].Inputs != expected)
                throw new ArgumentException(
                    $"The layer '{_layers[i].Name}' takes {_layers[i].Inputs} inputs where the layer before gives {expected}.", nameof(layers));
        }
        _outputs = [.. _layers.Select(l => new float[l.Size])];
    }

    /// <summary>A network with no layers: it takes nothing and gives nothing.</summary>
    public static Network Empty() => new([]);

    /// <summary>A network with an input layer and the given layers, weights drawn from the seed (scaled to each layer's fan-in and fan-out).</summary>
    public static Network Create(int seed, LayerSpec input, params LayerSpec[] layers)
    {
        var random = new Random(seed);
        var built = new List<DenseLayer> { new(input.Name, input.Size, Activation.Identity, 0, [], []) };
        var inputs = input.Size;
        foreach (var spec in layers)
        {
            var limit = MathF.Sqrt(6f / (inputs + spec.Size));
            var weights = new float[inputs * spec.Size];
            for (var w = 0; w < weights.Length; w++)
                weights[w] = ((random.NextSingle() * 2f) - 1f) * limit;
            built.Add(new DenseLayer(spec.Name, spec.Size, spec.Activation, inputs, weights, new float[spec.Size]));
            inputs = spec.Size;
        }
        return new Network(built);
    }

    public IReadOnlyList<DenseLayer> Layers => _layers;

    public int InputCount => _layers.Length == 0 ? 0 : _layers[0].Size;

    public int OutputCount => _layers.Length == 0 ? 0 : _layers[^1].Size;

    /// <summary>The outputs for one input, in a new array.</summary>
    public float[] Evaluate(ReadOnlySpan<float> input)
    {
        var output = new float[OutputCount];
        Evaluate(input, output);
        return output;
    }

    /// <summary>Writes the outputs for one input into <paramref name="output"/>.</summary>
    public void Evaluate(ReadOnlySpan<float> input, Span<float> output)
    {
        if (input.Length != InputCount)
            throw new ArgumentException($"The network takes {InputCount} inputs, not {input.Length}.", nameof(input));
        if (output.Length != OutputCount)
            throw new ArgumentException($"The network gives {OutputCount} outputs, not {output.Length}.", nameof(output));
        if (_layers.Length == 0)
            return;
        Forward(_layers, input, _outputs);
        _outputs[^1].CopyTo(output);
    }

    /// <summary>Each layer's outputs into <paramref name="outputs"/>, the input layer's being the input itself.</summary>
    internal static void Forward(DenseLayer[] layers, ReadOnlySpan<float> input, float[][] outputs)
    {
        input.CopyTo(outputs[0]);
        for (var l = 1; l < layers.Length; l++)
        {
            var layer = layers[l];
            var before = outputs[l - 1];
            var output = outputs[l];
            for (var n = 0; n < layer.Size; n++)
            {
                var sum = Dot(layer.Weights.AsSpan(n * layer.Inputs, layer.Inputs), before) + layer.Biases[n];
                output[n] = Activations.Apply(layer.Activation, sum);
            }
        }
    }

    // Eight lanes on every machine (two halves where the processor has no wider registers), so a seed trains the
    // same weights whatever the processor; four running sums so the additions need not wait on each other.
    internal static float Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        if (b.Length < a.Length)
            throw new ArgumentException("The second vector is shorter than the first.", nameof(b));
        ref var ra = ref MemoryMarshal.GetReference(a);
        ref var rb = ref MemoryMarshal.GetReference(b);
        var n = (nuint)a.Length;
        Vector256<float> s0 = default, s1 = default, s2 = default, s3 = default;
        nuint i = 0;
        for (; i + 32 <= n; i += 32)
        {
            s0 += Vector256.LoadUnsafe(ref ra, i) * Vector256.LoadUnsafe(ref rb, i);
            s1 += Vector256.LoadUnsafe(ref ra, i + 8) * Vector256.LoadUnsafe(ref rb, i + 8);
            s2 += Vector256.LoadUnsafe(ref ra, i + 16) * Vector256.LoadUnsafe(ref rb, i + 16);
            s3 += Vector256.LoadUnsafe(ref ra, i + 24) * Vector256.LoadUnsafe(ref rb, i + 24);
        }
        for (; i + 8 <= n; i += 8)
            s0 += Vector256.LoadUnsafe(ref ra, i) * Vector256.LoadUnsafe(ref rb, i);
        var acc = (s0 + s1) + (s2 + s3);
        var sum = ((acc.GetElement(0) + acc.GetElement(1)) + (acc.GetElement(2) + acc.GetElement(3)))
            + ((acc.GetElement(4) + acc.GetElement(5)) + (acc.GetElement(6) + acc.GetElement(7)));
        for (var k = (int)i; k < a.Length; k++)
            sum += a[k] * b[k];
        return sum;
    }

    internal DenseLayer[] LayerArray => _layers;

    /// <summary>The layers, one a line: name, neurons, activation, and weights for the layers past the input.</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Network of {_layers.Length} layers, {InputCount} inputs, {OutputCount} outputs");
        foreach (var layer in _layers)
        {
            text.Append(CultureInfo.InvariantCulture, $"\n  {layer.Name}: {layer.Size} neurons");
            if (!layer.IsInput)
                text.Append(CultureInfo.InvariantCulture, $", {layer.Activation.ToString().ToLowerInvariant()}, {layer.Weights.Length} weights");
        }
        return text.ToString();
    }
}

/// <summary>The shape of one layer to build.</summary>
public readonly record struct LayerSpec(string Name, int Size, Activation Activation = Activation.Identity);
