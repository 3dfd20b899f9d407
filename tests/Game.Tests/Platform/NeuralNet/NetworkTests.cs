/*
 * Checks the feed-forward network: its arithmetic, its size checks, its text form and its JSON
 * form. Small gives a network whose numbers can be followed by hand, and the arithmetic, size and
 * text tests use it. The others build seeded networks with Network.Create or pass bad layers or
 * JSON directly. Each test makes its own network, so no state passes between them.
 */
using Platform.NeuralNet;

namespace Tests.Platform.NeuralNet;

public class NetworkTests
{
    // 2 inputs -> 2 tanh -> 1 sigmoid, with weights small enough to work out by hand.
    private static Network Small() => new(
    [
        new DenseLayer("in", 2, Activation.Identity, 0, [], []),
        new DenseLayer("hidden", 2, Activation.Tanh, 2, [0.5f, -1f, 0.25f, 0.75f], [0.1f, -0.2f]),
        new DenseLayer("out", 1, Activation.Sigmoid, 2, [1.5f, -0.5f], [0.3f]),
    ]);

    [Fact]
    public void Each_layer_applies_its_weights_bias_and_activation_to_the_layer_before()
    {
        // Weights lie neuron by neuron: the first hidden neuron takes 0.5 and -1, the second 0.25
        // and 0.75. With inputs 1 and 2 the sums are -1.4 and 1.55, and the output comes to about
        // 0.185.
        var output = Small().Evaluate([1f, 2f]);

        var h0 = MathF.Tanh((0.5f * 1f) + (-1f * 2f) + 0.1f);
        var h1 = MathF.Tanh((0.25f * 1f) + (0.75f * 2f) - 0.2f);
        var expected = 1f / (1f + MathF.Exp(-((1.5f * h0) - (0.5f * h1) + 0.3f)));
        Assert.Equal(expected, Assert.Single(output), 5);
    }

    [Fact]
    public void Evaluating_into_a_buffer_gives_the_same_outputs_every_time()
    {
        var network = Network.Create(3, new LayerSpec("in", 19), new LayerSpec("a", 23, Activation.Tanh), new LayerSpec("b", 5, Activation.Sigmoid));
        var input = Enumerable.Range(0, 19).Select(i => (i - 9) / 7f).ToArray();
        var buffer = new float[5];

        network.Evaluate(input, buffer);
        var again = network.Evaluate(input);

        // Compared without a tolerance, so both overloads must give bit-for-bit equal floats.
        Assert.Equal(again, buffer);
        Assert.All(buffer, v => Assert.InRange(v, 0f, 1f));
    }

    /// <summary>
    /// Small takes 2 inputs and gives 1 output. The first two rows break the input size and the
    /// last two the output size.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    [InlineData(2, 2)]
    [InlineData(2, 0)]
    public void An_input_or_output_of_the_wrong_size_is_refused(int inputs, int outputs)
    {
        Assert.Throws<ArgumentException>(() => Small().Evaluate(new float[inputs], new float[outputs]));
    }

    [Fact]
    public void Layers_that_do_not_fit_together_are_refused()
    {
        // The second layer is sound by itself, with two weights for two inputs. It clashes just
        // with the size 3 of the layer before it.
        var error = Assert.Throws<ArgumentException>(() => new Network(
        [
            new DenseLayer("in", 3, Activation.Identity, 0, [], []),
            new DenseLayer("out", 1, Activation.Sigmoid, 2, [1f, 1f], [0f]),
        ]));
        Assert.Contains("'out' takes 2 inputs where the layer before gives 3", error.Message);
    }

    [Fact]
    public void The_text_form_lists_each_layer_with_its_neurons_and_activation()
    {
        // The weight count is neurons times inputs, 2 x 2 and 1 x 2, with biases left out. The
        // input layer shows neither activation nor weights.
        Assert.Equal(
            "Network of 3 layers, 2 inputs, 1 outputs\n  in: 2 neurons\n  hidden: 2 neurons, tanh, 4 weights\n  out: 1 neurons, sigmoid, 2 weights",
            Small().ToString());
    }

    [Fact]
    public void The_saved_model_reads_back_to_a_network_with_the_same_layers_and_outputs()
    {
        var network = Network.Create(11, new LayerSpec("in", 6), new LayerSpec("h", 4, Activation.Tanh), new LayerSpec("o", 3, Activation.Sigmoid));

        var json = NetworkModel.Write(network);
        var read = NetworkModel.Read(json);

        Assert.Contains("\"activation\":\"tanh\"", json);
        Assert.DoesNotContain("$type", json);
        Assert.Equal(network.Layers.Select(l => (l.Name, l.Size, l.Activation, l.Inputs)), read.Layers.Select(l => (l.Name, l.Size, l.Activation, l.Inputs)));
        float[] input = [0.3f, -1f, 2f, 0f, 0.5f, -0.25f];
        // Exact equality means weights and biases must survive the trip through JSON text without
        // rounding.
        Assert.Equal(network.Evaluate(input), read.Evaluate(input));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{}")]
    [InlineData("{\"layers\":[]}")]
    [InlineData("{\"layers\":[{\"name\":\"in\",\"size\":2,\"activation\":\"identity\",\"inputs\":0,\"weights\":[],\"biases\":[]},{\"name\":\"o\",\"size\":1,\"activation\":\"sigmoid\",\"inputs\":2,\"weights\":[1],\"biases\":[0]}]}")]
    [InlineData("{\"layers\":[{\"name\":\"in\",\"size\":2,\"activation\":\"relu\",\"inputs\":0,\"weights\":[],\"biases\":[]}]}")]
    [InlineData("{\"layers\":[{\"name\":\"in\",\"size\":2,\"activation\":7,\"inputs\":0,\"weights\":[],\"biases\":[]}]}")]
    [InlineData("{\"layers\":[{\"name\":\"in\",\"size\":0,\"activation\":\"identity\",\"inputs\":0}]}")]
    [InlineData("{\"layers\":[{\"name\":\"in\",\"size\":2,\"activation\":\"identity\",\"inputs\":0,\"$type\":\"System.IO.FileInfo\"}]}")]
    public void A_text_that_is_not_a_network_model_raises_an_invalid_data_error(string json)
    {
        // Assert.Throws wants this exact type, so a JSON parse error or an argument error from the
        // layer checks has to be turned into InvalidDataException before it leaves Read.
        Assert.Throws<InvalidDataException>(() => NetworkModel.Read(json));
    }
}
