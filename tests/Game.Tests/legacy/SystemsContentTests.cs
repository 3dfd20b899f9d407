/*
 * Holds the shipped tuning asset and layout against the rules the systems depend on: tables long
 * enough for their levels, gestures in order, music that outlasts the run, pictures that can be
 * told apart and lines that cover the lanes. Both are read once into static fields from the
 * content folder beside the test binaries, and the tests only read them. A file that cannot be
 * parsed therefore brings down the class as a whole and not a single test. Several checks join the
 * two, such as the run's length, which takes finishRange from the config and speed from the
 * layout.
 */
using System.Reflection;
using Platform.Audio;
using Presets;

namespace Tests.legacy;

/// <summary>The shipped tuning asset and layout of the systems prototype meet what its systems look up.</summary>
public class SystemsContentTests
{
    /// <summary>
    /// Static fields are set in the order they are written: Folder needs ContentRoot, and Config
    /// and Layout need Folder. Moving one above what it needs would hand it a null.
    /// </summary>
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
    private static readonly string Folder = Path.Combine(ContentRoot, "legacy", "systems");
    private static readonly GameConfig Config = LegacySystemsContent.ReadConfig(Folder);
    private static readonly SystemsLayout Layout = LegacySystemsContent.Read<SystemsLayout>(Folder, SystemsLayout.File);

    /// <summary>
    /// The tutorial level lives in a field of its own, so checks that should cover it as well go
    /// through this list.
    /// </summary>
    private static IEnumerable<LevelConfig> AllLevels => [.. Config.levels, Config.tutorialLevel!];

    [Fact]
    public void The_tuning_values_are_the_asset_defaults()
    {
        var fresh = new GameConfig();
        // Only numbers, flags and texts are compared. Lists and nested assets are left out,
        // because a fresh config has them empty or null. A changed tuning value has to be changed
        // both in the asset and in the class.
        var tuning = typeof(GameConfig).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType.IsPrimitive || f.FieldType == typeof(string));
        Assert.All(tuning, field => Assert.Equal(field.GetValue(fresh), field.GetValue(Config)));
    }

    [Fact]
    public void Every_combo_and_every_earn_level_has_its_multiplier()
    {
        // With maxComboMultiplier at 4 the list needs at least four entries, or the highest combo
        // would have none.
        Assert.True(Config.comboMultipliers.Count >= Config.maxComboMultiplier);
        Assert.All(Config.comboMultipliers, m => Assert.True(m >= 1));
        // Equal to its own sorted copy means the multipliers never fall from one combo to the
        // next; equal neighbours pass.
        Assert.Equal(Config.comboMultipliers.Order(), Config.comboMultipliers);
    }

    [Fact]
    public void Each_stat_has_one_table_with_a_price_and_an_effect_for_every_level()
    {
        var settings = Config.statsSettings!;
        // The config and its nested settings each carry their own table and their own look-up, so
        // both have to be complete.
        foreach (var list in new[] { settings.statsConfigs, Config.statsConfigs })
        {
            // Sorted against the enum's values, a missing stat and a duplicate both make the
            // sequences differ.
            Assert.Equal(Enum.GetValues<CharacterStat>().Order(), list.Select(s => s.statType).Order());
            Assert.All(list, stat =>
            {
                // Levels run from 0 to maxLevel inclusive, so a maxLevel of 10 takes 11 entries.
                Assert.Equal(stat.maxLevel + 1, stat.prices.Count);
                Assert.Equal(stat.maxLevel + 1, stat.effects.Count);
                Assert.False(string.IsNullOrWhiteSpace(stat.descriprion));
            });
        }
        Assert.Equal(Config.startStatsPoints, settings.startStatsPoints);
    }

    [Fact]
    public void The_energy_effects_are_percentages_off_so_every_shown_stamina_cost_stays_between_0_and_the_level_cost()
    {
        // The carousel shows cost × (100 − effect) / 100: an effect above 100 showed negative costs.
        var energy = Config.statsSettings!.GetStatConfig(CharacterStat.Energy)!;
        // A cost of 50 with an effect of 20 shows 50 × 80 / 100 = 40. The limit of 99 leaves a
        // hundredth of the cost, so no effect makes a level free.
        Assert.All(energy.effects, e => Assert.InRange(e, 0, 99));
        Assert.Equal(energy.effects.Order(), energy.effects);
    }

    [Fact]
    public void Each_gesture_type_has_a_tutorial_message_and_one_template_in_the_layout()
    {
        var types = Enum.GetValues<GestureType>();
        Assert.Equal(types, Config.tutorialMessages.Select(m => m.type).Order());
        Assert.All(Config.tutorialMessages, m => Assert.False(string.IsNullOrWhiteSpace(m.readyText) || string.IsNullOrWhiteSpace(m.timerText)));
        Assert.Equal(types, Layout.gestures.Select(g => g.type).Order());
        // The template's x has to equal a lane's value exactly; there is no tolerance.
        Assert.All(Layout.gestures, g => Assert.Contains(g.x, Layout.lanes));
    }

    [Fact]
    public void The_tutorial_level_has_a_positive_bpm_and_a_gesture_for_each_hint()
    {
        var tutorial = Config.tutorialLevel!;
        Assert.True(tutorial.isTutor);
        Assert.True(tutorial.bpm > 0);
        // The routine's hints are at gestures 0, 2, 4 and 6.
        Assert.True(tutorial.gesturesEasy.gestures.Count >= 7);
        Assert.DoesNotContain(Config.levels, l => l.isTutor);
    }

    [Fact]
    public void Three_or_more_levels_have_gestures_and_cards_at_every_difficulty_and_their_entry_texts()
    {
        Assert.True(Config.levels.Count >= 3);
        Assert.All(Config.levels, level =>
        {
            foreach (var (gestures, cards) in new[] { (level.gesturesEasy, level.cardsEasy), (level.gesturesMedium, level.cardsMedium), (level.gesturesHard, level.cardsHard) })
            {
                var times = gestures.gestures.Select(g => g.beatIndex).ToList();
                Assert.NotEmpty(times);
                // Together with the ascending order checked next, a first time above 0 puts all
                // the times above 0.
                Assert.True(times[0] > 0);
                Assert.Equal(times.Order(), times);
                Assert.NotEmpty(cards);
                Assert.All(cards, c =>
                {
                    Assert.False(string.IsNullOrWhiteSpace(c.card?.cardName));
                    Assert.False(string.IsNullOrWhiteSpace(c.card!.icon));
                    Assert.True(c.timeStart < c.timeEnd);
                    // A card needs at least one gesture within its window, and both ends count: a
                    // window from 1 to 3 accepts a gesture at 1 or at 3.
                    Assert.Contains(times, t => t >= c.timeStart && t <= c.timeEnd);
                });
            }
            Assert.False(string.IsNullOrWhiteSpace(level.trackName));
            Assert.False(string.IsNullOrWhiteSpace(level.artistName));
            Assert.All(new[] { level.easySprite, level.mediumSprite, level.hardSprite }, s => Assert.False(string.IsNullOrWhiteSpace(s)));
            Assert.True(level.staminaCost > 0);
            Assert.True(level.bpm > 0);
        });
        // No two levels share a genre, so a new level needs a genre that is not taken yet.
        Assert.Equal(Config.levels.Count, Config.levels.Select(l => l.genreName).Distinct().Count());
    }

    [Fact]
    public void Each_level_music_is_a_catalog_event_synthesized_at_its_tempo_that_outlasts_the_run()
    {
        // ToDictionary throws on a repeated key, so this also checks that no two events have the
        // same Guid.
        var events = SoundCatalog.Load(ContentRoot).Banks.SelectMany(b => b.Events).ToDictionary(e => e.Guid);
        Assert.All(AllLevels, level =>
        {
            Assert.True(events.TryGetValue(level.music, out var music), $"{level.trackName} has no music event");
            var beat = music!.Asset?.Beat;
            Assert.NotNull(beat);
            Assert.Equal(level.bpm, beat.Bpm);
            // Takes the latest gesture of the three difficulties, so one piece of music has to
            // cover the longest run. beatIndex counts as seconds here: a last gesture at 60 with
            // finishRange 10 and a speed of 5 needs more than 62 seconds, unless the music loops.
            var last = new[] { level.gesturesEasy, level.gesturesMedium, level.gesturesHard }.SelectMany(p => p.gestures).Max(g => g.beatIndex);
            // The finish reaches the lines finishRange ÷ speed seconds after the last gesture.
            Assert.True(music.Loop || beat.DurationSec > last + Config.finishRange / Layout.speed);
        });
    }

    [Fact]
    public void Every_level_and_card_sprite_has_a_picture_of_its_own()
    {
        var levels = AllLevels.Select(l => (l.trackName, Sprites: new[] { l.easySprite, l.mediumSprite, l.hardSprite })).ToList();
        // A card used in several levels or difficulties counts once by its name, so its picture
        // may appear again with it.
        var cards = Config.levels
            .SelectMany(l => new[] { l.cardsEasy, l.cardsMedium, l.cardsHard }.SelectMany(c => c))
            .Select(c => c.card!).DistinctBy(c => c.cardName).ToList();
        Assert.All(levels.SelectMany(l => l.Sprites).Concat(cards.Select(c => c.icon)), sprite => Assert.True(LegacyPictures.Resolve(sprite) != null, $"No picture for {sprite}"));
        // A level shows one picture at every difficulty; two levels or two cards never look alike.
        Assert.All(levels, l => Assert.Single(l.Sprites.Select(s => LegacyPictures.Resolve(s)).Distinct()));
        // The check above showed that a level's three sprites resolve to one picture, so the first
        // stands for the level.
        Assert.Equal(levels.Count, levels.Select(l => LegacyPictures.Resolve(l.Sprites[0])!.Value.Codepoint).Distinct().Count());
        Assert.Equal(cards.Count, cards.Select(c => LegacyPictures.Resolve(c.icon)!.Value.Codepoint).Distinct().Count());
    }

    [Fact]
    public void The_layout_has_numbered_lines_with_a_card_checker_across_the_lanes()
    {
        Assert.Equal(Layout.lines.Count, Layout.lines.Select(l => l.number).Distinct().Count());
        Assert.Contains(Layout.lines, l => l.cardChecker);
        // The distance has to be strictly less than half the width: a line at 0 with a width of 6
        // covers a lane at 2 but not one at 3.
        Assert.All(Layout.lanes, lane => Assert.Contains(Layout.lines, l => Math.Abs(l.x - lane) < l.width / 2));
        Assert.True(Layout.speed > 0);
        Assert.True(Layout.perfectHitVolume > 0);
        // A tutorial gesture appears where its animation, timer and judging waits bring it to the lines.
        Assert.True(Layout.spawnDelay / Layout.speed >= new GestureComponent().tutorAnimationStartTime);
        // Ties the spawn point to the first line in the list, so moving that line or reordering
        // the lines means adjusting spawnDelay or the spawn point.
        Assert.Equal(Layout.spawnDelay, Layout.spawnPoint.z - Layout.lines[0].z, 0.001f);
    }
}
