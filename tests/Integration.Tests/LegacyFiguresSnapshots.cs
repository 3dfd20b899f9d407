using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;

namespace Tests.Integration;

/// <summary>
/// A picture of the systems prototype's dressable figures, each wearing a different shipped skin, in a real Develop
/// window. Runs only when SOLO_SNAPSHOTS names an output folder (under Xvfb).
/// </summary>
public class LegacyFiguresSnapshots
{
    // Between the figures the picture shows side by side.
    private const float Spacing = 1.6f;

    [SnapshotFact]
    public void The_dressed_figures_are_saved_as_a_picture()
    {
        WindowedGame.SaveSnapshots(folder =>
        {
            using var scene = new WindowedScene("Prototype figures", LegacySystemsScene.Name);
            var shop = scene.Find<CharShopSystem>();
            var figures = new CharComponent[] { shop.menuAvatar!, shop.backpackAvatar!, shop.tribeAvatar!, shop.gameAvatar! };
            var facingViewer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            var hub = scene.Find<GameContext>();
            for (var i = 0; i < figures.Length; i++)
            {
                var skin = i % hub.skinConfigs.Count;
                figures[i].SceneObject.SetActive(true);
                // The view looks down the forward axis, so the first skin stands on the left: the highest x.
                figures[i].Transform.LocalPosition = LegacySystemsScene.StageSpot + new Vector3((figures.Length - 1 - i) * Spacing, 0, 0);
                figures[i].Transform.LocalRotation = facingViewer;
                shop.SetSkin(figures[i], skin);
                var label = new SceneObject($"Skin {skin}", figures[i].Transform).AddComponent<WorldLabel>();
                label.Transform.LocalPosition = new Vector3(0, 2.35f, 0);
                label.Text = $"Skin {skin}";
                label.Size = 26;
            }

            // Only the figures: the scene's own cameras, canvas layers and stage floors step aside.
            var cameras = new List<Camera>();
            scene.Host.Loop.Scenes.CollectCameras(cameras);
            cameras.ForEach(c => c.Enabled = false);
            foreach (var part in FindAll<CanvasPart>(scene))
            {
                if (part.Root != null)
                    part.Root.Active = false;
            }
            foreach (var floor in FindAll<PrimitiveRenderer>(scene).Where(r => r.SceneObject.Name == "Stage floor").ToList())
                floor.SceneObject.SetActive(false);
            var view = new SceneObject("Figures view");
            hub.SceneObject.Scene!.Add(view);
            view.Transform.LocalPosition = LegacySystemsScene.StageSpot + new Vector3(1.5f * Spacing, 1.25f, -5.2f);
            var camera = view.AddComponent<Camera>();
            camera.FieldOfView = 40;
            // Four figures side by side: a squarer window sees more height rather than losing the outer two.
            camera.KeepWidthBelowAspect = 16f / 9;
            camera.ClearColor = Rgba.FromBytes(46, 52, 74);

            scene.Run(0.5);
            scene.Save(folder, "legacy-systems-figures.png");
            return Task.CompletedTask;
        });
    }

    private static IEnumerable<T> FindAll<T>(WindowedScene scene) where T : class =>
        scene.Host.Loop.Scenes.LoadedScenes.SelectMany(s => s.RootObjects).SelectMany(o => o.GetComponentsInChildren<T>(includeInactive: true));
}
