/*
 * Covers how shading values reach the shader globals and materials, and how they are taken back.
 * The tests of global values read and write the registry that the class isolates for each test,
 * while the grading and glow tests inspect a material or a pass. Several types follow one pattern:
 * a call to Init or an animation returns a handle, and disposing it restores or clears what was
 * changed. Tweens move only when a test updates their manager or runs host frames, so values at a
 * given time can be computed exactly or nearly so.
 */
using System.Numerics;
using Controllers.Graphics;
using Platform.Loop;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tween;

namespace Tests.Lobby.Shading;

public sealed class ShaderGlobalsTests : IDisposable
{
    // Each test gets its own registry: battles and lobbies in other tests write the process-wide one.
    private readonly IDisposable _isolation = ShaderGlobals.Isolate();

    /// <summary>
    /// xUnit creates and disposes an instance of the class for each test case, so the isolation
    /// ends with the case that opened it.
    /// </summary>
    public void Dispose() => _isolation.Dispose();

    /// <summary>
    /// Builds new textures on each call, so Assert.Same can tell one place's matcaps from another's
    /// by reference.
    /// </summary>
    private static LocationShaderData Location(string name, bool probes) => new()
    {
        specularMatCap = new StillTexture(2, 2, name + "Spec"),
        reflectionsMatCap = new StillTexture(2, 2, name + "Refl"),
        useLightProbes = probes,
    };

    [Fact]
    public void Missing_matcaps_fall_back_to_black_specular_and_white_reflections_and_colours_to_their_defaults()
    {
        // Nothing has been written to the isolated registry yet, so these getters show their
        // defaults.
        Assert.Equal(VabroShaderGlobals.DefaultSkinColor, VabroShaderGlobals.GetSkinColor());
        Assert.Equal(new Rgba(0.9f, 0.2f, 0.7f, 1), VabroShaderGlobals.GetHairColor());
        Assert.Null(VabroShaderGlobals.GetSpecularMatCap());

        // Null is not stored as such: the registry ends up holding a shared black or white
        // texture, which is why the next checks read it directly by property name.
        VabroShaderGlobals.SetSpecularMatCap(null);
        VabroShaderGlobals.SetReflectionsMatCap(null);
        Assert.Same(StillTexture.Black, ShaderGlobals.Current.GetTexture("_SpecularMatCap"));
        Assert.Same(StillTexture.White, ShaderGlobals.Current.GetTexture("_ReflectionsMatCap"));

        // A render target is not a still 2D texture: the getter gives none.
        using var target = new HeadlessRenderer().CreateRenderTarget(4, 4);
        VabroShaderGlobals.SetSpecularMatCap(target);
        Assert.Null(VabroShaderGlobals.GetSpecularMatCap());

        var skin = new Rgba(0.3f, 0.2f, 0.1f, 1);
        VabroShaderGlobals.SetAvatarSkinColor(skin);
        Assert.Equal(skin, ShaderGlobals.Current.GetColor("_AvatarSkinColor"));
        var fresh = new LocationShaderData();
        Assert.True(fresh.useLightProbes);
        Assert.Null(fresh.specularMatCap);
        Assert.Null(fresh.reflectionsMatCap);
    }

    [Fact]
    public void A_scoped_location_restores_what_it_found_at_its_own_init_not_what_was_set_after()
    {
        var hub = Location("Hub", probes: false);
        // These three values stand in the registry when Init runs, so they are what the disposal
        // has to bring back.
        VabroShaderGlobals.SetSpecularMatCap(hub.specularMatCap);
        VabroShaderGlobals.SetReflectionsMatCap(hub.reflectionsMatCap);
        VabroShaderGlobals.SetUseLightProbesEnabled(false);

        var battle = Location("Battle", probes: true);
        var scope = new CurrentShaderData(battle).Init();
        Assert.Same(battle.specularMatCap, VabroShaderGlobals.GetSpecularMatCap());
        Assert.Same(battle.reflectionsMatCap, VabroShaderGlobals.GetReflectionsMatCap());
        Assert.True(VabroShaderGlobals.GetUseLightProbesState());

        var other = Location("Other", probes: true);
        // Written after Init and so not part of what the scope remembered; the disposal overwrites
        // it with the hub's matcap.
        VabroShaderGlobals.SetSpecularMatCap(other.specularMatCap);
        scope.Dispose();

        Assert.Same(hub.specularMatCap, VabroShaderGlobals.GetSpecularMatCap());
        Assert.Same(hub.reflectionsMatCap, VabroShaderGlobals.GetReflectionsMatCap());
        Assert.False(VabroShaderGlobals.GetUseLightProbesState());
    }

    [Fact]
    public void A_forced_reset_restores_at_once_and_the_later_disposal_leaves_newer_values_alone()
    {
        var before = Location("Before", probes: true);
        VabroShaderGlobals.SetSpecularMatCap(before.specularMatCap);
        var data = new CurrentShaderData(Location("Window", probes: false));
        var scope = data.Init();

        // The reset is asked of the data object, not of the handle, and takes effect without
        // waiting for the disposal. It also uses up the restore: the later Dispose must not write
        // "Before" over "Newer".
        data.ForceResetToPreviousNow();
        Assert.Same(before.specularMatCap, VabroShaderGlobals.GetSpecularMatCap());
        var newer = Location("Newer", probes: true);
        VabroShaderGlobals.SetSpecularMatCap(newer.specularMatCap);
        scope.Dispose();

        Assert.Same(newer.specularMatCap, VabroShaderGlobals.GetSpecularMatCap());
    }

    /// <summary>
    /// The expected values follow from the settings. The colour is multiplied by 1 + exposure -
    /// gamma, alpha included: in the last row 1 + 1 - 0.5 = 1.5 turns 0.5 into 0.75. Contrast and
    /// saturation are offsets from 1, so 0.2 becomes 1.2 and -1 becomes 0. The brightness column
    /// fits brightness / 2 - contrast, which gives 0.4 / 2 - 0.2 = 0 in the second row and 1 / 2 -
    /// 0 = 0.5 in the last.
    /// </summary>
    public static TheoryData<Rgba, float, float, float, float, float, Rgba, float, float, float> PassCases => new()
    {
        // colour, contrast, brightness, saturation, exposure, gamma -> _Color, _Contrast, _Brightness, _Saturation
        { Rgba.White, 0, 0, 0, 0, 0, new Rgba(1, 1, 1, 1), 1, 0, 1 },
        { Rgba.White, 0.2f, 0.4f, 0, 0, 0, new Rgba(1, 1, 1, 1), 1.2f, 0, 1 },
        { Rgba.White, 0, 0, -1, 0, 0.8f, new Rgba(0.2f, 0.2f, 0.2f, 0.2f), 1, 0, 0 },
        { new Rgba(0.5f, 1, 0.25f, 1), 0, 1, 0.5f, 1, 0.5f, new Rgba(0.75f, 1.5f, 0.375f, 1.5f), 1, 0.5f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(PassCases))]
    public void The_grading_pass_writes_its_values_into_the_material_as_the_shader_takes_them(Rgba color, float contrast, float brightness,
        float saturation, float exposure, float gamma, Rgba expectedColor, float expectedContrast, float expectedBrightness, float expectedSaturation)
    {
        var pass = new VabroPostProcessPass(new VabroPostProcess.PostProcessSettings
        {
            Color = color,
            Contrast = contrast,
            Brightness = brightness,
            Saturation = saturation,
            Exposure = exposure,
            Gamma = gamma,
        });
        var material = new Material(Rgba.White);

        pass.SetMaterial(material);

        // Compared to four decimals because float sums such as 1 - 0.8 do not land exactly on 0.2.
        var written = material.GetColor("_Color");
        Assert.Equal(expectedColor.R, written.R, 4);
        Assert.Equal(expectedColor.G, written.G, 4);
        Assert.Equal(expectedColor.B, written.B, 4);
        Assert.Equal(expectedColor.A, written.A, 4);
        Assert.Equal(expectedContrast, material.GetFloat("_Contrast"), 4);
        Assert.Equal(expectedBrightness, material.GetFloat("_Brightness"), 4);
        Assert.Equal(expectedSaturation, material.GetFloat("_Saturation"), 4);
    }

    // A lobby-like room: the screen camera sees the room and the tried item's layer.
    private static (HeadlessHost Host, RenderFeatures Features) TryOnRoom()
    {
        var registry = new SceneRegistry();
        registry.Register("Room", scene =>
        {
            var camera = scene.CreateObject("Eye").AddComponent<Camera>();
            // The camera's mask covers both layers, so without the try-on feature the wall and the
            // item would both belong to its normal drawing. The item gets its own layer below so
            // that the feature can pick it out.
            camera.CullingMask = Layers.GetMask("Default", "HubPreview");
            scene.CreateObject("Wall").AddComponent<PrimitiveRenderer>();
            var item = scene.CreateObject("TriedItem");
            item.Layer = Layers.HubPreview;
            item.AddComponent<PrimitiveRenderer>();
        });
        var host = new HeadlessHost(registry);
        host.Scenes.LoadScene("Room");
        host.RunFrames(1);
        // The features share the host's pipeline and tween manager, so running host frames both
        // draws with them and advances their animations.
        return (host, new RenderFeatures(host.Loop.Pipeline, host.Loop.Tweens));
    }

    [Fact]
    public void The_grading_pass_copies_the_picture_into_a_temporary_without_depth_and_grades_it_back_and_the_tried_item_is_drawn_after()
    {
        var (host, features) = TryOnRoom();
        features.PostProcess.SetActive(true);
        features.TryOnObjects.SetActive(true);
        features.PostProcess.Pass.Contrast = 0.2f;

        host.RunFrames(1);

        var records = host.Renderer.LastFrameRecords;
        // The order is the point of this test. The first target record draws one object, the wall,
        // because the item is held back. The picture is then copied to the temporary and graded on
        // its way back. The second target record draws the item on top, so the grading does not
        // touch it, and the last blit brings the result to the screen.
        Assert.Equal(
            [
                (RenderRecordKind.Target, (string?)null, "_CameraColorTarget", 1),
                (RenderRecordKind.Blit, "_CameraColorTarget", "_TempCopy", 0),
                (RenderRecordKind.Blit, "_TempCopy", "_CameraColorTarget", 0),
                (RenderRecordKind.Target, null, "_CameraColorTarget", 1),
                (RenderRecordKind.Blit, "_CameraColorTarget", "screen", 0),
            ],
            records.Select(r => (r.Kind, r.Source, r.Destination, r.Draws3D)));
        // The copy out carries no material; the grading material belongs to the blit back, where
        // contrast 0.2 arrives as 1 + 0.2 = 1.2.
        Assert.Null(records[1].Material);
        Assert.Equal(1.2f, records[2].Material!.GetFloat("_Contrast"), 4);
        Assert.Equal(Shaders.Grading, records[2].Material!.Shader);
        // The temporary must be given back by the end of the frame, or the pipeline's context
        // would still hold it.
        Assert.Empty(host.Loop.Pipeline.Context.HeldTemporaries);
    }

    [Fact]
    public void The_try_on_effect_raises_the_colour_factor_from_a_fifth_to_one_over_three_seconds_and_its_disposal_turns_everything_off()
    {
        var (host, features) = TryOnRoom();
        var controller = features.CreateTryOnController();
        var handle = controller.Init();
        // Init alone leaves the grading off; it is ShowHubTryOnEffect that switches both features
        // on.
        Assert.False(features.PostProcess.IsActive);

        controller.ShowHubTryOnEffect();
        var pass = features.PostProcess.Pass;
        Assert.True(features.PostProcess.IsActive && features.TryOnObjects.IsActive);
        // Gamma is subtracted from the colour factor, so a start at 0.8 means 1 - 0.8 = 0.2, the
        // fifth in the test's name.
        Assert.Equal(0.8f, pass.Gamma, 4);
        // Half of the three seconds gives 0.5 to the fourth power, 1/16, so gamma has dropped by
        // 0.05 to 0.75. Two decimals leave room for the tween advancing in frame steps.
        host.RunSeconds(1.5);
        // In-quartic: a sixteenth of the way at half time.
        Assert.Equal(0.8f - 0.8f / 16, pass.Gamma, 2);
        // Brings the total to 3.1 seconds, just past the end of the tween, so gamma rests at its
        // final 0.
        host.RunSeconds(1.6);
        Assert.Equal(0, pass.Gamma, 4);
        var material = new Material(Rgba.White);
        pass.SetMaterial(material);
        Assert.Equal(Rgba.White, material.GetColor("_Color"));

        // Starts the effect afresh, so that the disposal below hits a running tween and not a
        // finished one.
        controller.ShowHubTryOnEffect();
        host.RunSeconds(0.5);
        handle.Dispose();
        Assert.False(features.PostProcess.IsActive || features.TryOnObjects.IsActive);
        // After half a second the tween is still close to 0.8, so this exact zero comes from the
        // disposal.
        Assert.Equal(0, pass.Gamma);
        host.RunFrames(1);
        // With both features off the frame leaves no render records at all, not even the final
        // blit to the screen.
        Assert.Empty(host.Renderer.LastFrameRecords);
    }

    [Fact]
    public void Disposing_a_value_animation_mid_tween_sets_the_value_to_zero_not_to_its_end()
    {
        var tweens = new TweenManager();
        var feature = new VabroPostProcess(new VabroPostProcess.PostProcessSettings(), tweens);
        feature.Create();

        var handle = feature.AnimateSaturation(0.5f, 1.5f, 2, Ease.Linear);
        // One of two seconds on a linear ease: 0.5 + (1.5 - 0.5) / 2 = 1.
        tweens.Update(1);
        Assert.Equal(1, feature.Pass.Saturation, 4);
        handle.Dispose();
        // Two more seconds would carry a live tween to its end value of 1.5. The zero below
        // therefore shows that the disposal both cleared the value and stopped the tween.
        tweens.Update(2);

        Assert.Equal(0, feature.Pass.Saturation);
    }

    [Fact]
    public void An_avatar_light_switches_its_keyword_on_while_it_runs_writes_its_backward_axis_and_switches_off_when_destroyed()
    {
        var host = new HeadlessHost();
        var scene = host.Scenes.Persistent;
        var obj = new SceneObject("Light");
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        scene.Add(obj);
        // The number picks the shader names: _2 leads to the "2" keyword, colour and direction,
        // and the check on keyword 1 shows that its neighbour stays off.
        var light = obj.AddComponent(new AvatarAdditionalLight { _additionalColorNumber = AvatarAdditionalLight.AdditionalColorNumber._2, _color = new Rgba(1, 0, 0, 1) });

        host.RunFrames(1);

        var globals = ShaderGlobals.Current;
        Assert.True(globals.IsKeywordEnabled("_ADDITIONALCOLOR2_ON"));
        Assert.False(globals.IsKeywordEnabled("_ADDITIONALCOLOR1_ON"));
        Assert.Equal(new Rgba(1, 0, 0, 1), globals.GetColor("_AdditionalColor2"));
        // A quarter turn about up takes the backward axis (0, 0, -1) to (-1, 0, 0).
        var direction = globals.GetVector("_AdditionalColor2_Dir");
        Assert.Equal(-1, direction.X, 4);
        Assert.Equal(0, direction.Z, 4);
        Assert.Equal(0, direction.W);

        obj.Destroy();
        // No frame is run after Destroy, so the keyword has to go off during the call itself.
        Assert.False(globals.IsKeywordEnabled("_ADDITIONALCOLOR2_ON"));
        // The frame was rendered with the same isolated registry that the light wrote to.
        Assert.Same(globals, host.Renderer.LastGlobals);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Editing_an_avatar_light_by_hand_keeps_its_keyword_on_exactly_while_edit_is_set(bool edit, bool keywordOn)
    {
        var obj = new SceneObject("Light");
        // Validating first with the opposite flag makes the second call a real change in both
        // rows: off to on for true, on to off for false. Without it the false row would pass on a
        // keyword that had never been on.
        var light = obj.AddComponent(new AvatarAdditionalLight { _edit = !edit });
        light.OnValidate();
        light._edit = edit;
        light._color = new Rgba(0, 1, 0, 1);

        light.OnValidate();

        Assert.Equal(keywordOn, ShaderGlobals.Current.IsKeywordEnabled("_ADDITIONALCOLOR1_ON"));
        // Only editing writes the new colour.
        Assert.Equal(edit, ShaderGlobals.Current.GetColor("_AdditionalColor1") == new Rgba(0, 1, 0, 1));
    }

    [Fact]
    public void A_neon_glow_tweens_its_own_materials_intensity_and_stops_where_asked()
    {
        var tweens = new TweenManager();
        var obj = new SceneObject("Tube");
        var renderer = obj.AddComponent(new PrimitiveRenderer { Color = new Rgba(0, 1, 0, 1) });
        // Auto start is off and the tween manager is the test's own, so the glow begins with
        // StartLoopGlow and moves with the updates below.
        var glow = obj.AddComponent(new NeonGlow { Tweens = tweens, _startValue = 0.2f, _endValue = 1.2f, _duration = 1, _autoStartTween = false });

        glow.StartLoopGlow();
        // Half of the one-second duration puts the intensity midway: 0.2 + (1.2 - 0.2) / 2 = 0.7.
        tweens.Update(0.5f);
        Assert.Same(renderer.Material, glow.Material);
        Assert.Equal(0.7f, renderer.Material.GetFloat("_Intensity"), 4);
        Assert.Equal(new Rgba(0, 1, 0, 1), renderer.Material.Emission);

        // Asking for completion makes the glow jump from 0.7 to its end value; no further update
        // is needed for it.
        glow.StopLoopGlow(complete: true);
        Assert.Equal(1.2f, renderer.Material.GetFloat("_Intensity"), 4);
        Assert.False(glow.IsGlowing);

        // The arguments are the target and the duration, so a single update of one second finishes
        // the fade from 1.2 to 0.2.
        glow.SetIntensity(0.2f, 1);
        tweens.Update(1);
        Assert.Equal(0.2f, renderer.Material.GetFloat("_Intensity"), 4);
    }
}
