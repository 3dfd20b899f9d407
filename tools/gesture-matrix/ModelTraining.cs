using System.Globalization;
using Battle.Recognition;
using NeuralNetwork;
using Platform.Loop;
using Platform.Sensors;
using Platform.Storage;
using Presets;

namespace GestureMatrix;

/// <summary>Makes the shipped gesture model: synthesized clips recorded through the game's recorder, trained by the classifier.</summary>
public static class ModelTraining
{
    public const int Seed = 23;
    public const int ClipsPerGesture = 40;
    public const int Epochs = 200;

    /// <summary>Still seconds recorded after a clip ends.</summary>
    public const float Tail = 0.2f;

    /// <summary>One clip recorded on the fixed step, from the still lead-in to the tail, closed as a record of its gesture.</summary>
    public static GestureData Record(GestureType clip, ClipParameters parameters, int seed)
    {
        var motion = new SynthesizedMotion(SensorNoise.Typical, seed);
        var sensors = new MotionSensors(motion);
        sensors.Gyro.Enabled = true;
        var recorder = new GestureRecorder(new NoSaver(), 60, new GameConfig().patternLenght, sensors);
        var kind = (MotionClipKind)(int)clip;
        motion.Play(kind, parameters);
        recorder.StartRecording(clip);
        var seconds = parameters.Offset + (MotionClips.Get(kind).Duration * parameters.DurationScale) + Tail;
        var steps = (int)MathF.Ceiling(seconds / GameLoop.FixedStepTime);
        for (var i = 0; i < steps; i++)
        {
            sensors.Advance(GameLoop.FixedStepTime);
            recorder.Record();
        }
        recorder.StopRecording();
        return recorder.GestureContainers[^1].gestureData;
    }

    /// <summary>The ways the training clips are performed: amplitude, length and lead-in drawn from the seed.</summary>
    public static IEnumerable<(GestureType Clip, ClipParameters Parameters, int Seed)> TrainingClips(int seed = Seed, int perGesture = ClipsPerGesture)
    {
        var random = new Random(seed);
        foreach (var clip in Matrix.Gestures)
        {
            for (var i = 0; i < perGesture; i++)
            {
                var parameters = new ClipParameters(
                    0.6f + (0.8f * random.NextSingle()), 0.65f + (0.7f * random.NextSingle()), 0.05f + (0.3f * random.NextSingle()));
                yield return (clip, parameters, random.Next());
            }
        }
    }

    /// <summary>Writes the training clips as gesture files into <paramref name="folder"/>, trains a new model on them and returns its resource text.</summary>
    public static string Train(string folder, int seed = Seed, int perGesture = ClipsPerGesture, int epochs = Epochs)
    {
        Directory.CreateDirectory(folder);
        var serializer = new JSONSerializer<GestureData>();
        var saver = new GestureDataSaver(serializer, folder, new CountingTime());
        foreach (var (clip, parameters, clipSeed) in TrainingClips(seed, perGesture))
            saver.SaveData([Record(clip, parameters, clipSeed), clip]);

        var loader = new FileLoader(folder);
        var local = new LocalTrainingData(serializer, new GameConfig());
        // No model folder: the controller starts from an empty network and trains a new one.
        var controller = new NNController(new NNTrainingDataPair(loader, local), null, new TextResources(Path.Combine(folder, "no-resources")), seed);
        controller.NnTrainingDataContainer = new NNTrainingDataContainer(new NN6TrainingDataModel(loader, local, folder), folder);
        controller.TrainModel(epochs);
        return NNController.EncodeModel(controller.Network);
    }

    /// <summary>For every clip of the matrix's variants, the gesture the model predicts for its whole recording.</summary>
    public static int[,] ComputeModelMatrix(NNController controller, int seed = 7)
    {
        var counts = new int[Matrix.Gestures.Length, Matrix.Gestures.Length];
        foreach (var clip in Matrix.Gestures)
        {
            for (var v = 0; v < Matrix.Variants.Length; v++)
            {
                var predicted = controller.GetPrediction(Record(clip, Matrix.Variants[v].Parameters, seed + v));
                if (predicted >= 0)
                    counts[(int)clip, predicted]++;
            }
        }
        return counts;
    }

    private sealed class NoSaver : NeuralNetwork.Interfaces.IDataSaver
    {
        public string FilePath { get; set; } = string.Empty;

        public void SaveData(object[] par)
        {
        }
    }

    /// <summary>A clock one tick later at every reading, so each file has its own name and the names are the same every run.</summary>
    private sealed class CountingTime : TimeProvider
    {
        private long _ticks = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero).Ticks;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

        public override DateTimeOffset GetUtcNow() => new(Interlocked.Increment(ref _ticks), TimeSpan.Zero);
    }

    public static string Describe(int seed, int perGesture, int epochs) => string.Create(CultureInfo.InvariantCulture,
        $"seed {seed}, {perGesture} clips per gesture, {epochs} epochs");
}
