using Platform.Scenes;
using Presets;

namespace Tutorial;

/// <summary>The hint doll's demonstration of one gesture type; this stand-in shows nothing.</summary>
public class TutorialHintController : Component
{
    /// <summary>Starts demonstrating the type, replacing a running demonstration.</summary>
    public virtual void SetHintGesture(GestureType type)
    {
    }

    /// <summary>The running demonstration ends at the end of its cycle.</summary>
    public virtual void StopHint()
    {
    }
}
