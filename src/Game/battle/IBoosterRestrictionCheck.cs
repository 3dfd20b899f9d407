using UserContent;
using UserModels;

namespace Battle;

/// <summary>The booster service's check that a booster still has uses or time left.</summary>
public interface IBoosterRestrictionCheck
{
    bool CheckBoosterRestriction(BoosterContent booster, IReadOnlyList<UserBoosterActiveModel.BoosterModel> activeBoosters);
}
