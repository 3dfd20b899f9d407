using Core.StateManagement;
using UserModels;
using UserServices.Relay;

namespace Battle;

/// <summary>The match battle state; its entry data is built by the root from the match entry flow's request.</summary>
public sealed class PvPState : GameStateBase<PvPState.StateModel>
{
    public sealed record StateModel(string? LevelId, string DifficultyId, RelayData RelayData, RelayModel RelayModel, UserModel UserCopy);

    public override void Init(StateModel? model)
    {
    }

    public override void Deinit()
    {
    }
}
