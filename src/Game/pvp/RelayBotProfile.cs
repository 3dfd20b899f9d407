/*
 * Builds a bot opponent out of the content tables, taking every random choice from the match
 * context's Random. GetInitialPatch is the main path: it turns the player's progress into a start
 * health, draws one rarity from the player's pass points and uses that rarity for both outfit and
 * hub items. Item lookups go through SearchDown, which falls back to lower rarities. GetLevelId
 * stands apart and picks the level to play. The only field is the context and results are not
 * cached, so calling a drawing method again may give a different answer.
 */
using UserContent;
using UserModels;

namespace UserServices.Relay;

/// <summary>Chooses the bot's level and builds its match profile; its outfit's rarity grows with the player's pass progress.</summary>
public sealed class RelayBotProfile
{
    public const int BotPoints = 10000;
    public const string BotColorId = "color_white";
    private const int MinStartHealth = 2;

    private readonly IRelayMatchContext _context;

    public RelayBotProfile(IRelayMatchContext context) => _context = context;

    private ContentStorage Content => _context.Content;

    private Random Random => _context.Random;

    /// <summary>A random non-tutorial level of the difficulty; the first content level when there is none.</summary>
    public string? GetLevelId(string? difficultyId)
    {
        var tutorial = new HashSet<string>(StringComparer.Ordinal);
        foreach (var link in Content.TutorialSettings?.levels ?? [])
        {
            if (link?.levelId != null)
                tutorial.Add(link.levelId);
        }
        if (Content.TutorialSettings?.oldTutorialLevelId is { } old)
            tutorial.Add(old);
        // A level without an id passes the tutorial check, and a null difficultyId matches levels
        // whose own difficulty is null.
        var candidates = (Content.Levels ?? [])
            .Where(l => l != null && string.Equals(l.difficultyId, difficultyId, StringComparison.Ordinal) && (l.id == null || !tutorial.Contains(l.id)))
            .ToList();
        var chosen = candidates.RandomElement(out _, Random);
        // Also used when the chosen level has a null id. This fallback applies neither the
        // difficulty nor the tutorial filter.
        return chosen?.id ?? Content.Levels?.FirstOrDefault()?.id;
    }

    public RelayInitialPackage GetInitialPatch()
    {
        var progress = GetProgressRatio();
        // Drawn once and shared by both item lists, so outfit and hub start their searches at the
        // same rarity.
        var rarity = GetRarityId();
        // The bot takes the local player's own health and combo caps.
        var data = _context.RelayData;
        return new RelayInitialPackage
        {
            Name = GenerateBotName(),
            Points = BotPoints,
            AvatarId = Content.Avatars.RandomElement(out _, Random)?.id,
            StartHealth = GetStartHealth(progress),
            MaxHealth = data.MaxHealth,
            MaxCombo = data.MaxCombo,
            Items = GetCharacterCustomizationItems(rarity),
            HubCustomizationItems = GetHubCustomizationItems(rarity),
        };
    }

    public static RelayReadyPackage GetReadyPatch() => new();

    public float GetProgressRatio() => BotProgress.GetProgressRatio(_context.UserModel, Content);

    /// <summary>The tier of the player's pass points, then one of its rarities drawn by weight.</summary>
    public RarityType GetRarityId()
    {
        var tiers = (Content.PvPBotSettings?.customizations ?? []).Where(t => t != null).ToList();
        if (tiers.Count == 0)
            return RarityType.Common;
        var points = _context.UserModel.BattlePass.PointsAmount.CurrentValue;
        // With tiers at 0, 100 and 500 and 250 points, the 100 tier is taken. When the points are
        // below every tier, the first tier in content order is used.
        var tier = tiers.OrderBy(t => t.pointsAmount).LastOrDefault(t => t.pointsAmount <= points) ?? tiers[0];
        var probabilities = (tier.probabilities ?? []).Where(p => p != null).ToList();
        var pick = probabilities.RandomWeighted(p => p.weight, Random);
        return pick?.rarityId ?? RarityType.Common;
    }

    public string? GenerateBotName() => Content.PvPBotSettings?.opponentNames.RandomElement(out _, Random)?.name;

    /// <summary>2 at no progress up to the player's maximum at full progress, halves to even; never above the maximum.</summary>
    public int GetStartHealth(float progressRatio)
    {
        var max = _context.RelayData.MaxHealth;
        // For a maximum of 5 and a ratio of 0.5 this is 2 + 0.5 * 3 = 3.5, rounded to 4; for a
        // maximum of 3 it is 2.5, rounded to 2.
        var health = (int)Math.Round(MinStartHealth + (Math.Clamp(progressRatio, 0f, 1f) * (max - MinStartHealth)), MidpointRounding.ToEven);
        // The cap matters for a maximum of 1, where zero progress would give 2. A maximum of zero
        // or less is not used as a cap.
        return max > 0 ? Math.Min(health, max) : health;
    }

    public List<UserCustomizationModel.Customization> GetCharacterCustomizationItems(RarityType rarity)
    {
        var items = new List<UserCustomizationModel.Customization>();
        foreach (var category in Content.CustomizationCategories ?? [])
        {
            // A category with no item at this rarity or any lower one is left out, not added with
            // a null id.
            if (category?.id != null && GetValidCharacterItem(rarity, category.id) is { } itemId)
                items.Add(new UserCustomizationModel.Customization(itemId, BotColorId));
        }
        return items;
    }

    public Dictionary<string, string?> GetHubCustomizationItems(RarityType rarity)
    {
        var items = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var target in Content.HubCustomizationTargets ?? [])
        {
            if (target?.id == null || GetValidHubItem(rarity, target.id) is not { } itemId)
                continue;
            // The id was just drawn from the hub items in Content, so the lookup is expected to
            // find it. A repeated target overwrites its earlier entry.
            var item = Content.GetHubCustomizationItemById(itemId)!;
            items[item.targetId!] = itemId;
        }
        return items;
    }

    public string? GetValidCharacterItem(RarityType rarity, string categoryId) => SearchDown(rarity, r => GetCharacterItem(r, categoryId));

    /// <summary>
    /// Matches the exact rarity only. Items without an id are filtered out, so null tells
    /// SearchDown to go lower.
    /// </summary>
    public string? GetCharacterItem(RarityType rarity, string categoryId) =>
        (Content.Customizations ?? [])
            .Where(c => c != null && c.id != null && c.rarityId == rarity && string.Equals(c.categoryId, categoryId, StringComparison.Ordinal))
            .ToList().RandomElement(out _, Random)?.id;

    public string? GetValidHubItem(RarityType rarity, string targetId) => SearchDown(rarity, r => GetHubItem(r, targetId));

    public string? GetHubItem(RarityType rarity, string targetId) =>
        (Content.HubCustomizationItems ?? [])
            .Where(i => i != null && i.id != null && i.rarityId == rarity && string.Equals(i.targetId, targetId, StringComparison.Ordinal))
            .ToList().RandomElement(out _, Random)?.id;

    // Steps to the next lower rarity by order until one has an item, or none is left.
    private string? SearchDown(RarityType rarity, Func<RarityType, string?> find)
    {
        var ordered = (Content.Rarities ?? []).Where(r => r != null).OrderBy(r => r.order).ToList();
        var current = rarity;
        // From the top of three rarities with orders 0, 1 and 2, this tries 2, 1 and 0, then finds
        // nothing lower and returns null.
        for (var step = 0; step <= ordered.Count; step++)
        {
            // Tried before the record lookup, so a rarity missing from Content.Rarities still gets
            // one attempt.
            if (find(current) is { } found)
                return found;
            var record = Content.GetRarityContentByType(current);
            // The strict comparison makes the order fall at each step; a different rarity of equal
            // order is passed over.
            var lower = record == null ? null : ordered.LastOrDefault(r => r.order < record.order);
            if (lower == null)
                return null;
            current = lower.id;
        }
        return null;
    }
}
