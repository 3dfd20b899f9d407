using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

public static partial class LegacySystemsScene
{
    public const string SkinsFile = "skins.json";

    public const string VideosFile = "videos.json";

    /// <summary>Where the game and tutorial figures stand, at the lines, facing down the track.</summary>
    public static readonly Vector3 PlayerSpot = new(0, 0, -1);

    /// <summary>Where the menu figure stands, facing the start view; the backpack and tribe figures stand further along.</summary>
    public static readonly Vector3 StageSpot = new(40, 0, 0);

    /// <summary>Between the menu, backpack and tribe figures' own spots.</summary>
    public const float StageGap = 12;

    static partial void BuildCharacters(LegacySystemsBuild build)
    {
        var skins = LegacySystemsContent.Read<LegacySkins>(build.ContentFolder, SkinsFile).skins;
        foreach (var skin in skins)
            skin.preferences = build.Developer.Preferences;
        build.Game.skinConfigs = skins;

        var figures = build.FiguresRoot = build.Scene.CreateObject("Figures");
        // Far enough apart that the start view shows one figure at a time; they face away from the track, so the
        // start view looking at them has nothing of the track behind.
        build.MenuAvatar = LegacyFigures.Dressable(figures.Transform, "Menu figure", StageSpot, Quaternion.Identity);
        build.BackpackAvatar = LegacyFigures.Dressable(figures.Transform, "Backpack figure", StageSpot + new Vector3(StageGap, 0, 0), Quaternion.Identity);
        build.TribeAvatar = LegacyFigures.Dressable(figures.Transform, "Tribe figure", StageSpot + new Vector3(2 * StageGap, 0, 0), Quaternion.Identity);
        foreach (var spot in new[] { build.MenuAvatar, build.BackpackAvatar, build.TribeAvatar })
            Floor(figures.Transform, spot.Transform.LocalPosition);
        build.GameAvatar = LegacyFigures.Dressable(figures.Transform, "Game figure", PlayerSpot, Quaternion.Identity);
        build.TutorialChar = LegacyFigures.Tutor(figures.Transform, "Tutorial figure", PlayerSpot);
        build.TutorialChar.SceneObject.SetActive(false);

        var root = build.Developer.Canvas.Root.Add(new Widget("Meta layer"));
        root.Fill();
        root.SortOrder = 50;
        build.Scene.CreateObject("Meta canvas").AddComponent<CanvasPart>().Root = root;
        build.MetaLayer = root;
        build.Onboardings = LegacyOnboardingPages.Build(build.Scene, root);
    }

    /// <summary>
    /// The dressed figure of the first choice's variant <paramref name="index"/> on a spot of its own, and the picture
    /// a camera under <paramref name="holder"/> takes of it every frame while the choice is up.
    /// </summary>
    internal static (CustomCharComponent Figure, RenderTarget Picture) ChoiceFigure(LegacySystemsBuild build, SceneObject holder, int index)
    {
        var spot = StageSpot + new Vector3((3 + index) * StageGap, 0, 0);
        var figure = LegacyFigures.Dressable(build.FiguresRoot.Transform, "Choice figure " + index, spot, Quaternion.Identity);
        var picture = build.Developer.Loop.Renderer.CreateRenderTarget(ChoicePicture.Width, ChoicePicture.Height);
        picture.Name = "Choice figure " + index;
        var eye = new SceneObject("Choice view", holder.Transform);
        eye.Transform.Position = spot + new Vector3(0, 1.05f, 4.3f);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 32;
        camera.ClearColor = ChoiceBackground;
        camera.TargetTexture = picture;
        camera.LookAt(spot + new Vector3(0, 1.05f, 0));
        holder.AddComponent<ChoicePicture>().picture = picture;
        return (figure, picture);
    }

    // A little lighter than the variant's card, so the picture reads as the figure's frame.
    private static readonly Rgba ChoiceBackground = new(0.22f, 0.24f, 0.35f);

    // A round floor the figure stands on in the start view.
    private static void Floor(Transform parent, Vector3 at)
    {
        var floor = new SceneObject("Stage floor", parent);
        floor.Transform.LocalPosition = at - new Vector3(0, 0.03f, 0);
        floor.Transform.LocalScale = new Vector3(2.6f, 0.06f, 2.6f);
        floor.AddComponent(new PrimitiveRenderer { Shape = PrimitiveShape.Cylinder, Color = Rgba.FromBytes(58, 64, 96) });
    }

    static partial void AddShopSystems(LegacySystemsBuild build)
    {
        build.AddSystem<CharShopSystem>(shop =>
        {
            shop.tutorialChar = build.TutorialChar;
            shop.menuAvatar = build.MenuAvatar;
            shop.gameAvatar = build.GameAvatar;
            shop.backpackAvatar = build.BackpackAvatar;
            shop.tribeAvatar = build.TribeAvatar;
            shop.menuController = LegacyFigures.Controller("Menu figure");
            shop.gameController = LegacyFigures.Controller("Game figure");
            shop.tutorialController = LegacyFigures.Controller("Tutorial figure");
            shop.skinColorMaterials = [.. LegacyFigures.SkinColors];
            shop.hairColorMaterials = [.. LegacyFigures.HairColors];
        });
        build.AddSystem<OnBoardingSystem>(onboarding => onboarding.onboardings = build.Onboardings);
    }

    static partial void AddServiceSystems(LegacySystemsBuild build)
    {
        var tables = LegacySystemsContent.Read<LegacySoundTables>(build.ContentFolder, LegacySoundTables.File);
        build.AddSystem<SoundSystem>(sound =>
        {
            sound.audio = build.Developer.OpenAudio();
            sound.banks = tables.banks;
            sound.soundEvents = tables.soundEvents;
            sound.soundParams = tables.soundParams;
        });
        build.AddSystem<StatsSystem>(stats =>
        {
            stats.firstBuyWindow = FindAny<FirstBuyWindow>(build.Scene);
            stats.tribeWindow = FindAny<TribeWindow>(build.Scene);
            stats.resetWindow = FindAny<ResetWindow>(build.Scene);
        });
        build.AddSystem<StaminaSystem>();
        build.AddSystem<ScoreUISystem>(score =>
        {
            var popup = new SceneObject("Score popup", score.Transform);
            score.scoreAnimator = popup.AddComponent<Animator>();
            score.scoreAnimator.Controller = LegacyFigures.ScorePopupController;
            score.lineScore = build.MetaLayer.Add(new UiLabel("Line score", "", 64) { Color = new Rgba(1f, 0.85f, 0.25f) });
            score.lineScore.Place(UiAnchor.Top, new Vector2(0, 200), new Vector2(400, 90));
        });
        build.AddSystem<VFXSystem>(vfx =>
        {
            vfx.perfectParticles = Particles(build.Scene, "Perfect particles", PlayerSpot + new Vector3(0, 1.2f, 1.5f), looping: false,
                new Rgba(1f, 0.85f, 0.2f));
            vfx.confetti = Particles(build.Scene, "Confetti", PlayerSpot + new Vector3(0, 3f, 4f), looping: true, new Rgba(0.95f, 0.3f, 0.6f));
            vfx.confetti.Palette = [new Rgba(0.95f, 0.3f, 0.6f), new Rgba(0.3f, 0.75f, 1f), new Rgba(1f, 0.85f, 0.2f), new Rgba(0.4f, 0.9f, 0.45f)];
        });
        var videos = LegacySystemsContent.Read<LegacyVideos>(build.ContentFolder, VideosFile);
        build.AddSystem<VideoSystem>(video =>
        {
            video.calibrationVideos = [.. videos.calibrationVideos];
            video.tutrialVideos = [.. videos.tutrialVideos];
            video.videoPlayer = new SceneObject("Video player", video.Transform).AddComponent<VideoPlayer>();
            video.calibrationTexture = build.MetaLayer.Add(new UiRawImage("Calibration video") { Active = false });
            video.calibrationTexture.Place(UiAnchor.TopRight, new Vector2(-40, 140), new Vector2(480, 270));
            video.tutorialTexture = build.MetaLayer.Add(new UiRawImage("Tutorial video") { Active = false });
            video.tutorialTexture.Place(UiAnchor.TopRight, new Vector2(-40, 140), new Vector2(480, 270));
        });
    }

    private static ParticleEmitter Particles(Scene scene, string name, Vector3 at, bool looping, Rgba color)
    {
        var holder = scene.CreateObject(name);
        holder.Transform.LocalPosition = at;
        var emitter = holder.AddComponent<ParticleEmitter>();
        emitter.Looping = looping;
        emitter.Burst = looping ? 40 : 24;
        emitter.Rate = looping ? 30 : 0;
        emitter.Spread = looping ? 70 : 45;
        emitter.Speed = looping ? 3 : 4;
        emitter.StartColor = color;
        emitter.EndColor = color.WithAlpha(0);
        return emitter;
    }

    // Windows may sit under objects that are still inactive while the scene is built.
    private static T? FindAny<T>(Scene scene) where T : class =>
        scene.RootObjects.SelectMany(root => root.GetComponentsInChildren<T>(includeInactive: true)).FirstOrDefault();
}

public sealed partial class LegacySystemsBuild
{
    public CustomCharComponent MenuAvatar { get; set; } = null!;

    public CustomCharComponent GameAvatar { get; set; } = null!;

    public CustomCharComponent BackpackAvatar { get; set; } = null!;

    public CustomCharComponent TribeAvatar { get; set; } = null!;

    public CharComponent TutorialChar { get; set; } = null!;

    public SceneObject FiguresRoot { get; set; } = null!;

    /// <summary>The onboarding pages, 0 to 6.</summary>
    public List<OnboardingComponent> Onboardings { get; set; } = [];

    /// <summary>The canvas layer of the onboarding pages, the score popup and the clips, above the windows.</summary>
    public Widget MetaLayer { get; set; } = null!;
}

/// <summary>content/legacy/systems/skins.json.</summary>
public sealed class LegacySkins
{
    public List<SkinConfig> skins = [];
}

/// <summary>content/legacy/systems/videos.json: clip paths relative to the content folder.</summary>
public sealed class LegacyVideos
{
    /// <summary>One per gesture type, by the type's number.</summary>
    public List<string> calibrationVideos = [];

    public List<string> tutrialVideos = [];
}
