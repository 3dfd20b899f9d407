/*
 * Cross-checks the shipped sound content, which is spread over a catalogue of banks and events, a
 * settings file with bank lists, and a bundle of presets. The tests follow the links between them:
 * a preset refers to an event by its Guid, the event belongs to a bank, and the bank must be in a
 * list that the loader loads. Enum values used by the game code are checked against the same data,
 * so a new gesture, rarity or parameter key without content fails here. Only the last test goes
 * through an audio system, a silent one on a fake clock.
 */
using Battle;
using Controllers.Sound;
using Microsoft.Extensions.Time.Testing;
using Platform.Audio;
using Platform.Bundles;
using Presets;
using UserContent;
using UserServices;
using UserServices.Sounds;

namespace Tests.Lobby.Sound;

/// <summary>The shipped catalogue, bank lists and sound presets fit together.</summary>
public class SoundContentTests
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    // Through the bundle system, as the sound service loads it.
    private static Task<SoundPresets> ShippedPresets() =>
        new LocalBundleSystem(BundleCatalog.Load(Path.Combine(ContentRoot, "bundles")))
            .LoadAssetAsync<SoundPresets>(PresetsService.GetBundleIdFromPresetId(SoundsService.SoundPresetsAddress));

    [Fact]
    public async Task Every_preset_plays_an_event_of_a_bank_the_loader_loads()
    {
        var catalog = SoundCatalog.Load(ContentRoot);
        var lists = SoundBankLoader.LoadSettings(Path.Combine(ContentRoot, "sounds/sound_bank_loader.json"));
        var loaded = lists.commonBanks.Concat(lists.secondBanks).ToHashSet();
        // ToDictionary throws on a repeated key, so two events with the same Guid in the loaded
        // banks fail the test as well.
        var events = catalog.Banks.Where(b => loaded.Contains(b.Name)).SelectMany(b => b.Events).ToDictionary(e => e.Guid);

        foreach (var preset in (await ShippedPresets()).AllSounds())
            Assert.True(events.ContainsKey(preset.reference), $"The preset '{preset.Name}' plays {preset.reference}, which no loaded bank holds.");
        // Language banks stay out of the set above, since which one is loaded depends on the
        // language; here they need only exist in the catalogue.
        Assert.All(lists.languageBanks, pair => Assert.True(catalog.TryGetBank(pair.bank, out _), pair.bank));
    }

    [Fact]
    public async Task The_impact_boxs_sounds_play_from_the_banks_the_boot_loads()
    {
        // The first session opens boxes long before the lobby loads its second banks.
        var catalog = SoundCatalog.Load(ContentRoot);
        var lists = SoundBankLoader.LoadSettings(Path.Combine(ContentRoot, "sounds/sound_bank_loader.json"));
        // Takes the common banks alone: an event that sits in a second bank is not available yet
        // when the first boxes open.
        var atBoot = catalog.Banks.Where(b => lists.commonBanks.Contains(b.Name)).SelectMany(b => b.Events).Select(e => e.Guid).ToHashSet();
        // Gathers the rarity drops, three animation steps for five box types, and two window
        // events. OfType drops the nulls from combinations that have no event, such as step 1 of
        // "Boost".
        var boxEvents = Enum.GetValues<RarityType>().Select(SoundControllerExtensions.ItemRarityEvent)
            .Concat(new[] { "Default", "Silver", "Gold", "Gembox", "Boost" }.SelectMany(box => Enumerable.Range(0, 3).Select(step => SoundControllerExtensions.LootboxAnimationEvent(box, step))))
            .OfType<GameEventType>().Append(GameEventType.LootboxWindow_US_WindowOpened).Append(GameEventType.US_LootBoxOpened).ToHashSet();

        var boxPresets = (await ShippedPresets()).AllSounds().Where(p => p.startDatas.Any(d => boxEvents.Contains(d.gameEventType))).ToList();
        // Assert.All passes on an empty list, so without this check a change that matched no
        // presets would go unnoticed.
        Assert.NotEmpty(boxPresets);
        Assert.All(boxPresets, p => Assert.True(atBoot.Contains(p.reference), $"The box sound '{p.Name}' is in a bank the boot does not load."));
    }

    [Fact]
    public async Task Every_judged_gesture_has_a_sound_and_every_parameter_a_name_in_the_catalogue()
    {
        var presets = await ShippedPresets();
        var started = presets.AllSounds().SelectMany(p => p.startDatas).Select(d => d.gameEventType).ToHashSet();
        foreach (var type in Enum.GetValues<GestureType>())
        {
            // Enum.Parse throws when the built name is not a GameEventType, so a gesture fails
            // here if either its event or its preset is missing.
            foreach (var state in new[] { GestureState.InCommonZone, GestureState.InPerfectZone, GestureState.InPostZone })
                Assert.Contains(Enum.Parse<GameEventType>(SoundsController.GestureSoundEventName(type, state)), started);
        }
        var catalog = SoundCatalog.Load(ContentRoot);
        // Comparing sorted lists demands exactly one parameter per key: a missing key and a
        // duplicate both fail.
        Assert.Equal(Enum.GetValues<SoundKey>().Order(), presets.parameters.Select(p => p.key).Order());
        Assert.All(presets.parameters, p => Assert.Contains(catalog.Parameters, c => c.Name == p.value));
    }

    [Fact]
    public void The_dialogue_event_and_every_voice_key_are_in_the_loaded_banks()
    {
        var audio = AudioSystem.CreateSilent(SoundCatalog.Load(ContentRoot), new FakeTimeProvider());
        var lists = SoundBankLoader.LoadSettings(Path.Combine(ContentRoot, "sounds/sound_bank_loader.json"));
        // The common banks plus the English voice bank, which is named here because the voice keys
        // need it.
        foreach (var bank in lists.commonBanks.Append("Voice_EN"))
            audio.LoadBank(bank);
        // Two updates are needed: the first finishes loading the banks, the second their sample
        // data.
        audio.Update();
        audio.Update();

        Assert.True(audio.CreateInstance(SoundsController.DialogueEventPath).Description.IsProgrammer);
        string[] keys =
        [
            SoundKeysContainer.TutorialVoiceWelcome, SoundKeysContainer.TutorialVoicePleaseStandUp, SoundKeysContainer.TutorialVoiceGreatRemember,
            .. SoundKeysContainer.EnterPhrases, .. SoundKeysContainer.SuccessPhrases, .. SoundKeysContainer.MissPhrases,
            .. Enum.GetValues<GestureType>().SelectMany(SoundKeysContainer.GesturePhrases),
        ];
        // The key doubles as the failure message, so a missing phrase is named in the result.
        Assert.All(keys, key => Assert.True(audio.TryGetSoundInfo(key, out _), key));
    }
}
