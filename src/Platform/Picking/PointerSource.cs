using System.Numerics;
using Platform.Input;

namespace Platform.Picking;

/// <summary>What picking reads of the pointer: this frame's input, the screen size, and whether the UI is under a point.</summary>
public sealed class PointerSource(Func<InputSnapshot> input, Func<Vector2> screenSize, Func<Vector2, bool> isOverUi)
{
    public Func<InputSnapshot> Input { get; } = input;

    public Func<Vector2> ScreenSize { get; } = screenSize;

    public Func<Vector2, bool> IsOverUi { get; } = isOverUi;

    /// <summary>No pointer at all.</summary>
    public static PointerSource None { get; } = new(() => InputSnapshot.Empty, () => Vector2.Zero, _ => false);
}
