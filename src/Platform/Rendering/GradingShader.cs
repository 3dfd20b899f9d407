namespace Platform.Rendering;

/// <summary>What the full-screen grading shader does to one pixel, in plain code, so tests can check the GLSL's rule.</summary>
public static class GradingShader
{
    public static readonly int ColorId = ShaderProperty.ToId("_Color");
    public static readonly int ContrastId = ShaderProperty.ToId("_Contrast");
    public static readonly int BrightnessId = ShaderProperty.ToId("_Brightness");
    public static readonly int SaturationId = ShaderProperty.ToId("_Saturation");

    /// <summary>Multiply by "_Color", scale by "_Contrast" and add "_Brightness", then mix with the luminance by "_Saturation"; clamped.</summary>
    /// <remarks>Neutral values: white, 1, 0, 1. Keep in step with <see cref="Fragment"/>.</remarks>
    public static Rgba Apply(Rgba pixel, Material material)
    {
        var tint = material.HasColor(ColorId) ? material.GetColor(ColorId) : Rgba.White;
        var contrast = material.GetFloat(ContrastId, 1);
        var brightness = material.GetFloat(BrightnessId, 0);
        var saturation = material.GetFloat(SaturationId, 1);
        var r = pixel.R * tint.R * contrast + brightness;
        var g = pixel.G * tint.G * contrast + brightness;
        var b = pixel.B * tint.B * contrast + brightness;
        var luminance = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        return new Rgba(
            Clamp(luminance + (r - luminance) * saturation),
            Clamp(luminance + (g - luminance) * saturation),
            Clamp(luminance + (b - luminance) * saturation),
            pixel.A);
    }

    private static float Clamp(float v) => Math.Clamp(v, 0, 1);

    internal const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform float _Contrast;
        uniform float _Brightness;
        uniform float _Saturation;
        out vec4 finalColor;
        void main()
        {
            vec4 source = texture(texture0, fragTexCoord);
            vec3 c = source.rgb * _Color.rgb * _Contrast + vec3(_Brightness);
            float luminance = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(vec3(luminance), c, _Saturation);
            finalColor = vec4(clamp(c, 0.0, 1.0), source.a);
        }
        """;
}
