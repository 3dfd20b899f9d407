/*
 * Checks that an exception from the code that raises gesture sounds does not escape into the
 * battle. The audio system is silent and has no banks, and a delegate passed to the adapter takes
 * the place of the real sound call. It throws for one state and records the others, so the test
 * can see both the warning and that the next sound still gets through.
 */
using Battle;
using Microsoft.Extensions.Time.Testing;
using Platform.Audio;
using Presets;

namespace Tests.Battle;

public class AudioSystemBattleAudioTests
{
    private static AudioSystem Silent() => AudioSystem.CreateSilent(SoundCatalog.Parse("""{ "banks": [] }""", "."), new FakeTimeProvider());

    [Fact]
    public void a_judgement_the_sound_code_refuses_is_logged_and_the_battle_goes_on()
    {
        using var audio = Silent();
        using var log = new LogRecorder();
        var raised = new List<string>();
        var battleAudio = new AudioSystemBattleAudio(audio, (type, state) =>
        {
            if (state == GestureState.InPreZone)
            {
                throw new ArgumentException($"Invalid event type: GS_{type}GestureHandled");
            }

            raised.Add($"{type}:{state}");
        });

        // This call must return normally; if the exception escaped, the test would end here.
        battleAudio.HandleGestureSoundEvent(GestureType.Jump, GestureState.InPreZone);
        battleAudio.HandleGestureSoundEvent(GestureType.Jump, GestureState.InPerfectZone);

        Assert.Equal(["Jump:InPerfectZone"], raised);
        Assert.Contains(log.Warnings, l => l.StartsWith("[AudioSystemBattleAudio] Unable to raise the sound of Jump InPreZone", StringComparison.Ordinal));
    }
}
