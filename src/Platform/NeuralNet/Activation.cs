namespace Platform.NeuralNet;

/// <summary>What a layer's neurons do with their weighted sum.</summary>
public enum Activation
{
    /// <summary>The sum as it is; the input layer's.</summary>
    Identity,
    Tanh,
    Sigmoid,
}

internal static class Activations
{
    public static float Apply(Activation activation, float x) => activation switch
    {
        Activation.Tanh => MathF.Tanh(x),
        Activation.Sigmoid => 1f / (1f + MathF.Exp(-x)),
        _ => x,
    };

    /// <summary>The derivative, from the neuron's output rather than its sum.</summary>
    public static float DerivativeFromOutput(Activation activation, float y) => activation switch
    {
        Activation.Tanh => 1f - (y * y),
        Activation.Sigmoid => y * (1f - y),
        _ => 1f,
    };
}
