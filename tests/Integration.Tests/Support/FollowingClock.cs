namespace Tests.Integration;

/// <summary>
/// The backend's play clock for games on fake time: it follows the game loop's own clock, and carries on from where
/// it stood when a restarted game's loop takes over, so a battle takes as long on the server as it played.
/// </summary>
public sealed class FollowingClock : TimeProvider
{
    private readonly object _gate = new();
    private TimeProvider _source = System;
    private TimeSpan _offset;

    /// <summary>Follows <paramref name="source"/> from now on, without a jump.</summary>
    public void Follow(TimeProvider source)
    {
        lock (_gate)
        {
            var now = _source.GetUtcNow() + _offset;
            _source = source;
            _offset = now - source.GetUtcNow();
        }
    }

    public override DateTimeOffset GetUtcNow()
    {
        lock (_gate)
            return _source.GetUtcNow() + _offset;
    }
}
