using Platform.Rendering;
using Platform.Scenes;
using Platform.Tween;

namespace Controllers.Graphics;

/// <summary>The game's two switchable pipeline features: the grading pass and the try-on layer drawn after it. Both start off.</summary>
public sealed class RenderFeatures
{
    public RenderFeatures(RenderPipeline pipeline, TweenManager? tweens = null)
    {
        PostProcess = new VabroPostProcess(new VabroPostProcess.PostProcessSettings(), tweens);
        TryOnObjects = new RenderObjectsFeature { Name = "HubTryOn", LayerMask = Layers.GetMask("HubPreview") };
        pipeline.AddFeature(PostProcess);
        pipeline.AddFeature(TryOnObjects);
        PostProcess.SetActive(false);
        TryOnObjects.SetActive(false);
    }

    public VabroPostProcess PostProcess { get; }

    /// <summary>Draws the tried-on hub item (its layer) after grading, so it stays bright while the room darkens.</summary>
    public RenderObjectsFeature TryOnObjects { get; }

    /// <summary>A try-on controller over these features, for the hub try window.</summary>
    public VabroRenderFeatureController CreateTryOnController() => new(PostProcess, TryOnObjects);
}
