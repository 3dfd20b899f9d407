using NeuralNetwork;

public sealed partial class GameRoot
{
    /// <summary>The gesture classifier; built at boot only with the gesture-recording switch on.</summary>
    public NNController? NNController { get; private set; }

    /// <summary>The classifier with its file and download sources of training data, none of which is asked to load.</summary>
    private NNController CreateNeuralNetwork(UserServices.Network.NetworkService network)
    {
        var deserializer = new JSONSerializer<NeuralNetwork.GestureData>();
        var fileLoader = new FileLoader(_setup.PersistentDataFolder);
        var localTrainingData = new LocalTrainingData(deserializer, _gameConfig);
        var localPair = new NNTrainingDataPair(fileLoader, localTrainingData);
        var downloader = new FileDownloader(network);
        _rootDisposable.Add(downloader);
        _ = new NNTrainingDataPair(downloader, new ServerTrainingData());
        return new NNController(localPair, network, Platform.Storage.TextResources.InContent(_setup.ContentRoot));
    }
}
