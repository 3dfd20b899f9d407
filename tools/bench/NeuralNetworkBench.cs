using BenchmarkDotNet.Attributes;
using NeuralNetwork;
using Platform.NeuralNet;
using Platform.Storage;

namespace Bench;

/// <summary>
/// One evaluation of the shipped gesture model (192 inputs, 384 and 24 hidden neurons, 9 outputs), into a buffer
/// of the caller's and into a new output array. Goal: under 50 µs, allocating nothing beyond the output.
/// </summary>
[MemoryDiagnoser]
public class NeuralNetworkBench
{
    private readonly float[] _output = new float[9];
    private Network _network = null!;
    private float[] _input = null!;

    [GlobalSetup]
    public void Setup()
    {
        var text = TextResources.InContent(Path.Combine(AppContext.BaseDirectory, "content")).Load(NNController.CModelName)
            ?? throw new InvalidOperationException("The shipped gesture model is missing.");
        _network = NNController.DecodeModel(text);
        var random = new Random(5);
        _input = [.. Enumerable.Range(0, _network.InputCount).Select(_ => (random.NextSingle() * 2f) - 1f)];
    }

    [Benchmark]
    public float EvaluateIntoBuffer()
    {
        _network.Evaluate(_input, _output);
        return _output[0];
    }

    [Benchmark]
    public float[] Evaluate() => _network.Evaluate(_input);
}
