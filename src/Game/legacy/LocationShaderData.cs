using Platform.Rendering;

/// <summary>The shader settings of one location: two matcap textures and the light-probe switch.</summary>
/// <remarks>Embedded in the place that shows them; a fresh one has light probes on and no textures.</remarks>
public sealed class LocationShaderData
{
    public Texture? specularMatCap;

    public Texture? reflectionsMatCap;

    public bool useLightProbes = true;
}
