/*
 * Checks the voice keys that SoundKeysContainer hands out: the random success and miss phrases,
 * the numbered phrase lists and the pair of phrases for a gesture. The tests call its static
 * members and share no state, so they need no sound rig.
 */
using Controllers.Sound;
using Presets;

namespace Tests.Lobby.Sound;

public class SoundKeysContainerTests
{
    [Theory]
    [InlineData(true, "Tutorial_Voice_Success_Gesture_Phrase_")]
    [InlineData(false, "Tutorial_Voice_Miss_Gesture_Phrase_")]
    public void A_gesture_state_phrase_comes_from_its_own_list(bool success, string stem)
    {
        // The fixed seed repeats the same 200 draws on each run, and one key from the other list
        // is enough to fail.
        var random = new Random(5);
        for (var i = 0; i < 200; i++)
            Assert.StartsWith(stem, SoundKeysContainer.GetGestureStatePhrase(success, random));
    }

    [Theory]
    [InlineData(4, "Tutorial_Voice_Enter_Phrase_01", "Tutorial_Voice_Enter_Phrase_04")]
    [InlineData(16, "Tutorial_Voice_Success_Gesture_Phrase_01", "Tutorial_Voice_Success_Gesture_Phrase_16")]
    [InlineData(14, "Tutorial_Voice_Miss_Gesture_Phrase_01", "Tutorial_Voice_Miss_Gesture_Phrase_14")]
    public void Phrase_lists_are_numbered_with_two_digits(int count, string first, string last)
    {
        // The count also picks the list: 4 and 16 name theirs, while another number falls to the
        // miss list and must then match its 14 entries.
        var list = count switch
        {
            4 => SoundKeysContainer.EnterPhrases,
            16 => SoundKeysContainer.SuccessPhrases,
            _ => SoundKeysContainer.MissPhrases,
        };
        Assert.Equal(count, list.Count);
        Assert.Equal(first, list[0]);
        Assert.Equal(last, list[^1]);
    }

    [Theory]
    [InlineData(GestureType.Backward, "Tutorial_Voice_Step_Backward_Phrase")]
    [InlineData(GestureType.Forward, "Tutorial_Voice_Step_Forward_Phrase")]
    [InlineData(GestureType.Jump, "Tutorial_Voice_Jump_Phrase")]
    [InlineData(GestureType.Left, "Tutorial_Voice_Step_Left_Phrase")]
    [InlineData(GestureType.Right, "Tutorial_Voice_Step_Right_Phrase")]
    [InlineData(GestureType.Shake, "Tutorial_Voice_Shake_Phrase")]
    [InlineData(GestureType.Squat, "Tutorial_Voice_Squat_Phrase")]
    [InlineData(GestureType.TurnLeft, "Tutorial_Voice_Turn_Left_Phrase")]
    [InlineData(GestureType.TurnRight, "Tutorial_Voice_Turn_Right_Phrase")]
    public void A_gesture_has_two_phrases(GestureType type, string stem)
    {
        // The comparison is ordered, so phrase 01 has to come before 02.
        Assert.Equal([stem + "_01", stem + "_02"], SoundKeysContainer.GesturePhrases(type));
    }
}
