using Platform.Input;
using Platform.Logging;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tween;
using R3;

namespace Platform.Loop;

/// <summary>The one main-thread frame: input, motion, queued work, R3 frames and timers, scenes, tweens, then drawing.</summary>
/// <remarks>
/// The same loop runs in the window and headless; only the input source and the renderer differ.
/// Main thread only: construct it on the thread that will run the frames.
/// </remarks>
public sealed class GameLoop
{
    /// <summary>Longest step a single frame may take; a longer stall is not caught up.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>Steps per second of the fixed rate (physics-like work that must not depend on the frame rate).</summary>
    public const int FixedStepsPerSecond = 50;

    public const float FixedStepTime = 1f / FixedStepsPerSecond;

    private readonly IInputSource _input;
    private readonly List<IFrameStep> _motion = [];
    private readonly List<IOverlayDrawer> _overlays = [];
    private readonly List<int> _overlayOrders = [];
    private readonly R3.Subject<FixedStep> _fixedSteps = new();
    private double _fixedAccumulator;
    private bool _pressedSinceStep;
    private bool _releasedSinceStep;

    public GameLoop(IInputSource input, IRenderer renderer, DateTimeOffset startTime, SceneRegistry? scenes = null)
    {
        _input = input;
        Renderer = renderer;
        Time = new LoopTimeProvider(startTime);
        RealTime = new LoopTimeProvider(startTime);
        Pipeline = new RenderPipeline(renderer);
        Scenes = new SceneManager(scenes) { Clock = Clock, Tweens = Tweens, Pipeline = Pipeline };
    }

    public MainThreadQueue Queue { get; } = new();

    public LoopFrameProvider Frames { get; } = new();

    /// <summary>The play clock: the sum of the capped frame steps. Frame timers and animations run on it.</summary>
    public LoopTimeProvider Time { get; }

    /// <summary>The world's clock: the host's elapsed time, uncapped, so a stall is not lost.</summary>
    /// <remarks>For what must keep pace with the server (its time, expiries measured in it); never for frame timers.</remarks>
    public LoopTimeProvider RealTime { get; }

    public LoopClock Clock { get; } = new();

    /// <summary>Set by the host before a frame when the application is paused or resumed.</summary>
    public bool ApplicationPaused { get; set; }

    public SceneManager Scenes { get; }

    public TweenManager Tweens { get; } = new();

    public IRenderer Renderer { get; }

    /// <summary>Draws the cameras of the frame, with the render features added to it.</summary>
    public RenderPipeline Pipeline { get; }

    /// <summary>This frame's input, read at the start of the frame.</summary>
    public InputSnapshot Input { get; private set; } = InputSnapshot.Empty;

    public Rgba ClearColor { get; set; } = Rgba.FromBytes(24, 26, 38);

    /// <summary>
    /// One value per fixed step (<see cref="FixedStepsPerSecond"/> per second of the play clock), run after the
    /// queue and the clocks and before the frame's R3 frames; a frame may hold none or several.
    /// </summary>
    public Observable<FixedStep> FixedSteps => _fixedSteps;

    /// <summary>Makes this loop's frame and time providers R3's defaults, with one handler for unhandled errors.</summary>
    /// <remarks>Call once at start-up; tests pass providers explicitly instead.</remarks>
    public void SetAsDefaults()
    {
        ObservableSystem.DefaultFrameProvider = Frames;
        ObservableSystem.DefaultTimeProvider = Time;
        ObservableSystem.RegisterUnhandledExceptionHandler(e => Log.Exception("Unhandled", e));
        SceneManager.Default = Scenes;
        TweenManager.Default = Tweens;
    }

    /// <summary>
    /// Tells the scene components that the application is going away, as a pause, so what they keep in memory is
    /// stored before teardown; a desktop quit gets no pause of its own from the system.
    /// </summary>
    public void PauseForQuit()
    {
        ApplicationPaused = true;
        Scenes.SetApplicationPaused(true);
    }

    /// <summary>Steps that run right after input is read: where the motion source plugs in.</summary>
    public void AddMotionStep(IFrameStep step) => _motion.Add(step);

    public void RemoveMotionStep(IFrameStep step) => _motion.Remove(step);

    /// <summary>The overlays in drawing order.</summary>
    public IReadOnlyList<IOverlayDrawer> Overlays => _overlays;

    /// <summary>Overlays draw by rising <paramref name="order"/>, and in the order added within one order.</summary>
    /// <remarks>The window layer draws above everything a scene adds, whenever the scene was loaded.</remarks>
    public void AddOverlay(IOverlayDrawer overlay, int order = 0)
    {
        var at = _overlayOrders.FindLastIndex(o => o <= order) + 1;
        _overlays.Insert(at, overlay);
        _overlayOrders.Insert(at, order);
    }

    public void RemoveOverlay(IOverlayDrawer overlay)
    {
        var at = _overlays.IndexOf(overlay);
        if (at < 0)
            return;
        _overlays.RemoveAt(at);
        _overlayOrders.RemoveAt(at);
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds (capped at <see cref="MaxFrameTime"/>).</summary>
    public void RunFrame(float deltaTime)
    {
        var raw = float.IsFinite(deltaTime) ? Math.Max(0, deltaTime) : 0;
        var dt = Math.Min(raw, MaxFrameTime);
        Clock.DeltaTime = dt;
        Clock.Time += dt;
        Clock.RealTime += raw;
        Clock.FrameCount++;

        Input = _input.Poll();
        Scenes.SetApplicationPaused(ApplicationPaused);
        for (var i = 0; i < _motion.Count; i++)
        {
            var step = _motion[i];
            try
            {
                step.Step(dt);
            }
            catch (Exception e)
            {
                Log.Exception(step.GetType().Name, e);
            }
        }
        Queue.Pump();
        // From the running total, so rounding of single frames never drifts the clock.
        Time.AdvanceTo(TimeSpan.FromTicks((long)Math.Round(Clock.Time * TimeSpan.TicksPerSecond)));
        RealTime.AdvanceTo(TimeSpan.FromTicks((long)Math.Round(Clock.RealTime * TimeSpan.TicksPerSecond)));
        RunFixedSteps(dt);
        Frames.Tick();
        Scenes.Update(dt);
        Tweens.Update(dt);
        Draw();
    }

    private void RunFixedSteps(float dt)
    {
        _pressedSinceStep |= Input.PointerPressed;
        _releasedSinceStep |= Input.PointerReleased;
        _fixedAccumulator += dt;
        // A tiny slack so 0.02 s frames give exactly one step each despite float sums.
        while (_fixedAccumulator >= FixedStepTime - 1e-6)
        {
            _fixedAccumulator -= FixedStepTime;
            var step = new FixedStep(FixedStepTime, Input.Pointer, Input.PointerDown, _pressedSinceStep, _releasedSinceStep);
            _pressedSinceStep = false;
            _releasedSinceStep = false;
            try
            {
                _fixedSteps.OnNext(step);
            }
            catch (Exception e)
            {
                Log.Exception(nameof(FixedSteps), e);
            }
        }
    }

    private void Draw()
    {
        var camera = Pipeline.PrepareFrame(Scenes);
        Renderer.BeginFrame(camera?.ClearColor ?? ClearColor);
        try
        {
            Pipeline.RenderFrame(Scenes);
        }
        catch (Exception e)
        {
            Log.Exception(nameof(RenderPipeline), e);
        }
        // World labels (the hub's signs) go over the 3D pass: the renderer draws no text in 3D.
        Scenes.DrawLabels(Renderer, camera);
        for (var i = 0; i < _overlays.Count; i++)
        {
            var overlay = _overlays[i];
            try
            {
                overlay.DrawOverlay(Renderer);
            }
            catch (Exception e)
            {
                Log.Exception(overlay.GetType().Name, e);
            }
        }
        Renderer.EndFrame();
    }
}
