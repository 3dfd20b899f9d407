using Newtonsoft.Json;
using Platform.UI;

namespace Tutorial;

/// <summary>Which sound bank carries the tutorial's voice in each language; a bundle asset.</summary>
public sealed class TutorialLocalizationContainer
{
    public const string PresetId = "tutorial_localization_container";

    [JsonProperty("_banks")]
    private List<BankByLang> _banks = [];

    public TutorialLocalizationContainer()
    {
    }

    public TutorialLocalizationContainer(IEnumerable<BankByLang> banks) => _banks = [.. banks];

    public IReadOnlyList<BankByLang> Banks => _banks;

    /// <summary>The first bank of the language; without one, the first English bank; none when that is missing too.</summary>
    public string? LoadBankByLanguage(SystemLanguage language)
    {
        var entry = _banks.FirstOrDefault(b => b.Language == language) ?? _banks.FirstOrDefault(b => b.Language == SystemLanguage.English);
        return entry?.Bank;
    }

    /// <summary>A language and the name of its bank in the sound catalogue.</summary>
    public sealed class BankByLang
    {
        [JsonProperty("_language")]
        [JsonConverter(typeof(Newtonsoft.Json.Converters.StringEnumConverter))]
        public SystemLanguage Language { get; init; }

        [JsonProperty("_bank")]
        public string? Bank { get; init; }
    }
}
