/*
 * Turns the layout JSON of the lines prototype into a running scene made of widgets, scene objects
 * and components. Build clears stale singletons, then reads and checks the layout; a bad layout
 * ends in an error display, a good one goes to the nested Builder. The Builder creates the
 * managers, screens, sounds and world in a fixed order, because later parts take references to
 * earlier ones. The small view classes at the end subscribe to animators made by TriggerAnimator
 * and change labels, dots and gesture figures as states are entered. PressStart lets outside code
 * begin the game through the tutorial's own button.
 */
using System.Numerics;
using Game;
using Platform.Audio;
using Platform.Cameras;
using Platform.Haptics;
using Platform.Logging;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using R3;

/// <summary>Builds the lines prototype's scene from content/legacy/lines: screens, lines, the mover with its gestures, the avatar, camera and sounds.</summary>
public static class LinesScene
{
    public const string Name = "legacy-lines";
    public const string LayoutFile = "lines.json";
    /// <summary>
    /// Two buttons carry this name, one on the tutorial's last page and one on the main menu, so a
    /// search has to begin at the right screen to find the right one.
    /// </summary>
    public const string StartButtonName = "Start";
    public const string ReloadButtonName = "Reload";

    /// <summary>
    /// Shared by the loading screen, the tutorial screen and the camera's clear colour, so these
    /// screens and the empty part of the world match.
    /// </summary>
    private static readonly Rgba Backdrop = new(0.07f, 0.08f, 0.13f);
    private static readonly Rgba PanelColour = new(0.12f, 0.13f, 0.2f, 0.94f);
    private static readonly Rgba ButtonColour = new(0.25f, 0.45f, 0.75f);

    // How long a message or a score text stays up after its trigger.
    private const float MessageSeconds = 0.9f;

    /// <summary>Presses the tutorial's start button once the loading screen has given way to it; false until then.</summary>
    public static bool PressStart(UiCanvas canvas)
    {
        // The search for the button starts at the tutorial widget because the main menu has a
        // button with the same name. A tutorial that is missing, or hidden itself or through a
        // parent, gives false.
        if (canvas.Root.Find("Tutorial screen") is not { ActiveInHierarchy: true } tutorial || tutorial.Find(StartButtonName) is not UiButton start)
            return false;
        // Click runs the handler from BindButtons, which hides the tutorial and starts the game. A
        // second call therefore returns false unless something has shown the tutorial again.
        start.Click();
        return true;
    }

    public static string LayoutPath(string contentRoot) => Path.Combine(contentRoot, "legacy", "lines", LayoutFile);

    /// <summary>Reads the layout; a missing or broken file is an error text instead.</summary>
    public static (LinesLayout? Layout, string? Error) ReadLayout(string contentRoot)
    {
        // The path is also put into both error texts, so the reader of the message knows which
        // file to look at.
        var path = LayoutPath(contentRoot);
        try
        {
            var layout = LegacyAssets.Read<LinesLayout>(File.ReadAllText(path));
            // Parsing alone is not enough: the layout also reports its own problems, and a single
            // one rejects it. With two problems the error lists both, separated by a semicolon.
            var problems = layout.Problems();
            // Exactly one half of the pair is set on each return. Build relies on this when it
            // uses the error without a null check after finding no layout.
            return problems.Count == 0 ? (layout, null) : (null, $"The lines layout {path} cannot be played: {string.Join("; ", problems)}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // A missing file arrives here as a FileNotFoundException, which is an IOException.
            // Exception types outside the filter are not turned into text and go on to the caller.
            return (null, $"Unable to read the lines layout {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Fills the given scene from the layout under the context's content root. With an unusable
    /// layout it shows the error and returns before a widget or game object of the prototype is
    /// created.
    /// </summary>
    public static void Build(Scene scene, DeveloperSceneContext context)
    {
        // A launch after another loop's run must not meet that run's singletons.
        LinesSingletons.ClearStale(scene.Manager);

        var (layout, error) = ReadLayout(context.ContentRoot);
        if (layout == null)
        {
            DeveloperScenes.ShowBuildError(scene, context, "LinesScene", error!);
            return;
        }
        // The parent of the HUD and the four screens. It is transparent, so the 3D world shows
        // through wherever no screen covers it.
        var root = context.Canvas.Root.Add(new UiPanel("Lines prototype", Rgba.Clear));
        root.Fill();
        scene.CreateObject("Canvas").AddComponent<CanvasPart>().Root = root;
        new Builder(scene, context, layout, root).Build();
    }

    /// <summary>
    /// Holds what the build steps share, so that they need not pass it along. An instance is good
    /// for one Build call: a second would add the whole set of objects to the scene again.
    /// </summary>
    private sealed class Builder(Scene scene, DeveloperSceneContext context, LinesLayout layout, Widget root)
    {
        /// <summary>
        /// One instance serves the sound manager and the gestures alike.
        /// </summary>
        private readonly IHaptics _haptics = new LoggingHaptics();
        /// <summary>
        /// Line managers by line number. BuildWorld fills this and Build reads it afterwards for
        /// the MoveManager, so the world has to be built first.
        /// </summary>
        private readonly Dictionary<int, LineManager> _lines = [];

        /// <summary>
        /// Runs the steps in dependency order: screens before the UIManager and ScoreTracker that
        /// refer to them, input before the lines, lines before the MoveManager, and the buttons
        /// last. Check what a step reads before moving it.
        /// </summary>
        public void Build()
        {
            // The event and UI managers come first: the launcher and every subscriber need them when they wake.
            scene.CreateObject("EventManager").AddComponent(new EventManager());
            // Creates the widgets together with the animators and views that drive the message and
            // score texts. The components below only receive references to them.
            var screens = BuildScreens();
            scene.CreateObject("UIManager").AddComponent(new UIManager
            {
                messagesAnimator = screens.Messages,
                scoreAnimator = screens.Score,
                startCam = screens.StartCam,
                loadingScreen = screens.Loading,
                MainMenuScreen = screens.Menu,
                LevelEndScreen = screens.LevelEnd,
                TutorialScreen = screens.Tutorial,
            });
            // The scene opens on the loading screen; the menu and the level end wait for their calls.
            screens.Menu.Active = false;
            // The four screens are switched off only after the UIManager has been given them, so
            // it holds references to them and can be asked to show one later.
            screens.LevelEnd.Active = false;
            screens.Tutorial.Active = false;
            screens.Loading.Active = false;
            var sounds = BuildSounds();
            scene.CreateObject("AppLauncher").AddComponent(new AppLauncher());

            var game = scene.CreateObject("GameManager").AddComponent(new GameManager { setTargetFrameRate = context.SetTargetFrameRate });
            scene.CreateObject("ScoreTracker").AddComponent(new ScoreTracker
            {
                preferences = context.Preferences,
                tokensText = screens.TokensText,
                scoreText = screens.ScoreText,
                tokensPerSessionText = screens.SessionText,
                movesCount = screens.MovesText,
                movesCountResult = screens.MovesResult,
                comboText = screens.ComboText,
            });
            // Has to exist before BuildWorld, which hands it to each line's manager.
            var input = scene.CreateObject("InputHandler").AddComponent(new InputHandler { sensors = context.Sensors, motionArming = context.Arming });

            // Also fills _lines as a side effect, which the next statement copies into the
            // MoveManager.
            var world = BuildWorld(input);
            scene.CreateObject("MoveManager").AddComponent(new MoveManager { avatarAnim = world.Avatar, lines = [.. _lines.Values] });
            scene.CreateObject("VFXManager").AddComponent(new VFXManager { perfectParticles = world.PerfectParticles, confetti = world.Confetti });
            // Sits on the camera's own object and moves that object's transform. A layout without
            // curve keys gets a straight line that falls from 1 at time 0 to 0 at time 1, so the
            // shake still fades out.
            world.Camera.SceneObject.AddComponent(new CameraShakeMaker
            {
                activeCamera = world.Camera.Transform,
                shakeScale = layout.shake.scale,
                shakeFrequency = layout.shake.frequency,
                shakeTime = layout.shake.time,
                dumpCurve = layout.shake.curve.Count > 0 ? new AnimationCurve([.. layout.shake.curve]) : AnimationCurve.Linear(0, 1, 1, 0),
            });

            // Comes last because the handlers need the finished screens, the GameManager and the
            // SoundManager.
            BindButtons(screens, game, sounds);
        }

        /// <summary>
        /// Creates four audio sources as children of one holder, all playing into the same output,
        /// and hands them with their clips to the SoundManager on that holder.
        /// </summary>
        private SoundManager BuildSounds()
        {
            var holder = scene.CreateObject("SoundManager");
            // Opened once and shared by the sources below, not opened again for each one.
            var audio = context.OpenAudio();
            AudioSource Source(string name, bool loop = false)
            {
                var source = new SceneObject(name, holder.Transform).AddComponent(new AudioSource { Loop = loop, Output = audio });
                return source;
            }
            // A clip the layout does not list becomes null instead of an error, so the scene still
            // builds without that sound.
            AudioClip? Clip(string name) => layout.clips.TryGetValue(name, out var clip) ? clip.ToClip(name) : null;
            // The jingle and the track get their clips fixed on the source here. The Sfx and
            // PerfectSfx sources start without one, and the effect clips go to the SoundManager
            // separately.
            var jingle = Source("Jingle");
            jingle.Clip = Clip("jingle");
            // The only source that loops.
            var track = Source("Track", loop: true);
            track.Clip = Clip("track");
            return holder.AddComponent(new SoundManager
            {
                sfxSource = Source("Sfx"),
                trackSource = track,
                perfectSoundSfx = Source("PerfectSfx"),
                jingleSfx = jingle,
                missSound = Clip("missSound"),
                perfectSound = Clip("perfectSound"),
                completedSound = Clip("completedSound"),
                coinUISound = Clip("coinUISound"),
                buttonPressedSound = Clip("buttonPressedSound"),
                haptics = _haptics,
            });
        }

        /// <summary>
        /// Connects the three buttons to the game. Each handler plays the button sound before it
        /// acts, so the sound is requested before the game starts or the scene reloads.
        /// </summary>
        private static void BindButtons(Screens screens, GameManager game, SoundManager sounds)
        {
            screens.TutorialStart.OnClick.Subscribe(_ =>
            {
                sounds.PlayButtonSound();
                // The tutorial's own button also closes its screen; the game's start hides only the menu.
                screens.Tutorial.Active = false;
                game.StartGame();
            });
            screens.MenuStart.OnClick.Subscribe(_ =>
            {
                sounds.PlayButtonSound();
                game.StartGame();
            });
            screens.Reload.OnClick.Subscribe(_ =>
            {
                sounds.PlayButtonSound();
                game.SceneReload();
            });
        }

        /// <summary>
        /// Carries the widgets, animators and start camera that Build has to hand on to the
        /// UIManager, the ScoreTracker and BindButtons.
        /// </summary>
        private sealed record Screens(
            Widget Loading, Widget Tutorial, Widget Menu, Widget LevelEnd,
            UiButton TutorialStart, UiButton MenuStart, UiButton Reload,
            Animator Messages, Animator Score, VirtualCamera StartCam,
            UiLabel TokensText, UiLabel ScoreText, UiLabel SessionText, UiLabel MovesText, UiLabel MovesResult, UiLabel ComboText);

        /// <summary>
        /// Builds the HUD, both text animators with their views, and the four screens. It creates
        /// scene objects as well as widgets, because the animators and the start camera are
        /// components.
        /// </summary>
        private Screens BuildScreens()
        {
            var texts = layout.texts;
            // The play view's texts.
            var hud = root.Add(new UiPanel("HUD", Rgba.Clear));
            hud.Fill();
            Label(hud, texts.tokens, new Vector2(40, 30), 28, 300, TextAlign.Start);
            // The labels kept in variables start with placeholder values and are returned for the
            // ScoreTracker to use; the captions above them keep their layout text.
            var tokensText = Label(hud, "0", new Vector2(40, 66), 48, 300, TextAlign.Start);
            Label(hud, texts.session, new Vector2(40, 130), 24, 300, TextAlign.Start);
            var sessionText = Label(hud, "0.00", new Vector2(40, 160), 36, 300, TextAlign.Start);
            // Right-aligned in a box from 1580 to 1880, which leaves the same margin of 40 at the
            // right of a 1920-wide canvas as the left column has.
            var movesText = Label(hud, "MOVES: 0", new Vector2(1580, 30), 36, 300, TextAlign.End);
            var comboText = Label(hud, "", new Vector2(1580, 80), 36, 300, TextAlign.End);
            comboText.Color = new Rgba(1f, 0.8f, 0.3f);

            // A box 800 wide starting at 560 has its middle at 960, the centre of a 1920-wide
            // canvas. It starts hidden and empty until MessageView shows a text.
            var messageLabel = Label(hud, "", new Vector2(560, 200), 96, 800);
            messageLabel.Active = false;
            messageLabel.Color = new Rgba(1f, 0.92f, 0.4f);
            // These trigger names double as state names, and MessageView looks them up as keys in
            // the layout's message texts. A name changed here must change there too, or its
            // message stays hidden.
            var messages = TriggerAnimator(scene.CreateObject("Messages"), "Messages", ["Perfect", "Combo", "Good", "Miss", "Completed"]);
            messages.SceneObject.AddComponent(new MessageView { animator = messages, label = messageLabel, texts = texts.messages });

            var scoreText = Label(hud, "", new Vector2(860, 330), 56, 200);
            scoreText.Active = false;
            scoreText.Color = new Rgba(0.5f, 1f, 0.6f);
            // The Play trigger shows the text and the integer LineNumber says over which line. The
            // number has to be set before the Play state is entered, since the view reads it at
            // that moment.
            var score = TriggerAnimator(scene.CreateObject("ScoreText"), "ScoreText", ["Play"], ints: ["LineNumber"]);
            // The map from line number to x position throws on a duplicate number, so line numbers
            // must be unique in the layout.
            score.SceneObject.AddComponent(new ScoreTextView { animator = score, label = scoreText, lineX = layout.lines.ToDictionary(l => l.number, l => l.x) });

            var startCam = scene.CreateObject("StartCam").AddComponent(new VirtualCamera());
            var loading = BuildLoading(texts);
            var (tutorial, tutorialStart) = BuildTutorial(texts);

            // The positions on this screen and the next are offsets from the centre, with negative
            // y above it: the title at -220, the hint at -90 and the button at 80.
            var menu = Screen("Main menu");
            Label(menu, texts.title, new Vector2(0, -220), 96, 1400, center: true);
            Label(menu, texts.menuHint, new Vector2(0, -90), 36, 1400, center: true);
            var menuStart = Button(menu, StartButtonName, texts.start, new Vector2(0, 80));

            var levelEnd = Screen("Level end");
            Label(levelEnd, texts.levelEnd, new Vector2(0, -240), 88, 1400, center: true);
            Label(levelEnd, texts.moves, new Vector2(0, -100), 30, 360, center: true);
            var movesResult = Label(levelEnd, "0", new Vector2(0, -40), 56, 360, center: true);
            var reload = Button(levelEnd, ReloadButtonName, texts.reload, new Vector2(0, 120));

            return new Screens(loading, tutorial, menu, levelEnd, tutorialStart, menuStart, reload, messages, score, startCam,
                tokensText, scoreText, sessionText, movesText, movesResult, comboText);
        }

        /// <summary>
        /// Builds the loading screen and a scene object with the component that is given its bar.
        /// </summary>
        private Widget BuildLoading(LinesTexts texts)
        {
            // Sort order 30 ranks this screen above the tutorial at 20 and above the menu and
            // level end at 10, which settles what is in front when more than one is active.
            var loading = root.Add(new UiPanel("Loading screen", Backdrop) { SortOrder = 30 });
            loading.Fill();
            Label(loading, texts.title, new Vector2(0, -160), 96, 1400, center: true);
            Label(loading, texts.loading, new Vector2(0, 10), 40, 800, center: true);
            var frame = loading.Add(new UiPanel("Bar frame", new Rgba(0.2f, 0.22f, 0.3f)) { CornerRadius = 12 });
            frame.Place(UiAnchor.Center, new Vector2(0, 110), new Vector2(900, 44));
            // Starts empty. The inset of 4 on each side leaves 892 by 36 of the 900 by 44 frame,
            // so the frame stays visible as a border.
            var bar = frame.Add(new UiImage("Bar") { Color = new Rgba(0.35f, 0.75f, 1f), CornerRadius = 12, FillAmount = 0 });
            bar.Fill(4, 4, 4, 4);
            scene.CreateObject("Loading bar").AddComponent(new loadingbar { rectComponent = frame, imageComp = bar });
            return loading;
        }

        /// <summary>
        /// Lays the pages side by side on one wide strip that the swiper moves, and adds a row of
        /// dots that follows the page. Returns the screen with its start button, which exists only
        /// on the last page.
        /// </summary>
        private (Widget Screen, UiButton Start) BuildTutorial(LinesTexts texts)
        {
            var width = context.Canvas.ReferenceResolution.X;
            // Clipping hides the neighbouring pages, which lie outside the screen on the strip.
            var tutorial = root.Add(new UiPanel("Tutorial screen", Backdrop) { SortOrder = 20, ClipsChildren = true });
            tutorial.Fill();
            // A layout without pages still gets one that shows the title. This keeps at least one
            // page in the loop below, so the start button is always created and the return value
            // is not null.
            var pages = layout.pages.Count == 0 ? [new LinesPage { title = texts.title }] : layout.pages;
            // The drag surface holds the pages, so a drag that starts on a card or a button still turns them.
            var area = tutorial.Add(new SwipeArea { RaycastTarget = true });
            area.Fill();
            var strip = area.Add(new UiPanel("Pages", Rgba.Clear));
            // With three pages and a reference width of 1920 the strip is 5760 wide and its pages
            // begin at 0, 1920 and 3840.
            strip.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(width * pages.Count, context.Canvas.ReferenceResolution.Y));
            UiButton? start = null;
            for (var i = 0; i < pages.Count; i++)
            {
                var page = strip.Add(new UiPanel("Page " + (i + 1), Rgba.Clear));
                page.Place(UiAnchor.TopLeft, new Vector2(width * i, 0), new Vector2(width, context.Canvas.ReferenceResolution.Y));
                var card = page.Add(new UiPanel("Card", PanelColour) { CornerRadius = 24 });
                card.Place(UiAnchor.Center, new Vector2(0, -60), new Vector2(1200, 560));
                Label(card, pages[i].title, new Vector2(0, -180), 64, 1100, center: true);
                var text = card.Add(new UiLabel("Text", pages[i].text, 40) { PlainText = true, Wrap = true });
                text.Place(UiAnchor.Center, new Vector2(0, 10), new Vector2(1050, 220));
                if (i == pages.Count - 1)
                    start = Button(card, StartButtonName, texts.start, new Vector2(0, 190));
            }
            // The page width is given in the canvas's reference units, the same ones used to place
            // the pages, and not in window pixels.
            var swiper = scene.CreateObject("Page swiper").AddComponent(new PageSwiper
            {
                panel = strip,
                totalPages = pages.Count,
                screenWidth = () => width,
            });
            // Set afterwards because the swiper needs the strip, and the strip is itself a child
            // of this area.
            area.swiper = swiper;
            Label(tutorial, texts.swipe, new Vector2(0, 380), 30, 900, center: true);

            var dots = tutorial.Add(new UiPanel("Dots", Rgba.Clear));
            // At most six dots, to match the six page triggers of the dots animator below. Each
            // dot has a slot of 60, so three pages make a row 180 wide.
            dots.Place(UiAnchor.Center, new Vector2(0, 450), new Vector2(60 * Math.Min(pages.Count, 6), 40));
            var dotImages = new List<UiPanel>();
            for (var i = 0; i < Math.Min(pages.Count, 6); i++)
            {
                var dot = dots.Add(new UiPanel("Dot " + (i + 1), new Rgba(0.4f, 0.42f, 0.5f)) { CornerRadius = 12 });
                // A dot of 24 with 18 on either side fills its slot of 60: the first three start
                // at 18, 78 and 138.
                dot.Place(UiAnchor.TopLeft, new Vector2(60 * i + 18, 8), new Vector2(24, 24));
                dotImages.Add(dot);
            }
            var dotsObject = scene.CreateObject("Tutorial dots");
            // The first page is also the resting state, so no separate idle state is added.
            // Without a return transition a page's dot stays lit until another page is triggered.
            var dotsAnimator = TriggerAnimator(dotsObject, "Dots", ["Page1", "Page2", "Page3", "Page4", "Page5", "Page6"], idle: "Page1", returns: false);
            dotsObject.AddComponent(new TutorialDotsSwitcher { pageSwiper = swiper, animator = dotsAnimator });
            dotsObject.AddComponent(new DotsView { animator = dotsAnimator, dots = dotImages });
            return (tutorial, start!);
        }

        /// <summary>
        /// Carries what the MoveManager, the VFXManager and the camera shake need from the finished
        /// world.
        /// </summary>
        private sealed record World(Camera Camera, Animator Avatar, ParticleEmitter PerfectParticles, ParticleEmitter Confetti);

        /// <summary>
        /// Places camera, floor, lines, avatar and mover. The lines stand still in the scene, while
        /// the gestures and the level end are children of the mover and travel with it.
        /// </summary>
        private World BuildWorld(InputHandler input)
        {
            var cameraObject = scene.CreateObject("Main Camera");
            cameraObject.Transform.Position = new Vector3(0, 5.2f, -8.5f);
            var camera = cameraObject.AddComponent(new Camera { FieldOfView = 50, ClearColor = Backdrop });
            camera.LookAt(new Vector3(0, 0, 5));

            // The floor is 0.1 thick and centred at -0.05, so its top lies at height 0. Along the
            // track it reaches from -10 to 70.
            Primitive(scene.CreateObject("Track").Transform, "Floor", PrimitiveShape.Cube, new Vector3(0, -0.05f, 30), new Vector3(7, 0.1f, 80), new Rgba(0.16f, 0.17f, 0.24f));
            var colours = layout.colours;
            foreach (var line in layout.lines)
                _lines[line.number] = BuildLine(line, input, colours);

            var avatar = BuildAvatar();

            var moverObject = scene.CreateObject("Mover");
            moverObject.Transform.Position = Vector3.Zero;
            // Half a turn about the vertical axis reverses the local x and z axes. Children of the
            // mover are therefore placed with both signs flipped to end up where the layout puts
            // them.
            moverObject.Transform.Rotation = SceneMath.Euler(0, 180, 0);
            moverObject.AddComponent(new Mover { speed = layout.mover.speed });
            // One template is shared by all gestures, so it is made before the loop.
            var coinTemplate = CoinTemplate();
            var index = 0;
            foreach (var g in layout.gestures)
                BuildGesture(moverObject.Transform, g, coinTemplate, index++);
            // The tag is the constant that LineManager defines, so both sides keep using the same
            // name.
            var end = new SceneObject("Level end", moverObject.Transform) { Tag = LineManager.LevelEndTag };
            end.Transform.LocalPosition = new Vector3(0, 0.5f, -layout.levelEnd);
            // The gate spans the outermost lines plus 1.5 on each side: lines from -2 to 2 give a
            // width of 7. An empty list of lines would throw here.
            var width = layout.lines.Max(l => l.x) - layout.lines.Min(l => l.x) + 3;
            end.AddComponent(new TriggerVolume { Size = new Vector3(width, 1, 0.6f) });
            Primitive(end.Transform, "Gate", PrimitiveShape.Cube, new Vector3(0, 1.2f, 0), new Vector3(width, 0.2f, 0.2f), new Rgba(1f, 0.85f, 0.3f));

            // Both emitters are children of the avatar, so their positions are relative to it:
            // this one just above the head, the confetti higher and 2 further along z.
            var perfect = new SceneObject("Perfect particles", avatar.Transform).AddComponent(new ParticleEmitter
            {
                Seed = 5, Burst = 40, Speed = 4, Spread = 50, Lifetime = 0.8f, StartColor = new Rgba(0.5f, 1f, 0.6f), StartSize = 0.1f,
            });
            perfect.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
            var confetti = new SceneObject("Confetti", avatar.Transform).AddComponent(new ParticleEmitter
            {
                Seed = 9, Burst = 120, Speed = 6, Spread = 70, Lifetime = 2.5f, StartColor = new Rgba(1f, 0.5f, 0.8f), EndColor = new Rgba(0.4f, 0.8f, 1f, 0),
                Shape = PrimitiveShape.Cube, StartSize = 0.12f, Gravity = new Vector3(0, -3, 0),
            });
            confetti.Transform.LocalPosition = new Vector3(0, 3, 2);
            return new World(camera, avatar, perfect, confetti);
        }

        /// <summary>
        /// Builds one line's trigger zone, its light, the mark for the perfect area and its number,
        /// then adds the LineManager that is given the light and the layout's colours.
        /// </summary>
        private LineManager BuildLine(LinesLine line, InputHandler input, LinesColours colours)
        {
            var zone = scene.CreateObject("Line " + line.number);
            zone.Transform.Position = new Vector3(line.x, 0.5f, line.z);
            zone.AddComponent(new TriggerVolume { Size = new Vector3(1.4f, 1, line.zoneDepth) });
            var light = new SceneObject("Line light", zone.Transform);
            // The zone's centre is at height 0.5, so the light's centre comes to 0.02. At 0.04
            // thick it rests on the floor instead of sinking into it.
            light.Transform.LocalPosition = new Vector3(0, -0.48f, 0);
            light.Transform.LocalScale = new Vector3(1.5f, 0.04f, line.zoneDepth);
            light.AddComponent(new PrimitiveRenderer { Shape = PrimitiveShape.Cube, Color = new Rgba(0.3f, 0.32f, 0.42f) });
            // The mark shows the perfect area at its true depth: a radius of 0.3 gives 0.6, half
            // on each side of the line's centre. Its top is slightly higher than the light's, so
            // the light does not cover it.
            Primitive(zone.Transform, "Perfect mark", PrimitiveShape.Cube, new Vector3(0, -0.44f, 0), new Vector3(1.5f, 0.05f, line.perfectRadius * 2), new Rgba(0.45f, 0.48f, 0.6f));
            var number = new SceneObject("Number", zone.Transform).AddComponent(new WorldLabel { Text = line.number.ToString(System.Globalization.CultureInfo.InvariantCulture), Size = 34 });
            // Puts the number 0.4 in front of the zone's near edge, on the camera's side. A zone 2
            // deep places it at -1.4.
            number.Transform.LocalPosition = new Vector3(0, -0.4f, -line.zoneDepth / 2 - 0.4f);
            return zone.AddComponent(new LineManager
            {
                lineNumber = line.number,
                lineUI = light,
                inputHandler = input,
                perfectHitVolume = line.perfectRadius,
                greenColor = LinesColours.ToRgba(colours.green),
                yellowColor = LinesColours.ToRgba(colours.yellow),
                redColor = LinesColours.ToRgba(colours.red),
            });
        }

        /// <summary>
        /// Builds one gesture as a child of the mover: trigger volume, figure, name, marker,
        /// effects and debris. The index numbers the object and seeds its random effects.
        /// </summary>
        private void BuildGesture(Transform mover, LinesGesture g, ParticleEmitter coins, int index)
        {
            // Throws when no line has the gesture's number, so a gesture must name a line that
            // exists in the layout.
            var x = layout.lines.First(l => l.number == g.line).x;
            var obj = new SceneObject($"Gesture {index + 1} {g.type}", mover) { Tag = LineManager.GestureTag };
            // The object stays inactive until the last line of the method, so that it becomes
            // active only with its components and references complete.
            obj.SetActive(false);
            // The mover faces the player, so its local axes run the other way.
            obj.Transform.LocalPosition = new Vector3(-x, 0.6f, -g.distance);
            obj.AddComponent(new TriggerVolume { Size = new Vector3(0.6f, 0.6f, 0.6f) });
            var colour = MoveColour(g.type);
            var figure = new SceneObject("Figure", obj.Transform);
            figure.AddComponent(new PrimitiveRenderer { Shape = PrimitiveShape.Cube, Color = colour });
            figure.Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.2f);
            var label = new SceneObject("Move", obj.Transform).AddComponent(new WorldLabel { Text = MoveText(g.type), Size = 24 });
            label.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
            // Neither state returns to idle: a gesture that was hit or missed keeps that look. The
            // Gesture component and GestureLook share this animator, the one to drive it and the
            // other to follow its states.
            var anim = TriggerAnimator(obj, "Gesture", ["Activate", "Miss"], returns: false);
            obj.AddComponent(new GestureLook { animator = anim, figure = figure, label = label });

            var marker = new SceneObject("Marker", obj.Transform);
            marker.Transform.LocalPosition = new Vector3(0, -0.55f, 0);
            marker.AddComponent(new PrimitiveRenderer { Shape = PrimitiveShape.Cylinder, Color = new Rgba(1f, 1f, 0.6f) }).Transform.LocalScale = new Vector3(1.1f, 0.03f, 1.1f);
            // Unlike the two bursts below, this emitter runs from the start and without end. The
            // seeds are the index plus different offsets, so the effects of one gesture differ but
            // come out the same at the next build.
            var markerPs = marker.AddComponent(new ParticleEmitter { Seed = index + 11, Burst = 0, Rate = 30, Looping = true, Speed = 1.2f, Lifetime = 0.5f, PlayOnStart = true, StartSize = 0.06f, StartColor = new Rgba(1f, 1f, 0.6f) });
            var hit = new SceneObject("Hit effect", obj.Transform).AddComponent(new ParticleEmitter { Seed = index + 31, Burst = 24, Speed = 3, Spread = 60, Lifetime = 0.6f, StartColor = colour });
            var wrong = new SceneObject("Wrong move effect", obj.Transform).AddComponent(new ParticleEmitter { Seed = index + 51, Burst = 16, Speed = 2, Lifetime = 0.5f, StartColor = new Rgba(0.9f, 0.2f, 0.2f) });

            var explosion = new SceneObject("Perfect explosion", obj.Transform);
            // A fixed seed gives a gesture the same debris on each build.
            var debris = new Random(index + 71);
            for (var i = 0; i < 6; i++)
            {
                var piece = new SceneObject("Piece " + (i + 1), explosion.Transform);
                // Sets the six pieces in three columns and two rows around the centre. Piece index
                // 4 has column 4 % 3 - 1 = 0 and row 4 / 3 - 0.5 = 0.5, so it sits at (0, 0.15).
                // The division is on integers on purpose.
                piece.Transform.LocalPosition = new Vector3((i % 3 - 1) * 0.3f, (i / 3 - 0.5f) * 0.3f, 0);
                piece.Transform.LocalScale = new Vector3(0.25f);
                piece.AddComponent(new PrimitiveRenderer { Shape = PrimitiveShape.Cube, Color = colour });
                // The speeds fall between -2 and 2 sideways, 3 and 5 upwards, and -1 and 1 in
                // depth, so the pieces scatter mainly upwards.
                piece.AddComponent(new Rigidbody
                {
                    IsKinematic = true,
                    Velocity = new Vector3((float)debris.NextDouble() * 4 - 2, 3 + (float)debris.NextDouble() * 2, (float)debris.NextDouble() * 2 - 1),
                });
            }
            // Hidden until something activates it; the Gesture below receives this object for the
            // perfect hit.
            explosion.SetActive(false);
            obj.AddComponent(new Gesture
            {
                anim = anim,
                hitEffect = hit,
                wrongMoveEffect = wrong,
                coinEffect = coins,
                currentPs = markerPs,
                perfectHitExplosion = explosion,
                type = (int)g.type,
                haptics = _haptics,
            });
            obj.SetActive(true);
        }

        /// <summary>
        /// Makes the coin emitter that the gestures refer to.
        /// </summary>
        private ParticleEmitter CoinTemplate()
        {
            var prefab = new Prefab("Coin effect", () =>
            {
                var coin = new SceneObject("Coin effect");
                coin.AddComponent(new ParticleEmitter { Seed = 3, Burst = 12, Speed = 2.5f, Spread = 35, Lifetime = 0.7f, StartColor = new Rgba(1f, 0.85f, 0.2f), Shape = PrimitiveShape.Cylinder, StartSize = 0.14f });
                return coin;
            });
            var templates = scene.CreateObject("Templates");
            // The parent is switched off before the template is put under it, so the template is
            // never active in the scene itself.
            templates.SetActive(false);
            var template = prefab.Instantiate(templates.Transform);
            // Cannot be null, because the factory above adds the emitter to the object it returns.
            return template.GetComponent<ParticleEmitter>()!;
        }

        /// <summary>
        /// Assembles a figure from primitives and gives it an animator that raises its arms.
        /// </summary>
        private Animator BuildAvatar()
        {
            var avatar = scene.CreateObject("Avatar");
            // Stands between the camera at -8.5 and the point on the track that the camera looks
            // at, so the player sees it in front of the lines.
            avatar.Transform.Position = new Vector3(0, 0, -3.6f);
            var skin = new Rgba(0.95f, 0.75f, 0.6f);
            var shirt = new Rgba(0.3f, 0.55f, 0.95f);
            Primitive(avatar.Transform, "Legs", PrimitiveShape.Cube, new Vector3(0, 0.45f, 0), new Vector3(0.45f, 0.9f, 0.3f), new Rgba(0.2f, 0.22f, 0.35f));
            Primitive(avatar.Transform, "Body", PrimitiveShape.Cube, new Vector3(0, 1.25f, 0), new Vector3(0.6f, 0.75f, 0.35f), shirt);
            Primitive(avatar.Transform, "Head", PrimitiveShape.Sphere, new Vector3(0, 1.85f, 0), new Vector3(0.42f), skin);
            // The names must equal the bone track names in AvatarController, since the clips find
            // the arms by name.
            foreach (var (name, side) in new[] { ("LeftArm", -1f), ("RightArm", 1f) })
            {
                // The empty shoulder object is the pivot. The arm hangs below it by about half its
                // length, so turning the shoulder swings the arm from its upper end and not around
                // its middle.
                var shoulder = new SceneObject(name, avatar.Transform);
                shoulder.Transform.LocalPosition = new Vector3(0.4f * side, 1.55f, 0);
                Primitive(shoulder.Transform, "Arm", PrimitiveShape.Cube, new Vector3(0, -0.32f, 0), new Vector3(0.16f, 0.65f, 0.16f), skin);
            }
            var anim = avatar.AddComponent(new Animator());
            anim.Controller = AvatarController();
            return anim;
        }

        /// <summary>
        /// Either trigger can interrupt whatever state is playing, and both clips lead back to Idle
        /// when they end.
        /// </summary>
        private static AnimatorController AvatarController()
        {
            // Both arms start at rest, reach their angle at 0.2 seconds and are back at rest at
            // 0.6. The left angle is negated so that both arms swing outwards: 160 and 160 raises
            // both, 20 and 150 lifts mainly the right one.
            BoneClip Raise(string name, float left, float right) => new(name, 0.6f,
            [
                new BoneTrack("LeftArm", [new BoneKey(0, Quaternion.Identity), new BoneKey(0.2f, SceneMath.Euler(0, 0, -left)), new BoneKey(0.6f, Quaternion.Identity)]),
                new BoneTrack("RightArm", [new BoneKey(0, Quaternion.Identity), new BoneKey(0.2f, SceneMath.Euler(0, 0, right)), new BoneKey(0.6f, Quaternion.Identity)]),
            ]);
            // Has no tracks, so it moves no bones. Both moves end at rest, which lets them pass
            // into it without a jump.
            var idle = new BoneClip("Idle", 1, []);
            return new AnimatorController("Lines avatar", [("Perfect", AnimatorParameterType.Trigger), ("Hit", AnimatorParameterType.Trigger)],
            [
                new AnimatorLayer("Base", "Idle",
                [
                    new AnimatorState("Idle", idle),
                    new AnimatorState("Perfect", Raise("Perfect", 160, 160), Loop: false),
                    new AnimatorState("Hit", Raise("Hit", 20, 150), Loop: false),
                ],
                [
                    new AnimatorTransition(null, "Perfect", AnimatorConditionMode.Trigger, "Perfect", Duration: 0.05f),
                    new AnimatorTransition(null, "Hit", AnimatorConditionMode.Trigger, "Hit", Duration: 0.05f),
                    new AnimatorTransition("Perfect", "Idle", AnimatorConditionMode.ExitTime),
                    new AnimatorTransition("Hit", "Idle", AnimatorConditionMode.ExitTime),
                ]),
            ]);
        }

        private Widget Screen(string name)
        {
            var screen = root.Add(new UiPanel(name, new Rgba(0.05f, 0.06f, 0.1f, 0.82f)) { SortOrder = 10 });
            screen.Fill();
            return screen;
        }

        /// <summary>
        /// Adds a single-line label whose widget name is its starting text. The position counts
        /// from the parent's top left corner, or from its centre when asked. The height is 1.4
        /// times the font size, so size 40 gets a box of 56.
        /// </summary>
        private static UiLabel Label(Widget parent, string text, Vector2 at, float size, float width, TextAlign align = TextAlign.Center, bool center = false)
        {
            var label = parent.Add(new UiLabel(text, text, size) { HorizontalAlign = align, Wrap = false, PlainText = true });
            label.Place(center ? UiAnchor.Center : UiAnchor.TopLeft, at, new Vector2(width, size * 1.4f));
            return label;
        }

        /// <summary>
        /// Adds a button of fixed size, placed from the parent's centre. The name is for finding it
        /// and the text for showing, so the layout can change the wording without breaking
        /// PressStart.
        /// </summary>
        private static UiButton Button(Widget parent, string name, string text, Vector2 at)
        {
            var button = parent.Add(new UiButton(name, ButtonColour) { CornerRadius = 16 });
            button.Place(UiAnchor.Center, at, new Vector2(420, 100));
            button.Label = button.Add(new UiLabel("Label", text, 44) { PlainText = true });
            button.Label.Fill();
            return button;
        }

        /// <summary>
        /// Adds a coloured shape as a child; position and scale are relative to the parent.
        /// </summary>
        private static SceneObject Primitive(Transform parent, string name, PrimitiveShape shape, Vector3 at, Vector3 scale, Rgba colour)
        {
            var obj = new SceneObject(name, parent);
            obj.Transform.LocalPosition = at;
            obj.Transform.LocalScale = scale;
            obj.AddComponent(new PrimitiveRenderer { Shape = shape, Color = colour });
            return obj;
        }
    }

    /// <summary>An animator whose states are its triggers: each trigger enters its state, which (when it returns) goes back to idle after a moment.</summary>
    internal static Animator TriggerAnimator(SceneObject owner, string name, string[] triggers, string idle = "Idle", bool returns = true, string[]? ints = null)
    {
        // The score animator, for example, gets the trigger Play and the integer LineNumber. Its
        // states are Idle and Play, with Play entered by its trigger and left again after 0.9
        // seconds.
        var parameters = triggers.Select(t => (t, AnimatorParameterType.Trigger)).Concat((ints ?? []).Select(i => (i, AnimatorParameterType.Int))).ToList();
        var states = new List<AnimatorState>();
        // When the idle name is itself a trigger, as with the dots' first page, its state comes
        // from the list below. Adding it here too would create it twice.
        if (!triggers.Contains(idle))
            states.Add(new AnimatorState(idle, new BoneClip(idle, 1, [])));
        // The clips are empty and only give a state its length. A returning state plays once so
        // that it reaches its end and leaves; one that stays loops.
        states.AddRange(triggers.Select(t => new AnimatorState(t, new BoneClip(t, MessageSeconds, []), Loop: !returns)));
        // A null source allows the change from whatever state is current, so a new message can
        // replace one that is still showing.
        var transitions = triggers.Select(t => new AnimatorTransition(null, t, AnimatorConditionMode.Trigger, t, Duration: 0)).ToList();
        if (returns)
            transitions.AddRange(triggers.Select(t => new AnimatorTransition(t, idle, AnimatorConditionMode.ExitTime, Duration: 0)));
        var animator = owner.AddComponent(new Animator());
        animator.Controller = new AnimatorController(name, parameters, [new AnimatorLayer("Base", idle, states, transitions)]);
        return animator;
    }

    /// <summary>A view that follows the states its animator enters.</summary>
    private abstract class AnimatorStateView : Component
    {
        public Animator? animator;

        /// <summary>
        /// The animator has to be assigned before this runs; without one the view never subscribes.
        /// A subclass that overrides this must call the base method.
        /// </summary>
        protected override void Awake()
        {
            if (animator != null)
                animator.StateEntered += OnState;
        }

        protected override void OnDestroy()
        {
            // Removes the handler so that the animator does not keep calling a view that has been
            // destroyed.
            if (animator != null)
                animator.StateEntered -= OnState;
        }

        protected abstract void OnState(int layer, string state);
    }

    /// <summary>Shows the message of the messages animator's state; idle shows none.</summary>
    private sealed class MessageView : AnimatorStateView
    {
        public UiLabel? label;
        public Dictionary<string, string> texts = [];

        protected override void OnState(int layer, string state)
        {
            if (label == null)
                return;
            // The idle state has no entry in the layout's texts, so returning to it hides the
            // label. The same happens to a message the layout leaves out.
            label.Active = texts.TryGetValue(state, out var text);
            label.Text = text ?? "";
        }
    }

    /// <summary>Shows the score text over the line the score animator names.</summary>
    private sealed class ScoreTextView : AnimatorStateView
    {
        public UiLabel? label;
        public Dictionary<int, float> lineX = [];

        protected override void OnState(int layer, string state)
        {
            if (label == null || animator == null)
                return;
            label.Active = state == "Play";
            // An unknown line number gives 0, which puts the text in the middle.
            var x = lineX.GetValueOrDefault(animator.GetInteger(Animator.StringToHash("LineNumber")));
            // Converts the line's x in the world to canvas units at 190 per unit. The label is 200
            // wide, so x 0 centres it at 960, and a line at x 1 moves it from 860 to 1050.
            label.Position = new Vector2(860 + x * 190, 330);
        }
    }

    /// <summary>Lights the dot of the dots animator's page.</summary>
    private sealed class DotsView : AnimatorStateView
    {
        public List<UiPanel> dots = [];

        protected override void Awake()
        {
            // Lights the first dot directly, so the row is right before a page state has been
            // reported.
            Light(0);
            base.Awake();
        }

        protected override void OnState(int layer, string state)
        {
            // Skips the four letters of the prefix and turns the page number into an index: Page3
            // gives 3 and lights dot 2. Names that do not fit are ignored and leave the dots as
            // they are.
            if (state.StartsWith("Page", StringComparison.Ordinal) && int.TryParse(state.AsSpan(4), out var page))
                Light(page - 1);
        }

        /// <summary>
        /// Recolours the whole row, so the previous dot goes out without being remembered. An index
        /// beyond the last dot leaves them all unlit.
        /// </summary>
        private void Light(int index)
        {
            for (var i = 0; i < dots.Count; i++)
                dots[i].Color = i == index ? new Rgba(1f, 0.85f, 0.3f) : new Rgba(0.4f, 0.42f, 0.5f);
        }
    }

    /// <summary>The gesture figure's answer to its animator: gone on a hit, greyed on a miss; its name shows once it comes near.</summary>
    private sealed class GestureLook : AnimatorStateView
    {
        // Names further down the track would pile up on the horizon.
        private const float NameDistance = 20;

        public SceneObject? figure;
        public WorldLabel? label;
        /// <summary>
        /// Set once on a hit and never cleared. It stops Update from showing the name again after
        /// OnState has hidden it.
        /// </summary>
        private bool _hit;

        protected override void Update(float deltaTime)
        {
            // Compares the scene position, which changes as the mover carries the gesture closer:
            // at z 25 the name is hidden, at 19.5 it shows.
            if (!_hit)
                label?.SceneObject.SetActive(Transform.Position.Z < NameDistance);
        }

        protected override void OnState(int layer, string state)
        {
            if (state == "Activate")
            {
                _hit = true;
                // Only the figure and the name are switched off. The gesture's object stays
                // active, because the hit effects are its children and would vanish with it.
                figure?.SetActive(false);
                label?.SceneObject.SetActive(false);
            }
            else if (state == "Miss" && figure?.GetComponent<PrimitiveRenderer>() is { } look)
            {
                // After a miss the figure stays visible and only loses its colour; its name still
                // follows the distance rule in Update.
                look.Color = new Rgba(0.35f, 0.35f, 0.38f);
            }
        }
    }

    /// <summary>The tutorial screen's drag surface: hands the press and the pointer to the page swiper.</summary>
    private sealed class SwipeArea() : Widget("Swipe area")
    {
        /// <summary>
        /// Where the current press began. It stays the same during a drag, so the swiper gets the
        /// whole distance from the start and not just the last step.
        /// </summary>
        private Vector2 _press;

        public PageSwiper? swiper;

        public override bool HandlesPointer => true;

        public override bool TakesOverDrags => true;

        protected override void OnPointerDown(Vector2 point) => _press = point;

        protected override void OnPointerDrag(Vector2 point, Vector2 delta) => swiper?.OnDrag(_press, point);

        /// <summary>
        /// Ends the drag even when the pointer is released outside the area, so a swipe that runs
        /// off the edge is still finished.
        /// </summary>
        protected override void OnPointerUp(Vector2 point, bool inside) => swiper?.OnEndDrag(_press, point);
    }

    /// <summary>
    /// The name shown above a gesture. A value that is not listed gives an empty text instead of an
    /// exception.
    /// </summary>
    internal static string MoveText(CheckType type) => type switch
    {
        CheckType.Backward => "STEP BACK",
        CheckType.Forward => "STEP FORWARD",
        CheckType.Jump => "JUMP",
        CheckType.Left => "STEP LEFT",
        CheckType.Right => "STEP RIGHT",
        CheckType.Shake => "SHAKE",
        CheckType.Squat => "SQUAT",
        CheckType.TurnLeft => "TURN LEFT",
        CheckType.TurnRight => "TURN RIGHT",
        _ => "",
    };

    /// <summary>
    /// Related moves share a colour, which the figure, its hit effect and its debris then use. Both
    /// turns take the last case, as would a value that is not listed.
    /// </summary>
    private static Rgba MoveColour(CheckType type) => type switch
    {
        CheckType.Backward or CheckType.Forward => new Rgba(0.35f, 0.7f, 1f),
        CheckType.Left or CheckType.Right => new Rgba(0.6f, 0.45f, 1f),
        CheckType.Jump or CheckType.Squat => new Rgba(1f, 0.55f, 0.3f),
        CheckType.Shake => new Rgba(1f, 0.35f, 0.6f),
        _ => new Rgba(0.3f, 0.9f, 0.75f),
    };
}
