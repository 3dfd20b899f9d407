/*
 * Builds two animator graphs and puts one or the other on a doll made from a common template. The
 * tutor's graph is written out by hand and driven by the cutscene controller's trigger and bool.
 * The hint doll's graph is generated from the avatar's gesture clips, with the clip name serving
 * as both state and trigger. Each graph is built once and shared by the dolls created with it.
 */
using Platform.Scenes;
using PlayerAvatar;
using Presets;

namespace Tutorial;

/// <summary>The tutorial's dolls: the tutor of the cutscene and the hint doll beside the lanes, each with its own animator graph.</summary>
public static class TutorDolls
{
    public const string TutorDoll = "dolls/avatar_2";
    public const string SittingState = "Sitting";
    public const string StandUpState = "StandUp";
    /// <summary>
    /// In the hint graph this names both the state and its trigger. TutorialHintController.IdleMove
    /// holds the same text, so the two must change together.
    /// </summary>
    public const string IdleState = "Idle";
    public const string DanceState = "Dance";

    /// <summary>Sits until "StandUp", stands idle after it, dances while "Dance" is set.</summary>
    public static AnimatorController Tutor { get; } = new("Tutor",
        [(TutorialCutsceneController.StandUp, AnimatorParameterType.Trigger), (TutorialCutsceneController.Dance, AnimatorParameterType.Bool)],
        [
            new AnimatorLayer("Base", SittingState,
            [
                new(SittingState, TutorClips.Sitting),
                new(StandUpState, TutorClips.StandUp, Loop: false),
                new(IdleState, AvatarClips.HubIdle),
                new(DanceState, AvatarClips.DanceIdle),
            ],
            [
                new(SittingState, StandUpState, AnimatorConditionMode.Trigger, TutorialCutsceneController.StandUp, Duration: 0.1f),
                new(StandUpState, IdleState, AnimatorConditionMode.ExitTime, Duration: 0.2f),
                new(null, DanceState, AnimatorConditionMode.If, TutorialCutsceneController.Dance, Duration: 0.3f),
                new(DanceState, IdleState, AnimatorConditionMode.IfNot, TutorialCutsceneController.Dance, Duration: 0.3f),
            ]),
        ]);

    /// <summary>Idle between demonstrations; each gesture's trigger plays its move once; "Idle" goes back at once.</summary>
    public static AnimatorController HintDoll { get; } = BuildHintDoll();

    public static PlayerAvatarDoll CreateTutor(Transform parent) => Create(parent, "Tutor", Tutor);

    public static PlayerAvatarDoll CreateHintDoll(Transform parent) => Create(parent, "HintDoll", HintDoll);

    private static PlayerAvatarDoll Create(Transform parent, string name, AnimatorController controller)
    {
        // A missing template throws here, as a missing doll component or animator does below,
        // rather than leaving a doll without its graph.
        var root = DollTemplates.FindDoll(TutorDoll)!.Instantiate(parent);
        root.Name = name;
        var doll = root.GetComponent<PlayerAvatarDoll>()!;
        doll.AnimatorComponent!.Controller = controller;
        return doll;
    }

    private static AnimatorController BuildHintDoll()
    {
        // A clip added to the gestures gets its state, trigger and transitions below without
        // further edits. Names must stay distinct and differ from "Idle", since they key the
        // states and parameters.
        var gestures = AvatarClips.Gestures.Select(c => c.Name).ToList();
        var states = new List<AnimatorState> { new(IdleState, AvatarClips.BattleIdle) };
        // Not looped, so each move plays through once and the exit-time transition below can
        // return the doll to idle.
        states.AddRange(AvatarClips.Gestures.Select(c => new AnimatorState(c.Name, c, Loop: false)));
        var transitions = new List<AnimatorTransition> { new(null, IdleState, AnimatorConditionMode.Trigger, IdleState, Duration: 0.2f) };
        // With no source state, a gesture's trigger can interrupt another gesture as well as idle.
        transitions.AddRange(gestures.Select(g => new AnimatorTransition(null, g, AnimatorConditionMode.Trigger, g, Duration: 0.1f)));
        transitions.AddRange(gestures.Select(g => new AnimatorTransition(g, IdleState, AnimatorConditionMode.ExitTime, Duration: 0.2f)));
        var parameters = new List<(string, AnimatorParameterType)> { (IdleState, AnimatorParameterType.Trigger) };
        parameters.AddRange(gestures.Select(g => (g, AnimatorParameterType.Trigger)));
        return new AnimatorController("HintDoll", parameters, [new AnimatorLayer("Base", IdleState, states, transitions)]);
    }
}
