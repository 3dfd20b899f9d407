/*
 * Supplies the key strings that name the tutorial's voice lines, either as fixed constants or as
 * one random pick from a group of numbered variants. The pickers all end in Pick, which draws from
 * a list built once when the class initialises. Gesture keys come from a dictionary filled over
 * the whole gesture enum, so a lookup normally allocates nothing. The class only produces strings;
 * SoundsController.PlayLocalizedTutorialSoundByKey takes such a key and plays it.
 */
using Presets;

namespace Controllers.Sound;

/// <summary>The voice-line keys of the tutorial, and pickers that choose one of a kind at random.</summary>
public static class SoundKeysContainer
{
    public const string TutorialVoiceWelcome = "Tutorial_Voice_Welcome";
    public const string TutorialVoicePleaseStandUp = "Tutorial_Voice_Please_StandUp";
    public const string TutorialVoiceGreatRemember = "Tutorial_Voice_Great_Remember";

    /// <summary>
    /// The count must match the recorded lines: 4 here yields the endings 01 to 04, and a larger
    /// number would hand out keys without a recording.
    /// </summary>
    public static readonly IReadOnlyList<string> EnterPhrases = Numbered("Tutorial_Voice_Enter_Phrase_", 4);
    public static readonly IReadOnlyList<string> SuccessPhrases = Numbered("Tutorial_Voice_Success_Gesture_Phrase_", 16);
    public static readonly IReadOnlyList<string> MissPhrases = Numbered("Tutorial_Voice_Miss_Gesture_Phrase_", 14);

    public static string GetEnterPhrase(Random? random = null) => Pick(EnterPhrases, random);

    public static string GetGestureStatePhrase(bool success, Random? random = null) =>
        success ? GetSuccessPhrase(random) : GetMissPhrase(random);

    public static string GetSuccessPhrase(Random? random = null) => Pick(SuccessPhrases, random);

    public static string GetMissPhrase(Random? random = null) => Pick(MissPhrases, random);

    public static string GetGesturePhrase(GestureType type, Random? random = null) => Pick(GesturePhrases(type), random);

    // Each type's keys made once: a tutorial names the next gesture at every set.
    private static readonly Dictionary<GestureType, string[]> GesturePhraseKeys = Enum.GetValues<GestureType>().ToDictionary(t => t, MakeGesturePhrases);

    /// <summary>The gesture's two voice keys.</summary>
    public static IReadOnlyList<string> GesturePhrases(GestureType type) =>
        GesturePhraseKeys.TryGetValue(type, out var keys) ? keys : MakeGesturePhrases(type);

    /// <summary>
    /// Runs for every enum member during static initialisation, so a gesture type added without an
    /// arm here throws there and makes the whole class unusable, not just that gesture.
    /// </summary>
    private static string[] MakeGesturePhrases(GestureType type)
    {
        var stem = type switch
        {
            GestureType.Backward => "Tutorial_Voice_Step_Backward_Phrase",
            GestureType.Forward => "Tutorial_Voice_Step_Forward_Phrase",
            GestureType.Jump => "Tutorial_Voice_Jump_Phrase",
            GestureType.Left => "Tutorial_Voice_Step_Left_Phrase",
            GestureType.Right => "Tutorial_Voice_Step_Right_Phrase",
            GestureType.Shake => "Tutorial_Voice_Shake_Phrase",
            GestureType.Squat => "Tutorial_Voice_Squat_Phrase",
            GestureType.TurnLeft => "Tutorial_Voice_Turn_Left_Phrase",
            GestureType.TurnRight => "Tutorial_Voice_Turn_Right_Phrase",
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "A gesture type without voice lines."),
        };
        return [stem + "_01", stem + "_02"];
    }

    /// <summary>
    /// Next excludes its upper bound, so 4 keys give an index from 0 to 3; the list must not be
    /// empty. Nothing remembers the last pick, so a line can repeat. Pass a seeded Random for a
    /// repeatable choice.
    /// </summary>
    private static string Pick(IReadOnlyList<string> keys, Random? random) => keys[(random ?? Random.Shared).Next(keys.Count)];

    /// <summary>
    /// Numbers from 1, padded to two digits: 3 becomes "03" and 16 stays "16".
    /// </summary>
    private static string[] Numbered(string stem, int count) =>
        [.. Enumerable.Range(1, count).Select(i => stem + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture))];
}
