/*
 * Contracts that separate collecting gesture samples, saving them and converting them to or from
 * text.
 */
namespace NeuralNetwork.Interfaces;

public interface IDataRecorder<T>
{
    bool IsRecording { get; set; }

    void StartRecording(T gesture);

    void Record();

    void StopRecording();

    void CancelRecording();

    void SaveData();
}

public interface IDataSaver
{
    string FilePath { get; set; }

    /// <summary>
    /// The entries of par are untyped, and each saver sets its own layout and checks it at run
    /// time.
    /// </summary>
    void SaveData(object[] par);
}

public interface IDataManager<T>
{
    IDataSaver DataSaver { get; }

    IDataRecorder<T> DataRecorder { get; }
}

public interface ISerializer<T>
{
    string Serialize(T value);
}

public interface IDeserializer<T>
{
    T Deserialize(string path);
}
