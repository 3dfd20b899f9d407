/*
 * Trains a network in place by backpropagation. Train checks its arguments, shuffles the sample
 * order for each epoch and cuts it into batches. For each batch, the workers sum gradients over
 * their slices in parallel, and Apply then subtracts the scaled sums from the weights. Weights
 * change only between the parallel sections, so workers can read them without locks while each
 * writes only its own buffers.
 */
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Platform.NeuralNet;

/// <summary>The cost a training run lowers.</summary>
public enum CostFunction
{
    /// <summary>Half the squared difference of output and target, summed over the outputs.</summary>
    MeanSquare,
}

/// <summary>Trains a network by gradient descent over shuffled mini-batches.</summary>
/// <remarks>
/// Each worker sums the gradients of a fixed slice of the batch and the slices are added in order, so a seed gives
/// the same network whatever the threads' timing.
/// </remarks>
public sealed class Trainer
{
    private readonly int _seed;

    public Trainer(int seed = 0) => _seed = seed;

    /// <summary>Runs <paramref name="epochs"/> passes over the samples; the mean cost of the last pass.</summary>
    public float Train(
        Network network, IReadOnlyList<float[]> inputs, IReadOnlyList<float[]> targets, CostFunction cost,
        int epochs, int batchSize, float rate, int threads)
    {
        if (inputs.Count != targets.Count)
            throw new ArgumentException($"{inputs.Count} inputs but {targets.Count} targets.", nameof(targets));
        ArgumentOutOfRangeException.ThrowIfNegative(epochs);
        if (batchSize < 1)
            throw new ArgumentOutOfRangeException(nameof(batchSize), batchSize, "A mini-batch holds at least one sample.");
        if (threads < 1)
            throw new ArgumentOutOfRangeException(nameof(threads), threads, "Training needs at least one thread.");
        if (cost != CostFunction.MeanSquare)
            throw new ArgumentOutOfRangeException(nameof(cost), cost, "Unknown cost function.");
        var layers = network.LayerArray;
        if (layers.Length < 2)
            throw new ArgumentException("A network needs an input layer and at least one more to be trained.", nameof(network));
        // Checking every sample first means that a misshapen one is refused before any weight has
        // changed.
        for (var s = 0; s < inputs.Count; s++)
        {
            if (inputs[s].Length != network.InputCount || targets[s].Length != network.OutputCount)
                throw new ArgumentException(
                    $"Sample {s} has {inputs[s].Length} inputs and {targets[s].Length} targets; the network takes {network.InputCount} and gives {network.OutputCount}.");
        }

        var workers = Enumerable.Range(0, threads).Select(_ => new Worker(layers)).ToArray();
        // Only these indices are shuffled; the caller's lists keep their order.
        var order = Enumerable.Range(0, inputs.Count).ToArray();
        // A new generator for each call makes a repeated call shuffle in the same way.
        var random = new Random(_seed);
        var lastCost = 0f;
        for (var epoch = 0; epoch < epochs; epoch++)
        {
            random.Shuffle(order);
            var epochCost = 0.0;
            for (var start = 0; start < order.Length; start += batchSize)
            {
                var count = Math.Min(batchSize, order.Length - start);
                // Rounds up so that the slices cover the batch. With 5 samples and 4 threads a
                // slice is 2: the workers take 2, 2, 1 and 0 samples, the last starting past the
                // end and skipping its loop.
                var slice = (count + threads - 1) / threads;
                Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, w =>
                {
                    var worker = workers[w];
                    // Needed even for an empty slice, since Apply adds every worker's gradients
                    // and would otherwise reuse those of the previous batch.
                    worker.Clear();
                    var from = start + (w * slice);
                    var to = Math.Min(start + count, from + slice);
                    for (var i = from; i < to; i++)
                        worker.Add(layers, inputs[order[i]], targets[order[i]]);
                });
                // Floating-point sums depend on their order, so workers are read by index. Another
                // thread count cuts other slices and may round differently.
                foreach (var worker in workers)
                    epochCost += worker.Cost;
                // Dividing by the actual count averages the gradient, also for a short last batch:
                // 10 samples in batches of 4 end with one of 2.
                Apply(layers, workers, rate / count);
            }
            // Costs are taken while the weights still move between batches, so this is not the
            // cost of the finished network. Without samples the result is 0, as it is with zero
            // epochs.
            lastCost = (float)(epochCost / Math.Max(1, order.Length));
        }
        return lastCost;
    }

    private static void Apply(DenseLayer[] layers, Worker[] workers, float step)
    {
        // Starts at 1 because the input layer has no weights or biases.
        for (var l = 1; l < layers.Length; l++)
        {
            var weights = layers[l].Weights;
            var biases = layers[l].Biases;
            foreach (var worker in workers)
            {
                AddScaled(weights, worker.WeightGradients[l], -step);
                AddScaled(biases, worker.BiasGradients[l], -step);
            }
        }
    }

    /// <summary>target += scale · source.</summary>
    private static void AddScaled(Span<float> target, ReadOnlySpan<float> source, float scale)
    {
        // The cast drops an incomplete vector: of 10 floats, 8 go through two vectors and the last
        // 2 through the scalar loop. Cutting the source to the target's length keeps both vector
        // counts equal.
        var vt = MemoryMarshal.Cast<float, Vector128<float>>(target);
        var vs = MemoryMarshal.Cast<float, Vector128<float>>(source[..target.Length]);
        var factor = Vector128.Create(scale);
        for (var v = 0; v < vt.Length; v++)
            vt[v] += vs[v] * factor;
        for (var i = vt.Length * 4; i < target.Length; i++)
            target[i] += source[i] * scale;
    }

    /// <summary>One thread's buffers: layer outputs, error terms and summed gradients.</summary>
    private sealed class Worker
    {
        private readonly float[][] _outputs;
        private readonly float[][] _deltas;

        public Worker(DenseLayer[] layers)
        {
            _outputs = [.. layers.Select(l => new float[l.Size])];
            _deltas = [.. layers.Select(l => new float[l.Size])];
            WeightGradients = [.. layers.Select(l => new float[l.Weights.Length])];
            BiasGradients = [.. layers.Select(l => new float[l.Biases.Length])];
        }

        public float[][] WeightGradients { get; }

        public float[][] BiasGradients { get; }

        public double Cost { get; private set; }

        public void Clear()
        {
            foreach (var g in WeightGradients)
                Array.Clear(g);
            foreach (var g in BiasGradients)
                Array.Clear(g);
            Cost = 0;
        }

        /// <summary>
        /// Runs one sample forward, then backward, adding to the gradients and cost gathered since
        /// Clear.
        /// </summary>
        public void Add(DenseLayer[] layers, float[] input, float[] target)
        {
            Network.Forward(layers, input, _outputs);
            var last = layers.Length - 1;
            var output = _outputs[last];
            var delta = _deltas[last];
            var cost = 0f;
            for (var k = 0; k < output.Length; k++)
            {
                // For a tanh output of 0.5 and a target of 1, the error is -0.5, the cost 0.125
                // and the delta -0.5 * 0.75 = -0.375.
                var error = output[k] - target[k];
                cost += 0.5f * error * error;
                delta[k] = error * Activations.DerivativeFromOutput(layers[last].Activation, output[k]);
            }
            Cost += cost;

            // Goes backward because a layer's deltas must be complete before they can be passed to
            // the layer before it.
            for (var l = last; l >= 1; l--)
            {
                var layer = layers[l];
                var before = _outputs[l - 1];
                var d = _deltas[l];
                var gw = WeightGradients[l];
                var gb = BiasGradients[l];
                var back = _deltas[l - 1];
                // These deltas are summed below, so the previous sample's must go first. The input
                // layer has nothing to adjust and gets none.
                if (l > 1)
                    Array.Clear(back);
                for (var n = 0; n < layer.Size; n++)
                {
                    // The bias enters the sum directly, so its gradient is the delta itself; a
                    // weight's gradient is the delta times the output it multiplies.
                    gb[n] += d[n];
                    AddScaled(gw.AsSpan(n * layer.Inputs, layer.Inputs), before, d[n]);
                    // Each earlier neuron collects the deltas of the neurons it feeds, weighted by
                    // the connecting weights.
                    if (l > 1)
                        AddScaled(back, layer.Weights.AsSpan(n * layer.Inputs, layer.Inputs), d[n]);
                }
                if (l > 1)
                {
                    // The derivative is applied once, after all neurons of the later layer have
                    // contributed.
                    for (var i = 0; i < back.Length; i++)
                        back[i] *= Activations.DerivativeFromOutput(layers[l - 1].Activation, before[i]);
                }
            }
        }
    }
}
