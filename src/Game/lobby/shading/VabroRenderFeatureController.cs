using Core;
using Platform.Rendering;
using Platform.Tween;
using R3;

namespace Controllers.Graphics;

/// <summary>The hub try-on look: grading rises from dark to normal while the tried item, drawn after grading, stays bright.</summary>
/// <remarks>Both features are off except between <see cref="ShowHubTryOnEffect"/> and the disposal of this controller's group.</remarks>
public sealed class VabroRenderFeatureController : DisposableClass
{
    private readonly VabroPostProcess _vabroRenderFeature;
    private readonly RenderFeature _renderObjectsRenderFeature;

    public VabroRenderFeatureController(VabroPostProcess postProcess, RenderFeature renderObjects, float animationDuration = 3)
    {
        _vabroRenderFeature = postProcess;
        _renderObjectsRenderFeature = renderObjects;
        _animationDuration = animationDuration;
    }

    private readonly float _animationDuration;

    protected override void OnInit()
    {
        base.OnInit();
        Group.Add(Disposable.Create(() =>
        {
            _vabroRenderFeature.SetActive(false);
            _renderObjectsRenderFeature.SetActive(false);
        }));
    }

    public void ShowHubTryOnEffect()
    {
        _vabroRenderFeature.SetActive(true);
        _renderObjectsRenderFeature.SetActive(true);
        Group.Add(_vabroRenderFeature.AnimateGamma(0.8f, 0, _animationDuration, Ease.InQuart));
    }
}
