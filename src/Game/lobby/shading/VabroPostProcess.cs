/*
 * Owns the grading pass and animates its values. Create builds the pass from the settings,
 * AddRenderPasses hands it the camera's target and queues it, and the float animations write to it
 * while their tweens run. Create must come before those animations, as they write their first
 * value at once.
 */
using Platform.Rendering;
using Platform.Tween;
using R3;

namespace Controllers.Graphics;

/// <summary>The render pipeline's colour grading feature: one full-screen pass over the screen camera's picture.</summary>
public sealed class VabroPostProcess : RenderFeature
{
    private VabroPostProcessPass? _pass;
    private readonly TweenManager? _tweens;

    public VabroPostProcess(PostProcessSettings settings, TweenManager? tweens = null)
    {
        this.settings = settings;
        _tweens = tweens;
        Name = nameof(VabroPostProcess);
    }

    public PostProcessSettings settings { get; }

    /// <summary>The feature's pass; made by <see cref="Create"/>.</summary>
    public VabroPostProcessPass Pass => _pass ?? throw new InvalidOperationException("The post-process feature is not created: add it to the pipeline first.");

    /// <summary>
    /// The pass copies the numbers out of settings here, so later edits to them reach only a pass
    /// made by another Create; blitMaterial is shared by reference.
    /// </summary>
    public override void Create() => _pass = new VabroPostProcessPass(settings);

    public override void AddRenderPasses(RenderPassQueue queue, in CameraData camera)
    {
        Pass.Setup(camera.ColorTarget);
        queue.Enqueue(Pass);
    }

    public IDisposable AnimateSaturation(float from, float to, float duration, Ease ease, int loops = 1, LoopType loopType = LoopType.Restart) =>
        Animate(v => Pass.Saturation = v, from, to, duration, ease, loops, loopType);

    public IDisposable AnimateBrightness(float from, float to, float duration, Ease ease, int loops = 1, LoopType loopType = LoopType.Restart) =>
        Animate(v => Pass.Brightness = v, from, to, duration, ease, loops, loopType);

    public IDisposable AnimateGamma(float from, float to, float duration, Ease ease, int loops = 1, LoopType loopType = LoopType.Restart) =>
        Animate(v => Pass.Gamma = v, from, to, duration, ease, loops, loopType);

    /// <summary>Tweens a colour through the getter and setter; the observable emits once and completes with the tween.</summary>
    public Observable<Unit> ObserveColorChanged(Func<Rgba> getter, Action<Rgba> setter, Rgba from, Rgba to, float duration, Ease ease,
        int loops = 1, LoopType loopType = LoopType.Restart) =>
        Observable.Defer(() =>
        {
            // Runs for each subscriber: the value jumps to its start, and the tween then begins
            // from what the getter returns, so the getter must read what the setter wrote.
            setter(from);
            return Tweens.To(getter, setter, to, duration).SetEase(ease).SetLoops(loops, loopType).PlayAsObservable().Select(_ => Unit.Default);
        });

    // Disposing kills the tween and sets the value to 0, not to where the tween was heading.
    private IDisposable Animate(Action<float> set, float from, float to, float duration, Ease ease, int loops, LoopType loopType)
    {
        // The tween reads this local, not the pass. The start value is written before the tween
        // exists, so a gamma run from 0.8 to 0 puts 0.8 in the pass straight away.
        var value = from;
        set(from);
        var tween = Tweens.To(() => value, v =>
        {
            value = v;
            set(v);
        }, to, duration).SetFrom(from).SetEase(ease).SetLoops(loops, loopType);
        return Disposable.Create(() =>
        {
            // Killed first, so that no later step overwrites the 0.
            tween.Kill();
            set(0);
        });
    }

    /// <summary>
    /// The constructor's manager wins; Default is read only when a tween starts, so the feature can
    /// be built before start-up sets it.
    /// </summary>
    private TweenManager Tweens => _tweens ?? TweenManager.Default ?? throw new InvalidOperationException("No tween manager: the game loop sets TweenManager.Default at start-up.");

    /// <summary>When the pass runs, its grading material and its starting values.</summary>
    public sealed class PostProcessSettings
    {
        public RenderPassEvent Event = RenderPassEvent.AfterRenderingTransparents;

        public Material blitMaterial = new(Rgba.White, "Grading") { Shader = Shaders.Grading };

        public Rgba Color = Rgba.White;

        /// <summary>
        /// With a white Color and these five numbers at 0, the material gets colour 1, contrast 1,
        /// brightness 0 and saturation 1.
        /// </summary>
        public float Contrast;

        public float Brightness;

        public float Saturation;

        public float Exposure;

        public float Gamma;
    }
}
