using Platform.Scenes;
using Platform.UI;
using Presets;
using Tests.Data.Network;

namespace Tests.legacy;

/// <summary>Records what the hub's events carried while a test runs, and leaves their slots as it found them.</summary>
internal sealed class HubRecorder : IDisposable
{
    private readonly List<Action> _undo = [];

    public List<string> Events { get; } = [];

    public HubRecorder Record(EventSlot slot, string name)
    {
        Action handler = () => Events.Add(name);
        slot.Add(handler);
        _undo.Add(() => slot.Remove(handler));
        return this;
    }

    public HubRecorder Record<T>(EventSlot<T> slot, string name)
    {
        Action<T> handler = value => Events.Add($"{name} {value}");
        slot.Add(handler);
        _undo.Add(() => slot.Remove(handler));
        return this;
    }

    public void Dispose()
    {
        foreach (var undo in _undo)
            undo();
    }
}

/// <summary>Small fixtures for the prototype's windows in the opened scene.</summary>
internal static class UiFixtures
{
    /// <summary>A window or element of the scene, shown or not.</summary>
    public static T Part<T>(this SystemsRig rig) where T : class =>
        rig.Game.SceneObject.GetComponentInChildren<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");

    public static bool Shown(this Component part) => part.SceneObject.ActiveInHierarchy;

    /// <summary>A tuning asset with a tutorial level and <paramref name="levels"/> levels, put on the hub.</summary>
    /// <remarks>The scoring tuning (combo multipliers, stats) is the scene's own, so hits score as they do in play.</remarks>
    public static GameConfig UseConfig(this SystemsRig rig, int levels = 2)
    {
        var shipped = rig.Game.gameConfig!;
        var config = new GameConfig
        {
            comboMultipliers = [.. shipped.comboMultipliers],
            maxComboMultiplier = shipped.maxComboMultiplier,
            statsSettings = shipped.statsSettings,
            statsConfigs = shipped.statsConfigs,
            tutorialLevel = Level("Tutorial", 0, 3, 3, 3),
            firstBuySkinCount = 2,
            staminaRestoreCost = 200,
            dEMORoadmapSettings = new DEMORoadmapSettings { tutorReward = 20 },
        };
        for (var i = 0; i < levels; i++)
            config.levels.Add(Level("Track " + i, 10, 12, 20, 31));
        rig.Game.gameConfig = config;
        return config;
    }

    public static LevelConfig Level(string name, int stamina, int easy, int medium, int hard) => new()
    {
        trackName = name,
        artistName = "Artist",
        genreName = MusicGenre.Rumba,
        easySprite = name + "_easy",
        staminaCost = stamina,
        gesturesEasy = Preset(easy),
        gesturesMedium = Preset(medium),
        gesturesHard = Preset(hard),
    };

    private static LevelPreset Preset(int count)
    {
        var preset = new LevelPreset();
        for (var i = 0; i < count; i++)
            preset.gestures.Add(new GestureLink());
        return preset;
    }

    /// <summary>Skins 0 and 1, not bought, stored in the rig's preferences.</summary>
    public static void UseSkins(this SystemsRig rig, int count = 2)
    {
        rig.Game.skinConfigs.Clear();
        for (var i = 0; i < count; i++)
            rig.Game.skinConfigs.Add(new SkinConfig { id = i, price = 30 + i, preferences = rig.Preferences });
    }

    /// <summary>Stores the first character as bought, so the menu opens instead of the first-character choice.</summary>
    public static InMemoryPreferences FirstCharacterBought(this InMemoryPreferences preferences)
    {
        preferences.SetInt("isBought_0", 1);
        return preferences;
    }

    /// <summary>Stores a returning player: the first character bought, and the tutorial and first choices done.</summary>
    public static InMemoryPreferences Returning(this InMemoryPreferences preferences)
    {
        preferences.FirstCharacterBought();
        foreach (var done in new[] { "TutorCompleted", "FirstSkinChoosen", "FirstStatDistributed", "TutorStage" })
            preferences.SetInt(done, 1);
        return preferences;
    }

    public static GestureComponent Gesture(this SystemsRig rig, GestureType type)
    {
        var holder = new SceneObject("Gesture", rig.Game.Transform);
        var gesture = holder.AddComponent<GestureComponent>();
        gesture.type = type;
        return gesture;
    }

    public static UiScrollDrag DragAt(float x, float contentX = 0) => new(new(x, 0), default, default, new(contentX, 0), default);
}
