using System.Globalization;
using System.Text;
using Platform.Logging;
using Platform.Scenes;

namespace CustomUtils;

/// <summary>Records key frames of the step bench and exports them as "export.csv" in the data folder.</summary>
public sealed class WriteToCSV : Component
{
    public const string FileName = "export.csv";
    public const string Header = "Time,Acceleration,Velocity";

    private const string Tag = "[WriteToCSV] ";

    private int _counter;

    public readonly record struct KeyFrame(float accelValue, float velocityValue, float Time);

    public List<KeyFrame> KeyFrames { get; } = new(10000);

    /// <summary>The writable data folder the export goes to.</summary>
    public string dataFolder = "";

    /// <summary>Setting it records a key frame of the value at the current time.</summary>
    public int Counter
    {
        get => _counter;
        set
        {
            _counter = value;
            AddKeyFrame(value, value, Now);
        }
    }

    private float Now => (float)(Scenes?.Clock.Time ?? 0);

    protected override void Start() => AddKeyFrame(0, 0, Now);

    public void AddKeyFrame(float accel, float velocity, float time) => KeyFrames.Add(new KeyFrame(accel, velocity, time));

    /// <summary>The header, then one line per key frame, each after a line feed; no line feed at the end.</summary>
    /// <remarks>Numbers are written in the invariant culture; the thread's own culture is left alone.</remarks>
    public string ToCSV()
    {
        Log.Info(Tag + "Write frames number: " + KeyFrames.Count.ToString(CultureInfo.InvariantCulture));
        var text = new StringBuilder(Header);
        foreach (var frame in KeyFrames)
        {
            text.Append('\n')
                .Append(frame.Time.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(frame.accelValue.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(frame.velocityValue.ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    /// <summary>Writes the export, replacing an older one; a failure is logged and nothing else changes.</summary>
    public bool SaveToFile()
    {
        var path = Path.GetFullPath(Path.Combine(dataFolder, FileName));
        try
        {
            File.WriteAllText(path, ToCSV());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(Tag + $"Unable to write {path}: {e.Message}");
            return false;
        }
        Log.Info(Tag + $"CSV file written to \"{path}\"");
        return true;
    }
}
