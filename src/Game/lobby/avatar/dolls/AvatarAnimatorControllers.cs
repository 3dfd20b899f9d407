/*
 * Builds, once, the animator controller that the avatar dolls are driven through by trigger, bool
 * and integer parameters. The clip tables are the source: a clip's name becomes its state's name
 * and, for a move, also the trigger that starts it, so a renamed clip stops answering callers that
 * still send the old trigger. Transitions without a source state let a mode trigger enter the hub,
 * battle or tutorial graph from wherever the base layer stands, while the moves are wired only
 * inside their own graph. The face layer runs beside this and follows a single integer.
 */
using Platform.Scenes;
using static PlayerAvatar.AvatarAnimatorProperties;

namespace PlayerAvatar;

/// <summary>
/// The avatar's animator controller, built from the clip tables: a base layer whose state trigger picks the hub,
/// battle or tutorial graph, and the "Face" layer of random expressions.
/// </summary>
public static class AvatarAnimatorControllers
{
    public const string HubIdleState = "HubIdle";
    public const string BattleIdleState = "BattleIdle";
    public const string DanceIdleState = "DanceIdle";
    public const string TutorialIdleState = "TutorialIdle";
    public const string CustomizationIdleState = "CustomizationIdle";
    /// <summary>
    /// Blend length into a gesture, shorter than the other fades of the base layer, so a newly
    /// triggered gesture takes over quickly from the one before it.
    /// </summary>
    public const float MoveFade = 0.12f;

    /// <summary>
    /// The static initialiser calls Build a single time, so readers of this property share one
    /// controller instance.
    /// </summary>
    public static AnimatorController Avatar { get; } = Build();

    private static AnimatorController Build()
    {
        var gestures = AvatarClips.Gestures.Select(c => c.Name).ToList();
        var hubMoves = AvatarClips.HubMoves.Select(c => c.Name).ToList();
        var wardrobeMoves = AvatarClips.CustomizationMoves.Select(c => c.Name).ToList();
        var tutorialMoves = AvatarClips.TutorialMoves.Select(c => c.Name).ToList();

        // The tutorial idle plays the hub's idle clip but is a state of its own, so hub and
        // wardrobe triggers find no transition out of it. Neutral, Win and Defeat have no outgoing
        // transitions of their own; just the three mode triggers below lead away from them.
        var states = new List<AnimatorState>
        {
            new("Neutral", AvatarClips.Neutral),
            new(HubIdleState, AvatarClips.HubIdle),
            new(BattleIdleState, AvatarClips.BattleIdle),
            new(DanceIdleState, AvatarClips.DanceIdle),
            new(TutorialIdleState, AvatarClips.HubIdle),
            new(CustomizationIdleState, AvatarClips.CustomizationIdle),
            new(Win, AvatarClips.Win),
            new(Defeat, AvatarClips.Defeat),
        };
        states.AddRange(AvatarClips.Gestures.Select(c => new AnimatorState(c.Name, c, Loop: false)));
        states.AddRange(AvatarClips.HubMoves.Select(c => new AnimatorState(c.Name, c, Loop: false)));
        states.AddRange(AvatarClips.CustomizationMoves.Select(c => new AnimatorState(c.Name, c, Loop: false)));
        // Steps play once; the cut-scene pose, the walk and the step idles hold until the next trigger.
        states.AddRange(AvatarClips.TutorialMoves.Select(c => new AnimatorState(c.Name, c, Loop: !c.Name.StartsWith("Tutor_Step_", StringComparison.Ordinal))));

        var t = new List<AnimatorTransition>
        {
            new(null, HubIdleState, AnimatorConditionMode.Trigger, StateHub, Duration: 0.25f),
            new(null, BattleIdleState, AnimatorConditionMode.Trigger, StateBattle, Duration: 0.25f),
            new(null, TutorialIdleState, AnimatorConditionMode.Trigger, StateTutorial, Duration: 0.25f),
        };
        // Gestures count as sources too, so a gesture can cut into another or restart itself, and
        // Win or Defeat need not wait for one to end. With nine gestures that makes 11 sources,
        // each with 9 + 2 transitions, 121 in all.
        var battleStates = new List<string> { BattleIdleState, DanceIdleState };
        battleStates.AddRange(gestures);
        foreach (var from in battleStates)
        {
            t.Add(new(from, Win, AnimatorConditionMode.Trigger, Win, Duration: 0.2f));
            t.Add(new(from, Defeat, AnimatorConditionMode.Trigger, Defeat, Duration: 0.3f));
            t.AddRange(gestures.Select(g => new AnimatorTransition(from, g, AnimatorConditionMode.Trigger, g, Duration: MoveFade)));
        }
        // The dance trigger is wired from the battle idle alone. A finished gesture goes to the
        // dance idle, not back to the battle idle, so the first gesture leads into the dance even
        // if that trigger was never set.
        t.Add(new(BattleIdleState, DanceIdleState, AnimatorConditionMode.Trigger, DanceIdle, Duration: 0.2f));
        t.AddRange(gestures.Select(g => new AnimatorTransition(g, DanceIdleState, AnimatorConditionMode.ExitTime, Duration: 0.15f)));

        // Hub moves start from the hub idle only: a trigger set during another hub move has no
        // transition to take until the idle is back.
        t.AddRange(hubMoves.Select(m => new AnimatorTransition(HubIdleState, m, AnimatorConditionMode.Trigger, m, Duration: 0.3f)));
        t.AddRange(hubMoves.Select(m => new AnimatorTransition(m, HubIdleState, AnimatorConditionMode.ExitTime, Duration: 0.3f)));
        t.Add(new(HubIdleState, CustomizationIdleState, AnimatorConditionMode.If, Customization.IsActive, Duration: 0.25f));
        t.Add(new(CustomizationIdleState, HubIdleState, AnimatorConditionMode.IfNot, Customization.IsActive, Duration: 0.25f));
        foreach (var from in new[] { HubIdleState, CustomizationIdleState })
            t.AddRange(wardrobeMoves.Select(m => new AnimatorTransition(from, m, AnimatorConditionMode.Trigger, m, Duration: 0.2f)));
        // Wardrobe moves end in the wardrobe idle even when started from the hub idle. If the bool
        // is off by then, the IfNot transition above carries on to the hub idle.
        t.AddRange(wardrobeMoves.Select(m => new AnimatorTransition(m, CustomizationIdleState, AnimatorConditionMode.ExitTime, Duration: 0.2f)));

        var tutorialStates = new List<string> { TutorialIdleState };
        tutorialStates.AddRange(tutorialMoves);
        foreach (var from in tutorialStates)
            t.AddRange(tutorialMoves.Select(m => new AnimatorTransition(from, m, AnimatorConditionMode.Trigger, m, Duration: 0.2f)));
        // The prefix with its second underscore matches Tutor_Step_1 but not Tutor_StepIdle_1, so
        // only the steps return to the idle by themselves.
        t.AddRange(tutorialMoves.Where(m => m.StartsWith("Tutor_Step_", StringComparison.Ordinal))
            .Select(m => new AnimatorTransition(m, TutorialIdleState, AnimatorConditionMode.ExitTime, Duration: 0.2f)));

        var faces = AvatarClips.Faces.Select((c, i) => new AnimatorState(c.Name, c, Loop: false)).ToList();
        // The position in the list is the integer that selects the face: setting 3 enters Face3,
        // setting 0 the resting face. Reordering the clips would change what each number shows.
        var faceTransitions = faces.Select((s, i) => new AnimatorTransition(null, s.Name, AnimatorConditionMode.Equals, Face, i, Duration: 0.1f)).ToList();
        // The layer starts at weight 0 and shows nothing until PlayerAvatarFace raises it, looking
        // the layer up by this same name.
        var face = new AnimatorLayer(PlayerAvatarFace.FaceLayerName, faces[0].Name, faces, faceTransitions, DefaultWeight: 0);
        var baseLayer = new AnimatorLayer("Base", "Neutral", states, t);

        var parameters = new List<(string, AnimatorParameterType)>
        {
            (StateHub, AnimatorParameterType.Trigger), (StateBattle, AnimatorParameterType.Trigger), (StateTutorial, AnimatorParameterType.Trigger),
            (DanceIdle, AnimatorParameterType.Trigger), (Win, AnimatorParameterType.Trigger), (Defeat, AnimatorParameterType.Trigger),
            (Face, AnimatorParameterType.Int), (Customization.IsActive, AnimatorParameterType.Bool),
        };
        // The move triggers are declared from the same name lists as the states and transitions,
        // so a clip added to a table gets all three.
        parameters.AddRange(gestures.Concat(hubMoves).Concat(wardrobeMoves).Concat(tutorialMoves).Select(n => (n, AnimatorParameterType.Trigger)));
        return new AnimatorController("Avatar", parameters, [baseLayer, face]);
    }
}
