/*
 * Defines the avatar's animation as static data that AvatarAnimatorControllers turns into states.
 * The helpers at the top cut flat number lists into timed bone keys, and the properties below call
 * them while the class initialises. Static initialisers run in textual order, so the shared arm
 * angle and peak event must stay above the clips that use them. Clip names serve as state names
 * and, for moves, as triggers, so they are part of the contract with callers.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.Tween;
using static PlayerAvatar.DollBones;

namespace PlayerAvatar;

/// <summary>The avatar's clips as key tables: per bone, (time, Euler degrees x, y, z) and an optional hips offset.</summary>
/// <remarks>The doll faces +Z with its left at +X: a positive X turn swings a hanging limb back, a positive Z turn lifts the left arm.</remarks>
public static class AvatarClips
{
    /// <summary>The event each gesture move raises at its peak.</summary>
    public const string MovePeakEvent = "MovePeak";

    /// <summary>
    /// Gives each named bone a single key at time 0, so its angles hold for the whole length. A
    /// bone that isn't listed gets no track.
    /// </summary>
    public static BoneClip Pose(string name, float length, params (string Bone, float X, float Y, float Z)[] bones) =>
        new(name, length, bones.Select(b => new BoneTrack(b.Bone, [Key(0, b.X, b.Y, b.Z)])).ToList());

    /// <summary>
    /// Takes the events before the tracks because a params list has to come last; the BoneClip
    /// constructor wants them the other way round. Null means the clip raises no events.
    /// </summary>
    public static BoneClip Clip(string name, float length, IReadOnlyList<ClipEvent>? events, params BoneTrack[] tracks) => new(name, length, tracks, events);

    /// <summary>A track of keys: every four numbers are a time and Euler degrees.</summary>
    public static BoneTrack Track(string bone, params float[] keys)
    {
        var list = new List<BoneKey>();
        // Twelve numbers make three keys, as in the chest track of HubIdle with times 0, 1.5 and
        // 3. One to three numbers left at the end are dropped without an error, and a number
        // missing in the middle shifts the rest, so an angle is read as a time. Keys stay in the
        // order written; nothing sorts them.
        for (var i = 0; i + 3 < keys.Length; i += 4)
            list.Add(Key(keys[i], keys[i + 1], keys[i + 2], keys[i + 3]));
        return new BoneTrack(bone, list);
    }

    /// <summary>A hips track that moves the body: every four numbers are a time and an offset in metres.</summary>
    public static BoneTrack Move(string bone, params float[] keys)
    {
        var list = new List<BoneKey>();
        // Each key carries the identity rotation, so a bone that must also turn needs TurnMove
        // instead. The middle key of Forward, 0.3, 0, -0.03, 0.22, puts the hips 3 cm down and 22
        // cm ahead at 0.3 seconds. Offsets may be computed: Tutor_StepIdle_3 dips by -0.02 * (3 +
        // 1) = -0.08.
        for (var i = 0; i + 3 < keys.Length; i += 4)
            list.Add(new BoneKey(keys[i], Quaternion.Identity, Ease.InOutSine, new Vector3(keys[i + 1], keys[i + 2], keys[i + 3])));
        return new BoneTrack(bone, list);
    }

    /// <summary>A hips track that both turns and moves: time, Euler degrees, then offset, seven numbers a key.</summary>
    public static BoneTrack TurnMove(string bone, params float[] keys)
    {
        var list = new List<BoneKey>();
        // Seven numbers make a key, and an incomplete last group is dropped. In TurnLeft the group
        // 0.3, 0, 90, 0, 0, -0.03, 0 is a quarter turn about Y with the hips 3 cm lower at 0.3
        // seconds.
        for (var i = 0; i + 6 < keys.Length; i += 7)
            list.Add(new BoneKey(keys[i], Euler(keys[i + 1], keys[i + 2], keys[i + 3]), Ease.InOutSine, new Vector3(keys[i + 4], keys[i + 5], keys[i + 6])));
        return new BoneTrack(bone, list);
    }

    /// <summary>
    /// Leaves easing and offset to the BoneKey defaults. The face clips build their keys directly
    /// because they set both: a brow tilted by 20 degrees, either way, is also lifted by 20 *
    /// 0.0006 = 0.012.
    /// </summary>
    public static BoneKey Key(float time, float x, float y, float z) => new(time, Euler(x, y, z));

    /// <summary>
    /// A quaternion holds an orientation, not a count of turns, so 0 and 360 degrees give the same
    /// pose. A full spin therefore needs keys in between, as HubIdleDance2 has at 120 and 240.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z) => SceneMath.Euler(x, y, z);

    /// <summary>
    /// The arms' resting angle, used as +Arm on the left and -Arm on the right because the sides
    /// mirror each other about Z. Most gestures begin and end on it, so they join the resting pose
    /// without a jump. Declared below the clips, it would still be 0 when they read it.
    /// </summary>
    private static readonly float Arm = DollSkeleton.ArmSpreadDegrees;

    public static BoneClip Neutral { get; } = Pose("Neutral", 1f, (UpperArmL, 0, 0, Arm), (UpperArmR, 0, 0, -Arm));

    /// <summary>
    /// First and last keys match, so the loop has no seam. Halfway, the chest leans by -3 degrees
    /// while the head pitches by 3 the other way. The tutorial idle state plays this clip as well,
    /// so an edit shows in both.
    /// </summary>
    public static BoneClip HubIdle { get; } = Clip("HubIdle", 3f, null,
        Track(Chest, 0, 0, 0, 0, 1.5f, -3, 0, 0, 3f, 0, 0, 0),
        Track(Head, 0, 0, 0, 0, 1.5f, 3, 4, 0, 3f, 0, 0, 0),
        Track(UpperArmL, 0, 0, 0, Arm, 1.5f, 0, 0, Arm + 3, 3f, 0, 0, Arm),
        Track(UpperArmR, 0, 0, 0, -Arm, 1.5f, 0, 0, -Arm - 3, 3f, 0, 0, -Arm));

    /// <summary>
    /// Only the hips move, dipping 2 cm and returning; the arm tracks repeat one pose at both ends.
    /// The forearms' -60 bends them forward, since a positive X turn swings a hanging limb back.
    /// </summary>
    public static BoneClip BattleIdle { get; } = Clip("BattleIdle", 1.2f, null,
        Move(Hips, 0, 0, 0, 0, 0.6f, 0, -0.02f, 0, 1.2f, 0, 0, 0),
        Track(UpperArmL, 0, 0, 0, 20, 1.2f, 0, 0, 20),
        Track(UpperArmR, 0, 0, 0, -20, 1.2f, 0, 0, -20),
        Track(ForearmL, 0, -60, 0, 0, 1.2f, -60, 0, 0),
        Track(ForearmR, 0, -60, 0, 0, 1.2f, -60, 0, 0));

    /// <summary>
    /// The hips sway 3 cm to the left at 0.225 and to the right at 0.675, dipping 4 cm each time,
    /// so one loop holds two beats. The head nods on both, while the arms swing in opposition and
    /// need the whole loop to return.
    /// </summary>
    public static BoneClip DanceIdle { get; } = Clip("DanceIdle", 0.9f, null,
        Move(Hips, 0, 0, 0, 0, 0.225f, 0.03f, -0.04f, 0, 0.45f, 0, 0, 0, 0.675f, -0.03f, -0.04f, 0, 0.9f, 0, 0, 0),
        Track(Chest, 0, 0, 0, 0, 0.225f, 0, 8, -4, 0.45f, 0, 0, 0, 0.675f, 0, -8, 4, 0.9f, 0, 0, 0),
        Track(UpperArmL, 0, -20, 0, 25, 0.45f, 20, 0, 35, 0.9f, -20, 0, 25),
        Track(UpperArmR, 0, 20, 0, -35, 0.45f, -20, 0, -25, 0.9f, 20, 0, -35),
        Track(ForearmL, 0, -70, 0, 0, 0.9f, -70, 0, 0),
        Track(ForearmR, 0, -70, 0, 0, 0.9f, -70, 0, 0),
        Track(Head, 0, 5, 0, 0, 0.225f, -3, 0, 0, 0.45f, 5, 0, 0, 0.675f, -3, 0, 0, 0.9f, 5, 0, 0));

    /// <summary>
    /// The event time matches the 0.3 second key at which the gestures reach their extreme, such as
    /// the top of Jump. Retiming a gesture means keeping that key here, or the event and the pose
    /// drift apart. It must be declared above Gestures and TutorialMoves, which would otherwise
    /// read null and raise no event.
    /// </summary>
    private static readonly ClipEvent[] Peak = [new(0.3f, MovePeakEvent)];

    /// <summary>One clip per gesture, named like the gesture's trigger.</summary>
    public static IReadOnlyList<BoneClip> Gestures { get; } =
    [
        Clip("Forward", 0.6f, Peak, Move(Hips, 0, 0, 0, 0, 0.3f, 0, -0.03f, 0.22f, 0.6f, 0, 0, 0),
            Track(ThighL, 0, 0, 0, 0, 0.3f, -40, 0, 0, 0.6f, 0, 0, 0), Track(ShinL, 0, 0, 0, 0, 0.3f, 20, 0, 0, 0.6f, 0, 0, 0),
            Track(UpperArmR, 0, 0, 0, -Arm, 0.3f, -35, 0, -Arm, 0.6f, 0, 0, -Arm)),
        Clip("Backward", 0.6f, Peak, Move(Hips, 0, 0, 0, 0, 0.3f, 0, -0.03f, -0.22f, 0.6f, 0, 0, 0),
            Track(ThighR, 0, 0, 0, 0, 0.3f, 30, 0, 0, 0.6f, 0, 0, 0), Track(ShinR, 0, 0, 0, 0, 0.3f, 30, 0, 0, 0.6f, 0, 0, 0),
            Track(UpperArmL, 0, 0, 0, Arm, 0.3f, -35, 0, Arm, 0.6f, 0, 0, Arm)),
        Clip("Left", 0.6f, Peak, Move(Hips, 0, 0, 0, 0, 0.3f, 0.25f, -0.02f, 0, 0.6f, 0, 0, 0),
            Track(ThighL, 0, 0, 0, 0, 0.3f, 0, 0, 20, 0.6f, 0, 0, 0), Track(UpperArmL, 0, 0, 0, Arm, 0.3f, 0, 0, 70, 0.6f, 0, 0, Arm)),
        Clip("Right", 0.6f, Peak, Move(Hips, 0, 0, 0, 0, 0.3f, -0.25f, -0.02f, 0, 0.6f, 0, 0, 0),
            Track(ThighR, 0, 0, 0, 0, 0.3f, 0, 0, -20, 0.6f, 0, 0, 0), Track(UpperArmR, 0, 0, 0, -Arm, 0.3f, 0, 0, -70, 0.6f, 0, 0, -Arm)),
        Clip("Jump", 0.7f, Peak, Move(Hips, 0, 0, 0, 0, 0.1f, 0, -0.1f, 0, 0.3f, 0, 0.35f, 0, 0.55f, 0, -0.06f, 0, 0.7f, 0, 0, 0),
            Track(ThighL, 0, 0, 0, 0, 0.1f, -30, 0, 0, 0.3f, -10, 0, 0, 0.7f, 0, 0, 0), Track(ThighR, 0, 0, 0, 0, 0.1f, -30, 0, 0, 0.3f, -10, 0, 0, 0.7f, 0, 0, 0),
            Track(ShinL, 0, 0, 0, 0, 0.1f, 50, 0, 0, 0.3f, 30, 0, 0, 0.7f, 0, 0, 0), Track(ShinR, 0, 0, 0, 0, 0.1f, 50, 0, 0, 0.3f, 30, 0, 0, 0.7f, 0, 0, 0),
            Track(UpperArmL, 0, 0, 0, Arm, 0.3f, 0, 0, 160, 0.7f, 0, 0, Arm), Track(UpperArmR, 0, 0, 0, -Arm, 0.3f, 0, 0, -160, 0.7f, 0, 0, -Arm)),
        Clip("Squat", 0.7f, Peak, Move(Hips, 0, 0, 0, 0, 0.3f, 0, -0.3f, -0.05f, 0.7f, 0, 0, 0),
            Track(ThighL, 0, 0, 0, 0, 0.3f, -75, 0, 0, 0.7f, 0, 0, 0), Track(ThighR, 0, 0, 0, 0, 0.3f, -75, 0, 0, 0.7f, 0, 0, 0),
            Track(ShinL, 0, 0, 0, 0, 0.3f, 100, 0, 0, 0.7f, 0, 0, 0), Track(ShinR, 0, 0, 0, 0, 0.3f, 100, 0, 0, 0.7f, 0, 0, 0),
            Track(Spine, 0, 0, 0, 0, 0.3f, 25, 0, 0, 0.7f, 0, 0, 0),
            Track(UpperArmL, 0, 0, 0, Arm, 0.3f, -80, 0, Arm, 0.7f, 0, 0, Arm), Track(UpperArmR, 0, 0, 0, -Arm, 0.3f, -80, 0, -Arm, 0.7f, 0, 0, -Arm)),
        Clip("Shake", 0.6f, Peak, Track(Chest, 0, 0, 0, 0, 0.1f, 0, 0, 15, 0.2f, 0, 0, -15, 0.3f, 0, 0, 15, 0.4f, 0, 0, -15, 0.6f, 0, 0, 0),
            Track(UpperArmL, 0, 0, 0, Arm, 0.15f, -60, 0, 40, 0.3f, -60, 0, 20, 0.45f, -60, 0, 40, 0.6f, 0, 0, Arm),
            Track(UpperArmR, 0, 0, 0, -Arm, 0.15f, -60, 0, -20, 0.3f, -60, 0, -40, 0.45f, -60, 0, -20, 0.6f, 0, 0, -Arm)),
        Clip("TurnLeft", 0.7f, Peak, TurnMove(Hips, 0, 0, 0, 0, 0, 0, 0, 0.3f, 0, 90, 0, 0, -0.03f, 0, 0.7f, 0, 0, 0, 0, 0, 0),
            Track(UpperArmL, 0, 0, 0, Arm, 0.3f, 0, 0, 45, 0.7f, 0, 0, Arm), Track(UpperArmR, 0, 0, 0, -Arm, 0.3f, 0, 0, -45, 0.7f, 0, 0, -Arm)),
        Clip("TurnRight", 0.7f, Peak, TurnMove(Hips, 0, 0, 0, 0, 0, 0, 0, 0.3f, 0, -90, 0, 0, -0.03f, 0, 0.7f, 0, 0, 0, 0, 0, 0),
            Track(UpperArmL, 0, 0, 0, Arm, 0.3f, 0, 0, 45, 0.7f, 0, 0, Arm), Track(UpperArmR, 0, 0, 0, -Arm, 0.3f, 0, 0, -45, 0.7f, 0, 0, -Arm)),
    ];

    /// <summary>
    /// Two 15 cm hops with the arms overhead. The last keys equal the first, so the clip can repeat
    /// without a jump.
    /// </summary>
    public static BoneClip Win { get; } = Clip("Win", 1f, null,
        Move(Hips, 0, 0, 0, 0, 0.25f, 0, 0.15f, 0, 0.5f, 0, 0, 0, 0.75f, 0, 0.15f, 0, 1f, 0, 0, 0),
        Track(UpperArmL, 0, 0, 0, 150, 0.5f, 0, 0, 170, 1f, 0, 0, 150), Track(UpperArmR, 0, 0, 0, -150, 0.5f, 0, 0, -170, 1f, 0, 0, -150),
        Track(Head, 0, -10, 0, 0, 1f, -10, 0, 0));

    /// <summary>
    /// A positive X turn tips the upright spine and head forward, which gives the slump. Only the
    /// head moves, between 30 and 35 degrees; the other tracks hold one value throughout.
    /// </summary>
    public static BoneClip Defeat { get; } = Clip("Defeat", 2f, null,
        Track(Head, 0, 30, 0, 0, 1f, 35, 0, 0, 2f, 30, 0, 0), Track(Spine, 0, 15, 0, 0, 2f, 15, 0, 0),
        Track(UpperArmL, 0, 0, 0, 2, 2f, 0, 0, 2), Track(UpperArmR, 0, 0, 0, -2, 2f, 0, 0, -2),
        Move(Hips, 0, 0, -0.03f, 0, 2f, 0, -0.03f, 0));

    /// <summary>The four hub idle moves, named like their triggers.</summary>
    public static IReadOnlyList<BoneClip> HubMoves { get; } =
    [
        Clip("HubIdleMove1", 2f, null, Track(UpperArmL, 0, 0, 0, Arm, 0.8f, 0, 0, 170, 1.4f, 0, 0, 170, 2f, 0, 0, Arm),
            Track(UpperArmR, 0, 0, 0, -Arm, 0.8f, 0, 0, -170, 1.4f, 0, 0, -170, 2f, 0, 0, -Arm), Track(Spine, 0, 0, 0, 0, 1f, -10, 0, 0, 2f, 0, 0, 0)),
        Clip("HubIdleMove2", 2.4f, null, Track(Head, 0, 0, 0, 0, 0.6f, 0, 40, 0, 1.4f, 0, -40, 0, 2.4f, 0, 0, 0),
            Track(Chest, 0, 0, 0, 0, 0.6f, 0, 10, 0, 1.4f, 0, -10, 0, 2.4f, 0, 0, 0)),
        Clip("HubIdleDance1", 2f, null, Move(Hips, 0, 0, 0, 0, 0.5f, 0.06f, -0.03f, 0, 1f, 0, 0, 0, 1.5f, -0.06f, -0.03f, 0, 2f, 0, 0, 0),
            Track(UpperArmL, 0, 0, 0, 30, 0.5f, -40, 0, 50, 1f, 0, 0, 30, 1.5f, -40, 0, 50, 2f, 0, 0, Arm),
            Track(UpperArmR, 0, 0, 0, -50, 0.5f, -40, 0, -30, 1f, 0, 0, -50, 1.5f, -40, 0, -30, 2f, 0, 0, -Arm)),
        Clip("HubIdleDance2", 2f, null, TurnMove(Hips, 0, 0, 0, 0, 0, 0, 0, 0.5f, 0, 120, 0, 0, 0.05f, 0, 1f, 0, 240, 0, 0, 0, 0, 1.5f, 0, 359, 0, 0, 0.05f, 0, 2f, 0, 360, 0, 0, 0, 0),
            Track(UpperArmL, 0, 0, 0, Arm, 1f, 0, 0, 90, 2f, 0, 0, Arm), Track(UpperArmR, 0, 0, 0, -Arm, 1f, 0, 0, -90, 2f, 0, 0, -Arm)),
    ];

    /// <summary>
    /// The arms rest at 15 degrees here instead of at Arm, and CustomizationTop starts and ends on
    /// the same 15, so change the two together.
    /// </summary>
    public static BoneClip CustomizationIdle { get; } = Pose("CustomizationIdle", 1f, (UpperArmL, 0, 0, 15), (UpperArmR, 0, 0, -15), (Head, -5, 0, 0));

    /// <summary>The wardrobe's show-off moves, named like their triggers.</summary>
    public static IReadOnlyList<BoneClip> CustomizationMoves { get; } =
    [
        Clip("CustomizationHead", 1.2f, null, Track(Head, 0, 0, 0, 0, 0.4f, 0, 25, 8, 0.8f, 0, -25, -8, 1.2f, 0, 0, 0)),
        Clip("CustomizationTop", 1.2f, null, Track(UpperArmL, 0, 0, 0, 15, 0.5f, 0, 0, 80, 1.2f, 0, 0, 15),
            Track(UpperArmR, 0, 0, 0, -15, 0.5f, 0, 0, -80, 1.2f, 0, 0, -15), Track(Head, 0, 0, 0, 0, 0.5f, 25, 0, 0, 1.2f, 0, 0, 0)),
        Clip("CustomizationBottom", 1.2f, null, Track(Spine, 0, 0, 0, 0, 0.5f, 25, 0, 0, 1.2f, 0, 0, 0), Track(Head, 0, 0, 0, 0, 0.5f, 30, 0, 0, 1.2f, 0, 0, 0)),
        Clip("CustomizationShoes", 1.2f, null, Track(ThighL, 0, 0, 0, 0, 0.5f, -45, 0, 0, 1.2f, 0, 0, 0), Track(ShinL, 0, 0, 0, 0, 0.5f, 50, 0, 0, 1.2f, 0, 0, 0),
            Track(Head, 0, 0, 0, 0, 0.5f, 30, 0, 0, 1.2f, 0, 0, 0)),
    ];

    /// <summary>The tutorial's scripted moves, named like their triggers.</summary>
    public static IReadOnlyList<BoneClip> TutorialMoves { get; } =
    [
        Pose("Tutor_CutsceneInit", 1f, (Head, 20, 0, 0), (UpperArmL, 0, 0, 4), (UpperArmR, 0, 0, -4)),
        Clip("Tutor_WalkIn", 1f, null, Track(ThighL, 0, -25, 0, 0, 0.5f, 25, 0, 0, 1f, -25, 0, 0), Track(ThighR, 0, 25, 0, 0, 0.5f, -25, 0, 0, 1f, 25, 0, 0),
            Track(UpperArmL, 0, 25, 0, Arm, 0.5f, -25, 0, Arm, 1f, 25, 0, Arm), Track(UpperArmR, 0, -25, 0, -Arm, 0.5f, 25, 0, -Arm, 1f, -25, 0, -Arm)),
        .. Enumerable.Range(0, 4).Select(i => Clip($"Tutor_StepIdle_{i}", 1.5f, null,
            Move(Hips, 0, 0, 0, 0, 0.75f, 0, -0.02f * (i + 1), 0, 1.5f, 0, 0, 0), Track(Head, 0, 0, 0, 0, 0.75f, 0, 10 * (i - 1.5f), 0, 1.5f, 0, 0, 0))),
        .. Enumerable.Range(1, 3).Select(i => Clip($"Tutor_Step_{i}", 0.8f, Peak,
            Move(Hips, 0, 0, 0, 0, 0.4f, 0, -0.03f, 0.15f * i, 0.8f, 0, 0, 0), Track(ThighL, 0, 0, 0, 0, 0.4f, -35, 0, 0, 0.8f, 0, 0, 0))),
    ];

    /// <summary>Face 0 is at rest; faces 1 to 7 are the random expressions.</summary>
    public static IReadOnlyList<BoneClip> Faces { get; } =
    [
        Face(0, 0, 0, 1, 0),
        Face(1, 8, -8, 1.3f, 10),
        Face(2, -15, 15, 1.6f, 0),
        Face(3, 20, 20, 0.7f, -5),
        Face(4, -20, -20, 0.9f, 0),
        Face(5, -25, 5, 1f, 15),
        Face(6, 10, 10, 1.8f, 20),
        Face(7, 5, -25, 0.8f, -15),
    ];

    // Brows tilt and lift, the mouth widens (through its offset sideways) and turns.
    private static BoneClip Face(int index, float browL, float browR, float mouth, float mouthTurn) =>
        new($"Face{index}", 0.3f,
        [
            new BoneTrack(BrowL, [new BoneKey(0, Euler(0, 0, browL), Ease.OutQuad, new Vector3(0, MathF.Abs(browL) * 0.0006f, 0))]),
            new BoneTrack(BrowR, [new BoneKey(0, Euler(0, 0, browR), Ease.OutQuad, new Vector3(0, MathF.Abs(browR) * 0.0006f, 0))]),
            new BoneTrack(Mouth, [new BoneKey(0, Euler(mouthTurn, 0, 0), Ease.OutQuad, new Vector3(0, (mouth - 1) * -0.01f, 0))]),
        ]);
}
