/*
 * Checks the tuning assets as plain objects: the values a new instance holds, the stat look-ups,
 * the enum numbers, reading from JSON through LegacyAssets.Read, and the move of a level's
 * gestures into a preset. The defaults matter twice, because the JSON tests expect a field left
 * out of the text to keep the value its constructor gave. GameConfigDefaults feeds a theory that
 * reaches the fields by name through reflection, so a renamed field shows up when the tests run
 * and not when they compile. Each test builds its own objects and none depends on another having
 * run.
 */
using System.Reflection;
using Platform.Scenes;
using Presets;
using Support;

namespace Tests.legacy;

public class ConfigAssetTests
{
    /// <summary>
    /// The values travel boxed, so each literal needs the type of its field: a boxed 10 does not
    /// equal a boxed 10f. The keys are the exact field names, spelling included, as in
    /// "patternLenght".
    /// </summary>
    public static TheoryData<string, object?> GameConfigDefaults => new()
    {
        { "tokenPrize", 1 },
        { "maxComboMultiplier", 4 },
        { "calibrationReward", 35 },
        { "tutorReward", 20 },
        { "firstBuySkinCount", 2 },
        { "maxStamina", 100 },
        { "staminaRestoreCost", 200 },
        { "staminaAutoRestoreTimeInMinutes", 10 },
        { "stepSideRequiredTime", 0.4f },
        { "stepAlongRequiredTime", 0.4f },
        { "squatTime", 0.4f },
        { "jumpTime", 0.3f },
        { "stepMaxAngle", 10f },
        { "stableTime", 1f },
        { "shakeTreshold", 3f },
        { "velocityThreshold", 0.01f },
        { "quequeGestures", false },
        { "offTurnProtection", false },
        { "accelerationThreshold", 0.1f },
        { "patternLenght", 32 },
        { "perfectGestureTime", 0.75f },
        { "gestureTime", 1.5f },
        { "tutorialStartDelay", 3f },
        { "finishRange", 10f },
        { "perfectMessage", "Perfect!" },
        { "successMessage", "Good!" },
        { "perfectTutorialMessage", "Perfect!" },
        { "successTutorialMessage", "Good Job!" },
        { "startStatsPoints", 9 },
        { "dEMORoadmapSettings", null },
        { "statsSettings", null },
        { "tutorialLevel", null },
    };

    [Theory]
    [MemberData(nameof(GameConfigDefaults))]
    public void A_fresh_game_config_holds_the_authored_defaults(string field, object? expected)
    {
        // GetField gives null for a name that is not a public instance field, a property included,
        // so such a row ends in a NullReferenceException and not in a failed comparison.
        var value = typeof(GameConfig).GetField(field, BindingFlags.Public | BindingFlags.Instance)!.GetValue(new GameConfig());
        Assert.Equal(expected, value);
    }

    [Fact]
    public void Fresh_assets_start_with_empty_lists_and_their_own_defaults()
    {
        var config = new GameConfig();
        // Assert.Empty fails on null too, so these lists have to exist from construction.
        Assert.Empty(config.comboMultipliers);
        Assert.Empty(config.levels);
        Assert.Empty(config.tutorialMessages);
        Assert.Empty(config.statsConfigs);

        var level = new LevelConfig();
        Assert.Equal((7f, 7f, 1f), (level.musicPreviewStartPos, level.musicPreviewDuration, level.earnModifier));
        Assert.Equal(10, new StatConfig().maxLevel);
        Assert.Equal(9, new StatsSettings().startStatsPoints);

        var shader = new LocationShaderData();
        Assert.True(shader.useLightProbes);
        Assert.Null(shader.specularMatCap);
        Assert.Null(shader.reflectionsMatCap);
    }

    [Fact]
    public void Stat_look_ups_take_the_first_entry_of_the_stat_and_nothing_when_there_is_none()
    {
        // Two entries share Earn and stand behind the Energy one, so "first" means the first of
        // that stat and not the head of the list. Assert.Same compares references, which tells the
        // two Earn entries apart.
        var first = new StatConfig { id = 1, statType = CharacterStat.Earn };
        var second = new StatConfig { id = 2, statType = CharacterStat.Earn };
        var energy = new StatConfig { id = 3, statType = CharacterStat.Energy };
        var config = new GameConfig { statsConfigs = [energy, first, second] };
        var settings = new StatsSettings { statsConfigs = [energy, first, second] };

        Assert.Same(first, config.GetStatConfig(CharacterStat.Earn));
        Assert.Same(first, settings.GetStatConfig(CharacterStat.Earn));
        Assert.Same(energy, settings.GetStatConfig(CharacterStat.Energy));
        // No entry has Health here, and the fresh settings below have no entries at all; both
        // look-ups answer null and do not throw.
        Assert.Null(config.GetStatConfig(CharacterStat.Health));
        Assert.Null(new StatsSettings().GetStatConfig(CharacterStat.Energy));
    }

    [Fact]
    public void Enums_keep_their_declared_numbers_and_the_old_gesture_code_is_one_ahead_of_the_shared_one()
    {
        // GetValues returns the values in ascending order, so this pins the whole range with no
        // gaps. None is the last number here, while CheckType.None is 0, so a default
        // DifficultyType is not None.
        Assert.Equal([0, 1, 2, 3], Enum.GetValues<DifficultyType>().Select(v => (int)v));
        Assert.Equal(3, (int)DifficultyType.None);
        Assert.Equal(2, (int)MusicGenre.Classic);
        Assert.Equal(2, (int)CharacterStat.Health);
        // The two enums are matched by name: Enum.Parse throws when CheckType lacks the gesture's
        // name. GestureType.Left is 3, so CheckType.Left has to be 4, and a plain cast from one to
        // the other lands on the wrong gesture.
        foreach (var gesture in Enum.GetValues<GestureType>())
            Assert.Equal((int)gesture + 1, (int)Enum.Parse<CheckType>(gesture.ToString()));
        Assert.Equal(0, (int)CheckType.None);
    }

    [Fact]
    public void A_level_reads_from_json_with_enum_names_sprite_names_and_the_music_event_id()
    {
        var level = LegacyAssets.Read<LevelConfig>("""
            {
              "gesturesEasy": { "gestures": [ { "type": "Jump", "beatIndex": 1.5 }, { "type": 3, "beatIndex": 2 } ] },
              "cardsEasy": [ { "card": { "id": 4, "cardName": "Twist", "icon": "card_twist", "genre": "Rumba",
                               "gestures": [ { "type": "TurnLeft", "time": 0.5 } ] }, "timeStart": 1, "timeEnd": 3 } ],
              "music": "{0b7a8f3e-2d44-4c1a-9b6e-5a1f2c3d4e5f}",
              "trackName": "2026-01-01",
              "genreName": "Classic",
              "easySprite": "level_easy",
              "bpm": 120
            }
            """);

        // The second gesture's type was written as the number 3 and reads as Left, so names and
        // numbers are both accepted for an enum.
        Assert.Equal([(GestureType.Jump, 1.5f), (GestureType.Left, 2f)], level.gesturesEasy.gestures.Select(g => (g.type, g.beatIndex)));
        var card = level.cardsEasy.Single();
        Assert.Equal(("Twist", "card_twist", MusicGenre.Rumba, 1f, 3f), (card.card!.cardName, card.card.icon, card.card.genre, card.timeStart, card.timeEnd));
        // The expected position is a separate instance, so this needs GesturePosition to compare
        // by value.
        Assert.Equal(new GesturePosition(CheckType.TurnLeft, 0.5f), card.card.gestures.Single());
        Assert.Equal(Guid.Parse("0b7a8f3e-2d44-4c1a-9b6e-5a1f2c3d4e5f"), level.music);
        // A text that looks like a date stays as written.
        Assert.Equal("2026-01-01", level.trackName);
        Assert.Equal((MusicGenre.Classic, "level_easy", 120), (level.genreName, level.easySprite, level.bpm));
        // Left out: the defaults.
        Assert.Empty(level.gesturesHard.gestures);
        Assert.Equal(7f, level.musicPreviewDuration);
    }

    [Fact]
    public void A_game_config_from_json_keeps_the_defaults_it_leaves_out_and_reads_nested_assets()
    {
        var config = LegacyAssets.Read<GameConfig>("""
            { "patternLenght": 48, "comboMultipliers": [1, 1.5, 2],
              "statsSettings": { "statsConfigs": [ { "statType": "Health", "prices": [10, 20] } ] },
              "tutorialLevel": { "isTutor": true },
              "tutorialMessages": [ { "type": "Squat", "readyText": "Get ready", "timerText": "Now" } ] }
            """);

        Assert.Equal(48, config.patternLenght);
        Assert.Equal([1f, 1.5f, 2f], config.comboMultipliers);
        Assert.Equal("Good Job!", config.successTutorialMessage);
        Assert.Equal([10, 20], config.statsSettings!.GetStatConfig(CharacterStat.Health)!.prices);
        // maxLevel was left out two levels down, in a list item inside a nested asset, and still
        // holds its default.
        Assert.Equal(10, config.statsSettings.statsConfigs[0].maxLevel);
        Assert.Equal(9, config.statsSettings.startStatsPoints);
        Assert.True(config.tutorialLevel!.isTutor);
        Assert.Equal(GestureType.Squat, config.tutorialMessages.Single().type);
    }

    /// <summary>
    /// Three kinds of bad input: text where a number belongs, an unknown enum name inside a nested
    /// level, and JSON that breaks off in the middle.
    /// </summary>
    [Theory]
    [InlineData("{ \"patternLenght\": \"many\" }")]
    [InlineData("{ \"levels\": [ { \"genreName\": \"Polka\" } ] }")]
    [InlineData("{ \"tokenPrize\": ")]
    public void Json_that_is_not_the_asset_fails_with_a_clear_error(string json)
    {
        var error = Assert.Throws<InvalidDataException>(() => LegacyAssets.Read<GameConfig>(json));
        // The message names the type that was asked for, even when the fault lies in a nested
        // LevelConfig. Only the start is compared, so the detail after the colon may vary.
        Assert.StartsWith("Unable to read the GameConfig asset: ", error.Message);
    }

    [Fact]
    public void The_levels_adapter_migrates_a_real_level_into_a_real_preset()
    {
        var level = new LevelConfig();
        level.gesturesMedium.gestures.Add(new GestureLink { type = GestureType.Shake, beatIndex = 1.5f });
        level.gesturesMedium.gestures.Add(new GestureLink { type = GestureType.Right, beatIndex = 2.2f });
        level.gesturesEasy.gestures.Add(new GestureLink { type = GestureType.Jump, beatIndex = 9 });
        // The preset starts with a gesture of its own, to show that migrating replaces the list
        // and does not add to it.
        var preset = new LevelPreset { gestures = [new GestureLink { type = GestureType.Squat, beatIndex = 40 }] };
        var adapter = new SceneObject("adapter").AddComponent<LevelsAdapter>();

        adapter.Configure(level, preset, 1, 120);
        adapter.Migrate();

        // At 120 beats a minute a second holds two beats: 1.5 becomes 3, and 2.2 becomes 4.4,
        // which ends as 4. The easy Jump is absent, so the 1 given to Configure picked the medium
        // gestures.
        Assert.Equal([(GestureType.Shake, 3f), (GestureType.Right, 4f)], preset.gestures.Select(g => (g.type, g.beatIndex)));
        // The source level still has both of its gestures after the move.
        Assert.Equal(2, level.gesturesMedium.gestures.Count);
    }
}
