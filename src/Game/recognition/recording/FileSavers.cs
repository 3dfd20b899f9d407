/*
 * Turns one gesture's data into indented JSON and writes it to a file in a given folder.
 * GestureDataSaver gets the text from its serializer, while JSONSerializer can also read such a
 * file back. DataManager only keeps a saver and a recorder together.
 */
using NeuralNetwork.Interfaces;
using Newtonsoft.Json;

namespace NeuralNetwork;

/// <summary>The JSON form of gesture data: indented, reference loops ignored.</summary>
public sealed class JSONSerializer<T> : ISerializer<T>, IDeserializer<T>
{
    private static readonly JsonSerializerSettings Settings = new()
    {
        Formatting = Formatting.Indented,
        ReferenceLoopHandling = ReferenceLoopHandling.Ignore,
    };

    public string Serialize(T value) => JsonConvert.SerializeObject(value, Settings);

    /// <summary>
    /// Takes a file path, not JSON text. An empty file or a bare null gives no object and ends in
    /// the exception below; malformed JSON throws from the parser instead.
    /// </summary>
    public T Deserialize(string path) =>
        JsonConvert.DeserializeObject<T>(File.ReadAllText(path), Settings)
        ?? throw new InvalidDataException($"Gesture data file '{path}' holds no data.");
}

/// <summary>Writes one gesture's data to a file named by its type and the time.</summary>
public sealed class GestureDataSaver : IDataSaver
{
    private readonly ISerializer<GestureData> _serializer;
    private readonly string _folder;
    private readonly TimeProvider _time;

    public GestureDataSaver(ISerializer<GestureData> serializer, string persistentDataFolder, TimeProvider time)
    {
        _serializer = serializer;
        _folder = persistentDataFolder;
        _time = time;
    }

    public string FilePath { get; set; } = string.Empty;

    /// <summary>par[0] is the gesture's data and par[1] its type.</summary>
    public void SaveData(object[] par)
    {
        if (par.Length < 2 || par[0] is not GestureData data || par[1] is not Presets.GestureType type)
            throw new ArgumentException("Expected the gesture data and its gesture type.", nameof(par));
        // Serialising comes first, so a failure there leaves FilePath and the disk untouched.
        var text = _serializer.Serialize(data);
        // The name has no extension, for example JumpData followed by the local time's ticks. It
        // is set before the write, so it stays set if writing throws.
        FilePath = Path.Combine(_folder, type + "Data" + _time.GetLocalNow().Ticks);
        File.WriteAllText(FilePath, text);
    }
}

public sealed class DataManager<T> : IDataManager<T>
{
    public DataManager(IDataSaver dataSaver, IDataRecorder<T> dataRecorder)
    {
        DataSaver = dataSaver;
        DataRecorder = dataRecorder;
    }

    public IDataSaver DataSaver { get; }

    public IDataRecorder<T> DataRecorder { get; }
}
