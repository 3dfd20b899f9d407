/*
 * Turns the state of a PvPBattleController into primitives in two passes: Draw3D paints ground,
 * lanes and figures in world space, and DrawOverlay paints the gesture previews and the low-health
 * band in screen space. Nothing is cached between frames; both passes read the controller afresh,
 * and each of its parts may still be null while the match is being set up. The scene builder sets
 * Palette and Controller and hands CreateFigure to the controller. The overlay pass needs a
 * separate BindOverlay call, which PvPState makes after the controller's Init.
 */
using System.Numerics;
using Platform.Loop;
using Platform.Rendering;
using Platform.Scenes;
using Presets;

namespace Battle;

/// <summary>Draws the match scene with primitives: ground, lanes with their flashes, the figures and the preview slots.</summary>
/// <remarks>Main thread only. Update advances the views' fades; drawing only reads.</remarks>
public sealed class PvPSceneView : Component, IDrawable3D, IOverlayDrawer
{
    /// <summary>
    /// Removes the overlay from the loop it was added to; null while nothing is bound.
    /// </summary>
    private IDisposable? _unbind;

    public BattleScenePalette Palette { get; set; } = BattleScenePalette.ForScene(PvPScenes.SceneName);

    /// <summary>
    /// While this is null only the ground is drawn and nothing is ticked.
    /// </summary>
    public PvPBattleController? Controller { get; set; }

    public LevelGestureView? CreateFigure(LevelGestureModel gesture) =>
        new(gesture, () => new LevelGestureDoll(Rgba.FromBytes(90, 90, 90)));

    /// <summary>Draws the previews over the scene while the loop runs this scene.</summary>
    public void BindOverlay(GameLoop loop)
    {
        // Drops an earlier binding first, so that a second call can't leave this view registered
        // twice.
        _unbind?.Dispose();
        loop.AddOverlay(this);
        _unbind = R3.Disposable.Create(() => loop.RemoveOverlay(this));
    }

    protected override void Update(float deltaTime)
    {
        var controller = Controller;
        // The gesture track gates the whole update: without it effects, hints and previews stand
        // still too.
        if (controller?.GestureTrack == null)
            return;
        controller.GestureTrack.Tick(deltaTime);
        controller.Effects?.Tick(deltaTime);
        controller.Hints?.Tick(deltaTime);
        if (controller.Previews != null)
        {
            // By index: a list behind its interface would box an enumerator every frame.
            var views = controller.Previews.Views;
            for (var i = 0; i < views.Count; i++)
                views[i].Tick(deltaTime);
        }
    }

    protected override void OnDestroy()
    {
        _unbind?.Dispose();
        _unbind = null;
    }

    public void Draw3D(IRenderer renderer)
    {
        // Drawn before the controller check, so the ground shows even when no match is attached.
        renderer.DrawPlane(new Vector3(0f, -0.35f, -1.5f), Quaternion.Identity, new Vector2(8f, 8f), Palette.Ground);
        var controller = Controller;
        if (controller == null)
            return;
        var lanes = controller.Lanes;
        for (var lane = 0; lane < lanes.Count; lane++)
            DrawLane(renderer, controller, lane);
        // Lanes need only the controller, so they are already visible before the track exists.
        if (controller.GestureTrack == null)
            return;
        var figures = controller.GestureTrack.DrawnFigures;
        for (var i = 0; i < figures.Count; i++)
            DrawFigure(renderer, figures[i]);
    }

    public void DrawOverlay(IRenderer renderer)
    {
        var controller = Controller;
        // This return also skips the low-health band below, which is therefore drawn only once
        // previews exist.
        if (controller?.Previews == null)
            return;
        var camera = controller.BattleCamera?.View ?? CameraView.Default;
        var screen = renderer.Size;
        var views = controller.Previews.Views;
        // Views and lanes are paired by index, so the loop stops at the shorter of the two lists.
        for (var lane = 0; lane < views.Count && lane < controller.Lanes.Count; lane++)
        {
            var view = views[lane];
            if (view.Shown == null || view.Visibility <= 0.01f || !BattleSceneView.TryPreviewCenter(camera, screen, controller.Lanes[lane], out var center))
                continue;
            var alpha = view.ShadowAlpha * view.Visibility;
            renderer.DrawCircle(center, GestureKeyLabel.PreviewRadius, Rgba.Black.WithAlpha(0.45f * alpha));
            // GlowAlpha drives both size and opacity: at 0.5 the radius is 11 and the alpha is
            // 0.45 times the visibility.
            renderer.DrawCircle(center, 22f * view.GlowAlpha, view.GlowColor.WithAlpha(0.9f * view.GlowAlpha * view.Visibility));
            // The circle grows as the remaining time runs out: it starts at PreviewRadius, is 15
            // larger at half time and nearly 30 larger at the end. Its alpha is the remaining time
            // itself, so it fades while it grows.
            if (view.PerfectVfxRemaining > 0f)
                renderer.DrawCircle(center, GestureKeyLabel.PreviewRadius + 30f * (1f - view.PerfectVfxRemaining / PvPGestureShadowView.PerfectVfxSeconds), Rgba.FromBytes(255, 235, 4).WithAlpha(view.PerfectVfxRemaining));
            var glyph = UI.GamePictures.GestureGlyph(view.Shown.GestureLink.type);
            renderer.DrawIcon(glyph, center, GestureKeyLabel.PreviewRadius * 1.3f, glyph.Color.WithAlpha(alpha));
        }

        // The pattern also fails on null effects. On a screen 1000 high the band is 80 high and
        // spans y from 920 to 1000.
        if (controller.Effects is { LowHealthAlpha: > 0.01f } effects)
        {
            var red = Rgba.FromBytes(255, 0, 0).WithAlpha(effects.LowHealthAlpha);
            var edge = screen.Y * 0.08f;
            renderer.DrawRectangle(new RectF(0, screen.Y - edge, screen.X, edge), red);
        }
    }

    private void DrawLane(IRenderer renderer, PvPBattleController controller, int lane)
    {
        var path = controller.Lanes[lane].lanePath;
        var color = Palette.Lane.WithAlpha(0.55f);
        var vertices = path.Vertices;
        // Each pass joins vertex i - 1 to vertex i and the loop ends before the last vertex, so
        // five vertices give three segments and fewer than three give none.
        for (var i = 1; i < vertices.Count - 1; i++)
        {
            var from = path.ToWorld(vertices[i - 1]);
            var to = path.ToWorld(vertices[i]);
            var length = Vector3.Distance(from, to);
            // Coinciding points give no direction for LookRotation, so such a segment is skipped.
            if (length > 0.0001f)
                renderer.DrawCube((from + to) / 2f, SceneMath.LookRotation(to - from), new Vector3(BattleSceneView.LaneWidth, 0.004f, length), color);
        }

        // The path's local origin is the lane's hit spot; the marker and the flash are both
        // centred on it.
        var hit = path.ToWorld(Vector3.Zero);
        renderer.DrawCylinder(hit - new Vector3(0f, 0.02f, 0f), Quaternion.Identity, 0.16f, 0.02f, Palette.Accent.WithAlpha(0.7f));
        var flashes = controller.Effects?.GestureLineEffects;
        // Flashes are matched to lanes by index, and a lane without an entry gets none. The flash
        // is wider than the marker (0.2 against 0.16) and sits 0.02 higher, so it covers it.
        if (flashes != null && lane < flashes.Count && flashes[lane].Color.A > 0.01f)
            renderer.DrawCylinder(hit, Quaternion.Identity, 0.2f, 0.04f, flashes[lane].Color);
    }

    private static void DrawFigure(IRenderer renderer, LevelGestureView figure)
    {
        if (figure.Doll is not { IsVisible: true } doll)
            return;
        var type = figure.GestureModel.GestureLink.type;
        var visible = 1f - doll.DissolveValue;
        // The dissolve colour applies only when the gesture was handled; one that dissolves
        // unhandled fades out in its normal gesture colour.
        var baseColor = doll.DissolveValue > 0f && figure.GestureModel.IsHandled.CurrentValue ? doll.DissolveColor : BattleScenePalette.GestureColor(type);
        var color = baseColor.WithAlpha(visible);
        var size = BattleSceneView.FigureSize * figure.Scale * doll.AnchorScale * BattleSceneView.DissolveScale(visible, figure.GestureModel.IsHandled.CurrentValue);
        // Lifts the centre by half the size so that a cube rests on the figure's position at any
        // scale: size 0.4 raises it by 0.2.
        var center = figure.Position + new Vector3(0f, size * 0.5f, 0f);
        if (type is GestureType.Jump or GestureType.Squat)
            renderer.DrawSphere(center, size * 0.6f, color);
        else
            renderer.DrawCube(center, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f), new Vector3(size), color);
    }
}
