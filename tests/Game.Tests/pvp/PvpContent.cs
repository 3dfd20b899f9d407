/*
 * Supplies the match tests with a small game design, a user, a relay profile, a scripted random
 * generator and a bot context that joins them. Make builds a new storage on each call, so a test
 * can edit its own copy before wrapping it in a BotContext. The bot code then reads content, user
 * and generator from that context, and ScriptedRandom decides its draws. The pieces are tied by
 * ids: Data wears an avatar, a hat, a colour and a wall that Make defines, so a renamed id must
 * change in both.
 */
using Presets;
using UserContent;
using UserModels;
using UserServices.Relay;

namespace Tests.Pvp;

/// <summary>A small game design for matches: two difficulties, a tutorial level, three rarities and a few items.</summary>
internal static class PvpContent
{
    /// <summary>
    /// Order matters in these lists. The first level is the fallback for an unknown difficulty, the
    /// tier at index 1 is the one that needs no points and is removed by that index, and the pass
    /// rewards put 1000 in the middle, so taking the last one instead of the highest would give
    /// 500. Gloves and desk have no items, which covers a category and a target with nothing to
    /// pick.
    /// </summary>
    public static ContentStorage Make() => new()
    {
        Levels =
        [
            new LevelContent { id = "level_first", difficultyId = "hard", missesPerOneHp = 2 },
            new LevelContent { id = "level_tutorial", difficultyId = "easy", missesPerOneHp = 2 },
            new LevelContent { id = "level_old_tutorial", difficultyId = "easy", missesPerOneHp = 2 },
            new LevelContent { id = "level_easy", difficultyId = "easy", missesPerOneHp = 2 },
        ],
        TutorialSettings = new TutorialSettingsContent
        {
            levels = [new LevelTutorialLinkData { levelId = "level_tutorial" }],
            oldTutorialLevelId = "level_old_tutorial",
        },
        Avatars = [new AvatarContent { id = "avatar_1" }, new AvatarContent { id = "avatar_2" }],
        CustomizationCategories = [new CustomizationCategoryContent { id = "hats" }, new CustomizationCategoryContent { id = "shoes" }, new CustomizationCategoryContent { id = "gloves" }],
        Customizations =
        [
            new CustomizationContent { id = "hat_common", categoryId = "hats", rarityId = RarityType.Common },
            new CustomizationContent { id = "hat_rare", categoryId = "hats", rarityId = RarityType.Rare },
            new CustomizationContent { id = "shoes_common", categoryId = "shoes", rarityId = RarityType.Common },
            new CustomizationContent { id = "shoes_uncommon", categoryId = "shoes", rarityId = RarityType.Uncommon },
        ],
        CustomizationColors = [new CustomizationColorContent { id = "color_white" }, new CustomizationColorContent { id = "color_red" }],
        // Epic ranks below Rare here, as in the game's data: the order field decides, not the id.
        Rarities =
        [
            new RarityContent { id = RarityType.Common, order = 0 },
            new RarityContent { id = RarityType.Uncommon, order = 1 },
            new RarityContent { id = RarityType.Rare, order = 3 },
            new RarityContent { id = RarityType.Epic, order = 2 },
        ],
        HubCustomizationTargets = [new HubCustomizationTargetContent { id = "wall" }, new HubCustomizationTargetContent { id = "desk" }],
        HubCustomizationItems =
        [
            new HubCustomizationItem { id = "wall_common", targetId = "wall", rarityId = RarityType.Common },
            new HubCustomizationItem { id = "wall_epic", targetId = "wall", rarityId = RarityType.Epic },
        ],
        BattlePassSettings = new BattlePassSettingsContent
        {
            rewards = [new() { pointsAmount = 100 }, new() { pointsAmount = 1000 }, new() { pointsAmount = 500 }],
        },
        PvPBotSettings = new PvPBotSettingsContent
        {
            matchingTimeFrame = 10f,
            matchHistorySize = 5,
            customizations =
            [
                Tier(500, (1, RarityType.Rare)),
                Tier(0, (1, RarityType.Common)),
                Tier(500, (1, RarityType.Epic)),
                Tier(100, (3, RarityType.Uncommon), (1, RarityType.Rare)),
            ],
            opponentNames = [new() { name = "Ava" }, new() { name = "Bo" }],
        },
        Gestures = Enum.GetValues<GestureType>().Select(t => new GestureContent { id = t, reward = 5 }).ToList(),
        Combos =
        [
            new ComboContent { id = "c0", order = 0, multiplier = 1f },
            new ComboContent { id = "c1", order = 1, multiplier = 1.5f },
            new ComboContent { id = "c2", order = 2, multiplier = 2.5f },
            new ComboContent { id = "c3", order = 3, multiplier = 3f },
            new ComboContent { id = "c4", order = 4, multiplier = 3.3f },
            new ComboContent { id = "c5", order = 5, multiplier = 4f },
            new ComboContent { id = "c6", order = 6, multiplier = 10f },
        ],
    };

    /// <summary>
    /// Against the highest reward of 1000 in Make, 500 passPoints mean a progress of 0.5.
    /// </summary>
    public static UserModel User(int passPoints = 0)
    {
        var user = new UserModel(null) { Id = "user-1" };
        user.FillWithData(new UserModelPatch { name = "Player", battlePass = new UserBattlePassPatch { pointsAmount = passPoints } });
        return user;
    }

    /// <summary>
    /// maxHealth fills two neighbouring arguments, so a test that varies it moves both together.
    /// </summary>
    public static RelayData Data(string name = "Player", int maxHealth = 10) =>
        new(name, "avatar_1", 42, maxHealth, maxHealth, 7, [new("hat_common", "color_red")], new() { ["wall"] = "wall_common" });

    /// <summary>
    /// Weights are relative shares, not percentages: 3 and 1 give 0.75 and 0.25.
    /// </summary>
    private static PvPBotSettingsContent.CustomizationData Tier(int points, params (int Weight, RarityType Rarity)[] entries) => new()
    {
        pointsAmount = points,
        probabilities = entries.Select(e => new PvPBotSettingsContent.ProbabilityData { weight = e.Weight, rarityId = e.Rarity }).ToList(),
    };
}

/// <summary>A generator whose unit draws are scripted, so a test can put a draw just below, at or above an edge.</summary>
internal sealed class ScriptedRandom(params double[] units) : Random
{
    /// <summary>
    /// Has to match the grid of the game's unit draws, because Next recognises such a draw only by
    /// its upper bound.
    /// </summary>
    private const int UnitGrid = 1 << 24;
    private int _next;

    /// <summary>
    /// Stays at zero with an empty script, since the index moves only when a unit is read.
    /// </summary>
    public int Draws => _next;

    // The game's unit draws ask for [0, 2^24]; list picks ask for [0, count).
    public override int Next(int minValue, int maxValue)
    {
        // The script starts over when used up: with two units the third draw reads the first
        // again. An empty script acts as a constant 0.
        var unit = units.Length == 0 ? 0 : units[_next++ % units.Length];
        // The upper bound is exclusive, so a draw from [0, 2^24] arrives with 2^24 + 1. A unit of
        // 1.0 can therefore return 2^24 itself, and 0.75 returns 12582912, exactly on the edge.
        if (maxValue == UnitGrid + 1)
            return (int)Math.Round(unit * UnitGrid);
        // For four entries 0.99 truncates to index 3, while 1.0 would give 4 and is clamped back
        // to 3. An empty range throws, as the clamp's lower bound then exceeds its upper one.
        return Math.Clamp(minValue + (int)(unit * (maxValue - minValue)), minValue, maxValue - 1);
    }
}

/// <summary>The match context of the bot, without a running machine.</summary>
internal sealed class BotContext(ContentStorage content, UserModel user, RelayData data, Random random, HistoryBuffer? history = null) : IRelayMatchContext
{
    /// <summary>
    /// Created once per context, so what one call records is there for the next. The default size
    /// of 5 equals matchHistorySize in Make but is not read from the content.
    /// </summary>
    public HistoryBuffer HistoryBuffer { get; } = history ?? new HistoryBuffer(5);

    public UserModel UserModel => user;

    public ContentStorage Content => content;

    public RelayModel RelayModel { get; } = new();

    public RelayData RelayData => data;

    public Random Random => random;
}
