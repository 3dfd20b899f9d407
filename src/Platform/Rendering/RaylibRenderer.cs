/*
 * Carries out the renderer interface with direct Raylib calls on the open window. The constructor
 * compiles the lit and grading shaders, looks up their uniform locations and builds four unit
 * shapes that share the lit shader. A frame runs from BeginFrame to EndFrame, with 3D draws
 * between Begin3D and End3D. SetLight, SetEmission, SetColorRole and ApplyGlobals write shader
 * state that stays in force for later lit draws until it is set again. Textures are looked up
 * through RaylibTextures, a static cache that EndFrame prunes and Dispose empties.
 */
using System.Numerics;
using Platform.Logging;
using Raylib_cs;

namespace Platform.Rendering;

/// <summary>Draws through Raylib into the open window; lit primitives use one directional-light shader.</summary>
/// <remarks>Create after the window exists and dispose before it closes.</remarks>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>
    /// Pixel height at which the glyph atlas is rasterised; text of other sizes is scaled from it.
    /// </summary>
    private const int FontSize = 48;

    /// <summary>
    /// Tried in order when the caller passes no font path; the first file that exists wins.
    /// </summary>
    private static readonly string[] FontCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    ];

    private readonly Shader _lit;
    private readonly Shader _grading;
    private readonly int _lightDirLoc;
    private readonly int _ambientLoc;
    private readonly int _emissionLoc;
    private readonly int _colorRoleLoc;
    private readonly int _skinLoc;
    private readonly int _hairLoc;
    private readonly int _probesLoc;
    /// <summary>
    /// Entry i belongs to ShaderGlobalNames.AdditionalColors[i], so both lists must keep the same
    /// order and this one must not be longer.
    /// </summary>
    private readonly (int On, int Color, int Direction)[] _additionalLocs;
    private readonly (int Color, int Contrast, int Brightness, int Saturation) _gradingLocs;
    private readonly Model _cube;
    private readonly Model _sphere;
    private readonly Model _cylinder;
    private readonly Model _plane;
    /// <summary>
    /// Copies of the four model structs. Their Materials pointers lead to the same native memory as
    /// the fields, so a map set through this array also changes what the Draw methods use.
    /// </summary>
    private readonly Model[] _models;
    private readonly Font _font;
    private readonly RaylibIconFont _icons = new();
    /// <summary>
    /// Keyed by object identity: two meshes with equal contents get an upload each. An entry is
    /// made at the first draw and kept until Dispose.
    /// </summary>
    private readonly Dictionary<GeneratedMesh, Mesh> _meshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// One material serves all the generated meshes; DrawMesh recolours it just before each draw.
    /// </summary>
    private Raylib_cs.Material _meshMaterial;
    /// <summary>
    /// False for Raylib's built-in font, which Raylib frees itself.
    /// </summary>
    private readonly bool _ownsFont;

    public RaylibRenderer(string? fontPath = null)
    {
        _lit = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        _lightDirLoc = Raylib.GetShaderLocation(_lit, "lightDir");
        _ambientLoc = Raylib.GetShaderLocation(_lit, "ambient");
        _emissionLoc = Raylib.GetShaderLocation(_lit, "emission");
        _colorRoleLoc = Raylib.GetShaderLocation(_lit, "colorRole");
        _skinLoc = Raylib.GetShaderLocation(_lit, "avatarSkinColor");
        _hairLoc = Raylib.GetShaderLocation(_lit, "avatarHairColor");
        _probesLoc = Raylib.GetShaderLocation(_lit, "useLightProbes");
        _additionalLocs =
        [
            (Raylib.GetShaderLocation(_lit, "additionalOn1"), Raylib.GetShaderLocation(_lit, "additionalColor1"), Raylib.GetShaderLocation(_lit, "additionalDir1")),
            (Raylib.GetShaderLocation(_lit, "additionalOn2"), Raylib.GetShaderLocation(_lit, "additionalColor2"), Raylib.GetShaderLocation(_lit, "additionalDir2")),
        ];
        // Matcaps ride on two material map slots, which the mesh draw binds to these samplers.
        _lit.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(_lit, "specularMatCap");
        _lit.Locs[(int)ShaderLocationIndex.MapRoughness] = Raylib.GetShaderLocation(_lit, "reflectionsMatCap");
        // With no vertex source, Raylib pairs the fragment shader with its default vertex shader.
        _grading = Raylib.LoadShaderFromMemory(null, GradingShader.Fragment);
        _gradingLocs = (Raylib.GetShaderLocation(_grading, "_Color"), Raylib.GetShaderLocation(_grading, "_Contrast"),
            Raylib.GetShaderLocation(_grading, "_Brightness"), Raylib.GetShaderLocation(_grading, "_Saturation"));
        // Gives these uniforms defined values before the first draw, in case the caller sets none.
        SetLight(new Vector3(-0.4f, -1f, -0.6f), 0.35f);
        SetEmission(Rgba.Clear);
        SetColorRole(ColorRole.Own);
        // Unit shapes let the scale passed to Draw be the real size: a sphere of radius 1 scaled
        // by 2.5 has radius 2.5. Changing a dimension here resizes everything drawn with that
        // shape.
        _cube = LitModel(Raylib.GenMeshCube(1, 1, 1));
        _sphere = LitModel(Raylib.GenMeshSphere(1, 24, 24));
        _cylinder = LitModel(Raylib.GenMeshCylinder(1, 1, 24));
        _plane = LitModel(Raylib.GenMeshPlane(1, 1, 1, 1));
        _models = [_cube, _sphere, _cylinder, _plane];
        (_font, _ownsFont) = LoadFont(fontPath);
        _meshMaterial = Raylib.LoadMaterialDefault();
        // Every copy of the shader struct points to the same location array, so the matcap slots
        // set above hold for this material too.
        _meshMaterial.Shader = _lit;
    }

    public Vector2 Size => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void BeginFrame(Rgba clear)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToColor(clear));
    }

    public void EndFrame()
    {
        Raylib.EndDrawing();
        // Raylib batches 2D quads and flushes them at the latest in EndDrawing. Freeing disposed
        // textures earlier could leave a queued quad naming a texture that is gone.
        RaylibTextures.Prune();
    }

    /// <summary>
    /// For an orthographic camera Raylib reads the field of view as the visible height in world
    /// units, not as degrees.
    /// </summary>
    public void Begin3D(CameraView camera) => Raylib.BeginMode3D(new Camera3D(camera.Position, camera.Target, camera.Up,
        camera.FieldOfView, camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective));

    public void End3D() => Raylib.EndMode3D();

    public void SetLight(Vector3 direction, float ambient)
    {
        // The direction may have any length but zero, which would normalise to NaN: (0, -2, 0)
        // becomes (0, -1, 0).
        var dir = Vector3.Normalize(direction);
        Raylib.SetShaderValue(_lit, _lightDirLoc, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _ambientLoc, Math.Clamp(ambient, 0f, 1f), ShaderUniformDataType.Float);
    }

    public void SetEmission(Rgba emission) =>
        Raylib.SetShaderValue(_lit, _emissionLoc, new Vector4(emission.R, emission.G, emission.B, emission.A), ShaderUniformDataType.Vec4);

    /// <summary>
    /// The shader receives the enum's number, so renumbering the roles changes what it sees.
    /// </summary>
    public void SetColorRole(ColorRole role) =>
        Raylib.SetShaderValue(_lit, _colorRoleLoc, (int)role, ShaderUniformDataType.Int);

    /// <summary>
    /// Copies the globals as they stand now; later changes to them reach the shader only at the
    /// next call.
    /// </summary>
    public void ApplyGlobals(ShaderGlobals globals)
    {
        SetColor(_skinLoc, globals.GetColor(ShaderGlobalNames.AvatarSkinColor));
        SetColor(_hairLoc, globals.GetColor(ShaderGlobalNames.AvatarHairColor));
        Raylib.SetShaderValue(_lit, _probesLoc, globals.IsKeywordEnabled(ShaderGlobalNames.UseLightProbes) ? 1 : 0, ShaderUniformDataType.Int);
        for (var i = 0; i < _additionalLocs.Length; i++)
        {
            var (keyword, color, direction) = ShaderGlobalNames.AdditionalColors[i];
            var (on, colorLoc, directionLoc) = _additionalLocs[i];
            // The keyword becomes a 1 or 0 switch. Colour and direction are written even when it
            // is off, so the shader must go by the switch.
            Raylib.SetShaderValue(_lit, on, globals.IsKeywordEnabled(keyword) ? 1 : 0, ShaderUniformDataType.Int);
            SetColor(colorLoc, globals.GetColor(color));
            Raylib.SetShaderValue(_lit, directionLoc, globals.GetVector(direction), ShaderUniformDataType.Vec4);
        }
        // An unset matcap falls back to a plain texture, so both samplers have something bound.
        // Resolve also uploads changed pixels, and throws if the texture is disposed.
        var specular = RaylibTextures.Resolve(globals.GetTexture(ShaderGlobalNames.SpecularMatCap) ?? StillTexture.Black);
        var reflections = RaylibTextures.Resolve(globals.GetTexture(ShaderGlobalNames.ReflectionsMatCap) ?? StillTexture.White);
        foreach (var model in _models)
        {
            model.Materials[0].Maps[(int)MaterialMapIndex.Metalness].Texture = specular;
            model.Materials[0].Maps[(int)MaterialMapIndex.Roughness].Texture = reflections;
        }
        // Generated meshes share the lit shader: without these maps their samplers would read the albedo unit.
        _meshMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = specular;
        _meshMaterial.Maps[(int)MaterialMapIndex.Roughness].Texture = reflections;
    }

    /// <summary>
    /// Writes to the lit shader only; a location taken from the grading shader would address the
    /// wrong uniform.
    /// </summary>
    private void SetColor(int location, Rgba c) => Raylib.SetShaderValue(_lit, location, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);

    public void DrawCube(Vector3 center, Quaternion rotation, Vector3 size, Rgba color) => Draw(_cube, center, rotation, size, color);

    public void DrawSphere(Vector3 center, float radius, Rgba color) => Draw(_sphere, center, Quaternion.Identity, new Vector3(radius), color);

    /// <summary>
    /// The unit cylinder stands on its origin, so it grows from baseCenter along the rotated Y
    /// axis: unrotated at y = 0 with height 3, it spans 0 to 3.
    /// </summary>
    public void DrawCylinder(Vector3 baseCenter, Quaternion rotation, float radius, float height, Rgba color) =>
        Draw(_cylinder, baseCenter, rotation, new Vector3(radius, height, radius), color);

    /// <summary>
    /// The plane lies in XZ, so size.Y stretches it along Z: (4, 2) covers 4 units on X and 2 on Z
    /// before rotation.
    /// </summary>
    public void DrawPlane(Vector3 center, Quaternion rotation, Vector2 size, Rgba color) =>
        Draw(_plane, center, rotation, new Vector3(size.X, 1, size.Y), color);

    public void DrawMesh(GeneratedMesh mesh, Matrix4x4 world, Rgba color)
    {
        if (!_meshes.TryGetValue(mesh, out var native))
        {
            native = Upload(mesh);
            _meshes[mesh] = native;
        }
        // Raylib issues a mesh draw at once instead of batching it, so the next call may overwrite
        // this colour.
        _meshMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(color);
        // Raylib keeps its matrices column-major: the transpose of System.Numerics' layout.
        Raylib.DrawMesh(native, _meshMaterial, Matrix4x4.Transpose(world));
    }

    /// <summary>
    /// Copies the mesh into native arrays and sends them to the GPU. Normals must be at least as
    /// many as positions, and the indices must fit three per triangle: a quad of 4 vertices and 2
    /// triangles has room for 6. Indices are 16-bit, so none can pass 65535.
    /// </summary>
    private static Mesh Upload(GeneratedMesh source)
    {
        var count = source.Positions.Count;
        var mesh = new Mesh(count, source.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < count; i++)
        {
            vertices[i] = source.Positions[i];
            normals[i] = source.Normals[i];
        }
        for (var i = 0; i < source.Indices.Count; i++)
            indices[i] = source.Indices[i];
        // The upload writes the GPU buffer ids into the struct, hence the ref, and only the struct
        // returned afterwards can be drawn. False marks the buffers as static.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void DrawLine3D(Vector3 from, Vector3 to, Rgba color) => Raylib.DrawLine3D(from, to, ToColor(color));

    public void DrawGrid(int slices, float spacing) => Raylib.DrawGrid(slices, spacing);

    public void DrawRectangle(RectF rect, Rgba color) => Raylib.DrawRectangleRec(ToRect(rect), ToColor(color));

    public void DrawRectangleLines(RectF rect, float thickness, Rgba color) =>
        Raylib.DrawRectangleLinesEx(ToRect(rect), thickness, ToColor(color));

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Rgba color) => Raylib.DrawLineEx(from, to, thickness, ToColor(color));

    public void DrawCircle(Vector2 center, float radius, Rgba color) => Raylib.DrawCircleV(center, radius, ToColor(color));

    public void DrawText(string text, Vector2 position, float size, Rgba color) =>
        Raylib.DrawTextEx(_font, text, position, size, Spacing(size), ToColor(color));

    /// <summary>
    /// Uses the same font and spacing as DrawText, so the measured size matches what is drawn;
    /// change both together.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => Raylib.MeasureTextEx(_font, text, size, Spacing(size));

    public void DrawIcon(IconGlyph glyph, Vector2 center, float size, Rgba color)
    {
        if (color.A <= 0)
            return;
        var font = _icons.Font;
        // One code point as zero-terminated UTF-8 on the stack: drawn every frame without allocating.
        Span<byte> utf8 = stackalloc byte[8];
        // UTF-8 needs at most four bytes, which leaves room for the terminator: U+F015 takes
        // three, so the zero goes to index 3. Rune throws for surrogates and values beyond
        // Unicode.
        var length = new System.Text.Rune(glyph.Codepoint).EncodeToUtf8(utf8);
        utf8[length] = 0;
        fixed (byte* text = utf8)
        {
            var measured = Raylib.MeasureTextEx(font, (sbyte*)text, size, 0);
            // Text is placed by its top left corner, so half the measured size is taken off: 20x24
            // centred on (100, 50) starts at (90, 38).
            Raylib.DrawTextEx(font, (sbyte*)text, center - measured / 2, size, 0, ToColor(color));
        }
    }

    /// <summary>
    /// The position is cut toward zero and the size rounded up, each on its own: X 10.7 and Width
    /// 20.2 become 10 and 21.
    /// </summary>
    public void BeginClip(RectF rect) =>
        Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));

    /// <summary>
    /// Switches clipping off altogether instead of restoring an earlier rectangle, so clips do not
    /// nest.
    /// </summary>
    public void EndClip() => Raylib.EndScissorMode();

    public void TakeScreenshot(string path) => RaylibWindow.TakeScreenshot(path);

    /// <summary>
    /// The caller owns the target and must dispose it; this renderer keeps no list of them.
    /// </summary>
    public RenderTarget CreateRenderTarget(int width, int height, int depthBits = 24, RenderTextureFormat format = RenderTextureFormat.Default) =>
        new RaylibTarget(width, height, depthBits, format);

    /// <summary>
    /// A null clear keeps what the target already holds, so new drawing goes over it.
    /// </summary>
    public void BeginRenderTarget(RenderTarget target, Rgba? clear)
    {
        Raylib.BeginTextureMode(Native(target));
        if (clear is { } color)
            Raylib.ClearBackground(ToColor(color));
    }

    /// <summary>
    /// Drawing goes back to the window, not to a target begun earlier, so these pairs must not be
    /// nested.
    /// </summary>
    public void EndRenderTarget() => Raylib.EndTextureMode();

    public void ReadPixels(RenderTarget source, StillTexture destination)
    {
        // The pixels are copied below as one block without scaling, so both sizes must be equal.
        if (destination.Width != source.Width || destination.Height != source.Height)
            throw new ArgumentException($"A {source.Width}x{source.Height} target does not fit a {destination.Width}x{destination.Height} texture.", nameof(destination));
        var image = Raylib.LoadImageFromTexture(Native(source).Texture);
        try
        {
            // Forces four bytes per pixel, which the copy length relies on: 64x32 pixels make 8192
            // bytes.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // The target's rows are bottom-up; the still texture's run from the top.
            Raylib.ImageFlipVertical(ref image);
            new ReadOnlySpan<byte>(image.Data, destination.Width * destination.Height * 4).CopyTo(destination.WritablePixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        // Comes after the copy, so the texture is marked as changed only once its pixels are
        // complete.
        destination.Apply();
    }

    /// <summary>
    /// Stretches the source over the whole destination, or over the window when there is none. Only
    /// a material with the grading shader has an effect; any other, or null, gives a plain copy.
    /// </summary>
    public void Blit(Texture source, RenderTarget? destination, Material? material)
    {
        // Resolved before any mode is opened, so a disposed source throws without leaving a target
        // or shader bound.
        var texture = RaylibTextures.Resolve(source);
        if (destination != null)
            Raylib.BeginTextureMode(Native(destination));
        var grading = material?.Shader == Shaders.Grading;
        if (grading)
        {
            Raylib.BeginShaderMode(_grading);
            // An unset tint is white, and contrast and saturation default to 1 below.
            var tint = material!.HasColor(GradingShader.ColorId) ? material.GetColor(GradingShader.ColorId) : Rgba.White;
            Raylib.SetShaderValue(_grading, _gradingLocs.Color, new Vector4(tint.R, tint.G, tint.B, tint.A), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_grading, _gradingLocs.Contrast, material.GetFloat(GradingShader.ContrastId, 1), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_grading, _gradingLocs.Brightness, material.GetFloat(GradingShader.BrightnessId), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_grading, _gradingLocs.Saturation, material.GetFloat(GradingShader.SaturationId, 1), ShaderUniformDataType.Float);
        }
        var size = destination == null ? Size : new Vector2(destination.Width, destination.Height);
        DrawTexture(texture, RaylibTextures.IsBottomUp(source), new Rectangle(0, 0, size.X, size.Y), Color.White);
        // Modes close in reverse order: ending the shader mode flushes the queued quad while the
        // grading shader and the destination are still bound.
        if (grading)
            Raylib.EndShaderMode();
        if (destination != null)
            Raylib.EndTextureMode();
    }

    public void DrawTexture(Texture texture, RectF rect, Rgba tint) =>
        DrawTexture(RaylibTextures.Resolve(texture), RaylibTextures.IsBottomUp(texture), ToRect(rect), ToColor(tint));

    private static void DrawTexture(Texture2D texture, bool bottomUp, Rectangle rect, Color tint)
    {
        // Render textures are stored bottom-up: a negative source height flips them upright.
        var source = new Rectangle(0, 0, texture.Width, bottomUp ? -texture.Height : texture.Height);
        Raylib.DrawTexturePro(texture, source, rect, Vector2.Zero, 0, tint);
    }

    private static RenderTexture2D Native(RenderTarget target)
    {
        // The type test also rejects null. Disposed targets are refused because their native
        // handle may name freed GPU memory.
        if (target is not RaylibTarget raylib || target.IsDisposed)
            throw new InvalidOperationException("The render target was not made by this renderer or is disposed.");
        return raylib.Native;
    }

    internal sealed class RaylibTarget(int width, int height, int depthBits, RenderTextureFormat format)
        : RenderTarget(width, height, depthBits, format)
    {
        /// <summary>
        /// Allocated once, on construction, so the window must be open by then.
        /// </summary>
        public RenderTexture2D Native { get; } = Raylib.LoadRenderTexture(width, height);

        protected override void Release() => Raylib.UnloadRenderTexture(Native);
    }

    public void Dispose()
    {
        foreach (var model in new[] { _cube, _sphere, _cylinder, _plane })
        {
            // The shader is shared: detach it so each model unloads only its own resources.
            model.Materials[0].Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            Raylib.UnloadModel(model);
        }
        foreach (var mesh in _meshes.Values)
            Raylib.UnloadMesh(mesh);
        _meshes.Clear();
        // The material's shader is the shared one: free only its own map array.
        Raylib.MemFree(_meshMaterial.Maps);
        // This also frees the location array that the materials point to, so it follows the
        // release of everything drawn with the shader.
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_grading);
        // The cache is shared by the whole process: this drops all still-texture uploads, and a
        // texture used later is uploaded anew. Render targets are left to their owners.
        RaylibTextures.UnloadAll();
        if (_ownsFont)
            Raylib.UnloadFont(_font);
        _icons.Dispose();
    }

    /// <summary>
    /// Letter spacing grows with the text, 1 pixel at size 24 and 2 at 48, so widths scale evenly
    /// with size.
    /// </summary>
    private static float Spacing(float size) => size / 24f;

    /// <summary>
    /// The model takes over the mesh, so unloading the model frees both. Its default material keeps
    /// its maps and only swaps the shader.
    /// </summary>
    private Model LitModel(Mesh mesh)
    {
        var model = Raylib.LoadModelFromMesh(mesh);
        model.Materials[0].Shader = _lit;
        return model;
    }

    private static void Draw(Model model, Vector3 position, Quaternion rotation, Vector3 scale, Rgba color)
    {
        var (axis, degrees) = ToAxisAngle(rotation);
        Raylib.DrawModelEx(model, position, axis, degrees, scale, ToColor(color));
    }

    /// <summary>
    /// Raylib rotates models by axis and degrees. A quarter turn about Y is (0, 0.707, 0, 0.707):
    /// the sine of the half angle is 0.707, the axis comes out as (0, 1, 0) and twice the arc
    /// cosine of W is 90 degrees.
    /// </summary>
    internal static (Vector3 Axis, float Degrees) ToAxisAngle(Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        // A quaternion and its negative are the same rotation; a non-negative W keeps the angle
        // within 180 degrees. 270 degrees about Y becomes 90 about -Y.
        if (q.W < 0)
            q = -q;
        // Rounding can push W slightly past 1, and the root of a negative number would be NaN.
        var sin = MathF.Sqrt(MathF.Max(0, 1 - q.W * q.W));
        // With almost no rotation the axis cannot be recovered by division, so any unit axis will
        // do with a zero angle.
        if (sin < 1e-5f)
            return (Vector3.UnitY, 0);
        return (new Vector3(q.X, q.Y, q.Z) / sin, 2 * MathF.Acos(Math.Clamp(q.W, -1, 1)) * 180f / MathF.PI);
    }

    private static (Font Font, bool Owned) LoadFont(string? fontPath)
    {
        // The candidates are searched only when no path is given; a given path that does not exist
        // goes straight to the built-in font.
        var path = fontPath ?? FontCandidates.FirstOrDefault(File.Exists);
        if (path == null || !File.Exists(path))
        {
            Log.Warning("[RaylibRenderer] Unable to find a TTF font; text falls back to the built-in ASCII font.");
            return (Raylib.GetFontDefault(), false);
        }
        // Only these characters get glyphs in the atlas, so text in another script needs its range
        // added to the list.
        var codepoints = TextCodepoints();
        var font = Raylib.LoadFontEx(path, FontSize, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return (font, true);
    }

    // Latin with its accents, Greek and Cyrillic: the alphabets of the game's European languages.
    private static int[] TextCodepoints()
    {
        // Both ends are included, hence the + 1 below: 0x20 to 0x7E gives 95 characters.
        var ranges = new (int From, int To)[] { (0x20, 0x7E), (0xA0, 0x17F), (0x370, 0x3FF), (0x400, 0x482), (0x48A, 0x4FF), (0x2010, 0x2027) };
        return ranges.SelectMany(r => Enumerable.Range(r.From, r.To - r.From + 1)).ToArray();
    }

    private static Color ToColor(Rgba c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamped before the cast so out-of-range colours saturate instead of wrapping: 1.2 gives 306,
    /// then 255, and -0.1 gives 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    private static Rectangle ToRect(RectF r) => new(r.X, r.Y, r.Width, r.Height);
}
