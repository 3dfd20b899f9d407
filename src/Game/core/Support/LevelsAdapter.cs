using Platform.Scenes;
using Presets;

namespace Support;

#pragma warning disable IDE1006 // The level assets' own field names.

/// <summary>A level preset's gesture list, as the adapter rewrites it.</summary>
public interface ILevelGesturePreset
{
    List<GestureLink> gestures { get; }
}

/// <summary>An old level configuration: one gesture list per difficulty.</summary>
public interface ILegacyLevelConfig
{
    ILevelGesturePreset gesturesEasy { get; }

    ILevelGesturePreset gesturesMedium { get; }

    ILevelGesturePreset gesturesHard { get; }
}

#pragma warning restore IDE1006

/// <summary>Editor tool: rewrites a level preset's gestures from an old level configuration ("Migrate").</summary>
public sealed class LevelsAdapter : Component
{
    private ILegacyLevelConfig? _config;
    private ILevelGesturePreset? _preset;
    private int _configDifficultyIndex;
    private float _bpm;

    public void Configure(ILegacyLevelConfig config, ILevelGesturePreset preset, int configDifficultyIndex, float bpm)
    {
        _config = config;
        _preset = preset;
        _configDifficultyIndex = configDifficultyIndex;
        _bpm = bpm;
    }

    /// <summary>The number of beats in <paramref name="timeSec"/> seconds.</summary>
    public float MapTimeToBeats(float timeSec) => _bpm / 60f * timeSec;

    /// <summary>Replaces the preset's gestures with the chosen difficulty's, same types, positions converted to whole beats.</summary>
    /// <remarks>An unknown difficulty is refused before the preset is touched.</remarks>
    public void Migrate()
    {
        if (_config == null || _preset == null)
            throw new InvalidOperationException("The adapter needs a configuration and a preset: call Configure first.");
        var source = _configDifficultyIndex switch
        {
            2 => _config.gesturesHard,
            1 => _config.gesturesMedium,
            0 => _config.gesturesEasy,
            _ => throw new ArgumentOutOfRangeException(nameof(_configDifficultyIndex), _configDifficultyIndex,
                "The difficulty index is 0 (easy), 1 (medium) or 2 (hard)."),
        };
        var links = source.gestures.ToList();
        _preset.gestures.Clear();
        foreach (var link in links)
        {
            _preset.gestures.Add(new GestureLink
            {
                type = link.type,
                beatIndex = MathF.Round(MapTimeToBeats(link.beatIndex), MidpointRounding.ToEven),
            });
        }
    }
}
