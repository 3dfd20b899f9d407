/*
 * Covers the neural network recogniser from its stored model to the watcher's callback. An
 * NNController reads its network from a text resource when it is built, predicts a gesture type
 * from recorded samples, or trains a new network on pairs supplied through
 * NnTrainingDataContainer. The tests mostly use networks with fixed outputs, so that the expected
 * type is known beforehand, and read the log to see which path was taken. WatcherRig adds sensors
 * and fixed steps to test the watchers, while Loaded and Creator feed training pairs in without
 * real files.
 */
using System.Numerics;
using System.Text;
using Battle;
using NeuralNetwork;
using Platform.Loop;
using Platform.NeuralNet;
using Platform.Sensors;
using Platform.Storage;
using Presets;
using R3;
using GestureData = NeuralNetwork.GestureData;

namespace Tests.Recognition;

public class NeuralNetworkGestureTests
{
    /// <summary>
    /// Names a folder that does not exist, so a controller built with it has nothing to train on
    /// until a test sets NnTrainingDataContainer.
    /// </summary>
    private static readonly NNTrainingDataPair NoPair = new(new FileLoader("/nonexistent"), new ServerTrainingData());

    /// <summary>A model whose outputs are the sigmoids of <paramref name="biases"/> whatever the input.</summary>
    private static Network Fixed(params float[] biases) => new(
    [
        new DenseLayer("input layer", 192, Activation.Identity, 0, [], []),
        new DenseLayer("output layer", biases.Length, Activation.Sigmoid, 192, new float[192 * biases.Length], biases),
    ]);

    /// <summary>
    /// The resource must be on disk before the controller is built, because the constructor loads
    /// the model. With null neither folder nor file is made, which gives the missing-model case.
    /// </summary>
    private static NNController ControllerWith(TempFolder folder, string? resource)
    {
        if (resource != null)
        {
            Directory.CreateDirectory(folder.File(TextResources.FolderName));
            File.WriteAllText(Path.Combine(folder.File(TextResources.FolderName), "grm.txt"), resource);
        }
        return new NNController(NoPair, null, TextResources.InContent(folder.Path));
    }

    /// <summary>
    /// Each sample gives six numbers, three from each list, so the default 32 samples fill the 192
    /// inputs of the fixed networks. Other counts serve to give data that does not fit.
    /// </summary>
    private static GestureData Data(int samples = 32) => new(
        [.. Enumerable.Range(0, samples).Select(i => new SimpleVector(i, 0, 1))],
        [.. Enumerable.Range(0, samples).Select(i => new SimpleVector(0, i, 0))]);

    /// <summary>
    /// The types run from 0 to 8, so 9 and -1 lie just outside either end and must give null, not
    /// an array of zeros.
    /// </summary>
    public static TheoryData<GestureType, float[]?> OutputArrays() => new()
    {
        { GestureType.Squat, [0, 0, 0, 0, 0, 0, 1, 0, 0] },
        { GestureType.Backward, [1, 0, 0, 0, 0, 0, 0, 0, 0] },
        { GestureType.TurnRight, [0, 0, 0, 0, 0, 0, 0, 0, 1] },
        { (GestureType)9, null },
        { (GestureType)(-1), null },
    };

    [Theory]
    [MemberData(nameof(OutputArrays))]
    public void The_output_array_is_one_hot_at_the_type_and_none_outside_the_types(GestureType type, float[]? expected)
    {
        Assert.Equal(expected, NeuralNetworkUtils.GetOutputArray(type));
    }

    /// <summary>
    /// In the last case the 0.7 at index 2 equals the one at index 0 but must not replace it.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0.2f, 0.9f, 0.9f, 0.1f }, 1)]
    [InlineData(new float[] { 0.5f, 0.5f, 0.5f }, 0)]
    [InlineData(new float[] { 0.1f, 0.2f, 0.3f }, 2)]
    [InlineData(new float[] { 0.7f, 0.2f, 0.7f }, 0)]
    public void The_largest_output_wins_and_a_tie_goes_to_the_lower_index(float[] outputs, int expected)
    {
        Assert.Equal(expected, NNController.IndexOfMax(outputs));
    }

    [Fact]
    public void A_prediction_with_two_equal_largest_outputs_returns_the_lower_type_and_logs_each_output()
    {
        using var folder = new TempFolder();
        // Biases of 2 at indices 3 and 6 tie for the largest output; index 3 is Left, the lower
        // type, and must win.
        var controller = ControllerWith(folder, NNController.EncodeModel(Fixed(0, 0, 0, 2, 0, 0, 2, 0, 1)));
        using var log = new LogRecorder();

        Assert.Equal((int)GestureType.Left, controller.GetPrediction(Data()));
        var lines = log.Entries.Select(e => e.Line).ToList();
        Assert.Equal("NN <color=yellow>Starting prediction creating.</color>", lines[0]);
        // The closing line with the winner starts with the same words as the nine output lines, so
        // it is left out of the count.
        Assert.Equal(9, lines.Count(l => l.StartsWith("NN gesture predict", StringComparison.Ordinal) && !l.Contains("Max", StringComparison.Ordinal)));
        // The outputs follow the starting line in type order, so index 3 is at lines[4]. The
        // sigmoid of 2 is 0.88080 when rounded but 0.880797 in full, hence the prefix 0.8807.
        Assert.StartsWith("NN gesture predictLeft 0.8807", lines[4], StringComparison.Ordinal);
        Assert.Equal("NN gesture predictMax: Left", lines[^1]);
    }

    [Fact]
    public void No_data_or_data_that_does_not_fit_the_model_gives_minus_one()
    {
        using var folder = new TempFolder();
        var controller = ControllerWith(folder, NNController.EncodeModel(Fixed(0, 0, 1, 0, 0, 0, 0, 0, 0)));
        using var log = new LogRecorder();

        Assert.Equal(-1, controller.GetPrediction(null));
        Assert.Equal("NN <color=red>Can't find any data for prediction</color>.", log.Entries[^1].Line);
        // Twenty samples give 120 values where the model takes 192. The mismatch is logged as an
        // error and returns -1 instead of throwing.
        Assert.Equal(-1, controller.GetPrediction(Data(20)));
        Assert.Contains("does not fit the model of 192 inputs", Assert.Single(log.Errors));
        // A refused prediction leaves the controller usable: fitting data still gives index 2,
        // which has the only raised bias.
        Assert.Equal(2, controller.GetPrediction(Data()));
    }

    [Fact]
    public void The_shipped_model_loads_with_its_log_lines_and_predicts_among_the_nine_types()
    {
        var resources = TextResources.InContent(Path.Combine(AppContext.BaseDirectory, "content"));
        using var log = new LogRecorder();

        var controller = new NNController(NoPair, null, resources);

        var lines = log.Entries.Select(e => e.Line).ToList();
        Assert.Equal(
            ["NN <color=yellow>Starting model creating.</color> ", "NN Create new solver", "NN Solver created", "NN <color=yellow>Loading model from Resources</color>"],
            lines.Take(4));
        Assert.StartsWith("NN <color=green>Model load successfully! Network of 4 layers, 192 inputs, 9 outputs", lines[4], StringComparison.Ordinal);
        Assert.Equal("NN <color=green>Model is ready</color>.", lines[5]);
        Assert.Empty(log.Lines);
        Assert.Equal(["input layer", "fully connected 1", "fully connected 2", "output layer"], controller.Network.Layers.Select(l => l.Name));
        // The data is no real gesture, so any type will do; only the -1 of a failed prediction is
        // ruled out.
        Assert.InRange(controller.GetPrediction(Data()), 0, 8);
    }

    [Fact]
    public void Without_the_resource_the_missing_model_is_logged_and_the_network_stays_empty()
    {
        using var folder = new TempFolder();
        using var log = new LogRecorder();

        var controller = ControllerWith(folder, null);

        Assert.Equal("NN <color=red>Can't load model!</color>", log.Entries[^1].Line);
        Assert.DoesNotContain(log.Entries, e => e.Line.Contains("Model is ready", StringComparison.Ordinal));
        Assert.Empty(controller.Network.Layers);
        // An empty network also answers -1, so callers need not check that the model was loaded.
        Assert.Equal(-1, controller.GetPrediction(Data()));
    }

    /// <summary>
    /// The cases fail at successive stages: the base64, the JSON, and then the content of the
    /// model. In the last one, three neurons with two inputs each need six weights, but only two
    /// are given.
    /// </summary>
    public static TheoryData<string, Type> BadResources() => new()
    {
        { "not base64 at all!", typeof(FormatException) },
        { Convert.ToBase64String(Encoding.UTF8.GetBytes("not json")), typeof(InvalidDataException) },
        { Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"layers\":[]}")), typeof(InvalidDataException) },
        { Convert.ToBase64String([0xC3, 0x28, 0x7B]), typeof(InvalidDataException) },
        {
            Convert.ToBase64String(Encoding.UTF8.GetBytes(
                "{\"layers\":[{\"name\":\"in\",\"size\":2,\"activation\":\"identity\",\"inputs\":0},{\"name\":\"o\",\"size\":3,\"activation\":\"sigmoid\",\"inputs\":2,\"weights\":[1,2],\"biases\":[0,0,0]}]}")),
            typeof(InvalidDataException)
        },
    };

    [Theory]
    [MemberData(nameof(BadResources))]
    public void A_resource_that_does_not_decode_or_parse_raises_its_error(string resource, Type error)
    {
        using var folder = new TempFolder();

        // The load happens in the constructor, so that is where the error comes out. IsType wants
        // the exact exception type, not a derived one.
        Assert.IsType(error, Record.Exception(() => ControllerWith(folder, resource)));
    }

    /// <summary>
    /// The second case shows the rounding: 30 / 8 is 3.75, and the layer gets 3 neurons.
    /// </summary>
    [Theory]
    [InlineData(192, new[] { 192, 384, 24, 9 })]
    [InlineData(30, new[] { 30, 60, 3, 9 })]
    public void A_new_model_has_the_input_twice_it_an_eighth_of_it_and_one_output_per_type(int inputs, int[] sizes)
    {
        using var folder = new TempFolder();
        var controller = ControllerWith(folder, null);
        // Six values a sample: 192 inputs need 32 samples and 30 need 5.
        var samples = inputs / 6;
        // The input size is taken from the training data, so the container has to be set before
        // CreateModel is called.
        controller.NnTrainingDataContainer = new NNTrainingDataContainer(
            new NN6TrainingDataModel(new Loaded("x"), new Creator(new TrainingPair(Data(samples), new float[9])), folder.Path), folder.Path);
        using var log = new LogRecorder();

        var network = controller.CreateModel();

        Assert.Equal(sizes, network.Layers.Select(l => l.Size));
        Assert.Equal([Activation.Identity, Activation.Tanh, Activation.Tanh, Activation.Sigmoid], network.Layers.Select(l => l.Activation));
        Assert.Equal(["input layer", "fully connected 1", "fully connected 2", "output layer"], network.Layers.Select(l => l.Name));
        Assert.Equal(
            $"NN New model created. Model params: \n Input layer neurons count: {sizes[0]},\n Hidden layer 1 neurons count: {sizes[1]},\n Hidden layer 2 neurons count: {sizes[2]},\n Output layer neurons count: 9",
            log.Entries[^1].Line);
    }

    [Fact]
    public void Training_without_data_is_logged_and_with_data_gives_a_new_model_that_learns_it()
    {
        using var folder = new TempFolder();
        var controller = ControllerWith(folder, null);
        using var log = new LogRecorder();

        controller.TrainModel(20);
        Assert.Equal("NN <color=red>Can't find any data for training</color>!", log.Entries[^1].Line);

        // One pair for each type, alike except for a spike of 2 in x at the sample whose index is
        // the type's number. That makes the nine inputs easy to tell apart, so a short training is
        // enough.
        var pairs = Enum.GetValues<GestureType>().Select(t => new TrainingPair(
            new GestureData(
                [.. Enumerable.Range(0, 32).Select(i => new SimpleVector(i == (int)t ? 2f : 0f, 0, 1))],
                [.. Enumerable.Range(0, 32).Select(_ => new SimpleVector(0, 0, 0))]),
            NeuralNetworkUtils.GetOutputArray(t)!)).ToArray();
        controller.NnTrainingDataContainer = new NNTrainingDataContainer(new NN6TrainingDataModel(new Loaded("x"), new Creator(pairs), folder.Path), folder.Path);
        controller.TrainModel(200);

        Assert.Equal("NN <color=green>Training is over.</color>", log.Entries[^1].Line);
        Assert.Equal(192, controller.Network.InputCount);
        // The pairs are in the order of the enum, so the predictions must come out as 0 to 8, each
        // type recognised from its own data.
        Assert.Equal(Enumerable.Range(0, 9), pairs.Select(p => controller.GetPrediction(p.Data)));
    }

    /// <summary>
    /// A label is given for each gesture name found in the file name, so TurnLeft also counts as
    /// Left and one file yields two pairs. The folder's name does not count: Jump adds no label to
    /// SquatData5. A name without a gesture yields no pair.
    /// </summary>
    public static TheoryData<string, GestureType[]> FileNames() => new()
    {
        { "LeftData638000000000", [GestureType.Left] },
        { "TurnLeftData12", [GestureType.Left, GestureType.TurnLeft] },
        { "TurnRightData12.json", [GestureType.Right, GestureType.TurnRight] },
        { Path.Combine("Jump", "SquatData5"), [GestureType.Squat] },
        { "MysteryData1", [] },
    };

    [Theory]
    [MemberData(nameof(FileNames))]
    public void Training_labels_come_from_the_gesture_names_in_the_file_name(string name, GestureType[] expected)
    {
        using var folder = new TempFolder();
        var path = folder.File(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, new JSONSerializer<GestureData>().Serialize(Data(40)));

        var pairs = new LocalTrainingData(new JSONSerializer<GestureData>(), new GameConfig()).CreateData([path]);

        Assert.Equal(expected, pairs.Select(p => (GestureType)Array.IndexOf(p.Output, 1f)));
        // The file holds 40 samples, which would be 240 values; the creator brings them to the 32
        // samples that the model takes.
        Assert.All(pairs, p => Assert.Equal(192, p.Data.TransformDataInToList().Count));
    }

    [Fact]
    public void The_file_loader_finds_the_data_files_directly_in_its_folder_and_unreadable_ones_are_skipped()
    {
        using var folder = new TempFolder();
        var serializer = new JSONSerializer<GestureData>();
        File.WriteAllText(folder.File("ShakeData2"), serializer.Serialize(Data()));
        File.WriteAllText(folder.File("JumpData1.json"), serializer.Serialize(Data()));
        // This name fits, so the loader lists the file, but its text cannot be parsed and it is
        // dropped later, when the pairs are made.
        File.WriteAllText(folder.File("SquatData3"), "{ broken");
        // This file and the next two must not be listed: one lacks Data in its name, one names no
        // gesture, and one lies in a subfolder.
        File.WriteAllText(folder.File("Jump.json"), serializer.Serialize(Data()));
        File.WriteAllText(folder.File("notes.Data"), "not a gesture");
        Directory.CreateDirectory(folder.File("LeftData"));
        File.WriteAllText(Path.Combine(folder.File("LeftData"), "LeftData1"), serializer.Serialize(Data()));
        var loader = new FileLoader(folder.Path);
        using var log = new LogRecorder();

        // Building the model runs both steps, the loader's search and the making of pairs, so the
        // log and LoadedFiles are complete after this line.
        var model = new NN6TrainingDataModel(loader, new LocalTrainingData(serializer, new GameConfig()), folder.Path);

        // The files come in order of name, although ShakeData2 was written first.
        Assert.Equal([folder.File("JumpData1.json"), folder.File("ShakeData2"), folder.File("SquatData3")], loader.LoadedFiles.Cast<string>());
        Assert.Equal([GestureType.Jump, GestureType.Shake], model.GetTrainingData().Select(p => (GestureType)Array.IndexOf(p.Output, 1f)));
        Assert.Contains("SquatData3", Assert.Single(log.Warnings));
        // The count is of the files that gave data, two, and not of the three that were listed.
        Assert.Equal("NN TrainingData is loaded. Found 2 files.", log.Entries[^1].Line);
    }

    [Fact]
    public void With_no_files_the_training_data_model_warns_and_keeps_an_empty_list()
    {
        using var folder = new TempFolder();
        using var log = new LogRecorder();

        var model = new NN6TrainingDataModel(new FileLoader(folder.Path), new LocalTrainingData(new JSONSerializer<GestureData>(), new GameConfig()), folder.Path);

        Assert.Empty(model.GetTrainingData());
        Assert.Equal(["NN LoadingTrainingData from: " + folder.Path, "NN GestureData files is not found!"], log.Entries.Select(e => e.Line));
        // With no pair to measure, the input count falls back to 192, so a model can still be
        // sized.
        Assert.Equal(192, new NNTrainingDataContainer(model, folder.Path).GetInputDataCount());
    }

    [Fact]
    public void Downloaded_records_become_pairs_as_they_are()
    {
        // Ten samples are too few for the model, yet the very same object must come back: unlike
        // local files, downloaded records are not brought to a set length.
        var container = new GestureContainer(Data(10), GestureType.Jump);

        var pair = Assert.Single(new ServerTrainingData().CreateData([container]));

        Assert.Same(container.gestureData, pair.Data);
        Assert.Equal(NeuralNetworkUtils.GetOutputArray(GestureType.Jump), pair.Output);
    }

    /// <summary>The loop's fixed steps and a still phone, with one watcher from the factory.</summary>
    private sealed class WatcherRig : IDisposable
    {
        private readonly Subject<FixedStep> _steps = new();
        private readonly CompositeDisposable _group = new();

        /// <summary>
        /// The watcher is created here, so its window opens with the first step of Run. A null
        /// recorder or a missing gyroscope is passed on for the tests of those cases.
        /// </summary>
        public WatcherRig(NNController controller, GestureType watched, GestureRecorder? recorder, float gestureTime, bool hasGyroscope = true)
        {
            Sensors = new MotionSensors(new IdleMotionSource(SensorNoise.None), true, hasGyroscope);
            Recorder = recorder;
            var factory = new NeuralNetworkGestureFactory(gestureTime, recorder, controller, Sensors, _steps);
            // The id 6 is not the number of the types watched in these tests, so a callback that
            // passed the type instead of the model's id would be noticed.
            var model = new LevelGestureModel(6, new GestureLink { type = watched });
            _group.Add(model);
            Handle = factory.CreateGestureWatcher(model, id => Calls.Add((Step, id)));
        }

        public MotionSensors Sensors { get; }

        public GestureRecorder? Recorder { get; }

        public IDisposable Handle { get; }

        public List<(int Step, int Id)> Calls { get; } = [];

        public int Step { get; private set; }

        public void Run(int steps)
        {
            for (var i = 0; i < steps; i++)
            {
                // Step is raised before the step is sent. The subject calls its observers
                // synchronously, so callbacks raised by the first step are noted under 1.
                Step++;
                // The sensors advance first, so a watcher that records in this step reads the new
                // sample.
                Sensors.Advance(GameLoop.FixedStepTime);
                _steps.OnNext(new FixedStep(GameLoop.FixedStepTime, Vector2.Zero, false, false, false));
            }
        }

        public void Dispose()
        {
            // A test may already have disposed the handle, so it has to bear being disposed twice.
            Handle.Dispose();
            _group.Dispose();
        }
    }

    /// <summary>
    /// Fills a recorder before any watcher exists. Forty records are more than the 32 samples a
    /// prediction needs, so a watcher can predict from its very first step and need not wait for
    /// data.
    /// </summary>
    private static GestureRecorder RecorderWithData(IMotionSensors sensors)
    {
        var recorder = new GestureRecorder(new GestureDataSaver(new JSONSerializer<GestureData>(), "/nonexistent", TimeProvider.System), 60, 32, sensors);
        recorder.StartRecording(GestureType.Jump);
        for (var i = 0; i < 40; i++)
            recorder.Record();
        recorder.StopRecording();
        return recorder;
    }

    /// <summary>
    /// The counts fit whole steps of 0.02 s: 0.09 s holds four and 0.15 s holds seven. The model
    /// predicts Shake whatever it is given, so a Jump watcher gets no call at all.
    /// </summary>
    [Theory]
    [InlineData(GestureType.Shake, 0.09f, 4)]
    [InlineData(GestureType.Shake, 0.15f, 7)]
    [InlineData(GestureType.Jump, 0.15f, 0)]
    public void A_watcher_calls_back_on_every_step_of_its_window_in_which_the_model_predicts_its_type(GestureType watched, float gestureTime, int calls)
    {
        using var folder = new TempFolder();
        var controller = ControllerWith(folder, NNController.EncodeModel(Fixed(0, 0, 0, 0, 0, 3, 0, 0, 0)));
        // The recorder reads these sensors and not the rig's own; both are of a still phone, and
        // the fixed model ignores the values anyway.
        var sensors = new MotionSensors(new IdleMotionSource(SensorNoise.None));
        using var rig = new WatcherRig(controller, watched, RecorderWithData(sensors), gestureTime);

        rig.Run(20);

        // The calls must fill the steps from 1 on without a gap, and the 20 steps run past the
        // window to show that they stop.
        Assert.Equal(Enumerable.Range(1, calls).Select(s => (s, 6)), rig.Calls);
        // The end of the window stops the callbacks but not the recording, which goes on until the
        // handle is disposed.
        Assert.True(rig.Recorder!.IsRecording);
        rig.Handle.Dispose();
        Assert.False(rig.Recorder.IsRecording);
    }

    [Fact]
    public void Without_a_recorder_or_a_gyroscope_a_watcher_never_calls_back()
    {
        using var folder = new TempFolder();
        var controller = ControllerWith(folder, NNController.EncodeModel(Fixed(0, 0, 0, 0, 0, 3, 0, 0, 0)));
        // The model always predicts Shake and the window outlasts the ten steps, so only the
        // missing recorder can keep this watcher quiet.
        using var noRecorder = new WatcherRig(controller, GestureType.Shake, null, 1f);
        var sensors = new MotionSensors(new IdleMotionSource(SensorNoise.None));
        var recorder = RecorderWithData(sensors);
        using var noGyroscope = new WatcherRig(controller, GestureType.Shake, recorder, 1f, hasGyroscope: false);

        noRecorder.Run(10);
        noGyroscope.Run(10);

        Assert.Empty(noRecorder.Calls);
        Assert.Empty(noGyroscope.Calls);
        // Without a gyroscope the watcher does not even start the recorder it was given.
        Assert.False(recorder.IsRecording);
    }

    /// <summary>
    /// Holds its files from the start, so LoadFiles has nothing to do. One dummy entry is enough to
    /// keep the training data model from taking its path for no files.
    /// </summary>
    private sealed class Loaded(params object[] files) : NeuralNetwork.Interfaces.IFileLoader
    {
        public List<object> LoadedFiles { get; } = [.. files];

        public void LoadFiles()
        {
        }
    }

    /// <summary>
    /// Returns the given pairs whatever files it is handed, in a new list for each call.
    /// </summary>
    private sealed class Creator(params TrainingPair[] pairs) : NeuralNetwork.Interfaces.ITrainingDataCreator
    {
        public List<TrainingPair> CreateData(List<object> data) => [.. pairs];
    }
}
