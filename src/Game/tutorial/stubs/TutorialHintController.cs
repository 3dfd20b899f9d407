using Platform.Scenes;
using Presets;

namespace Tutorial;

/// <summary>Stand-in until the hint doll lands: records the gesture it demonstrates.</summary>
public sealed class TutorialHintController : Component
{
    public GestureType? HintGesture { get; private set; }

    public void SetHintGesture(GestureType type) => HintGesture = type;

    public void StopHint() => HintGesture = null;
}
