/*
 * Assembles the cutscene under an inactive root object: cameras, blend table, tutor and play zone,
 * with the texts and buttons on a separate screen layer. It then adds a controller to the root and
 * hands it these pieces. The controller addresses cameras, blends and texts by index, so their
 * order here is part of its script. Build neither initialises the controller nor subscribes to the
 * script; both are left to the caller.
 */
using System.Numerics;
using Platform.Cameras;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tween;
using Platform.UI;
using UI;

namespace Tutorial;

/// <summary>Builds the cutscene's scene pieces and its controller: four views, the blends, the tutor, the play zone, the texts and buttons.</summary>
public static class TutorialCutsceneRig
{
    /// <summary>
    /// Completed by the text's index, so the first key ends in 0 and the last in 3.
    /// </summary>
    public const string TextKeyPrefix = "UI_tutorial_cutscene_text_";
    public const string ImDoneKey = "UI_tutorial_cutscene_im_done";
    public const string ReadyKey = "UI_tutorial_cutscene_ready";

    /// <summary>The blends to views 1, 2 and 3, in that order.</summary>
    public static readonly float[] BlendTimes = [1.2f, 1.5f, 2f];

    public static readonly Rgba SafeZoneColor = new(0.25f, 0.55f, 1f);

    /// <summary>
    /// Makes the cutscene object under <paramref name="parent"/> (hidden until the flow shows it) and its texts and
    /// buttons under <paramref name="layer"/>; the tutor sits at the origin facing the player's view.
    /// </summary>
    public static TutorialCutsceneController Build(Transform parent, Widget layer, UiTime time, Func<string, string> translate, Action<string> playVoice)
    {
        var root = new SceneObject("TutorialCutscene", parent);
        root.SetActive(false);
        VirtualCamera Cam(string name, Transform at, Vector3 position, Vector3 lookAt, float fov)
        {
            var cam = new SceneObject(name, at).AddComponent<VirtualCamera>();
            cam.Transform.LocalPosition = position;
            // Position and target are both in the parent's space, so the view turns with its
            // parent.
            cam.Transform.LocalRotation = SceneMath.LookRotation(lookAt - position);
            cam.FieldOfView = fov;
            return cam;
        }

        // The last camera hangs from this pivot at the root's origin, so turning the pivot about Y
        // carries the camera round the tutor at a distance of 3.6, still facing the centre.
        var orbit = new SceneObject("OrbitPivot", root.Transform).Transform;
        // The array position is the number passed to SetCamActive; view 0 is the opening one and
        // is not selected again by the script.
        VirtualCamera[] cams =
        [
            Cam("CutsceneWide", root.Transform, new Vector3(0, 1.6f, 5.5f), new Vector3(0, 0.8f, 0), 45),
            Cam("CutsceneTutor", root.Transform, new Vector3(0.6f, 1.2f, 2.6f), new Vector3(0, 0.9f, 0), 40),
            Cam("CutsceneZone", root.Transform, new Vector3(0, 4.2f, 3.2f), new Vector3(0, 0, 0.2f), 50),
            Cam("CutsceneOrbit", orbit, new Vector3(0, 1.4f, 3.6f), new Vector3(0, 1f, 0), 45),
        ];
        // Gives the opening view the lead; SetCamActive later moves this 1 to the chosen camera
        // and sets the others to 0.
        cams[0].Priority = 1;
        // Add these in view order: the controller takes entry index - 1 as its waiting time, so
        // view 2 waits 1.5 seconds. Another order would pair views with the wrong waits.
        var blends = new CameraBlendTable()
            .Add(CameraBlendTable.AnyCamera, cams[1].Name, new CameraBlend(CameraBlendStyle.EaseInOut, BlendTimes[0]))
            .Add(CameraBlendTable.AnyCamera, cams[2].Name, new CameraBlend(CameraBlendStyle.EaseInOut, BlendTimes[1]))
            .Add(CameraBlendTable.AnyCamera, cams[3].Name, new CameraBlend(CameraBlendStyle.EaseInOut, BlendTimes[2]));

        var tutor = TutorDolls.CreateTutor(root.Transform);
        tutor.Transform.LocalRotation = Quaternion.Identity;
        var zone = new SceneObject("SafeZone", root.Transform).AddComponent<PrimitiveRenderer>();
        zone.Shape = PrimitiveShape.Cylinder;
        zone.Color = SafeZoneColor;
        zone.Transform.LocalPosition = new Vector3(0, 0.01f, 0);
        zone.Transform.LocalScale = new Vector3(2.4f, 0.02f, 2.4f);

        var overlay = layer.Add(new UiPanel("TutorialCutsceneTexts", new Rgba(0, 0, 0, 0)));
        overlay.Fill();
        // Stays hidden until the controller's initialisation, which makes it follow the root's
        // active state.
        overlay.Active = false;
        var texts = new List<Widget>();
        // The script shows texts 0 to 3 by index, so fewer than four would make it fail midway.
        for (var i = 0; i < 4; i++)
        {
            var card = overlay.Add(new UiPanel("Description" + i, new Rgba(0.06f, 0.04f, 0.16f, 0.82f)) { CornerRadius = 30 });
            // Low on the screen, under the tutor's face and above the buttons.
            card.Place(UiAnchor.Bottom, new Vector2(0, -250), new Vector2(1400, 170));
            var text = UiStyle.Body(card, translate(TextKeyPrefix + i), "Text", 50);
            text.Place(UiAnchor.Center, Vector2.Zero, new Vector2(1340, 150));
            // The card goes in the list rather than its text, so the controller's fades act on the
            // backing panel.
            texts.Add(card);
        }
        var imDone = UiStyle.PrimaryButton(overlay, translate(ImDoneKey), new Vector2(420, 120), "ImDoneButton");
        imDone.Place(UiAnchor.Bottom, new Vector2(0, -90), new Vector2(420, 120));
        // Shares the other button's place; the script shrinks that one away before this one
        // appears.
        var ready = UiStyle.PrimaryButton(overlay, translate(ReadyKey), new Vector2(420, 120), "ReadyButton");
        ready.Place(UiAnchor.Bottom, new Vector2(0, -90), new Vector2(420, 120));

        // Placed on the root, so the active state the controller copies to the overlay is the
        // root's own.
        return root.AddComponent(new TutorialCutsceneController
        {
            Time = time,
            VCams = cams,
            CameraBlenderSettings = blends,
            OrbitingTarget = orbit,
            TutorAvatarController = tutor.AnimatorComponent!,
            SafeZoneRenderer = zone,
            Descriptions = texts,
            ImDoneButton = imDone,
            ImDoneButtonAnim = new UITweenAnimScale(time, imDone, Vector2.Zero, Vector2.One) { Ease = Ease.OutBack },
            ReadyButton = ready,
            ReadyButtonAnim = new UITweenAnimScale(time, ready, Vector2.Zero, Vector2.One) { Ease = Ease.OutBack },
            Overlay = overlay,
            PlayVoice = playVoice,
        });
    }
}
