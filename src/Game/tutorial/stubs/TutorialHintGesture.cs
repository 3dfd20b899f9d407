using Platform.Scenes;
using Presets;

namespace Tutorial;

/// <summary>One hint box of the hint doll's demonstration; this stand-in only knows its gesture type.</summary>
public class TutorialHintGesture : Component
{
    public GestureType GestureType { get; set; }
}
