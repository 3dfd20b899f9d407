using Platform.Scenes;
using Presets;

namespace Tutorial;

/// <summary>Makes the scene pieces that draw themselves: the tutor's cutscene rig and the hint doll with its hint boxes.</summary>
public class TutorialScenePieces
{
    public virtual TutorialCutsceneController AddCutscene(SceneObject root) =>
        new SceneObject("TutorialCutscene", root.Transform).AddComponent<TutorialCutsceneController>();

    /// <summary>The hint controller, with one hint box per gesture type under it.</summary>
    public virtual TutorialHintController AddHintController(SceneObject root)
    {
        var hint = new SceneObject("TutorialHintController", root.Transform);
        foreach (var type in Enum.GetValues<GestureType>())
            new SceneObject("TutorialHintGesture_" + type, hint.Transform).AddComponent<TutorialHintGesture>().GestureType = type;
        return hint.AddComponent<TutorialHintController>();
    }
}
