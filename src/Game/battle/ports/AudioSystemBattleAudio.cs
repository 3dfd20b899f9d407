using Platform.Audio;
using Platform.Logging;
using Presets;

namespace Battle;

/// <summary>The battle's sound side over the audio system: the music event and the judgement sounds.</summary>
public sealed class AudioSystemBattleAudio : IBattleAudio
{
    private readonly AudioSystem _audio;
    private readonly Action<GestureType, GestureState>? _gestureSounds;
    private readonly Action<string>? _gameEvents;

    /// <param name="gestureSounds">Raises a judgement sound; the sounds controller's handler.</param>
    /// <param name="gameEvents">Raises a named game event; the sounds controller's handler.</param>
    public AudioSystemBattleAudio(AudioSystem audio, Action<GestureType, GestureState>? gestureSounds = null, Action<string>? gameEvents = null)
    {
        _audio = audio;
        _gestureSounds = gestureSounds;
        _gameEvents = gameEvents;
    }

    public IBattleMusicEvent CreateMusicEvent(string eventReference) => new Music(_audio.CreateInstance(eventReference));

    public void HandleGestureSoundEvent(GestureType type, GestureState state)
    {
        try
        {
            _gestureSounds?.Invoke(type, state);
        }
        catch (ArgumentException e)
        {
            // A judgement with no sound must not stop the battle.
            Log.Warning($"[{nameof(AudioSystemBattleAudio)}] Unable to raise the sound of {type} {state}: {e.Message}");
        }
    }

    public void HandleGameEvent(string gameEventName) => _gameEvents?.Invoke(gameEventName);

    private sealed class Music(EventInstance instance) : IBattleMusicEvent
    {
        public int TimelinePositionMs => instance.TimelinePositionMs;

        public void Start() => instance.Start();

        public void SetPaused(bool paused) => instance.SetPaused(paused);

        public void Stop(bool allowFadeOut) => instance.Stop(allowFadeOut ? StopMode.AllowFadeout : StopMode.Immediate);

        public void Release() => instance.Release();
    }
}
