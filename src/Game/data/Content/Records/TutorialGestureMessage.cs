/*
 * Gives a gesture its tutorial message code and a separate code for the counter.
 */
using Presets;

namespace UserContent;

public sealed class TutorialGestureMessage
{
    public GestureType gestureId;
    public string? messageCode;
    public string? counterCode;
}
