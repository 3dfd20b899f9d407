namespace Platform.Loop;

/// <summary>Work that runs once per frame at a fixed point of the frame (e.g. the motion source).</summary>
public interface IFrameStep
{
    void Step(float deltaTime);
}

/// <summary>Draws into the 2D pass, above the 3D scene (the UI canvas, overlays).</summary>
public interface IOverlayDrawer
{
    void DrawOverlay(Rendering.IRenderer renderer);
}
