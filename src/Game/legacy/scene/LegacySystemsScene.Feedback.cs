/*
 * Adds the prototype's feedback: gesture effects, vibration, sounds, score tracking and analytics.
 * AddFeedbackSystems creates three manager objects first and then the systems, handing over the
 * haptics, analytics and preferences that the build holds. AddManager keeps an object inactive
 * until its setup callback has filled it, and DressSounds is the callback that loads the clips.
 * AddHitEffects stands apart: it equips one gesture figure with a burst and a hidden stack of
 * debris.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Haptics;
using Platform.Logging;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Sdk;

public static partial class LegacySystemsScene
{
    static partial void AddFeedbackSystems(LegacySystemsBuild build)
    {
        AddLinesManagers(build);
        var coin = new Prefab("CoinVfx", BuildCoin);
        build.AddSystem<GestureEffectSystem>(effects =>
        {
            effects.haptics = build.Haptics;
            // The template stays inactive under the system; the pool holds its copies.
            var template = coin.Instantiate(effects.Transform);
            template.SetActive(false);
            effects.coinVfxTemplate = template.GetComponent<ParticleEmitter>();
        });
        build.AddSystem<HapticSystem>(haptic => haptic.haptics = build.Haptics);
        build.AddSystem<CharAnimationSysem>();
        build.AddSystem<ProgressionAnalyticsSystem>(analytics => analytics.analytics = build.Analytics);
        build.AddSystem<LegacyEventSystem>();
    }

    // The lines prototype's managers the bridge forwards to; each is set up before its creation step runs.
    private static void AddLinesManagers(LegacySystemsBuild build)
    {
        AddManager<EventManager>(build, "EventManager");
        AddManager<SoundManager>(build, "SoundManager", sounds => DressSounds(build, sounds));
        AddManager<ScoreTracker>(build, "ScoreTracker", score => score.preferences = build.Developer.Preferences);
    }

    // Only the sounds the bridge reaches: the perfect sound and the tracker's coin, from the lines prototype's clips.
    private static void DressSounds(LegacySystemsBuild build, SoundManager sounds)
    {
        // Set before the layout is read, so the early return below still leaves the manager with
        // its haptics.
        sounds.haptics = build.Haptics;
        var (layout, error) = LinesScene.ReadLayout(build.Developer.ContentRoot);
        if (layout == null)
        {
            // A layout that cannot be read costs only the sounds: the sources and clips stay
            // unset, no audio output is opened here, and the build goes on.
            Log.Warning($"[LegacySystems] The lines prototype's sounds are silent: {error}");
            return;
        }
        var audio = build.Developer.OpenAudio();
        AudioSource Source(string name) => new SceneObject(name, sounds.Transform).AddComponent(new AudioSource { Output = audio });
        // A name missing from the layout gives a null clip without a log line, unlike a missing
        // layout.
        AudioClip? Clip(string name) => layout.clips.TryGetValue(name, out var clip) ? clip.ToClip(name) : null;
        sounds.sfxSource = Source("Sfx");
        sounds.perfectSoundSfx = Source("PerfectSfx");
        sounds.perfectSound = Clip("perfectSound");
        sounds.coinUISound = Clip("coinUISound");
    }

    private static T AddManager<T>(LegacySystemsBuild build, string name, Action<T>? setup = null) where T : Component, new()
    {
        var holder = build.Scene.CreateObject(name);
        // Inactive before the component is added, so the setup callback fills its fields before
        // activation lets its hooks run.
        holder.SetActive(false);
        var manager = holder.AddComponent<T>();
        setup?.Invoke(manager);
        holder.SetActive(true);
        return manager;
    }

    /// <summary>A gesture figure's hit burst and its perfect-hit debris: small cubes held still until a perfect hit lets them fall.</summary>
    internal static void AddHitEffects(SceneObject figure, GestureComponent gesture)
    {
        gesture.hitEffect = new SceneObject("HitEffect", figure.Transform).AddComponent(new ParticleEmitter
        {
            Burst = 16,
            Lifetime = 0.5f,
            Speed = 5,
            Spread = 70,
            StartSize = 0.18f,
            StartColor = new Rgba(0.7f, 1f, 0.75f),
            EndColor = new Rgba(0.7f, 1f, 0.75f, 0),
        });
        var debris = new SceneObject("PerfectHitExplosion", figure.Transform);
        for (var i = 0; i < DebrisPieces; i++)
        {
            var piece = new SceneObject("Piece " + i, debris.Transform);
            // Column runs -1, 0, 1 and row is -0.5 or 0.5 through integer division. Piece 4 gets
            // column 0 and row 0.5, so it sits at (0, 0.25, 0).
            var column = i % 3 - 1;
            var row = i / 3 - 0.5f;
            piece.Transform.LocalPosition = new Vector3(column * 0.4f, row * 0.5f, 0);
            piece.Transform.LocalScale = new Vector3(0.35f);
            piece.AddComponent(new PrimitiveRenderer { Color = new Rgba(1f, 0.85f, 0.3f) });
            piece.AddComponent(new Rigidbody { IsKinematic = true });
        }
        // Hidden last, once the pieces exist; the gesture holds the parent, so activating that one
        // object shows them all.
        debris.SetActive(false);
        gesture.perfectHitExplosion = debris;
    }

    /// <summary>
    /// Six fills two rows of three, which the -0.5 row offset centres on the figure; another count
    /// would need a new offset.
    /// </summary>
    private const int DebrisPieces = 6;

    private static SceneObject BuildCoin()
    {
        var coin = new SceneObject("CoinVfx");
        coin.AddComponent(new ParticleEmitter
        {
            Burst = 12,
            Duration = 0.6f,
            Lifetime = 0.8f,
            Speed = 4,
            Spread = 40,
            StartSize = 0.25f,
            StartColor = new Rgba(1f, 0.82f, 0.2f),
            EndColor = new Rgba(1f, 0.7f, 0.1f, 0),
        });
        return coin;
    }
}

public sealed partial class LegacySystemsBuild
{
    /// <summary>The prototype's vibration: logged on a desktop.</summary>
    public IHaptics Haptics { get; set; } = new LoggingHaptics();

    /// <summary>The prototype's game analytics, the local stand-in only: analytics.log in the data folder, no key.</summary>
    public GameAnalyticsSdk Analytics => _analytics ??= new GameAnalyticsSdk(new AnalyticsLogFile(Developer.DataFolder), Developer.Loop.Time);

    /// <summary>
    /// Created by the first read of Analytics, which needs Developer to be set by then; later reads
    /// return the same object.
    /// </summary>
    private GameAnalyticsSdk? _analytics;
}
