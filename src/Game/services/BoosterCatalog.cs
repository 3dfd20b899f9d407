using Battle;
using UserContent;
using UserModels;

namespace UserServices;

/// <summary>The booster side of a battle's boosters controller: content records and the booster service's restriction check.</summary>
public sealed class BoosterCatalog : IBoosterCatalog
{
    private readonly ContentStorage _content;
    private readonly BoosterService _boosterService;

    public BoosterCatalog(ContentStorage content, BoosterService boosterService)
    {
        _content = content;
        _boosterService = boosterService;
    }

    /// <summary>A controller over the profile's active boosters, read afresh at every question.</summary>
    /// <remarks>Built over the live profile it answers for the lobby; over a copy, for the battle played on that copy.</remarks>
    public static BoostersController CreateController(UserModel user, ContentStorage content, BoosterService boosterService) =>
        new(() => Records(user), new BoosterCatalog(content, boosterService));

    public static IReadOnlyList<ActiveBoosterRecord> Records(UserModel user) =>
        user.BoosterActiveModel.Items.Where(b => b.Id != null).Select(b => new ActiveBoosterRecord(b.Id!, b.CreationTime, b.Counter)).ToList();

    public BoosterInfo? GetBoosterContentById(string boosterId)
    {
        var booster = _content.GetBoosterContentById(boosterId);
        if (booster == null)
            return null;
        return new BoosterInfo(
            boosterId,
            (Battle.BoosterType)(int)booster.boosterType,
            (BoosterRestrictionType)(int)booster.restrictionType,
            booster.earnGestureRatio,
            booster.invulnerabilityTimeSec,
            booster.healthAmountIncrement,
            booster.comboAmountIncrement,
            booster.perfectHealthRatio,
            booster.boosterDurationSec,
            booster.counter);
    }

    public bool CheckBoosterRestriction(BoosterInfo booster, IReadOnlyList<ActiveBoosterRecord> activeBoosters)
    {
        var content = _content.GetBoosterContentById(booster.Id);
        if (content == null)
            return false;
        return _boosterService.CheckBoosterRestriction(
            content,
            activeBoosters.Select(a => new UserBoosterActiveModel.BoosterModel(a.Id, a.CreationTime, a.Counter)));
    }
}
