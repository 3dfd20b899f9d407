/*
 * Grades one camera picture per Execute. The constructor copies the starting values, which callers
 * may then change between frames, and Setup names the target before the pass runs. Execute records
 * the copy and the draw back, and FrameCleanup releases the temporary texture by the same name.
 */
using Platform.Rendering;

namespace Controllers.Graphics;

/// <summary>
/// Copies the camera's picture into "_TempCopy" and draws it back through the grading material, whose values it
/// computes from its six grading values every frame.
/// </summary>
public sealed class VabroPostProcessPass : RenderPass
{
    public const string CommandBufferName = "Vabro Post Process";
    public const string TempCopyName = "_TempCopy";

    private static readonly int ColorId = ShaderProperty.ToId("_Color");
    private static readonly int ContrastId = ShaderProperty.ToId("_Contrast");
    private static readonly int BrightnessId = ShaderProperty.ToId("_Brightness");
    private static readonly int SaturationId = ShaderProperty.ToId("_Saturation");

    private RenderTarget? _source;

    public VabroPostProcessPass(VabroPostProcess.PostProcessSettings settings)
    {
        Event = settings.Event;
        material = settings.blitMaterial;
        Color = settings.Color;
        Contrast = settings.Contrast;
        Brightness = settings.Brightness;
        Saturation = settings.Saturation;
        Exposure = settings.Exposure;
        Gamma = settings.Gamma;
    }

    public Material material { get; }

    public Rgba Color { get; set; }

    public float Contrast { get; set; }

    public float Brightness { get; set; }

    public float Saturation { get; set; }

    public float Exposure { get; set; }

    public float Gamma { get; set; }

    /// <summary>The camera colour target the pass grades.</summary>
    public void Setup(RenderTarget source) => _source = source;

    public override void Execute(RenderContext context, in CameraData camera)
    {
        // Without a Setup call the camera's own target is graded.
        var source = _source ?? camera.ColorTarget;
        var cmd = context.GetCommandBuffer(CommandBufferName);
        // The copy serves only as a colour source, so it needs no depth buffer.
        var descriptor = camera.Descriptor with { DepthBits = 0 };
        cmd.GetTemporaryRT(TempCopyName, descriptor, FilterMode.Bilinear);
        // Without the copy, the draw would read the same target it is writing.
        cmd.Blit(source, TempCopyName);
        SetMaterial(material);
        cmd.Blit(TempCopyName, source, material);
        context.ExecuteCommandBuffer(cmd);
        context.ReleaseCommandBuffer(cmd);
    }

    public override void FrameCleanup(CommandBuffer cmd) => cmd.ReleaseTemporaryRT(TempCopyName);

    /// <summary>Writes the grading values into the material as the shader takes them.</summary>
    public void SetMaterial(Material target)
    {
        // Each step of Exposure doubles the power term, and Gamma is subtracted from it. With
        // Exposure 0 and Gamma 0.8 the factor is 1 - 0.8 = 0.2, so white becomes 0.2 in all
        // channels, alpha too.
        var factor = MathF.Pow(2, Exposure) - Gamma;
        target.SetColor(ColorId, new Rgba(Color.R * factor, Color.G * factor, Color.B * factor, Color.A * factor));
        // Contrast raises its own factor and lowers the brightness offset: Contrast 0.2 with
        // Brightness 0.5 gives 1.2 and 0.25 - 0.2 = 0.05.
        target.SetFloat(ContrastId, Contrast + 1);
        target.SetFloat(BrightnessId, Brightness * 0.5f - Contrast);
        target.SetFloat(SaturationId, Saturation + 1);
    }
}
