using System.Numerics;
using Platform.Cameras;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using UI;

namespace Tutorial;

/// <summary>Makes the scene pieces that draw themselves: the tutor's cutscene rig and the hint doll with its hint boxes.</summary>
public class TutorialScenePieces(Widget layer, UiTime time, Func<string, string> translate, Action<string> playVoice)
{
    // The cutscene plays on its own stage, away from the lanes, seen by its own camera while the battle camera is off.
    public static readonly Vector3 CutscenePlace = new(0f, 0f, -30f);

    // Beside the lanes, small enough to leave them clear.
    public static readonly Vector3 HintPlace = new(1.5f, -0.1f, -1.4f);

    public virtual TutorialCutsceneController AddCutscene(SceneObject root)
    {
        var stage = new SceneObject("TutorialCutsceneStage", root.Transform);
        stage.Transform.LocalPosition = CutscenePlace;
        var cutscene = TutorialCutsceneRig.Build(stage.Transform, layer, time, translate, playVoice);
        var eye = new SceneObject("CutsceneCamera", cutscene.SceneObject.Transform);
        var camera = eye.AddComponent<Camera>();
        camera.ClearColor = BattleScenePaletteSky;
        var brain = eye.AddComponent<CameraBrain>();
        brain.CustomBlends = cutscene.CameraBlenderSettings;
        foreach (var vcam in cutscene.VCams)
            brain.Add(vcam);
        return cutscene;
    }

    /// <summary>The hint controller, with one hint box per gesture type under it.</summary>
    public virtual TutorialHintController AddHintController(SceneObject root)
    {
        var place = new SceneObject("TutorialHintPlace", root.Transform);
        place.Transform.LocalPosition = HintPlace;
        place.Transform.LocalScale = new Vector3(0.45f);
        return TutorialHintRig.Build(place.Transform, time);
    }

    private static readonly Rgba BattleScenePaletteSky = Rgba.FromBytes(34, 28, 70);
}
