/*
 * Drives SoundsController through its public calls and checks what reaches the audio system, the
 * haptics and the log. Game events start and stop sounds by way of the presets, judged gestures
 * are first turned into game events, and voice keys play through the dialogue event. The test
 * framework creates this class anew for each test, so each one has its own rig and must build its
 * controller from the presets it needs. A stopped instance stays readable until the next audio
 * update, which is why some tests read State first and others update before they check that a
 * sound is gone.
 */
using Battle;
using Controllers.Sound;
using Platform.Audio;
using Platform.Haptics;
using Platform.Logging;
using Presets;
using static Tests.Lobby.Sound.SoundTestRig;

namespace Tests.Lobby.Sound;

public sealed class SoundsControllerTests : IDisposable
{
    private readonly SoundTestRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_game_event_starts_every_preset_that_lists_it()
    {
        var controller = _rig.Controller(PresetsOf(
            Preset(MusicGuid, [GameEventType.GS_LevelStarted]),
            Preset(ClickGuid, [GameEventType.GS_LevelStarted, GameEventType.GS_LevelPause])));

        controller.HandleGameEvent(GameEventType.GS_LevelStarted);

        Assert.Equal(PlaybackState.Playing, Assert.Single(_rig.Live(MusicGuid)).State);
        Assert.Equal(PlaybackState.Playing, Assert.Single(_rig.Live(ClickGuid)).State);
        // The log line is matched whole, colour tag included, so a change to the controller's log
        // text breaks this test and the others that read it.
        Assert.Contains(_rig.Lines, l => l.Line == "[SoundsController] Handle sound event: <color=magenta>GS_LevelStarted</color>");
    }

    [Fact]
    public void Raising_an_event_again_restarts_its_sound()
    {
        var controller = _rig.Controller(PresetsOf(Preset(MusicGuid, [GameEventType.GS_LevelStarted])));
        controller.HandleGameEvent(GameEventType.GS_LevelStarted);
        var first = Assert.Single(_rig.Live(MusicGuid));
        // 400 ms into a 1000 ms sound, the first instance is still playing, so only the second
        // event can be what ends it.
        _rig.Advance(400);

        controller.HandleGameEvent(GameEventType.GS_LevelStarted);
        // Updates without moving time: the replaced instance becomes invalid while the new one is
        // still at position 0.
        _rig.Advance(0);

        Assert.False(first.IsValid);
        var second = Assert.Single(_rig.Live(MusicGuid));
        Assert.Equal(0, second.TimelinePositionMs);
    }

    [Theory]
    [InlineData(true, 299, PlaybackState.Stopping)]
    [InlineData(true, 300, PlaybackState.Stopped)]
    [InlineData(false, 0, PlaybackState.Stopped)]
    public void A_finish_event_stops_the_sound_with_or_without_fade_out(bool fade, double afterMs, PlaybackState expected)
    {
        var controller = _rig.Controller(PresetsOf(Preset(MusicGuid, [GameEventType.GS_LevelStarted], [(GameEventType.GS_LevelFinished, fade)])));
        controller.HandleGameEvent(GameEventType.GS_LevelStarted);
        var instance = Assert.Single(_rig.Live(MusicGuid));

        controller.HandleGameEvent(GameEventType.GS_LevelFinished);
        // Moves the clock without an audio update, so a fading sound still reports Stopping even
        // when its whole 300 ms have passed. The Update below settles it: at 299 ms the fade goes
        // on, at 300 ms it is over and the instance is invalid. Without a fade the state is
        // Stopped at once and the same update removes the instance.
        _rig.Time.Advance(TimeSpan.FromMilliseconds(afterMs));
        Assert.Equal(fade ? PlaybackState.Stopping : PlaybackState.Stopped, instance.State);
        _rig.Audio.Update();

        if (expected == PlaybackState.Stopped)
            Assert.False(instance.IsValid);
        else
            Assert.Equal(expected, instance.State);
    }

    [Fact]
    public void An_event_one_preset_starts_and_another_stops_does_both_in_preset_order()
    {
        // The two presets use GS_LevelFailed in opposite roles: the click starts on it and the
        // music, started earlier by another event, stops on it.
        var controller = _rig.Controller(PresetsOf(
            Preset(ClickGuid, [GameEventType.GS_LevelFailed]),
            Preset(MusicGuid, [GameEventType.HubWindow_US_LobbyLoaded], [(GameEventType.GS_LevelFailed, false)])));
        controller.HandleGameEvent(GameEventType.HubWindow_US_LobbyLoaded);
        var music = Assert.Single(_rig.Live(MusicGuid));

        controller.HandleGameEvent(GameEventType.GS_LevelFailed);

        // No update has run since the stop, so the music instance can still be asked for its
        // state.
        Assert.Equal(PlaybackState.Stopped, music.State);
        Assert.Equal(PlaybackState.Playing, Assert.Single(_rig.Live(ClickGuid)).State);
    }

    [Fact]
    public void A_preset_that_starts_and_stops_on_one_event_is_started_then_stopped()
    {
        var controller = _rig.Controller(PresetsOf(Preset(MusicGuid, [GameEventType.GS_LevelPause], [(GameEventType.GS_LevelPause, false)])));
        controller.HandleGameEvent(GameEventType.GS_LevelPause);
        // Stopped shows that the start was handled before the stop; the other way round, the stop
        // would find nothing and the music would be left playing.
        Assert.Equal(PlaybackState.Stopped, Assert.Single(_rig.Live(MusicGuid)).State);
    }

    [Fact]
    public void An_event_without_presets_only_logs()
    {
        // The only preset listens to GS_LevelStarted, so the event raised below matches nothing.
        var controller = _rig.Controller(PresetsOf(Preset(MusicGuid, [GameEventType.GS_LevelStarted])));
        controller.HandleGameEvent(GameEventType.Cat_Miau_Miau);
        Assert.Empty(_rig.Live(MusicGuid));
    }

    [Fact]
    public void A_preset_whose_event_is_missing_is_logged_and_the_others_still_play()
    {
        // The broken preset comes first, so the click can only play if the failed start does not
        // end the pass over the presets.
        var controller = _rig.Controller(PresetsOf(
            Preset(MissingGuid, [GameEventType.GS_LevelStarted]),
            Preset(ClickGuid, [GameEventType.GS_LevelStarted])));

        controller.HandleGameEvent(GameEventType.GS_LevelStarted);

        Assert.Single(_rig.Live(ClickGuid));
        Assert.Contains(_rig.Lines, l => l.Level == LogLevel.Error && l.Line.StartsWith("[SoundsController] Unable to start the sound"));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void The_haptic_pattern_plays_with_each_start_only_while_vibration_is_on(bool vibration, int patterns)
    {
        // The event is raised twice: each start plays the pattern, a restart included, which gives
        // 2, while the restarted click still leaves a single live instance after the update. With
        // vibration off the sound plays the same and the count is 0.
        var controller = _rig.Controller(PresetsOf(Preset(ClickGuid, [GameEventType.US_ConfirmButtonClicked], haptic: HapticPreset.Success)), vibration: vibration);
        controller.HandleGameEvent(GameEventType.US_ConfirmButtonClicked);
        controller.HandleGameEvent(GameEventType.US_ConfirmButtonClicked);
        _rig.Audio.Update();

        Assert.Equal(patterns, _rig.Haptics.Count(h => h == HapticPreset.Success));
        Assert.Single(_rig.Live(ClickGuid));
    }

    [Theory]
    [InlineData(0.35f, 3.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 10f)]
    public void Volume_settings_set_their_parameters_scaled_to_ten(float level, float parameter)
    {
        // Creating the controller is the whole action, as its start-up pushes the saved levels to
        // the audio system. A level from 0 to 1 is multiplied by 10 to fill the parameter's range,
        // so 0.35 becomes 3.5. Both parameters begin at their default of 10, so a lower value must
        // have been written.
        _rig.Controller(PresetsOf(Preset(ClickGuid, [])), musicLevel: level, effectsLevel: level);

        _rig.Audio.TryGetGlobalParameter("MusicVolume", out var music, out _);
        _rig.Audio.TryGetGlobalParameter("EffectsVolume", out var effects, out _);
        // Compares to five decimals, because 0.35 has no exact float form and the product may be
        // slightly off.
        Assert.Equal(parameter, music, 5);
        Assert.Equal(parameter, effects, 5);
    }

    [Theory]
    [InlineData(GestureType.Forward, GestureState.InPerfectZone, GameEventType.GS_ForwardGestureHandledPerfect)]
    [InlineData(GestureType.Forward, GestureState.InCommonZone, GameEventType.GS_ForwardGestureHandledGood)]
    [InlineData(GestureType.Forward, GestureState.InPostZone, GameEventType.GS_ForwardGestureHandledMiss)]
    [InlineData(GestureType.Backward, GestureState.InPerfectZone, GameEventType.GS_BackwardGestureHandledPerfect)]
    [InlineData(GestureType.Backward, GestureState.InPostZone, GameEventType.GS_BackwardGestureHandledMiss)]
    [InlineData(GestureType.Left, GestureState.InCommonZone, GameEventType.GS_LeftGestureHandledGood)]
    [InlineData(GestureType.Right, GestureState.InPostZone, GameEventType.GS_RightGestureHandledMiss)]
    [InlineData(GestureType.TurnLeft, GestureState.InPerfectZone, GameEventType.GS_TurnLeftGestureHandledPerfect)]
    [InlineData(GestureType.TurnRight, GestureState.InPostZone, GameEventType.GS_TurnRightGestureHandledMiss)]
    [InlineData(GestureType.Jump, GestureState.InPerfectZone, GameEventType.GS_JumpGestureHandledPerfect)]
    [InlineData(GestureType.Jump, GestureState.InPostZone, GameEventType.GS_JumpGestureHandledMiss)]
    [InlineData(GestureType.Squat, GestureState.InCommonZone, GameEventType.GS_SquatGestureHandledGood)]
    [InlineData(GestureType.Shake, GestureState.InPerfectZone, GameEventType.GS_ShakeGestureHandledPerfect)]
    [InlineData(GestureType.Shake, GestureState.InPostZone, GameEventType.GS_ShakeGestureHandledMiss)]
    public void A_judged_gesture_raises_its_gesture_sound_event(GestureType type, GestureState state, GameEventType expected)
    {
        // The preset listens to the expected event alone, so the click plays only when type and
        // state lead to exactly that event. InPerfectZone ends the name in Perfect, InCommonZone
        // in Good and InPostZone in Miss.
        var controller = _rig.Controller(PresetsOf(Preset(ClickGuid, [expected])));
        controller.HandleGestureSoundEvent(type, state);
        Assert.Single(_rig.Live(ClickGuid));
        Assert.Contains(_rig.Lines, l => l.Line == $"[SoundsController] Handle sound event: <color=magenta>{expected}</color>");
    }

    [Fact]
    public void Every_judged_gesture_has_its_event_numbered_as_stored()
    {
        // The numbers live in the presets asset: the 27 gesture events are 77 to 103 in this order.
        GestureType[] order = [GestureType.Forward, GestureType.Backward, GestureType.Left, GestureType.Right, GestureType.TurnLeft, GestureType.TurnRight, GestureType.Jump, GestureType.Squat, GestureType.Shake];
        GestureState[] judgements = [GestureState.InPerfectZone, GestureState.InCommonZone, GestureState.InPostZone];
        var number = 77;
        // Three numbers for each gesture, in the order perfect, good, miss: Forward takes 77 to
        // 79, Backward 80 to 82, and Shake ends at 103. Enum.Parse throws when the built name is
        // not a member, so a renamed event fails here as well as a renumbered one.
        foreach (var type in order)
        {
            foreach (var state in judgements)
                Assert.Equal(number++, (int)Enum.Parse<GameEventType>(SoundsController.GestureSoundEventName(type, state)));
        }
    }

    [Fact]
    public void A_gesture_state_without_an_event_is_logged_and_ignored()
    {
        var controller = _rig.Controller(PresetsOf(Preset(ClickGuid, [GameEventType.GS_JumpGestureHandledPerfect])));

        // Neither InPreZone nor the undefined value 7 adds a judgement to the name. It stays
        // GS_JumpGestureHandled, which is no game event, so the controller warns and returns.
        controller.HandleGestureSoundEvent(GestureType.Jump, GestureState.InPreZone);
        controller.HandleGestureSoundEvent(GestureType.Jump, (GestureState)7);

        Assert.Empty(_rig.Live(ClickGuid));
        Assert.Contains(_rig.Lines, l => l.Level == LogLevel.Warning && l.Line == "[SoundsController] Unable to raise a gesture sound. Invalid event type: GS_JumpGestureHandled");
        // Shows that the call never got as far as the game event handling, which logs each event
        // it receives.
        Assert.DoesNotContain(_rig.Lines, l => l.Line.Contains("Handle sound event: <color=magenta>GS_JumpGestureHandled"));
    }

    [Fact]
    public void Disposing_the_controller_terminates_every_sound_it_started()
    {
        var controller = _rig.Controller(PresetsOf(
            Preset(MusicGuid, [GameEventType.GS_LevelStarted]),
            Preset(ClickGuid, [GameEventType.GS_LevelStarted])));
        controller.HandleGameEvent(GameEventType.GS_LevelStarted);

        // No time has passed and both sounds last 1000 ms, so they can only be gone because
        // Dispose ended them. The update then clears the stopped instances from the list.
        controller.Dispose();
        _rig.Audio.Update();

        Assert.Empty(_rig.Live(MusicGuid));
        Assert.Empty(_rig.Live(ClickGuid));
    }

    [Fact]
    public void A_voice_key_of_the_audio_table_plays_its_entry_through_the_dialogue_event()
    {
        var controller = _rig.Controller(PresetsOf(Preset(ClickGuid, [])));
        controller.PlayLocalizedTutorialSoundByKey(SoundKeysContainer.TutorialVoiceWelcome);

        // Found by path, since the catalogue gives the dialogue event no guid of its own.
        var dialogue = Assert.Single(_rig.Audio.Instances, i => i.Description.Path == SoundsController.DialogueEventPath);
        // The event has no sound itself and takes the length of the voice entry it is given, 300
        // ms in the Voice_EN table.
        Assert.Equal(300, dialogue.LengthMs);
        // Released while still playing: the instance needs no owner and frees itself when the
        // voice ends.
        Assert.True(dialogue.IsReleased);
        Assert.Contains(_rig.Lines, l => l.Line == "[SoundsController] Handle soundKey event: <color=red>Tutorial_Voice_Welcome</color>");

        // Exactly the length of the voice, after which the instance is invalid and its user data
        // has been cleared.
        _rig.Advance(300);
        Assert.False(dialogue.IsValid);
        Assert.Null(dialogue.UserData);
    }

    [Fact]
    public void A_voice_key_with_a_dot_is_read_from_the_data_folder()
    {
        // 22050 samples at 44100 per second are half a second, hence the 500 ms below. The dot
        // makes the controller take the key as a file name under the content root it was given,
        // not as a key of the audio table.
        WavFile.Write(Path.Combine(_rig.ContentRoot, "line.wav"), new PcmBuffer(new float[22050], 44100));
        var controller = _rig.Controller(PresetsOf(Preset(ClickGuid, [])));

        controller.PlayLocalizedTutorialSoundByKey("line.wav");

        Assert.Equal(500, Assert.Single(_rig.Audio.Instances, i => i.Description.Path == SoundsController.DialogueEventPath).LengthMs);
    }

    /// <summary>
    /// An unknown table key, a file that does not exist and a path that leads out of the content
    /// root end the same way: no exception, and a dialogue instance of length 0.
    /// </summary>
    [Theory]
    [InlineData("Tutorial_Voice_Nothing")]
    [InlineData("missing.wav")]
    [InlineData("../outside.wav")]
    public void A_voice_key_without_a_sound_plays_the_dialogue_without_voice(string key)
    {
        var controller = _rig.Controller(PresetsOf(Preset(ClickGuid, [])));
        controller.PlayLocalizedTutorialSoundByKey(key);

        var dialogue = Assert.Single(_rig.Audio.Instances, i => i.Description.Path == SoundsController.DialogueEventPath);
        Assert.Equal(0, dialogue.LengthMs);
        // With nothing to play, a single update at the same moment is enough to end the instance.
        _rig.Advance(0);
        Assert.False(dialogue.IsValid);
    }
}
