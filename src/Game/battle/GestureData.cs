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

    // Every judgement of a known type and state, made once: a judged gesture is published every beat or two.
    private static readonly GestureData[] Known = BuildKnown();

    public GestureType Type { get; }

    /// <summary>InCommonZone is good, InPerfectZone perfect, InPostZone missed.</summary>
    public GestureState State { get; }

    public bool IsPassed => State is GestureState.InCommonZone or GestureState.InPerfectZone;

    public override string ToString() => $"{Type} {State}";

    /// <summary>The shared judgement of this type and state; a new one for values outside the enums.</summary>
    public static GestureData Of(GestureType type, GestureState state)
    {
        var index = Index(type, state);
        return index >= 0 ? Known[index] : new GestureData(type, state);
    }

    private static int Index(GestureType type, GestureState state) =>
        type is >= GestureType.Backward and <= GestureType.TurnRight && state is >= GestureState.InPreZone and <= GestureState.InPostZone
            ? (int)type * (1 + (int)GestureState.InPostZone) + (int)state
            : -1;

    private static GestureData[] BuildKnown()
    {
        var states = 1 + (int)GestureState.InPostZone;
        var known = new GestureData[(1 + (int)GestureType.TurnRight) * states];
        for (var i = 0; i < known.Length; i++)
            known[i] = new GestureData((GestureType)(i / states), (GestureState)(i % states));
        return known;
    }
}
