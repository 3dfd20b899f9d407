/*
 * Builds in code the object tree that the older tutorial battle needs when a level scene brings no
 * root of its own: a root object, child objects for the panels and managers, and the controller
 * that refers to them. The shadow panel and the gesture controller are completed first, and the
 * controller goes onto the root last with its references already filled in.
 */
using Platform.Scenes;

namespace Tutorial;

/// <summary>Puts the older tutorial battle's root and its pieces into a level scene that has none.</summary>
public static class OldTutorialBattleScene
{
    public static OldTutorialBattleController Build(Scene scene, TutorialScenePieces pieces)
    {
        var root = scene.CreateObject(nameof(OldTutorialBattleController));
        T Piece<T>() where T : Component, new() => new SceneObject(typeof(T).Name, root.Transform).AddComponent<T>();
        var shadow = Piece<TutorialGestureShadowPanel>();
        // One view for each lane, added in lane order, so a position in Views is the lane's
        // number.
        for (var lane = 0; lane < TutorialGestureController.LineCount; lane++)
            shadow.Views.Add(new SceneObject($"ShadowView{lane}", shadow.Transform).AddComponent<TutorialGestureShadowView>());
        var gestures = Piece<TutorialGestureController>();
        gestures.Anchor = new SceneObject("GestureAnchor", root.Transform).Transform;
        var controller = root.AddComponent(new OldTutorialBattleController
        {
            TutorialShadowPanel = shadow,
            TouchInputManager = Piece<TouchInputManager>(),
            HintManager = Piece<HintManager>(),
            TutorialGestureController = gestures,
            OldTutorialBattleFlowController = Piece<OldTutorialBattleFlowController>(),
            CutsceneController = pieces.AddCutscene(root),
            TutorialGameFaderPanel = Piece<TutorialGameFaderPanel>(),
            MessagePanelView = Piece<TutorialGameMessagePanel>(),
            CountDownView = Piece<TutorialCountDownPanel>(),
            GesturePanelView = Piece<TutorialGestureResultPanel>(),
        });
        return controller;
    }
}
