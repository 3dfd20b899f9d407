/*
 * Validates the content files copied beside the test binaries against the enums, figures and sound
 * catalogue that the code uses with them. Three tests read the skin, video and sound tables
 * directly and cross-check ids, names and counts. The last one opens the whole systems scene
 * through SystemsRig and checks that its figures, pages and audio are wired up. A failure
 * therefore often means that a content file and the code no longer agree.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Scenes;
using Presets;
using Tests.Data.Network;

namespace Tests.legacy;

[Collection(LegacyHubCollection.Name)]
public class MetaContentTests
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    private static readonly string Folder = Path.Combine(ContentRoot, "legacy", "systems");

    [Fact]
    public void The_shipped_skins_open_the_first_choice_and_wear_only_models_the_figures_have()
    {
        var skins = LegacySystemsContent.Read<LegacySkins>(Folder, LegacySystemsScene.SkinsFile).skins;
        var preferences = new InMemoryPreferences();
        // Reading an item id or isBought goes through the preferences. An empty store makes the
        // checks below see the skins' own defaults.
        skins.ForEach(s => s.preferences = preferences);
        var figure = LegacyFigures.Dressable(new SceneObject("figures").Transform, "figure", Vector3.Zero, Quaternion.Identity);
        // Includes hidden models, since a figure shows one item of a kind and keeps the rest
        // inactive.
        var models = figure.SceneObject.GetComponentsInChildren<CustomItemComponent>(includeInactive: true).ToList();

        // The first choice offers the first two skins, so both must exist and must not be bought
        // already.
        Assert.True(skins.Count >= 2);
        Assert.Equal(skins.Count, skins.Select(s => s.id).Distinct().Count());
        Assert.False(skins[0].isBought);
        Assert.False(skins[1].isBought);
        foreach (var skin in skins)
        {
            foreach (var item in Enum.GetValues<CustomizationItem>())
            {
                var id = skin.GetItemId(item);
                // Colours are limited by the palette length and other kinds by the number of
                // models of that type. With three hair models, ids 0 to 2 pass and 3 fails; a kind
                // without models fails for any id.
                var count = item switch
                {
                    CustomizationItem.SkinColor => LegacyFigures.SkinColors.Length,
                    CustomizationItem.HairColor => LegacyFigures.HairColors.Length,
                    _ => models.Count(m => m.type == item),
                };
                Assert.True(id >= 0 && id < count, $"skin {skin.id} {item} {id} of {count}");
            }
            Assert.All(Enum.GetValues<CharacterStat>(), stat => Assert.Contains(skin.defaultStats, d => d.characterStat == stat));
        }
    }

    [Fact]
    public void Every_gesture_type_has_a_calibration_clip_inside_the_content_folder()
    {
        var videos = LegacySystemsContent.Read<LegacyVideos>(Folder, LegacySystemsScene.VideosFile);

        // The list is indexed by the enum's numeric value, so its length must match and its order
        // matters. The name check below catches two clips that have been swapped.
        Assert.Equal(Enum.GetValues<GestureType>().Length, videos.calibrationVideos.Count);
        Assert.All(Enum.GetValues<GestureType>(), type =>
        {
            Assert.True(VideoPlayer.TryContentPath(videos.calibrationVideos[(int)type], out var path, out var reason), reason);
            Assert.Contains(type.ToString(), path, StringComparison.OrdinalIgnoreCase);
        });
    }

    [Fact]
    public void The_sound_tables_name_events_and_parameters_of_the_shipped_catalogue()
    {
        var tables = LegacySystemsContent.Read<LegacySoundTables>(Folder, LegacySoundTables.File);
        var catalog = SoundCatalog.Load(ContentRoot);
        var events = catalog.Banks.SelectMany(b => b.Events).ToList();

        Assert.All(tables.banks, bank => Assert.True(catalog.TryGetBank(bank, out _), bank));
        Assert.All(tables.soundEvents, row =>
        {
            // An event row must resolve by guid and also lie in a bank that the table itself
            // loads; an event of an unlisted bank fails here.
            var reference = EventReference.Parse(row.soundEvent!);
            Assert.Contains(events, e => e.Guid == reference.Guid && tables.banks.Contains(e.Bank));
            Assert.NotEmpty(row.start);
        });
        // Checked from both sides: each enum value needs a row, and each row must name a parameter
        // of the catalogue.
        Assert.All(Enum.GetValues<AudioParams>(), p => Assert.Contains(tables.soundParams, row => row.param == p));
        Assert.All(tables.soundParams, row => Assert.Contains(catalog.Parameters, p => p.Name == row.audioParam));
        // The countdown and the hits are heard.
        Assert.All(new[] { AudioEvents.OnStartTimerTick3, AudioEvents.OnStartTimerTick0, AudioEvents.OnGestureCompletePerfect, AudioEvents.OnGestureCompleteMiss },
            e => Assert.Contains(tables.soundEvents, row => row.start.Contains(e)));
    }

    [Fact]
    public void The_scene_dresses_its_figures_hides_its_pages_and_plays_its_table()
    {
        // A returning player past the onboarding: no tutorial loads and no page opens, so the tutorial's figure and the pages stay put away.
        using var rig = SystemsRig.Open(p =>
        {
            p.FirstCharacterBought();
            foreach (var done in new[] { "TutorCompleted", "FirstSkinChoosen", "FirstStatDistributed" })
                p.SetInt(done, 1);
        });
        var game = rig.Game;
        var shop = rig.Find<CharShopSystem>();

        Assert.True(game.skinConfigs.Count >= 2);
        // Same instance, not equal content: a skin with a store of its own would save purchases
        // where the game does not look.
        Assert.All(game.skinConfigs, s => Assert.Same(rig.Preferences, s.preferences));
        Assert.NotNull(shop.menuAvatar);
        Assert.NotNull(shop.gameAvatar);
        Assert.NotNull(shop.backpackAvatar);
        Assert.NotNull(shop.tribeAvatar);
        Assert.False(shop.tutorialChar!.SceneObject.ActiveSelf);
        var pages = rig.Find<OnBoardingSystem>().onboardings;
        // An exact count, so adding or removing an onboarding page means changing this number too.
        Assert.Equal(7, pages.Count);
        Assert.All(pages, p => Assert.False(p.canvasGroup!.Active));

        var audio = rig.Developer.OpenAudio();
        Assert.True(audio.IsBankLoaded("Legacy"));
        Assert.DoesNotContain(rig.Log.Warnings, l => l.Contains("[SoundSystem]"));
        // Instances created before the raise are skipped, so a sound from opening the scene cannot
        // satisfy the check.
        var before = audio.Instances.Count;
        GameContext.OnGestureComplete.Raise(new SceneObject("g").AddComponent<GestureComponent>(), true, true);
        Assert.Contains(audio.Instances.Skip(before), i => i.Description.Path == "event:/Legacy/Gesture/Perfect");
    }
}
