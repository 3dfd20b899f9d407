/*
 * Runs a complete battle controller on fake content, audio and frames, without a scene. The
 * constructor wires and initialises the controller and collects its finish results; RunToFinish
 * starts play and steps frames until a result arrives. Each frame moves the music first and then
 * the frame source, so the controller reads a timeline that has already advanced. A test acts
 * through Recognize, usually from the callback after each frame.
 */
using Battle;
using Presets;
using R3;

namespace Tests.Battle;

/// <summary>A whole solo battle on hand-stepped frames; recognitions are published by the test.</summary>
internal sealed class BattleHarness : IDisposable
{
    private readonly IDisposable _handle;
    private readonly Subject<GestureType> _recognized = new();

    /// <summary>
    /// With the default 10 ms frame and the 120 bpm of MakeLevel, a beat lasts 500 ms, which is 50
    /// frames.
    /// </summary>
    public BattleHarness(BattleLevel level, int health = 3, IBattleBoosterRules? boosters = null, FakeBattleContent? content = null, CreateBattleRecognizer? recognizer = null, int frameMs = 10)
    {
        Level = level;
        Content = content ?? new FakeBattleContent();
        FrameMs = frameMs;
        Model = new BattleModel(health);
        // A recognizer passed by the caller replaces the one fed by _recognized, and Recognize
        // then no longer reaches the controller.
        Controller = new BattleController(new BattleController.Model(
            Model, level, Content, Audio, Frames,
            recognizer ?? ((_, _) => new BattleRecognition(Disposable.Empty, _recognized)),
            TestLanes.Three(),
            boosters));
        _handle = Controller.Init();
        Controller.ObserveFinish().Subscribe(Results.Add);
    }

    public BattleLevel Level { get; }

    public FakeBattleContent Content { get; }

    public FakeBattleAudio Audio { get; } = new();

    public FakeFrameProvider Frames { get; } = new();

    public BattleModel Model { get; }

    public BattleController Controller { get; }

    public List<BattleResult> Results { get; } = new();

    public int FrameMs { get; }

    public float Beats => Model.TrackTimeBeats.Value;

    public LevelGestureModel? FirstUnhandled => Model.LevelGestures.FirstOrDefault(g => !g.IsHandled.CurrentValue);

    public void Recognize(GestureType type) => _recognized.OnNext(type);

    public void Frame()
    {
        Audio.Music.Advance(FrameMs);
        Frames.Advance();
    }

    /// <summary>Plays frames until the battle finishes, letting the test act after each frame.</summary>
    public BattleResult RunToFinish(Action<BattleHarness>? afterFrame = null, int maxFrames = 200_000)
    {
        Controller.Play();
        for (var i = 0; i < maxFrames && Results.Count == 0; i++)
        {
            Frame();
            // Also called after the frame that finishes the battle, so the callback must cope with
            // a finished one.
            afterFrame?.Invoke(this);
        }

        Assert.NotEmpty(Results);
        return Results[0];
    }

    public void Dispose()
    {
        // The controller's handle goes first, so nothing of it is still running when the subject
        // and the model are disposed.
        _handle.Dispose();
        _recognized.Dispose();
        Model.Dispose();
    }

    public static BattleLevel MakeLevel(int missesPerOneHp, params (GestureType Type, float Beat)[] gestures) =>
        new("test_level", gestures.Select(g => new GestureLink { type = g.Type, beatIndex = g.Beat }), beatsLifeTime: 4, missesPerOneHp: missesPerOneHp, bpm: 120, music: "event:/music/test");
}
