/// <summary>Keeps the run's counters, the perfect-hit combo and the tokens earned per hit.</summary>
public sealed class ScoreSystem : SystemBase
{
    private GameContext Context => gameContext ?? throw new InvalidOperationException("ScoreSystem has no hub.");

    public override void OnLevelLoad(LevelConfig config, DifficultyType difficultyType)
    {
        var game = Context;
        game.successMoves = 0;
        game.tokenColected = 0;
        game.perfectCombo = 0;
        game.totalMoves = 0;
        game.gemsColected = 0;
        GameContext.OnUpdateStats.Raise();
    }

    public override void OnLevelStart()
    {
        // Loading zeroed this total; it is counted here from the level component's gesture
        // positions, and stays 0 when there is no level component.
        Context.totalMoves = Context.levelComponent?.gesturesPositions.Count ?? 0;
        GameContext.OnUpdateStats.Raise();
    }

    public override void OnGestureComplete(GestureComponent gesture, bool result, bool perfect)
    {
        var game = Context;
        if (!result)
        {
            // A miss costs only the combo; successes and tokens already counted stay.
            game.perfectCombo = 0;
        }
        else
        {
            game.successMoves++;
            // A hit that is not perfect still counts as a success but resets the combo, so it
            // earns at the first multiplier.
            game.perfectCombo = perfect ? game.perfectCombo + 1 : 0;
            var config = game.gameConfig ?? throw new InvalidOperationException("The hub has no tuning asset.");
            // The combo is updated first, so a perfect hit is paid at the multiplier it has just
            // reached.
            var multiplier = ComboMultiplier(config, game.perfectCombo);
            var earn = EarnFactor(game, config);
            if (!game.isTutorial)
            {
                // The cast drops the fraction: a multiplier of 1.5, a prize of 5 and an earn
                // factor of 1.1 give 8.25, so 8 tokens.
                var tokens = (int)(multiplier * config.tokenPrize * earn);
                game.tokenColected += tokens;
                GameContext.OnEarnTokens.Raise(gesture, tokens);
            }
        }
        // Raised after the counters change, because listeners read them from the context.
        GameContext.OnUpdateStats.Raise();
    }

    public override void ToMenu()
    {
        var game = Context;
        if (game.TutorCompleted && !game.TutorRewardRecieved)
        {
            // Set before the event is raised, so a later return to the menu does not grant the
            // reward again.
            game.TutorRewardRecieved = true;
            GameContext.OnTutorRewardRecieve.Raise();
        }
    }

    /// <summary>The multiplier of a combo: the first entry below 1, else the entry of the combo capped at the maximum.</summary>
    /// <exception cref="InvalidOperationException">The list is shorter than the combo needs.</exception>
    public static float ComboMultiplier(GameConfig config, int perfectCombo)
    {
        // With a maximum of 4, combos 0 and 1 both take index 0, combo 3 takes index 2 and combo 9
        // takes index 3.
        var index = perfectCombo < 1 ? 0 : Math.Min(perfectCombo, config.maxComboMultiplier) - 1;
        // A negative index arises when the maximum is 0 and the combo is at least 1.
        if (index < 0 || index >= config.comboMultipliers.Count)
            throw new InvalidOperationException($"The tuning asset has no combo multiplier at {index}: it needs {config.maxComboMultiplier}.");
        return config.comboMultipliers[index];
    }

    // The Earn stat's effect at the current skin's Earn level.
    private static float EarnFactor(GameContext game, GameConfig config)
    {
        var stat = config.statsSettings?.GetStatConfig(CharacterStat.Earn)
            ?? throw new InvalidOperationException("The tuning asset has no Earn stat.");
        var skinIndex = game.CurrentSkin;
        if (skinIndex < 0 || skinIndex >= game.skinConfigs.Count)
            throw new InvalidOperationException($"There is no skin {skinIndex} to earn with.");
        // The level indexes the effects directly, so level 0 uses the first effect.
        var level = game.skinConfigs[skinIndex].GetCurrentStat(CharacterStat.Earn);
        if (level < 0 || level >= stat.effects.Count)
            throw new InvalidOperationException($"The Earn stat has no effect at level {level}.");
        return stat.effects[level];
    }
}
