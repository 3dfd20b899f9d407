using Presets;

namespace Battle;

/// <summary>The music event of the track: the battle clock reads its timeline.</summary>
public interface IBattleMusicEvent
{
    /// <summary>Timeline position in whole milliseconds; stands still while paused.</summary>
    int TimelinePositionMs { get; }

    void Start();

    void SetPaused(bool paused);

    void Stop(bool allowFadeOut);

    void Release();
}

/// <summary>What the battle asks of the sound layer.</summary>
public interface IBattleAudio
{
    IBattleMusicEvent CreateMusicEvent(string eventReference);

    /// <summary>Raises the judgement sound of a gesture type and zone.</summary>
    void HandleGestureSoundEvent(GestureType type, GestureState state);

    /// <summary>Raises a named game event such as "GS_LevelStarted".</summary>
    void HandleGameEvent(string gameEventName);
}
