using Controllers.Sound;
using Newtonsoft.Json;
using Platform.Haptics;

namespace Presets;

/// <summary>Which sound event (and vibration) each game event starts or stops, and the names of the global sound parameters.</summary>
public sealed class SoundPresets
{
    public List<SoundParameter> parameters = [];
    public List<ComplexPreset> UI_Sounds = [];
    public List<ComplexPreset> Gameplay_Sounds = [];
    public List<ComplexPreset> Tutorial_Sounds = [];

    /// <summary>A new list: the UI sounds, then the gameplay sounds, then the tutorial sounds.</summary>
    public List<ComplexPreset> AllSounds() => [.. UI_Sounds, .. Gameplay_Sounds, .. Tutorial_Sounds];

    public sealed class SoundParameter
    {
        public SoundKey key;

        /// <summary>The audio system's name of the parameter.</summary>
        public string value = "";
    }

    public sealed class ComplexPreset
    {
        [JsonProperty("Name")] public string Name = "";

        /// <summary>The GUID of the sound event it plays.</summary>
        public Guid reference;

        public HapticPreset hapticType;
        public List<GameStartEventData> startDatas = [];
        public List<GameEventData> finishDatas = [];

        public sealed class GameStartEventData
        {
            [JsonProperty("Name")] public string Name = "";
            public GameEventType gameEventType;
        }

        public sealed class GameEventData
        {
            [JsonProperty("Name")] public string Name = "";
            public GameEventType gameEventType;
            public bool isFadeout;
        }
    }
}
