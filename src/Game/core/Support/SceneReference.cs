/*
 * Carries a scene's name, path and build index through JSON; the fields hold the data, and the
 * properties only read and write them.
 */
using Newtonsoft.Json;

namespace Support;

/// <summary>Names a scene in settings data.</summary>
public struct SceneReference
{
    [JsonProperty("m_Name")]
    public string m_Name;

    [JsonProperty("m_Path")]
    public string m_Path;

    /// <summary>
    /// Negative means not built in; data without this key leaves 0, which counts as built in.
    /// </summary>
    [JsonProperty("m_BuildIndex")]
    public int m_BuildIndex;

#pragma warning disable IDE1006 // The design's own property names.
    /// <summary>
    /// Ignored so that the value is not written twice, under m_Name and name.
    /// </summary>
    [JsonIgnore]
    public string name
    {
        readonly get => m_Name;
        set => m_Name = value;
    }

    [JsonIgnore]
    public string path
    {
        readonly get => m_Path;
        set => m_Path = value;
    }

    [JsonIgnore]
    public int buildIndex
    {
        readonly get => m_BuildIndex;
        set => m_BuildIndex = value;
    }

    /// <summary>Whether the scene is one of the application's built-in scenes.</summary>
    [JsonIgnore]
    public readonly bool isInBuild => m_BuildIndex >= 0;
#pragma warning restore IDE1006
}
