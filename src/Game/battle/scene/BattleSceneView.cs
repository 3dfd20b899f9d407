using System.Numerics;
using Platform.Loop;
using Platform.Rendering;
using Platform.Scenes;
using Presets;
using R3;

namespace Battle;

/// <summary>The root of a level scene: lanes, gesture figures, lane flashes, previews, hints and the player's place, drawn with primitives.</summary>
/// <remarks>Main thread only. Update advances the views' fades; drawing only reads.</remarks>
public sealed class BattleSceneView : Component, IBattleViews, IDrawable3D, IOverlayDrawer
{
    public const float FigureSize = 0.22f;
    public const float LaneWidth = 0.14f;

    private readonly List<LevelGestureLineView> _lineViews = new();
    private BattleGestureController? _track;
    private BattleEffectController? _effects;
    private BattleGestureShadowPanel? _previews;
    private BattleHintCountDown? _hints;
    private IDisposable? _unbind;
    private IDisposable? _avatar;
    private Observable<Unit>? _boostersChanged;

    public string SceneName { get; set; } = "";

    public BattleScenePalette Palette { get; set; } = BattleScenePalette.ForScene("");

    /// <summary>The scene's camera; labels are placed through it.</summary>
    public Camera? BattleCamera { get; set; }

    /// <summary>Translates localisation codes; the code itself when none is set.</summary>
    public Func<string, string> Translate { get; set; } = code => code;

    public bool TutorialCompleted { get; set; } = true;

    /// <summary>The program's key for each gesture, named under its lane's preview; nothing is named without it.</summary>
    public IReadOnlyDictionary<GestureType, string>? KeyNames { get; set; }

    public IReadOnlyList<LevelGestureLineData> Lanes { get; private set; } = BattleLanes.Create(3);

    public BattleGestureController? Track => _track;

    public BattleEffectController? Effects => _effects;

    public BattleGestureShadowPanel? Previews => _previews;

    public BattleHintCountDown? Hints => _hints;

    /// <summary>The avatar at the scene's avatar anchor; it dances once a battle brings an avatar.</summary>
    public PlayerAvatar.BattleAvatarController? AvatarController { get; set; }

    /// <summary>Draws the avatar into <see cref="AvatarTexture"/>; kept off until a battle gives it the texture.</summary>
    public Camera? AvatarCamera { get; set; }

    /// <summary>The avatar's picture, which the result window shows; made by the first battle, freed with the scene.</summary>
    public RenderTarget? AvatarTexture { get; private set; }

    public const int AvatarTextureSizePx = 512;

    /// <summary>Builds and wires the battle in this scene: the runner gets this scene's lanes, figures and views.</summary>
    public BattleRunner StartBattle(BattleRunner.Options options, GameLoop loop)
    {
        if (options.Profile != null)
        {
            TutorialCompleted = options.Profile.Tutorial.IsTutorialCompleted.CurrentValue;
            _boostersChanged = options.Profile.BoosterActiveModel.ObserveChange();
        }

        KeyNames = options.GestureKeyNames;
        PrepareLanes(new ContentBattleContent(options.Content));
        var runner = new BattleRunner(new BattleRunner.Options
        {
            Content = options.Content,
            LevelId = options.LevelId,
            Loop = options.Loop,
            Audio = options.Audio,
            Motion = options.Motion,
            MotionSource = options.MotionSource,
            Sensors = options.Sensors,
            GestureFactory = options.GestureFactory,
            Arming = options.Arming,
            TrackPreset = options.TrackPreset,
            PlayerHealth = options.PlayerHealth,
            Boosters = options.Boosters,
            GestureSounds = options.GestureSounds,
            GameEvents = options.GameEvents,
            Analytics = options.Analytics,
            GestureColors = options.GestureColors ?? (t => BattleScenePalette.GestureColor(t)),
            Views = this,
            CreateFigure = CreateFigure,
            Lanes = Lanes,
            CreateRecognizer = options.CreateRecognizer,
            PerfectShotMode = options.PerfectShotMode,
            ComboLevel = options.ComboLevel,
            Profile = options.Profile,
        });
        runner.Init();
        InitAvatar(options, runner.Session.Controller);
        AttachTrack(runner.Session.Controller.GestureTrack, loop);
        return runner;
    }

    /// <summary>Makes the scene's lanes for the content's gesture lines, fresh flashes included; the track is built on them.</summary>
    public IReadOnlyList<LevelGestureLineData> PrepareLanes(IBattleContent content)
    {
        var laneCount = 1 + Enum.GetValues<GestureType>().Max(content.GetGestureLineByType);
        Lanes = BattleLanes.Create(Math.Max(3, laneCount));
        _lineViews.Clear();
        _lineViews.AddRange(Lanes.Select(_ => new LevelGestureLineView()));
        return Lanes;
    }

    /// <summary>Draws a track built on <see cref="PrepareLanes"/>'s lanes and points the avatar camera at its texture.</summary>
    public void AttachTrack(BattleGestureController? track, GameLoop loop)
    {
        _track = track;
        InitAvatarCamera(loop.Pipeline);
        _unbind?.Dispose();
        loop.AddOverlay(this);
        _unbind = Disposable.Create(() => loop.RemoveOverlay(this));
    }

    /// <summary>Dresses the avatar at the anchor for a battle built elsewhere; it lives until <see cref="DisposeAvatar"/> or the scene goes.</summary>
    public IDisposable InitAvatar(PlayerAvatar.BattleAvatarController.Model model)
    {
        DisposeAvatar();
        if (AvatarController == null)
            return Disposable.Empty;
        _avatar = AvatarController.Init(model);
        return Disposable.Create(DisposeAvatar);
    }

    // The avatar keeps its own group: it outlives the battle's controllers until the scene goes or DisposeAvatar.
    private void InitAvatar(BattleRunner.Options options, BattleController controller)
    {
        DisposeAvatar();
        if (options.Avatar == null || AvatarController == null)
        {
            return;
        }

        _avatar = AvatarController.Init(new PlayerAvatar.BattleAvatarController.Model(options.Avatar, new RecognizedGestures(controller),
            controller.ObserveFinish(), options.Content, options.AvatarPresets, options.Loop.Time));
    }

    private void InitAvatarCamera(RenderPipeline pipeline)
    {
        if (AvatarCamera == null || AvatarCamera.IsDestroyed)
            return;
        if (AvatarTexture is not { IsDisposed: false })
        {
            AvatarTexture = pipeline.CreateRenderTarget(AvatarTextureSizePx, AvatarTextureSizePx, 16, RenderTextureFormat.Argb32);
            AvatarTexture.Name = "AvatarTexture";
        }
        AvatarCamera.TargetTexture = AvatarTexture;
        AvatarCamera.SceneObject.SetActive(true);
    }

    /// <summary>Takes the avatar away.</summary>
    public void DisposeAvatar()
    {
        _avatar?.Dispose();
        _avatar = null;
    }

    private sealed class RecognizedGestures(BattleController controller) : Battle.Recognition.IGestureAnalyser
    {
        public Observable<GestureType> ObserveGesture => controller.ObserveRecognizedGesture();
    }

    public LevelGestureView? CreateFigure(LevelGestureModel gesture) =>
        new(gesture, () => new LevelGestureDoll(Rgba.FromBytes(90, 90, 90)));

    public IDisposable InitEffects(IBattleContent content, IGestureHandler gestureHandler, IBattleModelHealth? health, IBattleModelCombo? combo)
    {
        _effects = new BattleEffectController(new BattleEffectController.Model(gestureHandler, health, combo), content, _lineViews, Translate);
        return _effects.Init();
    }

    public IDisposable InitPreviews(IBattleContent content, IGestureHandler gestureHandler, IBattleBoosterRules? boosters)
    {
        _previews = new BattleGestureShadowPanel(new BattleGestureShadowPanel.Model(gestureHandler, boosters), content, Lanes.Count, TutorialCompleted, _boostersChanged);
        return _previews.Init();
    }

    public IDisposable InitHints(IBattleContent content, BattleLevel level, ReadOnlyReactiveProperty<float> trackTimeBeats)
    {
        _hints = new BattleHintCountDown(new BattleHintCountDown.Model(level, trackTimeBeats), content, Lanes.Count, Translate, TutorialCompleted);
        return _hints.Init();
    }

    public void AppearPreviews() => _previews?.Appear();

    /// <summary>The level scene's matcaps and light-probe switch.</summary>
    public LocationShaderData ShaderData { get; set; } = new();

    public IDisposable ApplyShaderData() => new Controllers.Graphics.CurrentShaderData(ShaderData).Init();

    public Observable<Unit> PlayBattleCutscene() =>
        BattleCamera?.SceneObject.GetComponent<BattleCameraAnimation>()?.Play() ?? Observable.Return(Unit.Default);

    protected override void Update(float deltaTime)
    {
        _track?.Tick(deltaTime);
        _effects?.Tick(deltaTime);
        _previews?.Tick(deltaTime);
        _hints?.Tick(deltaTime);
    }

    protected override void OnDestroy()
    {
        DisposeAvatar();
        if (AvatarCamera is { IsDestroyed: false })
        {
            AvatarCamera.TargetTexture = null;
            AvatarCamera.SceneObject.SetActive(false);
        }
        AvatarTexture?.Dispose();
        AvatarTexture = null;
        _unbind?.Dispose();
        _unbind = null;
    }

    public void Draw3D(IRenderer renderer)
    {
        renderer.DrawPlane(new Vector3(0f, -0.35f, -1.5f), Quaternion.Identity, new Vector2(8f, 8f), Palette.Ground);
        for (var lane = 0; lane < Lanes.Count; lane++)
        {
            DrawLane(renderer, lane);
        }

        if (AvatarController?.PlayerAvatarDoll == null)
        {
            DrawPlayer(renderer);
        }

        if (_track == null)
        {
            return;
        }

        var figures = _track.DrawnFigures;
        for (var i = 0; i < figures.Count; i++)
        {
            DrawFigure(renderer, figures[i]);
        }
    }

    public void DrawOverlay(IRenderer renderer)
    {
        var camera = BattleCamera?.View ?? CameraView.Default;
        var screen = renderer.Size;
        DrawFigureSigns(renderer, camera, screen);
        DrawPreviews(renderer, camera, screen);
        DrawHints(renderer, camera, screen);
        DrawEffects(renderer, screen);
    }

    private void DrawLane(IRenderer renderer, int lane)
    {
        var path = Lanes[lane].lanePath;
        var color = Palette.Lane.WithAlpha(0.55f);
        var vertices = path.Vertices;
        for (var i = 1; i < vertices.Count - 1; i++)
        {
            // A flat strip per segment, so the lane reads as a road and not a thread.
            var from = path.ToWorld(vertices[i - 1]);
            var to = path.ToWorld(vertices[i]);
            var length = Vector3.Distance(from, to);
            if (length > 0.0001f)
            {
                renderer.DrawCube((from + to) / 2f, SceneMath.LookRotation(to - from), new Vector3(LaneWidth, 0.004f, length), color);
            }
        }

        // The beat point: where a figure stands on its beat.
        var flash = lane < _lineViews.Count ? _lineViews[lane].Color : Rgba.Clear;
        var hit = path.ToWorld(Vector3.Zero);
        renderer.DrawCylinder(hit - new Vector3(0f, 0.02f, 0f), Quaternion.Identity, 0.16f, 0.02f, Palette.Accent.WithAlpha(0.7f));
        if (flash.A > 0.01f)
        {
            renderer.DrawCylinder(hit, Quaternion.Identity, 0.2f, 0.04f, flash);
        }
    }

    private void DrawPlayer(IRenderer renderer)
    {
        // The player's place, a simple figure standing behind the beat line.
        var place = new Vector3(0f, -0.35f, 0.55f);
        var low = _effects?.LowHealthAlpha > 0.01f;
        var body = low ? Rgba.FromBytes(200, 80, 80) : Rgba.FromBytes(220, 220, 235);
        renderer.DrawCylinder(place, Quaternion.Identity, 0.07f, 0.3f, body);
        renderer.DrawSphere(place + new Vector3(0f, 0.38f, 0f), 0.065f, body);
    }

    private void DrawFigure(IRenderer renderer, LevelGestureView figure)
    {
        var doll = figure.Doll;
        if (doll is not { IsVisible: true })
        {
            return;
        }

        var type = figure.GestureModel.GestureLink.type;
        var visible = 1f - doll.DissolveValue;
        var baseColor = doll.DissolveValue > 0f && figure.GestureModel.IsHandled.CurrentValue ? doll.DissolveColor : BattleScenePalette.GestureColor(type);
        var color = Rgba.Lerp(baseColor, Rgba.White, doll.GlowValue * 0.35f).WithAlpha(visible);
        var size = FigureSize * figure.Scale * doll.AnchorScale * DissolveScale(visible, figure.GestureModel.IsHandled.CurrentValue);
        var center = figure.Position + new Vector3(0f, size * 0.5f, 0f);
        switch (type)
        {
            case GestureType.Jump or GestureType.Squat:
                renderer.DrawSphere(center, size * 0.6f, color);
                break;
            case GestureType.Shake or GestureType.TurnLeft or GestureType.TurnRight:
                renderer.DrawCylinder(figure.Position, Quaternion.Identity, size * 0.5f, size, color);
                break;
            default:
                renderer.DrawCube(center, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f), new Vector3(size), color);
                break;
        }

        if (doll.GlowValue > 0.01f)
        {
            renderer.DrawCylinder(figure.Position - new Vector3(0f, 0.01f, 0f), Quaternion.Identity, size * (0.7f + 0.3f * doll.GlowValue), 0.01f, Palette.Accent.WithAlpha(doll.GlowValue));
        }
    }

    private void DrawFigureSigns(IRenderer renderer, CameraView camera, Vector2 screen)
    {
        if (_track == null)
        {
            return;
        }

        var figures = _track.DrawnFigures;
        for (var i = 0; i < figures.Count; i++)
        {
            var figure = figures[i];
            if (figure.Doll is not { IsVisible: true } doll || figure.GestureModel.IsHandled.CurrentValue)
            {
                continue;
            }

            if (ScreenProjection.TryProject(camera, screen, figure.Position + new Vector3(0f, FigureSize * 1.4f, 0f), out var point))
            {
                // The figure carries its gesture's glyph, so the gesture reads from the figure itself.
                var glyph = UI.GamePictures.GestureGlyph(figure.GestureModel.GestureLink.type);
                var size = 30f + 18f * figure.GestureModel.MoveRatio.Value;
                var alpha = 1f - doll.DissolveValue;
                var center = new Vector2(point.X, point.Y - size * 0.5f);
                renderer.DrawCircle(center, size * 0.62f, Rgba.Black.WithAlpha(0.55f * alpha));
                renderer.DrawIcon(glyph, center, size, glyph.Color.WithAlpha(alpha));
            }
        }
    }

    private void DrawPreviews(IRenderer renderer, CameraView camera, Vector2 screen)
    {
        if (_previews is not { HasAppeared: true })
        {
            return;
        }

        for (var lane = 0; lane < _previews.Views.Count && lane < Lanes.Count; lane++)
        {
            var view = _previews.Views[lane];
            if (!view.IsActive || view.ActiveModel == null || !TryPreviewCenter(camera, screen, Lanes[lane], out var center))
            {
                continue;
            }

            renderer.DrawCircle(center, GestureKeyLabel.PreviewRadius, Rgba.Black.WithAlpha(0.45f * view.ShadowAlpha));
            renderer.DrawCircle(center, 22f * view.GlowAlpha, view.GestureColor.WithAlpha(0.9f * view.GlowAlpha));
            if (view.PerfectVfxRemaining > 0f)
            {
                renderer.DrawCircle(center, GestureKeyLabel.PreviewRadius + 30f * (1f - view.PerfectVfxRemaining / BattleGestureShadowView.PerfectVfxSeconds), view.PerfectVfxColor.WithAlpha(view.PerfectVfxRemaining));
            }

            // The preview shows the gesture's shadow icon in its colour.
            var glyph = UI.GamePictures.GestureGlyph(view.ActiveModel.GestureType);
            renderer.DrawIcon(glyph, center, GestureKeyLabel.PreviewRadius * 1.3f, glyph.Color.WithAlpha(view.ShadowAlpha));
            if (view.AdditionalMoneyFx && UI.GamePictures.Resolve("money_preset_tokens") is { } tokens)
            {
                renderer.DrawIcon(tokens, center + new Vector2(24f, -26f), 24f, tokens.Color.WithAlpha(view.ShadowAlpha));
            }

            if (KeyText(view.ActiveModel.GestureType) is { } key)
            {
                var at = GestureKeyLabel.BesidePreview(center, renderer.MeasureText(key, GestureKeyLabel.Size).X, screen.X);
                DrawShadowed(renderer, key, at.Position, GestureKeyLabel.Size, Palette.Accent, view.ShadowAlpha);
            }
        }
    }

    /// <summary>The centre of a lane's preview disc: hung under the lane's ring.</summary>
    public static bool TryPreviewCenter(CameraView camera, Vector2 screen, LevelGestureLineData lane, out Vector2 center)
    {
        var found = ScreenProjection.TryProject(camera, screen, lane.lanePath.ToWorld(Vector3.Zero), out var ring);
        center = ring + new Vector2(0f, GestureKeyLabel.PreviewDrop);
        return found;
    }

    /// <summary>The judgement burst's size in pixels at a 720-pixel-high window.</summary>
    public const float PerfectSize = 28f;

    /// <summary>
    /// A figure's size factor while it dissolves (<paramref name="visible"/> 1 whole, 0 gone). A handled one shrinks
    /// away to nothing: a missed figure runs on past the ring toward the camera, and at full size it stood as a large
    /// grey block over the lanes and the rings.
    /// </summary>
    public static float DissolveScale(float visible, bool handled) => handled ? visible : 0.6f + 0.4f * visible;

    /// <summary>The judgement label's opacity at <paramref name="remaining"/> of its life (1 new, 0 gone).</summary>
    /// <remarks>Never below 0.6 before it goes: with its shadow it still reads against the dark floor.</remarks>
    public static float PerfectAlpha(float remaining) => remaining <= 0f ? 0f : Math.Clamp(0.6f + remaining * 2f, 0.6f, 1f);

    // The combo title in the HUD canvas's units (1080 high): under the combo pips, whose box ends 170 down and 40 in.
    private const float ComboTitleSize = 54f;
    private const float ComboTitleFromRight = 310f;
    private const float ComboTitleTop = 176f;

    /// <summary>The hint's size in pixels at a 720-pixel-high window.</summary>
    public const float HintSize = 24f;

    /// <summary>The top of the hints' band, as a share of the screen's height: under the score box, above the lanes.</summary>
    public const float HintBand = 0.165f;

    /// <summary>The point a lane's hint centres on: the lane's far end, where its figures come from.</summary>
    private static bool TryHintAnchor(CameraView camera, Vector2 screen, LevelGestureLineData lane, out Vector2 point)
    {
        var path = lane.lanePath;
        var far = path.ToWorld(path.Vertices[^1]);
        return ScreenProjection.TryProject(camera, screen, far, out point);
    }

    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    // The label of each key, made once for the names in use: the previews draw them every frame.
    private string? KeyText(GestureType type)
    {
        var names = KeyNames;
        if (names == null)
            return null;
        if (!ReferenceEquals(names, _keyTextsFor))
        {
            _keyTexts.Clear();
            foreach (var (gesture, key) in names)
            {
                if (key.Length > 0)
                    _keyTexts[gesture] = GestureKeyLabel.Text(key);
            }
            _keyTextsFor = names;
        }
        return _keyTexts.TryGetValue(type, out var text) ? text : null;
    }

    private readonly Dictionary<GestureType, string> _keyTexts = [];
    private IReadOnlyDictionary<GestureType, string>? _keyTextsFor;

    private static void DrawShadowed(IRenderer renderer, string text, Vector2 at, float size, Rgba color, float alpha)
    {
        renderer.DrawText(text, at + new Vector2(1.5f, 1.5f), size, Rgba.Black.WithAlpha(0.6f * alpha));
        renderer.DrawText(text, at, size, color.WithAlpha(alpha));
    }

    private void DrawHints(IRenderer renderer, CameraView camera, Vector2 screen)
    {
        if (_hints == null)
        {
            return;
        }

        // The hints read in a band above the lanes' far ends, clear of the figures coming down and of the dancer;
        // sized with the window, and a hint that would run into the one before it drops a line.
        var size = HintSize * screen.Y / 720f;
        Span<RectF> placed = stackalloc RectF[8];
        var count = 0;
        for (var lane = 0; lane < _hints.Labels.Count && lane < Lanes.Count; lane++)
        {
            var label = _hints.Labels[lane];
            if (label.Alpha.Value <= 0.01f || label.Text.Length == 0)
            {
                continue;
            }

            if (TryHintAnchor(camera, screen, Lanes[lane], out var point))
            {
                var width = renderer.MeasureText(label.Text, size).X;
                var rect = new RectF(Math.Clamp(point.X - width / 2f, 8f, Math.Max(8f, screen.X - width - 8f)), screen.Y * HintBand, width, size);
                for (var i = 0; i < count; i++)
                {
                    if (Overlaps(rect, placed[i]))
                        rect = rect with { Y = placed[i].Y + size * 1.25f };
                }
                if (count < placed.Length)
                    placed[count++] = rect;
                var at = new Vector2(rect.X, rect.Y);
                renderer.DrawText(label.Text, at + new Vector2(2f, 2f), size, Rgba.Black.WithAlpha(0.6f * label.Alpha.Value));
                renderer.DrawText(label.Text, at, size, Rgba.White.WithAlpha(label.Alpha.Value));
            }
        }
    }

    private void DrawEffects(IRenderer renderer, Vector2 screen)
    {
        if (_effects == null)
        {
            return;
        }

        if (_effects.LowHealthAlpha > 0.01f)
        {
            var red = Rgba.FromBytes(255, 0, 0).WithAlpha(_effects.LowHealthAlpha);
            var edge = screen.Y * 0.08f;
            renderer.DrawRectangle(new RectF(0, 0, screen.X, edge), red);
            renderer.DrawRectangle(new RectF(0, screen.Y - edge, screen.X, edge), red);
            renderer.DrawRectangle(new RectF(0, 0, edge, screen.Y), red);
            renderer.DrawRectangle(new RectF(screen.X - edge, 0, edge, screen.Y), red);
        }

        // The HUD's canvas scale: the combo title hangs under the HUD's combo pips, at the top right.
        var hud = MathF.Min(screen.X / 1920f, screen.Y / 1080f);
        if (_effects.ComboTitle is { } title)
        {
            var size = ComboTitleSize * hud;
            var width = renderer.MeasureText(title, size).X;
            var center = screen.X - ComboTitleFromRight * hud;
            var x = Math.Clamp(center - width / 2f, 8f, Math.Max(8f, screen.X - width - 8f));
            renderer.DrawText(title, new Vector2(x, ComboTitleTop * hud), size, Palette.Accent.WithAlpha(Math.Min(1f, _effects.ComboTitleRemaining * 3f)));
        }

        if (_effects.PerfectBurstRemaining > 0f)
        {
            // Sized with the window as the hints are, in the gap between the score box and the hints' band; it rises a
            // little as it fades, never into the score box.
            var k = screen.Y / 720f;
            var t = _effects.PerfectBurstRemaining / BattleEffectController.PerfectBurstSeconds;
            var text = "PERFECT";
            var size = PerfectSize * k;
            var width = renderer.MeasureText(text, size).X;
            var top = screen.Y * HintBand - size - 2f * k - 6f * k * (1f - t);
            // Full colour for most of its life and a dark shadow under it: a yellow faded over the dark floor reads
            // as olive on black. It fades only a little, in its last fifth.
            var alpha = PerfectAlpha(t);
            var at = new Vector2((screen.X - width) / 2f, top);
            renderer.DrawText(text, at + new Vector2(2f, 2f) * k, size, Rgba.Black.WithAlpha(0.7f * alpha));
            renderer.DrawText(text, at, size, Rgba.FromBytes(255, 235, 4).WithAlpha(alpha));
        }
    }
}
