using R3;

namespace UserServices;

/// <summary>The booster request (booster_apply); its reply's diff is applied before the unit.</summary>
public interface IBoosterRequests
{
    Observable<Unit> BoosterApply(string boosterId);
}
