/*
 * Builds the opening steps, from the user agreement to the cutscene, and the small camera,
 * dialogue and delay steps that the list reuses between levels. A step's callbacks share locals of
 * its factory, such as a window model or a subject, so each call yields an independent step. The
 * order matters: the avatar step saves the choice through SelectAvatar, and the cutscene step then
 * loads the doll of the avatar the profile names. Timers and requests started here join Group, so
 * they outlive their step but not the lobby.
 */
using Controllers.Hub;
using Platform.Logging;
using Platform.Sdk;
using R3;
using Support;
using UI.Windows.FirstSession.AvatarSelectionWindow;
using UI.Windows.FirstSession.GreetingsWindow;
using UI.Windows.FirstSession.UserAgreementWindow;
using UserContent;
using UserModels;

namespace Tutorial.NewMetaTutorial;

public sealed partial class NewTutorialMetaController
{
    /// <summary>
    /// LoadAvatarDoll spells this trigger out as a literal, so both have to change together.
    /// </summary>
    public const string CutsceneInitTrigger = "Tutor_CutsceneInit";
    public const string WalkInTrigger = "Tutor_WalkIn";
    /// <summary>
    /// Stored as the colour of the chosen hair whichever hair that is; the selection window's model
    /// supplies only the two ids used here.
    /// </summary>
    public const string ChosenHairColorId = "color_skin_white";

    private TutorialMetaStep CreateUserAgreementStep() => new(
        Windows.ObserveWindowFullClose<UserAgreementWindow>(),
        startUp: () =>
        {
            Attribution("tutorial_ConfirmationWindowShowed");
            Progress(ProgressionStatus.Start, "Preboarding", "ConfirmationWindow");
            Windows.Open(S.Resolver.GetUserAgreementWindow(), isDisplacing: true);
        },
        tearDown: () =>
        {
            Attribution("tutorial_ConfirmationWindow");
            Progress(ProgressionStatus.Complete, "Preboarding", "ConfirmationWindow");
            // Unlocks the first tutorial level as soon as the agreement is closed. The request is
            // not awaited: the chain moves on while Group keeps it alive. Without tutorial levels
            // nothing is sent.
            var first = Content.GetTutorialLevels().FirstOrDefault()?.id;
            if (first != null)
                Group.Add(S.LevelsService.UnlockLevel(first).EmptySubscribe());
        });

    private TutorialMetaStep CreateGreetingsStep() => new(
        Windows.ObserveWindowFullClose<GreetingsWindow>(),
        startUp: () =>
        {
            Progress(ProgressionStatus.Start, "Preboarding", "NicknameEnterWindow");
            Windows.Open(S.Resolver.GetGreetingsWindowModel(), isDisplacing: true);
        },
        tearDown: () =>
        {
            Attribution("tutorial_NicknameEnterWindow");
            Progress(ProgressionStatus.Complete, "Preboarding", "NicknameEnterWindow");
        });

    private TutorialMetaStep CreateAvatarSelectionStep()
    {
        // Kept outside the callbacks so that tearDown can read the choice from the model startUp
        // opened. Nothing is saved unless both an avatar and a hair are set.
        AvatarSelectionWindow.Model? model = null;
        return new TutorialMetaStep(
            TopWindowReports<AvatarSelectionWindow>(w => w.OnButtonClicked),
            startUp: () =>
            {
                Progress(ProgressionStatus.Start, "Preboarding", "AvatarChooseWindow");
                model = S.Resolver.GetAvatarSelectionWindow(
                    Content.GetTutorialSelections().Select(s => s.AvatarId).OfType<string>().ToList(),
                    TutorialHairs());
                Windows.Open(model, isDisplacing: true);
            },
            tearDown: () =>
            {
                Attribution("tutorial_AvatarChooseWindow");
                Progress(ProgressionStatus.Complete, "Preboarding", "AvatarChooseWindow");
                Windows.Close();
                if (model is { AvatarId: { } avatarId, HairCustomizationId: { } hairId })
                    SelectAvatar(avatarId, hairId);
            },
            stepAfter: () => FadeController?.OnFadeIn(FadeSeconds, FadeSkipFrames) ?? Observable.Return(Unit.Default));
    }

    /// <summary>
    /// Feeds both the selection window and the filter in SelectAvatar, so the hairs on offer are
    /// the ones later replaced. Missing settings give an empty list, and null entries or ids are
    /// dropped.
    /// </summary>
    private List<string> TutorialHairs() =>
        (Content.TutorialSettings?.hairData ?? []).Select(h => h?.hairCustomizationId).OfType<string>().ToList();

    private TutorialMetaStep CreateCutSceneStep()
    {
        // A subject keeps nothing for late subscribers, so the finish signal has to come after the
        // condition is subscribed. It is sent CutsceneSeconds after the doll has loaded, not after
        // the step starts, so slow loading does not shorten the scene.
        var cutsceneFinished = new Subject<Unit>();
        return new TutorialMetaStep(
            cutsceneFinished,
            startUp: () => Group.Add(LoadAvatarDoll().Subscribe(_ =>
            {
                TutorDoll?.PerformMove(WalkInTrigger);
                Group.Add(Observable.Timer(TimeSpan.Zero, S.Time.Time).Subscribe(__ => MascotShopController?.Appear(MascotAppearSeconds)));
                Group.Add(Observable.Timer(TimeSpan.FromSeconds(CutsceneSeconds), S.Time.Time).Subscribe(__ => cutsceneFinished.OnNext(Unit.Default)));
            })),
            stepBefore: () => FadeController?.OnFadeOut(FadeSeconds, FadeSkipFrames) ?? Observable.Return(Unit.Default));
    }

    private TutorialMetaStep CreateCamFocusStep(HubCameraFocus.HubTargetCamType type)
    {
        // Passes on the first report of the requested focus; Take(1) keeps later reports from
        // signalling again.
        var focused = new Subject<Unit>();
        return new TutorialMetaStep(focused, startUp: () => Group.Add(ActiveModel.HubCameraFocus.Focus(type).Take(1).Subscribe(_ => focused.OnNext(Unit.Default))));
    }

    private TutorialMetaStep CreateDialogueStep(DialogType type)
    {
        // Replaced by startUp with the signal of the opened dialogue. Defer delays the read until
        // subscription; passing the variable directly would fix the condition to Never and block
        // the chain.
        Observable<Unit> closed = Observable.Never<Unit>();
        return new TutorialMetaStep(Observable.Defer(() => closed), startUp: () => closed = S.Dialogs.OpenDialog(type), isCheckPoint: true);
    }

    /// <summary>
    /// The time counts from the subscription to the condition, on the lobby's clock, so building
    /// the list ahead uses up none of it.
    /// </summary>
    private TutorialMetaStep CreateDelayStep(float seconds) =>
        new(Observable.Defer(() => Observable.Timer(TimeSpan.FromSeconds(seconds), S.Time.Time).Select(_ => Unit.Default)));

    /// <summary>
    /// Puts one frame between the newbie event window's button and the roadmap step.
    /// </summary>
    private TutorialMetaStep CreateExtraStep() => new(Observable.Defer(() => S.Time.NextFrame()));

    /// <summary>A fade to black for the given seconds that closes the top window; the list does not use it.</summary>
    private TutorialMetaStep PlayFadeIn(float seconds) => new(
        Observable.Defer(() => Observable.Timer(TimeSpan.FromSeconds(seconds), S.Time.Time).Select(_ => Unit.Default)),
        startUp: () => FadeController?.OnFadeIn(seconds, FadeSkipFrames),
        tearDown: () => Windows.Close());

    /// <summary>
    /// Saves the chosen avatar and hair in one patch: the avatars section keeps the available avatars and the unlock
    /// flag, the chosen hair replaces any tutorial hair already owned, and every available item is equipped.
    /// </summary>
    private void SelectAvatar(string avatarId, string hairId)
    {
        var tutorialHairs = TutorialHairs().ToHashSet(StringComparer.Ordinal);
        // With a hat and hair A owned, A and B as tutorial hairs and B chosen, the result is the
        // hat and B. The separate check on hairId avoids a duplicate when the chosen hair is not
        // among the tutorial hairs. Kept items retain their colours, and items without an id are
        // dropped.
        var available = User.Customization.AvailableItems
            .Where(i => i.Id != null && !tutorialHairs.Contains(i.Id) && !string.Equals(i.Id, hairId, StringComparison.Ordinal))
            .Select(i => new UserCustomizationPatch.Customization { id = i.Id, colorId = i.ColorId })
            .Append(new UserCustomizationPatch.Customization { id = hairId, colorId = ChosenHairColorId })
            .ToList();
        var avatars = new UserAvatarPatch
        {
            activeAvatarId = avatarId,
            availableAvatarIds = [.. User.Avatars.AvailableAvatarIds],
            isAvatarUnlocked = User.Avatars.IsAvatarUnlocked.CurrentValue,
        };
        // The cutscene's doll is created from the active avatar and dressed from the profile, so
        // this patch has to be applied before that step starts.
        _ = User.ApplyPatch(new UserModelPatch
        {
            avatars = avatars,
            customization = new UserCustomizationPatch
            {
                available = [.. available],
                equippedItemIds = [.. available.Select(i => i.id)],
            },
        });
        Log.Info($"::Tutor avatar {avatarId} with {hairId} chosen");
    }
}
