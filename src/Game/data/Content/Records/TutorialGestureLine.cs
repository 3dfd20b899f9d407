/*
 * Assigns a gesture to a line by index; an absent lineIndex reads as 0.
 */
using Presets;

namespace UserContent;

public sealed class TutorialGestureLine
{
    public GestureType gestureId;
    public int lineIndex;
}
