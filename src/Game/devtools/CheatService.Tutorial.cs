using Platform.Logging;
using R3;
using UserModels;

namespace UserServices.Cheats;

public sealed partial class CheatService
{
    public const int SkippedTutorialStepIndex = 12;
    public const int SkippedQuestIndex = 100;

    /// <summary>
    /// Completes the tutorial (with the newbie event's levels finished when it was not completed yet), resets the hub
    /// tutorial's indices, leaves an avatar chosen (the first one when none is) and restarts the boot, which then opens the hub directly.
    /// </summary>
    /// <remarks>A failed upload ends the chain: the backend's error window restarts the boot, so no second restart races it.</remarks>
    public void SkipBothTutorials()
    {
        if (_c.User is not { } user)
        {
            Log.Error("[CheatService] Unable to skip the tutorials. Reason: there is no profile.");
            return;
        }
        Observable<Unit> first;
        if (!user.Tutorial.IsTutorialCompleted.CurrentValue)
        {
            first = user.ApplyPatch(new UserModelPatch
            {
                tutorial = new UserTutorialPatch
                {
                    isTutorialCompleted = true,
                    isNewbieEventsStarted = true,
                    nextTutorialStepIndex = SkippedTutorialStepIndex,
                    nextQuestIndex = SkippedQuestIndex,
                },
                levels = new UserLevelsPatch
                {
                    levels = (_c.Content?.TutorialSettings?.levelsForNewbieEvent ?? [])
                        .Select(l => new UserLevelsPatch.Level { id = l?.levelId, isUnlocked = true, isFinished = true, isRewarded = true })
                        .ToList(),
                },
            }).Take(1);
        }
        else
        {
            first = ServiceTimers.NextFrame(Frames);
        }

        var chain = first
            .Then(_ => user.ApplyPatch(new UserModelPatch
            {
                tutorial = new UserTutorialPatch
                {
                    isTutorialCompleted = user.Tutorial.IsTutorialCompleted.CurrentValue,
                    nextTutorialStepIndex = 0,
                    nextQuestIndex = SkippedQuestIndex,
                    isNewbieEventsStarted = false,
                },
            }).Take(1))
            .Then(_ => ServiceTimers.NextFrame(Frames))
            .Then(_ => UnlockFirstAvatar())
            // The unlock does not wait for its upload; the restart would drop it, so the whole profile lands first.
            .Then(_ => user.ApplyPatch(new UserModelPatch()).Take(1))
            .Then(_ => ServiceTimers.NextFrame(Frames));
        Group.Add(chain.Subscribe(_ => ReloadGame(), completion =>
        {
            if (completion.IsFailure)
                Log.Error($"[CheatService] Unable to skip the tutorials. Reason: {completion.Exception.Message}");
        }));
    }

    /// <summary>
    /// Leaves the profile with an avatar chosen. A profile that offers avatars already (the shipped new profile offers
    /// all of them) has one chosen once its active avatar is among them: the first session's choice only picks the
    /// active one, so the skip keeps it. Otherwise the first avatar of the content is unlocked.
    /// </summary>
    private Observable<Unit> UnlockFirstAvatar()
    {
        var avatarId = _c.Content?.Avatars?.FirstOrDefault()?.id;
        if (_c.AvatarsService is not { } avatars || avatarId == null || _c.User is not { } user)
        {
            Log.Error("[CheatService] Unable to unlock the first avatar: there is none.");
            return Observable.Return(Unit.Default);
        }
        if (user.Avatars.ActiveAvatarId.CurrentValue is { } active && user.Avatars.AvailableAvatarIds.Contains(active, StringComparer.Ordinal))
            return ServiceTimers.NextFrame(Frames);
        return avatars.UnlockAvatar(avatarId);
    }
}
