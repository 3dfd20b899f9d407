using System.Globalization;
using CustomUtils;
using Platform.Logging;
using Platform.Scenes;
using Platform.Storage;
using Platform.UI;

/// <summary>The step bench's settings form: stores the five thresholds, reloads the scene and exports the key frames.</summary>
public sealed class InputGameManager : Component
{
    private const string Tag = "[InputGameManager] ";

    public WriteToCSV writeToCSV = null!;
    public UiTextInput accelThresholdInput = null!;
    public UiTextInput tiltThresholdInput = null!;
    public UiTextInput detectVolumeInput = null!;
    public UiTextInput yawThresholdInput = null!;
    public UiTextInput distanceThresholdInput = null!;
    public IPreferences preferences = null!;
    public Action<int>? setTargetFrameRate;

    protected override void Start() => setTargetFrameRate?.Invoke(60);

    public void WriteDataToStoredPreferences()
    {
        Store(InputManager.AccelThresholdKey, accelThresholdInput, "accelThreshold: ");
        Store(InputManager.TiltThresholdKey, tiltThresholdInput, "tiltEnteredValue: ");
        Store(InputManager.DetectVolumeKey, detectVolumeInput, "detectVolume: ");
        Store(InputManager.YawThresholdKey, yawThresholdInput, "yawThreshold: ");
        Store(InputManager.DistanceThresholdKey, distanceThresholdInput, "distanceThreshold: ");
        preferences.Save();
    }

    /// <summary>Any number style with "." as the decimal separator; a text that does not parse gives 0.</summary>
    public static float Parse(string text) =>
        float.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var value) ? value : 0f;

    private void Store(string key, UiTextInput input, string line)
    {
        var value = Parse(input.Text.CurrentValue);
        preferences.SetFloat(key, value);
        Log.Info(Tag + line + value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Loads the bench again, so the detector reads the stored values at its start.</summary>
    public void SceneReload()
    {
        if (Scenes is { } scenes && SceneObject.Scene is { } scene)
            scenes.LoadScene(scene.Name);
    }

    public void WriteDataToCSVFile() => writeToCSV.SaveToFile();
}
