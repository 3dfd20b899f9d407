namespace Platform.Rendering;

/// <summary>
/// One directional light with an ambient floor, a material's emission, and the shader globals: the skin and hair
/// colours for surfaces of those roles, two matcaps (reflections multiply, specular adds; black and white leave a
/// surface as it was), a hemisphere ambient when light probes are on, and up to two extra colour lights.
/// </summary>
/// <remarks>Emission glows in the surface's own colour, at a share of its strength, so a pulsing emission reads as a shimmer.</remarks>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matView;
        out vec3 fragNormal;
        out vec3 fragViewNormal;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragViewNormal = normalize(mat3(matView) * fragNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragViewNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform float ambient;
        uniform vec4 emission;
        uniform int colorRole;
        uniform vec4 avatarSkinColor;
        uniform vec4 avatarHairColor;
        uniform int useLightProbes;
        uniform int additionalOn1;
        uniform int additionalOn2;
        uniform vec4 additionalColor1;
        uniform vec4 additionalColor2;
        uniform vec4 additionalDir1;
        uniform vec4 additionalDir2;
        uniform sampler2D specularMatCap;
        uniform sampler2D reflectionsMatCap;
        out vec4 finalColor;
        vec3 extraLight(vec3 n, vec4 color, vec4 dir)
        {
            float len = length(dir.xyz);
            return len > 0.0 ? color.rgb * max(dot(n, dir.xyz / len), 0.0) * 0.6 : vec3(0.0);
        }
        void main()
        {
            vec3 n = normalize(fragNormal);
            // A role whose global was never set (alpha 0) keeps the surface's own colour.
            vec3 base = colorRole == 1 && avatarSkinColor.a > 0.0 ? avatarSkinColor.rgb
                : colorRole == 2 && avatarHairColor.a > 0.0 ? avatarHairColor.rgb : colDiffuse.rgb;
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 floorLight = vec3(ambient);
            if (useLightProbes == 1)
                floorLight = mix(vec3(0.55, 0.5, 0.62), vec3(1.1, 1.08, 1.2), n.y * 0.5 + 0.5) * ambient;
            vec3 light = floorLight + (1.0 - ambient) * diffuse;
            if (additionalOn1 == 1)
                light += extraLight(n, additionalColor1, additionalDir1);
            if (additionalOn2 == 1)
                light += extraLight(n, additionalColor2, additionalDir2);
            vec2 uv = normalize(fragViewNormal).xy * vec2(0.5, -0.5) + 0.5;
            vec3 lit = base * light * texture(reflectionsMatCap, uv).rgb + texture(specularMatCap, uv).rgb;
            vec3 glow = base * emission.rgb * 0.35;
            finalColor = vec4(min(lit + glow, vec3(1.0)), colDiffuse.a);
        }
        """;
}
