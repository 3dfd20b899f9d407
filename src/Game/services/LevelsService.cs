using System.Globalization;
using R3;
using UI;
using UserContent;
using UserModels;

namespace UserServices;

/// <summary>Progress on solo levels, the money the client itself credits, whether a level may start, and level money.</summary>
/// <remarks>Main thread only. Every change is one local patch built from a copy of the whole list.</remarks>
public sealed class LevelsService
{
    private const string NotEnoughStaminaKey = "not_enough_stamina_description";
    private const string StaminaSprite = "<sprite=0>";

    private readonly UserModel _user;
    private readonly ContentStorage _content;
    private readonly LocalizationService _localizationService;
    private readonly SkillsService _skillsService;
    private readonly ITirelessnessSource _boostersController;
    private readonly FrameProvider _frames;

    public LevelsService(UserModel user, ContentStorage content, LocalizationService localizationService, SkillsService skillsService,
        ITirelessnessSource boostersController, FrameProvider frames)
    {
        _user = user;
        _content = content;
        _localizationService = localizationService;
        _skillsService = skillsService;
        _boostersController = boostersController;
        _frames = frames;
    }

    /// <summary>Unlocks the level, appending an entry at the end when the profile has none.</summary>
    public Observable<Unit> UnlockLevel(string levelContentId)
    {
        var levels = _user.Levels.ToPatch();
        var entry = Find(levels, levelContentId);
        if (entry == null)
        {
            entry = new UserLevelsPatch.Level { id = levelContentId };
            levels.levels!.Add(entry);
        }
        entry.isUnlocked = true;
        return Apply(new UserModelPatch { levels = levels });
    }

    /// <summary>Marks a tutorial level finished and credits its tutorial reward (0 when it has none).</summary>
    public Observable<Unit> FinishLevel(string levelContentId)
    {
        var link = _content.TutorialSettings?.levels?.FirstOrDefault(l => l != null && string.Equals(l.levelId, levelContentId, StringComparison.Ordinal));
        return Finish(levelContentId, link?.reward ?? 0);
    }

    /// <summary>Marks a level of the newbie event finished and credits the level money of that battle.</summary>
    public Observable<Unit> FinishLevelNewbie(string levelContentId, int moneyAmount) => Finish(levelContentId, moneyAmount);

    public Observable<Unit> ClaimReward(string levelContentId)
    {
        var levels = _user.Levels.ToPatch();
        Require(levels, levelContentId).isRewarded = true;
        return Apply(new UserModelPatch { levels = levels });
    }

    /// <summary>True with no reason when the stamina covers the level; otherwise the translated reason.</summary>
    public bool CanStartLevel(string levelContentId, out string? reason)
    {
        if (IsEnoughStamina(levelContentId))
        {
            reason = null;
            return true;
        }
        // A translated pattern: the safe format leaves a stray brace as written instead of throwing.
        reason = TextExtensions.Format(
            _localizationService.Translate(NotEnoughStaminaKey),
            "\n",
            StaminaSprite + _user.Stamina.Amount.CurrentValue.ToString(CultureInfo.InvariantCulture),
            StaminaSprite + GetStaminaRequiredAmount(levelContentId).ToString(CultureInfo.InvariantCulture));
        return false;
    }

    public bool IsEnoughStamina(string levelContentId) => _user.Stamina.Amount.CurrentValue >= GetStaminaRequiredAmount(levelContentId);

    /// <summary>The level's stamina cost; nothing while Tirelessness runs.</summary>
    public int GetStaminaRequiredAmount(string levelContentId) =>
        _boostersController.EvaluateAsTirelessness() ? 0 : Level(levelContentId).staminaRequiredAmount;

    public int GetMaxMoves(string levelContentId) => Level(levelContentId).gestures?.Count ?? 0;

    /// <summary>The money a score earns: earn modificator × points × the level's multiplier, rounded half away from zero.</summary>
    public MoneyPrice GetLevelMoneyBonus(string levelContentId, int levelPoints)
    {
        var level = Level(levelContentId);
        var earnSkillId = _content.Settings?.skillEarnId ?? throw new InvalidOperationException("The settings name no earn skill.");
        var modificator = _skillsService.GetSkillModificator(earnSkillId);
        return new MoneyPrice(level.bonusMoneyId ?? "", ComputeLevelMoney(modificator, levelPoints, level.earnMultiplier));
    }

    /// <summary>Single precision in this order, then halves away from zero.</summary>
    public static int ComputeLevelMoney(float modificator, int levelPoints, float earnMultiplier)
    {
        var x = modificator * (float)levelPoints * earnMultiplier;
        return (int)MathF.Round(x, MidpointRounding.AwayFromZero);
    }

    private Observable<Unit> Finish(string levelContentId, int moneyAmount)
    {
        var levels = _user.Levels.ToPatch();
        var level = Require(levels, levelContentId);
        var tokensId = _content.Settings?.tokensMoneyId ?? throw new InvalidOperationException("The settings name no token money.");
        var moneys = _user.Moneys.ToPatch();
        var tokens = moneys.moneys!.FirstOrDefault(m => string.Equals(m.id, tokensId, StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"The profile has no money {tokensId}.");
        level.isFinished = true;
        tokens.amount += moneyAmount;
        return Apply(new UserModelPatch { levels = levels, moneys = moneys });
    }

    private Observable<Unit> Apply(UserModelPatch patch)
    {
        _ = _user.ApplyPatch(patch);
        return ServiceTimers.NextFrame(_frames);
    }

    private LevelContent Level(string levelContentId) =>
        _content.GetLevelContentById(levelContentId) ?? throw new InvalidOperationException($"The content has no level {levelContentId}.");

    private static UserLevelsPatch.Level? Find(UserLevelsPatch levels, string levelId) =>
        levels.levels!.FirstOrDefault(l => string.Equals(l.id, levelId, StringComparison.Ordinal));

    private static UserLevelsPatch.Level Require(UserLevelsPatch levels, string levelId) =>
        Find(levels, levelId) ?? throw new InvalidOperationException($"The profile has no entry for level {levelId}.");
}
