/*
 * Checks gradient training from three sides: the size of a single update, progress over many
 * epochs, and repeatable results with several threads. Tiny builds the 3-4-2 network used
 * throughout, and Train changes the network it is given in place. The update is compared with
 * slopes measured by Cost, which needs no knowledge of how the trainer finds its gradients. A last
 * test covers refused arguments.
 */
using Platform.NeuralNet;

namespace Tests.Platform.NeuralNet;

public class TrainerTests
{
    /// <summary>
    /// The fixed default seed makes two calls return equal weights, which lets a test keep one copy
    /// untrained and compare two runs from the same start.
    /// </summary>
    private static Network Tiny(int seed = 4) =>
        Network.Create(seed, new LayerSpec("in", 3), new LayerSpec("h", 4, Activation.Tanh), new LayerSpec("o", 2, Activation.Sigmoid));

    /// <summary>
    /// Half the squared error summed over the outputs, so the slope for one output is simply y -
    /// target. The factor must match the trainer's mean square cost or the measured slopes will be
    /// off by a constant.
    /// </summary>
    private static float Cost(Network network, float[] input, float[] target)
    {
        var output = network.Evaluate(input);
        return output.Select((y, k) => 0.5f * (y - target[k]) * (y - target[k])).Sum();
    }

    [Fact]
    public void One_step_on_one_sample_moves_every_weight_against_the_mean_square_gradient()
    {
        float[] input = [0.4f, -0.7f, 0.2f];
        float[] target = [1f, 0f];
        const float rate = 0.1f;
        var before = Tiny();
        var trained = Tiny();

        // One sample, one epoch and a batch of one give exactly one update, so the weight change
        // can be read as a single step.
        new Trainer().Train(trained, [input], [target], CostFunction.MeanSquare, epochs: 1, batchSize: 1, rate, threads: 1);

        // The change of each weight and bias is -rate times the cost's slope, measured by nudging it.
        for (var l = 1; l < before.Layers.Count; l++)
        {
            foreach (var (values, changed) in new[] { (before.Layers[l].Weights, trained.Layers[l].Weights), (before.Layers[l].Biases, trained.Layers[l].Biases) })
            {
                for (var i = 0; i < values.Length; i++)
                {
                    const float h = 1e-3f;
                    var keep = values[i];
                    // Writing here changes the network that Cost evaluates, so the arrays must be
                    // the layer's live ones. The slope is a central difference, (up - down) / 2h.
                    values[i] = keep + h;
                    var up = Cost(before, input, target);
                    values[i] = keep - h;
                    var down = Cost(before, input, target);
                    // Put back before the next value is nudged, otherwise later slopes would be
                    // measured on a shifted network.
                    values[i] = keep;
                    var slope = (up - down) / (2 * h);
                    Assert.Equal(-rate * slope, changed[i] - keep, 3);
                }
            }
        }
    }

    [Fact]
    public void Training_separates_two_classes_and_lowers_the_cost()
    {
        var random = new Random(2);
        var inputs = new List<float[]>();
        var targets = new List<float[]>();
        for (var i = 0; i < 64; i++)
        {
            var positive = i % 2 == 0;
            // The first input lies in 1 to 1.4 for one class and -1 to -0.6 for the other, so it
            // alone separates them.
            inputs.Add([(positive ? 1f : -1f) + (random.NextSingle() * 0.4f), random.NextSingle() - 0.5f, random.NextSingle()]);
            targets.Add(positive ? [1f, 0f] : [0f, 1f]);
        }
        var network = Tiny();
        var trainer = new Trainer(1);

        var first = trainer.Train(network, inputs, targets, CostFunction.MeanSquare, 1, 8, 0.5f, 4);
        // Carries on with the weights left by the first call, so this cost comes after 101 epochs
        // in total.
        var last = trainer.Train(network, inputs, targets, CostFunction.MeanSquare, 100, 8, 0.5f, 4);

        Assert.True(last < first / 4, $"cost {first} then {last}");
        Assert.All(inputs.Zip(targets), s => Assert.Equal(Array.IndexOf(s.Second, 1f), network.Evaluate(s.First)[0] > 0.5f ? 0 : 1));
    }

    [Fact]
    public void A_seed_trains_the_same_weights_whatever_the_threads_timing()
    {
        var inputs = Enumerable.Range(0, 40).Select(i => new[] { i / 40f, (i % 3) - 1f, (i % 7) / 7f }).ToList();
        var targets = inputs.Select(x => x[0] > 0.5f ? new[] { 1f, 0f } : new[] { 0f, 1f }).ToList();
        var a = Tiny();
        var b = Tiny();

        // Eight threads share batches of six, and 40 samples leave four over after six full
        // batches. The seed is the same in both runs, so a difference could come just from
        // scheduling.
        new Trainer(9).Train(a, inputs, targets, CostFunction.MeanSquare, 20, 6, 0.5f, 8);
        new Trainer(9).Train(b, inputs, targets, CostFunction.MeanSquare, 20, 6, 0.5f, 8);

        Assert.Equal(NetworkModel.Write(a), NetworkModel.Write(b));
    }

    [Theory]
    [InlineData(0, 1, 3, 2, "batchSize")]
    [InlineData(1, 0, 3, 2, "threads")]
    [InlineData(1, 1, 2, 2, "Sample 0 has 2 inputs")]
    [InlineData(1, 1, 3, 3, "Sample 0 has 3 inputs and 3 targets")]
    public void Bad_training_parameters_are_refused(int batchSize, int threads, int inputSize, int targetSize, string message)
    {
        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException. Each row breaks
        // one argument, as Tiny wants 3 inputs and 2 targets.
        var error = Assert.ThrowsAny<ArgumentException>(() => new Trainer().Train(
            Tiny(), [new float[inputSize]], [new float[targetSize]], CostFunction.MeanSquare, 1, batchSize, 0.5f, threads));
        Assert.Contains(message, error.Message);
    }
}
