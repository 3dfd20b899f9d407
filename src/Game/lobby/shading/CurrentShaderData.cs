using Core;
using R3;

namespace Controllers.Graphics;

/// <summary>Puts one location's matcaps and light-probe switch into the globals for its owner's lifetime, then restores what it found.</summary>
public sealed class CurrentShaderData : DisposableClass
{
    private readonly LocationShaderData _shaderData;
    private readonly LocationShaderData _previousData = new();
    private bool _restored;

    public CurrentShaderData(LocationShaderData shaderData)
    {
        _shaderData = shaderData;
    }

    protected override void OnInit()
    {
        base.OnInit();
        _restored = false;
        _previousData.specularMatCap = VabroShaderGlobals.GetSpecularMatCap();
        _previousData.reflectionsMatCap = VabroShaderGlobals.GetReflectionsMatCap();
        _previousData.useLightProbes = VabroShaderGlobals.GetUseLightProbesState();
        Apply(_shaderData);
        Group.Add(Disposable.Create(ForceResetToPreviousNow));
    }

    /// <summary>Restores the values found at <see cref="DisposableClass.Init"/> now; the later disposal then changes nothing.</summary>
    public void ForceResetToPreviousNow()
    {
        if (_restored)
            return;
        _restored = true;
        Apply(_previousData);
    }

    private static void Apply(LocationShaderData data)
    {
        VabroShaderGlobals.SetSpecularMatCap(data.specularMatCap);
        VabroShaderGlobals.SetReflectionsMatCap(data.reflectionsMatCap);
        VabroShaderGlobals.SetUseLightProbesEnabled(data.useLightProbes);
    }
}
