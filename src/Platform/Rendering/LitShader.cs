namespace Platform.Rendering;

/// <summary>One directional light with an ambient floor, enough to show a primitive's shape, plus a material's emission.</summary>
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
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform float ambient;
        uniform vec4 emission;
        out vec4 finalColor;
        void main()
        {
            float diffuse = max(dot(normalize(fragNormal), -lightDir), 0.0);
            vec3 lit = colDiffuse.rgb * (ambient + (1.0 - ambient) * diffuse);
            vec3 glow = colDiffuse.rgb * emission.rgb * 0.35;
            finalColor = vec4(min(lit + glow, vec3(1.0)), colDiffuse.a);
        }
        """;
}
