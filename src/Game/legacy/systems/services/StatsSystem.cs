/*
 * Edits one character's stat levels in two modes, chosen by the first flag. During the first
 * distribution, plus and minus move points between availablePoints and the element; once ToTribe
 * has run, they add and take back priced levels and keep the cost in totalPrice. Edits live in the
 * elements until OnStatsSaved writes the tribe page's levels to currentChar, and ToTribe loads
 * them back and clears the total. Buying and resetting therefore save before they call ToTribe.
 * Start fills stats, and the tribe page refuses edits to a stat that is missing there.
 */
using System.Globalization;
using Platform.Logging;
using Platform.Tween;
using Platform.UI;

/// <summary>The characters' stats: the first distribution of points, then the tribe page's levels, prices and reset.</summary>
/// <remarks>Buying and resetting levels move no tokens.</remarks>
public sealed class StatsSystem : SystemBase
{
    public const float ResetFadeSeconds = 0.4f;

    public FirstBuyWindow? firstBuyWindow;

    public TribeWindow? tribeWindow;

    public ResetWindow? resetWindow;

    /// <summary>The character whose stats are edited.</summary>
    public SkinConfig? currentChar;

    /// <summary>
    /// Filled by Start with one config per stat type; maximum levels, prices and effects are looked
    /// up here.
    /// </summary>
    public Dictionary<CharacterStat, StatConfig> stats = [];

    public int availablePoints;

    /// <summary>First-distribution mode, until the tribe page first opens.</summary>
    public bool first = true;

    /// <summary>The price of the levels added on the tribe page.</summary>
    public int totalPrice;

    private GameContext Hub => gameContext ?? throw new InvalidOperationException("The stats system has no hub.");

    protected override void Start()
    {
        stats = [];
        foreach (var config in Settings().statsConfigs)
        {
            if (config is null)
                continue;
            // TryAdd keeps the config that comes first, so the order of the tuning list decides
            // which duplicate counts.
            if (!stats.TryAdd(config.statType, config))
                Log.Warning($"[StatsSystem] A second {config.statType} stat is ignored");
        }
        // Leaves the window transparent and inactive, the state from which OnResetStatsRequest
        // fades it in.
        if (resetWindow?.canvasGroup is { } group)
        {
            group.Alpha = 0;
            group.Active = false;
        }
    }

    public override void OnFirstCharacterChosen()
    {
        availablePoints = Settings().startStatsPoints;
        var skins = Hub.skinConfigs;
        // The page number doubles as the index into skinConfigs. Without a window, page 0 is
        // taken; a page outside the list leaves no character.
        var page = firstBuyWindow?.currentPage ?? 0;
        currentChar = page >= 0 && page < skins.Count ? skins[page] : null;
        if (currentChar is null)
            Log.Warning($"[StatsSystem] No character on first-choice page {page}");
    }

    public override void OnPlusStat(StatElement se)
    {
        if (first)
        {
            // The first distribution stays within the points given and the stat's levels.
            if (availablePoints <= 0 || se.currentPoint >= MaxLevel(se.charStat))
                return;
            // Points left plus levels given stay constant: 5 left at level 0 become 4 left at
            // level 1, and a minus turns that back.
            availablePoints--;
            se.currentPoint++;
            return;
        }
        if (!stats.TryGetValue(se.charStat, out var stat) || se.currentPoint >= stat.maxLevel)
            return;
        // The price is read before the level rises, because prices[n] is the cost of going from n
        // to n + 1. With prices 10, 20, 30, a plus at level 1 adds 20.
        totalPrice += Price(stat, se.currentPoint);
        se.currentPoint++;
        UpdateStatsTribe();
    }

    public override void OnMinusStat(StatElement se)
    {
        if (first)
        {
            if (se.currentPoint <= 0)
                return;
            availablePoints++;
            se.currentPoint--;
            return;
        }
        // Only levels added on this page can be taken back, as the minus button allows.
        if (!stats.TryGetValue(se.charStat, out var stat) || se.currentPoint <= se.beforePoint)
            return;
        // The level drops first, so that Price reads the same entry the plus added: going from
        // level 2 back to 1 subtracts prices[1]. The other order would take off the price of the
        // next level instead.
        se.currentPoint--;
        totalPrice -= Price(stat, se.currentPoint);
        UpdateStatsTribe();
    }

    public override void ToTribe()
    {
        // Set before the character is checked, so plus and minus switch to priced levels even when
        // no character is found.
        first = false;
        var skins = Hub.skinConfigs;
        var index = Hub.CurrentSkin;
        currentChar = index >= 0 && index < skins.Count ? skins[index] : null;
        totalPrice = 0;
        if (currentChar is null)
        {
            Log.Warning($"[StatsSystem] No character {index} for the tribe page");
            return;
        }
        foreach (var element in Elements())
        {
            element.character = currentChar;
            if (element.statName != null)
                element.statName.Text = element.charStat.ToString();
            // Both points start at the saved level. beforePoint then stays put as the floor for
            // minus, while currentPoint follows the edits.
            element.beforePoint = element.currentPoint = currentChar.GetCurrentStat(element.charStat);
        }
        UpdateStatsTribe();
        UpdateResetButton();
    }

    public override void OnStatsSaved()
    {
        if (currentChar is null)
            return;
        // Writes the elements' levels as they stand, whether bought, reset or untouched. Without a
        // tribe window there are no elements and nothing is written.
        foreach (var element in Elements())
            currentChar.SetCurrentStat(element.charStat, element.currentPoint);
    }

    public override void OnBuyStats()
    {
        // The save has to come first: ToTribe overwrites currentPoint with the character's levels,
        // so unsaved edits would be lost.
        GameContext.OnStatsSaved.Raise();
        ToTribe();
    }

    public override void OnResetStatsRequest()
    {
        if (resetWindow?.canvasGroup is not { } group)
            return;
        // Stops a closing fade that is still running; its completion would otherwise deactivate
        // the window just reopened.
        Tweens?.Kill(group);
        group.Alpha = 0;
        group.Active = true;
        Fade(group, 1, null);
    }

    public override void OnResetStatsRequestClose() => CloseResetWindow();

    public override void OnResetStats()
    {
        if (currentChar is { } character)
        {
            foreach (var element in Elements())
            {
                var level = character.GetCurrentStat(element.charStat);
                var fallback = DefaultOf(character, element.charStat);
                // Takes the lower of the level and the default, so a reset does not raise a stat:
                // level 5 with default 2 becomes 2, level 1 with default 2 stays 1.
                element.currentPoint = level > fallback ? fallback : level;
            }
        }
        CloseResetWindow();
        GameContext.OnStatsSaved.Raise();
        ToTribe();
    }

    /// <summary>Redraws the tribe page from the elements' levels and the running total.</summary>
    public void UpdateStatsTribe()
    {
        if (tribeWindow is null)
            return;
        if (tribeWindow.buyPrice != null)
            tribeWindow.buyPrice.Text = totalPrice.ToString(CultureInfo.InvariantCulture);
        if (tribeWindow.buyBtn != null)
            tribeWindow.buyBtn.Active = totalPrice > 0;
        var level = 0;
        foreach (var element in tribeWindow.statElements)
        {
            // Added before the config lookup, so the character level also counts stats that have
            // no config.
            level += element.currentPoint;
            if (!stats.TryGetValue(element.charStat, out var stat))
            {
                Log.Warning($"[StatsSystem] No {element.charStat} stat in the tuning asset");
                continue;
            }
            // At least 1, so that a maximum of 0 does not divide by zero in the bar fills. Level 3
            // of 10 fills 0.3 of the bar.
            var max = Math.Max(stat.maxLevel, 1);
            if (element.amountText != null)
                element.amountText.Text = element.currentPoint.ToString(CultureInfo.InvariantCulture);
            if (element.beforeImage != null)
                element.beforeImage.FillAmount = (float)element.beforePoint / max;
            if (element.amountImage != null)
                element.amountImage.FillAmount = (float)element.currentPoint / max;
            if (element.description != null)
                element.description.Text = UI.TextExtensions.Format(stat.descriprion, Effect(stat, element.currentPoint));
            if (element.plusText != null)
            {
                element.plusText.Text = element.currentPoint > element.beforePoint
                    ? "+" + (element.currentPoint - element.beforePoint).ToString(CultureInfo.InvariantCulture)
                    : "";
            }
            // At the maximum there is no next level to pay for, so price and plus button go away.
            // Prices thus need entries for levels 0 to maxLevel - 1, while effects are also read
            // at maxLevel itself.
            var below = element.currentPoint < stat.maxLevel;
            if (element.price != null)
            {
                element.price.Active = below;
                if (below)
                    element.price.Text = Price(stat, element.currentPoint).ToString(CultureInfo.InvariantCulture);
            }
            if (element.plusButton != null)
                element.plusButton.Active = below;
            if (element.minusButton != null)
                element.minusButton.Interactable = element.currentPoint > element.beforePoint;
        }
        if (tribeWindow.charLevel != null)
            tribeWindow.charLevel.Text = "Lvl " + level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the reset button when some stat is above one of its defaults.</summary>
    public void UpdateResetButton()
    {
        if (tribeWindow?.resetBtn is not { } button || currentChar is not { } character)
            return;
        button.Active = Elements().Any(e =>
        {
            var level = character.GetCurrentStat(e.charStat);
            return character.defaultStats.Any(d => d.characterStat == e.charStat && d.value < level);
        });
    }

    /// <summary>Does nothing.</summary>
    public void UpdateStats()
    {
    }

    private IEnumerable<TribeStatElement> Elements() => tribeWindow?.statElements ?? [];

    private StatsSettings Settings()
    {
        var config = Hub.gameConfig;
        // Without a settings block, one is put together from the two fields on the config itself.
        // Without a config it holds 0 points and no stats.
        return config?.statsSettings ?? new StatsSettings
        {
            startStatsPoints = config?.startStatsPoints ?? 0,
            statsConfigs = config?.statsConfigs ?? [],
        };
    }

    /// <summary>
    /// A stat without a config has no upper limit in the first distribution; there the points left
    /// are the limit.
    /// </summary>
    private int MaxLevel(CharacterStat stat) => stats.TryGetValue(stat, out var config) ? config.maxLevel : int.MaxValue;

    // The last default of the stat, 0 when it has none.
    private static int DefaultOf(SkinConfig character, CharacterStat stat)
    {
        var value = 0;
        foreach (var entry in character.defaultStats)
        {
            if (entry.characterStat == stat)
                value = entry.value;
        }
        return value;
    }

    private static int Price(StatConfig stat, int level)
    {
        // A level outside the list costs 0 and logs a warning. Plus and minus read the same entry,
        // so the total still balances.
        if (level >= 0 && level < stat.prices.Count)
            return stat.prices[level];
        Log.Warning($"[StatsSystem] {stat.statType} has no price for level {level}; counted as 0");
        return 0;
    }

    private static float Effect(StatConfig stat, int level)
    {
        if (level >= 0 && level < stat.effects.Count)
            return stat.effects[level];
        Log.Warning($"[StatsSystem] {stat.statType} has no effect for level {level}");
        return 0;
    }

    private TweenManager? Tweens => Scenes?.Tweens ?? TweenManager.Default;

    private void CloseResetWindow()
    {
        if (resetWindow?.canvasGroup is not { } group)
            return;
        Tweens?.Kill(group);
        Fade(group, 0, () => group.Active = false);
    }

    /// <summary>
    /// Without a tween manager the end value is set and done runs at once, so a window still
    /// closes. SetTarget ties the tween to the group, which lets Kill(group) find it.
    /// </summary>
    private void Fade(Widget group, float to, Action? done)
    {
        if (Tweens is not { } tweens)
        {
            group.Alpha = to;
            done?.Invoke();
            return;
        }
        var tween = tweens.To(() => group.Alpha, a => group.Alpha = a, to, ResetFadeSeconds).SetTarget(group);
        if (done != null)
            tween.OnComplete(done);
    }
}
