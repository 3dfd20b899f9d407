using System.Globalization;
using Platform.Logging;
using R3;
using UserContent;
using UserModels;
using static UserContent.BattlePassSettingsContent;

namespace UserServices;

/// <summary>The battle pass: reached level, what a difficulty costs and a result is worth, reward claims, and its three requests.</summary>
/// <remarks>Main thread only. The match result it reports is the client's; the backend checks and multiplies the points.</remarks>
public sealed class BattlePassService
{
    private const string Tag = "BattlePassService";

    private readonly UserModel _user;
    private readonly ContentStorage _content;
    private readonly IBattlePassRequests _network;
    private readonly TimeService _timeService;
    private readonly ITirelessnessSource _boostersController;

    public BattlePassService(UserModel user, ContentStorage content, IBattlePassRequests network, TimeService timeService,
        ITirelessnessSource boostersController)
    {
        _user = user;
        _content = content;
        _network = network;
        _timeService = timeService;
        _boostersController = boostersController;
    }

    /// <summary>The points before the last match result was sent; the battle-pass window animates from it, then clears it.</summary>
    public Context? ActiveContext { get; private set; }

    public void SetContext(Context context) => ActiveContext = context;

    public void ClearContext() => ActiveContext = null;

    private IReadOnlyList<Reward> Rewards => _content.BattlePassSettings?.rewards ?? [];

    private int Points => _user.BattlePass.PointsAmount.CurrentValue;

    /// <summary>The first level whose threshold lies above the points; the last index once every threshold is reached.</summary>
    public int GetCurrentLevelIndex()
    {
        var rewards = Rewards;
        for (var i = 0; i < rewards.Count; i++)
        {
            if (rewards[i].pointsAmount > Points)
                return i;
        }
        return rewards.Count - 1;
    }

    /// <summary>Server milliseconds until the season ends.</summary>
    public long GetTimeLeft() =>
        UserContent.ContentStorageExtensions.ToUnixMs(_content.BattlePassSettings?.finishTime ?? default) - _timeService.GetTimeMs();

    /// <summary>The difficulty's price; under Tirelessness a copy that costs no stamina. Null for an unknown or empty id.</summary>
    public DifficultyData? GetDifficultyData(string? difficultyId)
    {
        if (string.IsNullOrEmpty(difficultyId))
            return null;
        var data = _content.BattlePassSettings?.difficultyPrices?.FirstOrDefault(d => string.Equals(d?.difficultyId, difficultyId, StringComparison.Ordinal));
        if (data == null || !_boostersController.EvaluateAsTirelessness())
            return data;
        return new DifficultyData { difficultyId = data.difficultyId, moneyAmount = data.moneyAmount, staminaAmount = 0 };
    }

    /// <summary>Whether stamina and tokens cover the difficulty's price.</summary>
    /// <exception cref="InvalidOperationException">The difficulty is not among the battle pass's prices.</exception>
    public bool CanPlayLevel(string difficultyId)
    {
        var data = GetDifficultyData(difficultyId)
            ?? throw new InvalidOperationException($"The battle pass has no difficulty {difficultyId}.");
        var tokens = _user.Moneys.GetMoneyAmount(_content.Settings?.tokensMoneyId ?? "");
        return _user.Stamina.Amount.CurrentValue >= data.staminaAmount && tokens >= data.moneyAmount;
    }

    /// <summary>Sends battle_pass_start_level when affordable and delivers the reply's difficulty; the empty string when refused.</summary>
    public Observable<string> PlayLevel(string difficultyId)
    {
        bool canPlay;
        try
        {
            canPlay = CanPlayLevel(difficultyId);
        }
        catch (InvalidOperationException e)
        {
            return Observable.Throw<string>(e);
        }
        if (!canPlay)
        {
            Log.Error($"[{Tag}] Unable to play level.");
            return Observable.Return(string.Empty);
        }
        return _network.BattlePassStartLevel(difficultyId).Select(id => id ?? string.Empty);
    }

    public bool CanAddPoints(int pointsAmount) => true;

    /// <summary>Reports a finished match: battle_pass_add_points with the points and the result's lower-case name.</summary>
    public Observable<Unit> AddPoints(int pointsAmount, BattleResult battleResult)
    {
        string? status = battleResult switch
        {
            BattleResult.Victory => "victory",
            BattleResult.Defeat => "defeat",
            BattleResult.Draw => "draw",
            _ => null,
        };
        return status == null
            ? Observable.Throw<Unit>(new ArgumentOutOfRangeException(nameof(battleResult), battleResult, "Not a match result."))
            : _network.BattlePassAddPoints(pointsAmount, status);
    }

    /// <summary>Whether reward level index of that tier is not claimed yet, reached, and (premium) unlocked.</summary>
    /// <remarks>The claim names no index: a reached later level claims the row's next one, which the server picks.</remarks>
    /// <exception cref="ArgumentOutOfRangeException">The index names no reward level.</exception>
    public bool CanGetReward(int index, bool isFreeTier, out RewardErrorReason reason)
    {
        var rewards = Rewards;
        if (index < 0 || index >= rewards.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The battle pass has {rewards.Count} reward levels.");
        var next = isFreeTier ? _user.BattlePass.NextFreeTierRewardIndex.CurrentValue : _user.BattlePass.NextPremiumTierRewardIndex.CurrentValue;
        reason = RewardErrorReason.AlreadyClaimed;
        if (index < next)
            return false;
        reason = RewardErrorReason.PointsDeficit;
        if (Points < rewards[index].pointsAmount)
            return false;
        reason = RewardErrorReason.PremiumRequired;
        return isFreeTier || _user.BattlePass.IsPremiumTierAvailable.CurrentValue;
    }

    /// <summary>Sends battle_pass_get_reward (tier only) when claimable; otherwise logs the reason and delivers one unit at once.</summary>
    public Observable<Unit> GetReward(int index, bool isFreeTier)
    {
        bool canGet;
        RewardErrorReason reason;
        try
        {
            canGet = CanGetReward(index, isFreeTier, out reason);
        }
        catch (ArgumentOutOfRangeException e)
        {
            return Observable.Throw<Unit>(e);
        }
        if (!canGet)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[{0}] Unable to get reward. Reason: {1}.", Tag, reason));
            return Observable.Return(Unit.Default);
        }
        return _network.BattlePassGetReward(isFreeTier);
    }

    /// <summary>From the tier's next index, the first reward level the points reach; null when none.</summary>
    public Reward? GetCurrentReward(bool isFreeTier)
    {
        var rewards = Rewards;
        var next = isFreeTier ? _user.BattlePass.NextFreeTierRewardIndex.CurrentValue : _user.BattlePass.NextPremiumTierRewardIndex.CurrentValue;
        for (var i = Math.Max(next, 0); i < rewards.Count; i++)
        {
            if (Points >= rewards[i].pointsAmount)
                return rewards[i];
        }
        return null;
    }

    /// <summary>The points a result of that difficulty is worth at the player's level and tier; 0 when none is listed.</summary>
    public int GetDifficultyReward(string? difficultyId, BattleResult battleResult)
    {
        var rewards = Rewards;
        if (string.IsNullOrEmpty(difficultyId) || rewards.Count == 0)
            return 0;
        // A stable sort: equal thresholds keep their list order.
        var level = rewards.OrderBy(r => r.pointsAmount).LastOrDefault(r => r.pointsAmount <= Points) ?? rewards[0];
        var list = _user.BattlePass.IsPremiumTierAvailable.CurrentValue ? level.premiumTierExperiencePoints : level.freeTierExperiencePoints;
        var entry = list?.FirstOrDefault(e => e != null && e.battleResult == battleResult && string.Equals(e.difficultyId, difficultyId, StringComparison.Ordinal));
        return entry?.experienceAmount ?? 0;
    }

    /// <summary>What the battle-pass window needs to animate the last match's points.</summary>
    public sealed class Context
    {
        public int PreviousPointsAmount { get; init; }
    }

    public enum RewardErrorReason
    {
        PremiumRequired = 0,
        PointsDeficit = 1,
        AlreadyClaimed = 2,
    }
}
