using Presets;

namespace Battle;

/// <summary>One judged gesture: published for the local player, sent to the peer, rebuilt from its packets or made by the bot.</summary>
public sealed class GestureData
{
    public GestureData(GestureType type, GestureState state)
    {
        Type = type;
        State = state;
    }

    public GestureType Type { get; }

    /// <summary>InCommonZone is good, InPerfectZone perfect, InPostZone missed.</summary>
    public GestureState State { get; }

    public bool IsPassed => State is GestureState.InCommonZone or GestureState.InPerfectZone;

    public override string ToString() => $"{Type} {State}";
}
