using Newtonsoft.Json;
using Presets;

namespace NeuralNetwork;

/// <summary>The accelerometer and rotation-rate samples of one recorded gesture.</summary>
public sealed class GestureData
{
    public List<SimpleVector> AccData = [];
    public List<SimpleVector> GyroData = [];

    [JsonConstructor]
    public GestureData()
    {
    }

    public GestureData(List<SimpleVector> accData, List<SimpleVector> gyroData)
    {
        AccData = VectorUtils.CheckForNaNValues(accData);
        GyroData = VectorUtils.CheckForNaNValues(gyroData);
    }

    /// <summary>x, y, z of every accelerometer sample, then of every rotation-rate sample.</summary>
    public List<float> TransformDataInToList()
    {
        var list = new List<float>((AccData.Count + GyroData.Count) * 3);
        foreach (var v in AccData)
            list.AddRange([v.x, v.y, v.z]);
        foreach (var v in GyroData)
            list.AddRange([v.x, v.y, v.z]);
        return list;
    }
}

/// <summary>One recorded gesture and the gesture it was.</summary>
public sealed class GestureContainer
{
    public GestureData gestureData = new();
    public GestureType gestureType;

    public GestureContainer()
    {
    }

    public GestureContainer(GestureData gestureData, GestureType gestureType)
    {
        this.gestureData = gestureData;
        this.gestureType = gestureType;
    }
}

public static class VectorUtils
{
    /// <summary>New vectors with every NaN component set to 0; infinities stay.</summary>
    public static List<SimpleVector> CheckForNaNValues(List<SimpleVector> data)
    {
        var list = new List<SimpleVector>(data.Count);
        foreach (var v in data)
            list.Add(new SimpleVector(Clean(v.x), Clean(v.y), Clean(v.z)));
        return list;
    }

    private static float Clean(float f) => float.IsNaN(f) ? 0f : f;
}

public static partial class NeuralNetworkUtils
{
    /// <summary>Resample to <paramref name="length"/> entries, keeping the first and the last.</summary>
    public static List<SimpleVector> NormalizedData(List<SimpleVector> data, int length)
    {
        var n = data.Count;
        if (length == n)
            return data;
        if (n == 0)
            return [];
        var result = new List<SimpleVector> { data[0] };
        for (var k = 1; k <= length - 2; k++)
        {
            if (n < length)
            {
                // The blend factor is the position in the whole list, not the fraction between i and j.
                var t = (float)k / (length - 1);
                var i = (int)MathF.Floor(t * (n - 1));
                var j = Math.Min(i + 1, n - 1);
                result.Add(SimpleVector.Lerp(data[i], data[j], t));
            }
            else
            {
                var index = (int)MathF.Floor((float)(n - 1) / (length - 1) * k);
                result.Add(data[index]);
            }
        }
        result.Add(data[n - 1]);
        return result;
    }
}
