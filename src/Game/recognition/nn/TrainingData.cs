/*
 * Gathers recorded gestures and turns them into the labelled pairs that NNController trains on. A
 * loader fills a list of untyped items, a creator casts them to the type it expects and pairs the
 * gesture data with a one-hot output, and NN6TrainingDataModel runs the two in that order from its
 * constructor. NNTrainingDataContainer then takes over the finished list and derives the model's
 * input size from it. Loader and creator have to match: file paths go with LocalTrainingData,
 * downloaded gesture containers with ServerTrainingData.
 */
using NeuralNetwork.Interfaces;
using Platform.Logging;
using Presets;
using R3;

namespace NeuralNetwork.Interfaces
{
    /// <summary>Finds the training material: file paths, or downloaded records.</summary>
    public interface IFileLoader
    {
        /// <summary>
        /// Untyped because the loaders yield different things; the creator casts the items, so a
        /// mismatched pairing compiles and fails with InvalidCastException at run time.
        /// </summary>
        List<object> LoadedFiles { get; }

        /// <summary>
        /// NN6TrainingDataModel reads LoadedFiles as soon as this returns, so only what is in the
        /// list by then becomes pairs.
        /// </summary>
        void LoadFiles();
    }

    /// <summary>Turns loaded material into (data, one-hot output) pairs.</summary>
    public interface ITrainingDataCreator
    {
        List<TrainingPair> CreateData(List<object> data);
    }
}

namespace NeuralNetwork
{
    /// <summary>One recorded gesture and the output the network should give for it.</summary>
    public readonly record struct TrainingPair(GestureData Data, float[] Output);

    public static partial class NeuralNetworkUtils
    {
        /// <summary>Nine outputs in gesture-type order, 1 at the type and 0 elsewhere; null for a value outside the types.</summary>
        public static float[]? GetOutputArray(GestureType type)
        {
            var count = Enum.GetValues<GestureType>().Length;
            // The type's number serves as an array index, so it has to lie in 0 to count - 1: with
            // nine types, 8 fills the last slot while -1 and 9 give null.
            if ((int)type < 0 || (int)type >= count)
                return null;
            var output = new float[count];
            // The position has to agree with NNController.GetPrediction, which casts the index of
            // the largest output back to a GestureType.
            output[(int)type] = 1f;
            return output;
        }

        /// <summary>
        /// The copy is made at once, so an item of the wrong type throws here and not midway
        /// through the caller's loop.
        /// </summary>
        public static List<T> CastData<T>(List<object> data) => [.. data.Cast<T>()];
    }

    public sealed class NNTrainingDataPair
    {
        public IFileLoader FileLoader;
        public ITrainingDataCreator TrainingDataCreator;

        public NNTrainingDataPair(IFileLoader fileLoader, ITrainingDataCreator trainingDataCreator)
        {
            FileLoader = fileLoader;
            TrainingDataCreator = trainingDataCreator;
        }
    }

    /// <summary>The training pairs with what the model is sized from.</summary>
    public sealed class NNTrainingDataContainer
    {
        private readonly string _modelPath;
        private readonly List<TrainingPair> _trainingData;
        /// <summary>
        /// Counted once at construction; pairs added to the shared list later would not change it.
        /// </summary>
        private readonly int _trainingDataCount;
        private readonly int _inputDataCount;
        private readonly GestureType[] _allGestures = Enum.GetValues<GestureType>();

        public NNTrainingDataContainer(NN6TrainingDataModel model, string persistentDataFolder)
        {
            _modelPath = persistentDataFolder;
            // The model's own list, not a copy.
            _trainingData = model.GetTrainingData();
            _trainingDataCount = _trainingData.Count;
            // The first pair stands for all of them, and without pairs the default applies. A size
            // of 192 makes NNController.CreateModel build layers of 192, 384 and 24 neurons before
            // the output layer.
            _inputDataCount = _trainingData.Count > 0 ? _trainingData[0].Data.TransformDataInToList().Count : NNController.DefaultInputCount;
        }

        public List<TrainingPair> GetTrainingData() => _trainingData;

        public int GetTrainingDataCount() => _trainingDataCount;

        public int GetInputDataCount() => _inputDataCount;

        public GestureType[] GetAllGestures() => _allGestures;

        public string GetModelPath() => _modelPath;
    }

    /// <summary>Loads the material and makes the pairs at once.</summary>
    public sealed class NN6TrainingDataModel
    {
        private readonly IFileLoader _fileLoader;
        private readonly ITrainingDataCreator _trainingDataCreator;
        private readonly string _persistentDataFolder;
        /// <summary>
        /// Starts empty so that a load without results leaves a list with no pairs instead of null.
        /// </summary>
        private List<TrainingPair> _trainingData = [];

        public NN6TrainingDataModel(IFileLoader fileLoader, ITrainingDataCreator trainingDataCreator, string persistentDataFolder)
        {
            _fileLoader = fileLoader;
            _trainingDataCreator = trainingDataCreator;
            _persistentDataFolder = persistentDataFolder;
            // Has to come last, since it uses the three fields set above.
            CreateTrainingData();
        }

        public List<TrainingPair> GetTrainingData() => _trainingData;

        private void CreateTrainingData()
        {
            Log.Info("NN LoadingTrainingData from: " + _persistentDataFolder);
            _fileLoader.LoadFiles();
            var loaded = _fileLoader.LoadedFiles;
            if (loaded.Count == 0)
            {
                Log.Warning("NN GestureData files is not found!");
                return;
            }
            _trainingData = _trainingDataCreator.CreateData(loaded);
            Log.Info($"NN TrainingData is loaded. Found {_trainingData.Count} files.");
        }
    }

    /// <summary>The recorded gesture files directly in a folder: every file whose name holds "Data".</summary>
    public sealed class FileLoader : IFileLoader
    {
        private readonly string _path;
        /// <summary>
        /// Matched with case and without the extension: "JumpData1.json" is taken, "jumpdata1.json"
        /// and "Jump.Data" are not.
        /// </summary>
        private readonly string _containingPart = "Data";

        public FileLoader(string persistentDataFolder) => _path = persistentDataFolder;

        /// <summary>
        /// Replaced as a whole by LoadFiles, so loading twice does not double the entries.
        /// </summary>
        public List<object> LoadedFiles { get; private set; } = [];

        public void LoadFiles()
        {
            // In name order, so the same folder gives the same training every time.
            LoadedFiles = Directory.Exists(_path)
                ? [.. Directory.GetFiles(_path)
                    .Where(f => System.IO.Path.GetFileNameWithoutExtension(f).Contains(_containingPart, StringComparison.Ordinal))
                    .Order(StringComparer.Ordinal)]
                : [];
        }
    }

    /// <summary>Pages through the gesture records stored on the backend until an empty page.</summary>
    public sealed class FileDownloader : IFileLoader, IDisposable
    {
        private readonly int _pageSize = 32;
        private readonly UserServices.Network.NetworkService _networkService;
        /// <summary>
        /// Moves on only after a page with records, so a LoadFiles call after a failed request asks
        /// for the same page again.
        /// </summary>
        private int _pageIndex;
        private IDisposable? _subscription;

        public FileDownloader(UserServices.Network.NetworkService networkService) => _networkService = networkService;

        public List<object> LoadedFiles { get; } = [];

        public void LoadFiles() => RequestPage();

        public void Dispose() => _subscription?.Dispose();

        /// <summary>
        /// Requests run one after another, the next being made from the callback of the last. With
        /// 70 stored records the pages hold 32, 32, 6 and 0, and the empty fourth ends the chain.
        /// </summary>
        private void RequestPage()
        {
            _subscription?.Dispose();
            _subscription = _networkService.GetGesturesDataFromServer(_pageIndex, _pageSize).Subscribe(
                page =>
                {
                    if (page.Count == 0)
                        return;
                    LoadedFiles.AddRange(page);
                    // Raised before the next request, which would otherwise fetch the same page
                    // again without end.
                    _pageIndex++;
                    RequestPage();
                },
                error => Log.Error($"NN Unable to download gesture data: {error.Message}"),
                result =>
                {
                    // R3 reports a failure that ends the stream through the completion result,
                    // separately from the error callback above, so both are logged.
                    if (result.IsFailure)
                        Log.Error($"NN Unable to download gesture data: {result.Exception?.Message}");
                });
        }
    }

    /// <summary>Pairs from gesture files, labelled by the gesture names in each file's name.</summary>
    public sealed class LocalTrainingData : ITrainingDataCreator
    {
        private static readonly GestureType[] AllGestures = Enum.GetValues<GestureType>();
        private readonly IDeserializer<GestureData> _deserializer;
        private readonly GameConfig _gameConfig;

        public LocalTrainingData(IDeserializer<GestureData> deserializer, GameConfig gameConfig)
        {
            _deserializer = deserializer;
            _gameConfig = gameConfig;
        }

        /// <summary>A file of a turn also yields its side step, since the step's name is in the turn's.</summary>
        public List<TrainingPair> CreateData(List<object> data)
        {
            var pairs = new List<TrainingPair>();
            foreach (var path in NeuralNetworkUtils.CastData<string>(data))
            {
                GestureData? read;
                try
                {
                    read = _deserializer.Deserialize(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or Newtonsoft.Json.JsonException)
                {
                    // One unreadable file costs only its own pairs; exceptions outside the filter
                    // still end the whole load.
                    Log.Warning($"NN Gesture data file '{path}' is skipped: {e.Message}");
                    continue;
                }
                if (read == null)
                    continue;
                // Both sensor series are brought to the configured pattern length, and the one
                // record is shared by all pairs made from this file.
                var record = new GestureData(
                    NeuralNetworkUtils.NormalizedData(read.AccData, _gameConfig.patternLenght),
                    NeuralNetworkUtils.NormalizedData(read.GyroData, _gameConfig.patternLenght));
                // Only the file's own name: a folder named like a gesture would label every file in it.
                var name = System.IO.Path.GetFileName(path);
                foreach (var type in AllGestures)
                {
                    // "TurnLeftData.json" contains both "TurnLeft" and "Left", so it gives two
                    // pairs with the same record and different outputs; a name without a gesture
                    // gives none.
                    if (name.Contains(type.ToString(), StringComparison.Ordinal))
                        pairs.Add(new TrainingPair(record, NeuralNetworkUtils.GetOutputArray(type)!));
                }
            }
            return pairs;
        }
    }

    /// <summary>Pairs from downloaded records, as they are.</summary>
    public sealed class ServerTrainingData : ITrainingDataCreator
    {
        public List<TrainingPair> CreateData(List<object> data)
        {
            var pairs = new List<TrainingPair>();
            foreach (var container in NeuralNetworkUtils.CastData<GestureContainer>(data))
            {
                // The type comes from stored data and may be outside the enum; such a record is
                // left out without a log entry.
                if (NeuralNetworkUtils.GetOutputArray(container.gestureType) is { } output)
                    pairs.Add(new TrainingPair(container.gestureData, output));
            }
            return pairs;
        }
    }
}
