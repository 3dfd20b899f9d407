using NeuralNetwork.Interfaces;
using Platform.Sensors;
using Presets;

namespace NeuralNetwork;

/// <summary>Keeps the latest raw samples while a watcher runs and turns each recognition into a fixed-length record.</summary>
public sealed class GestureRecorder : IDataRecorder<GestureType>
{
    private readonly List<SimpleVector> _accelerationData = [];
    private readonly List<SimpleVector> _gyroData = [];
    private readonly IDataSaver _gestureDataSaver;
    private readonly int _bufferSize;
    private readonly int _patternLenght;
    private readonly List<GestureContainer> _gestureContainers = [];
    private readonly IMotionSensors _sensors;
    private GestureType _gestureType = GestureType.Backward;

    public GestureRecorder(IDataSaver gestureDataSaver, int bufferSize, int patternLenght, IMotionSensors sensors)
    {
        _gestureDataSaver = gestureDataSaver;
        _bufferSize = bufferSize;
        _patternLenght = patternLenght;
        _sensors = sensors;
    }

    public bool IsRecording { get; set; }

    public GestureData? CurrentData { get; set; }

    public IReadOnlyList<SimpleVector> AccelerationData => _accelerationData;

    public IReadOnlyList<SimpleVector> GyroData => _gyroData;

    /// <summary>The records not yet confirmed as uploaded.</summary>
    public IReadOnlyList<GestureContainer> GestureContainers => _gestureContainers;

    public void StartRecording(GestureType gesture)
    {
        _gestureType = gesture;
        StartRecording();
    }

    /// <summary>Start without naming the gesture: the type of the last record stays.</summary>
    public void StartRecording()
    {
        _accelerationData.Clear();
        _gyroData.Clear();
        IsRecording = true;
    }

    public void Record()
    {
        if (!IsRecording)
            return;
        Append(_accelerationData, new SimpleVector(_sensors.Acceleration));
        Append(_gyroData, new SimpleVector(_sensors.Gyro.RotationRateUnbiased));
    }

    public void StopRecording()
    {
        IsRecording = false;
        GestureData data;
        if (_accelerationData.Count > _patternLenght || _gyroData.Count > _patternLenght)
        {
            data = new GestureData(
                NeuralNetworkUtils.NormalizedData(_accelerationData, _patternLenght),
                NeuralNetworkUtils.NormalizedData(_gyroData, _patternLenght));
            CurrentData = data;
        }
        else
        {
            data = new GestureData(_accelerationData, _gyroData);
        }
        _gestureContainers.Add(new GestureContainer(data, _gestureType));
    }

    /// <summary>Close a record labelled with the gesture that was recognised.</summary>
    public void StopRecording(GestureType recognised)
    {
        _gestureType = recognised;
        StopRecording();
    }

    public void CancelRecording()
    {
        IsRecording = false;
        _accelerationData.Clear();
        _gyroData.Clear();
    }

    /// <summary>Hand the live list of records to the saver, which removes what it has safely delivered.</summary>
    public void SaveData() => _gestureDataSaver.SaveData([_gestureContainers]);

    public bool IsAndyBufferFull() => _accelerationData.Count == _bufferSize && _gyroData.Count == _bufferSize;

    private void Append(List<SimpleVector> list, SimpleVector sample)
    {
        list.Add(sample);
        if (list.Count > _bufferSize)
            list.RemoveAt(0);
    }
}
