using Core.StateManagement;
using R3;
using Platform.Logging;
using UI.Rewards;
using UserContent;
using UserModels;

namespace UserServices.Cheats;

public sealed partial class CheatService
{
    public void SelectNextLevel() => SwitchLevel(true);

    public void SelectPreviousLevel() => SwitchLevel(false);

    public void SelectNextBox() => SwitchBox(true);

    public void SelectPreviousBox() => SwitchBox(false);

    /// <summary>Moves the level selection to its neighbour in content order; it stops at either end.</summary>
    public void SwitchLevel(bool isForward) =>
        _levelContentId.Value = Neighbour(_c.Content?.Levels ?? [], l => l.id, _levelContentId.Value, isForward);

    /// <summary>Moves the box selection to its neighbour in content order; it stops at either end.</summary>
    public void SwitchBox(bool isForward) =>
        _boxId.Value = Neighbour(_c.Content?.ImpactBoxes ?? [], b => b.id, _boxId.Value, isForward);

    /// <summary>
    /// Unlocks, finishes and rewards every level of the content, then enters the selected level's battle from whatever
    /// state runs, with every window closed first. A solo battle asks the backend to start the level first, as the
    /// pre-battle window does: a start the backend refuses starts no battle and shows the request's error window.
    /// </summary>
    public void StartLevel()
    {
        var levelId = _levelContentId.Value;
        var content = _c.Content;
        if (content == null || _c.User is not { } user || _c.Machine is not { } machine || content.GetLevelContentById(levelId) == null)
        {
            Log.Error("[CheatService] Unable to start level with id " + levelId + ". Reason: level not found.");
            return;
        }
        _ = user.ApplyPatch(new UserModelPatch
        {
            levels = new UserLevelsPatch
            {
                levels = (content.Levels ?? [])
                    .Select(l => new UserLevelsPatch.Level { id = l.id, isUnlocked = true, isFinished = true, isRewarded = true })
                    .ToList(),
            },
        });
        // A tutorial battle sends no level start in the game either.
        if (!LobbyState.IsSoloBattle(user) || _c.NetworkService is not { } network)
        {
            EnterLevel(levelId, user, content, machine);
            return;
        }
        // The start runs after the upload above; the backend takes a battle's result only for a level it saw start.
        void Refused(Exception error) => Log.Error($"[CheatService] The backend refused the start of level {levelId}. Reason: {error.Message}");
        Group.Add(network.StartLevel(levelId).Take(1).Subscribe(
            _ => EnterLevel(levelId, user, content, machine),
            Refused,
            completion =>
            {
                if (completion.IsFailure)
                    Refused(completion.Exception);
            }));
    }

    private void EnterLevel(string levelId, UserModel user, ContentStorage content, GameMachine machine)
    {
        // No window of the torn-down lobby or battle may stay over the new battle.
        _c.Windows?.CloseAllWindows();
        LobbyState.StartLevelInternalForCheats(levelId, user, _c.BoosterService!, content, machine, _c.EventService!,
            _c.LeaderboardSourceResolver ?? (() => _c.EventService!));
    }

    /// <summary>Opens the selected impact box's window with one reward per impact; the profile is not changed.</summary>
    public void StartBox() => OpenBox(_c.Content?.GetImpactBoxById(_boxId.Value), RewardBackplateType.Static);

    private void OpenBox(ImpactBoxContent? box, RewardBackplateType backplate)
    {
        if (box?.id == null || _c.Windows is not { } windows || _c.Resolver() is not { } resolver || _c.RewardModels() is not { } factory)
        {
            Log.Error($"[CheatService] Unable to start box with id {box?.id ?? _boxId.Value}. Reason: " +
                (box?.id == null ? "box not found." : "the windows are not ready."));
            return;
        }
        // An impact with no reward view is logged and left out.
        var rewards = factory.CreateRewardsFromImpacts((box.impacts ?? []).Select(i => i.impactId), backplate, 1);
        windows.Open(resolver.GetImpactBoxWindowModel(box.id, rewards));
    }

    // The order of a record is the index of the first record with its id; a selection not in the list counts as 0.
    private static string Neighbour<T>(IReadOnlyList<T> records, Func<T, string?> id, string current, bool isForward)
    {
        int OrderOf(string? recordId)
        {
            for (var i = 0; i < records.Count; i++)
            {
                if (string.Equals(id(records[i]), recordId, StringComparison.Ordinal))
                    return i;
            }
            return 0;
        }

        var currentOrder = OrderOf(current);
        var chosen = isForward
            ? records.FirstOrDefault(r => OrderOf(id(r)) > currentOrder)
            : records.LastOrDefault(r => OrderOf(id(r)) < currentOrder);
        return chosen == null ? current : id(chosen) ?? current;
    }
}
