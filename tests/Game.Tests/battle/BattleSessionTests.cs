/*
 * Plays whole battles through the session, with the real audio adapter over a silent audio system,
 * and checks the countdown, the score and the effect of each booster. Fixture owns the fake clock,
 * the frames, the audio and the subject that stands for recognised moves. Its Play loop starts the
 * session, steps frames and performs the next open gesture whenever the test's choice accepts it.
 * The tests share one level of ten evenly spaced gestures, so scores, misses and times can be
 * worked out by hand.
 */
using Battle;
using Microsoft.Extensions.Time.Testing;
using Platform.Audio;
using Presets;
using R3;
using UserContent;

namespace Tests.Battle;

/// <summary>Whole battles through the session on the silent audio system, its music timeline on a fake clock.</summary>
public class BattleSessionTests
{
    /// <summary>
    /// At 120 bpm the 40 seconds hold 80 beats, well past the last gesture of the common level at
    /// beat 22.
    /// </summary>
    private const string Catalog = """
        { "banks": [ { "name": "music", "events": [
            { "path": "event:/music/test", "source": { "beat": { "bpm": 120, "durationSec": 40 } } } ] } ] }
        """;

    private sealed class Fixture : IDisposable
    {
        private readonly Subject<GestureType> _recognized = new();
        private readonly AudioSystem _audio;

        public Fixture(BattleLevel level, BoostersController? boosters = null, int health = 3, FakeBattleContent? content = null)
        {
            _audio = AudioSystem.CreateSilent(SoundCatalog.Parse(Catalog, "."), Time);
            var bank = _audio.LoadBank("music");
            // The bank becomes ready during updates, so it is polled for a few rounds before the
            // session is built, which needs the music event.
            for (var i = 0; i < 10 && !bank.IsReady; i++)
            {
                _audio.Update();
            }

            Session = new BattleSession(new BattleSession.Options
            {
                Level = level,
                Content = content ?? new FakeBattleContent(),
                Audio = new AudioSystemBattleAudio(_audio),
                Frames = Frames,
                Time = Time,
                CreateRecognizer = (_, _) => new BattleRecognition(Disposable.Empty, _recognized),
                PlayerHealth = health,
                Boosters = boosters,
            });
            Session.Init();
        }

        public FakeTimeProvider Time { get; } = new(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));

        public FakeFrameProvider Frames { get; } = new();

        public BattleSession Session { get; }

        /// <summary>
        /// The order matters: the clock moves, the audio system takes its timeline from the clock,
        /// and only then does the battle's frame read the timeline. One frame of 16 ms is 0.032
        /// beats at 120 bpm.
        /// </summary>
        public void Frame()
        {
            Time.Advance(TimeSpan.FromMilliseconds(16));
            _audio.Update();
            Frames.Advance();
        }

        /// <summary>Plays to the end, performing each gesture whose zone the choice accepts.</summary>
        public BattleResult Play(Func<LevelGestureModel, bool> perform)
        {
            Session.Start();
            for (var i = 0; i < 100_000 && !Session.IsFinished; i++)
            {
                Frame();
                // Only the first open gesture is considered, and not while it is still ahead of
                // its zone. If the choice refuses it until its zone has passed, the battle counts
                // it as missed and marks it handled, and the loop moves on to the next.
                var next = Session.Model.LevelGestures.FirstOrDefault(g => !g.IsHandled.CurrentValue);
                if (next != null && next.State.CurrentValue != GestureState.InPreZone && perform(next))
                {
                    _recognized.OnNext(next.GestureLink.type);
                }
            }

            // The frame limit keeps a battle that never ends from hanging the test run; it fails
            // here instead.
            return Session.Result ?? throw new InvalidOperationException("The battle did not finish.");
        }

        public void Dispose()
        {
            Session.Dispose();
            _audio.Dispose();
            _recognized.Dispose();
        }
    }

    private static BoostersController With(BoosterType type, Action<BoosterContent> set)
    {
        var booster = BoosterFixtures.Booster(type.ToString(), type);
        set(booster);
        return BoosterFixtures.With(booster);
    }

    /// <summary>
    /// Ten gestures at beats 4, 6 up to 22, which is one per second from 2 s to 11 s. One miss
    /// costs one health point. The level is shared, so a test must not change it.
    /// </summary>
    private static readonly BattleLevel Level = BattleHarness.MakeLevel(
        1, Enumerable.Range(0, 10).Select(i => (GestureType.Left, 4f + 2f * i)).ToArray());

    private static bool Perfect(LevelGestureModel g) => g.State.CurrentValue == GestureState.InPerfectZone;

    [Fact]
    public void starting_before_init_names_the_call_to_make()
    {
        var session = new BattleSession(new BattleSession.Options
        {
            Level = Level,
            Content = new FakeBattleContent(),
            Audio = new FakeBattleAudio(),
            Frames = new FakeFrameProvider(),
            Time = TimeProvider.System,
            CreateRecognizer = (_, _) => new BattleRecognition(Disposable.Empty, Observable.Empty<GestureType>()),
        });

        Assert.Contains("Init", Assert.Throws<InvalidOperationException>(session.Start).Message);
    }

    [Fact]
    public void the_countdown_shows_the_gestures_at_one_and_starts_the_music_at_zero()
    {
        using var f = new Fixture(Level);
        var counts = new List<int>();
        f.Session.Counter.Subscribe(counts.Add);
        f.Session.Start();

        // 180 frames of 16 ms are 2.88 s, just short of the three-second countdown, so the music
        // has not moved. Twenty more make 3.2 s, past zero. The first 0 in the list is the
        // counter's value on subscribing, before Start.
        for (var i = 0; i < 180; i++)
        {
            f.Frame();
        }

        Assert.Equal([0, 3, 2, 1], counts);
        Assert.Equal(0f, f.Session.Model.TrackTimeBeats.Value);
        for (var i = 0; i < 20; i++)
        {
            f.Frame();
        }

        Assert.Equal([0, 3, 2, 1, 0], counts);
        Assert.True(f.Session.Model.TrackTimeBeats.Value > 0f);
    }

    [Fact]
    public void all_perfect_without_boosters_is_the_reference()
    {
        using var f = new Fixture(Level);

        var result = f.Play(Perfect);

        // Reward 5 at multipliers 1, 1.5, 2.5, then 3 from the clamp (3) on.
        Assert.Equal((BattleResult.BattleResultType.Victory, 5 + 8 + 12 + 7 * 15, 10, 3), (result.ResultType, result.ScoreAmount, result.PerfectMovesAmount, result.ComboAmount));
    }

    [Fact]
    public void the_money_box_raises_every_move_and_truncates()
    {
        using var f = new Fixture(Level, With(BoosterType.MoneyBox, b => b.earnGestureRatio = 0.5f));

        var result = f.Play(Perfect);

        // 5 -> 7, 8 -> 12, 12 -> 18, 15 -> 22.
        Assert.Equal(7 + 12 + 18 + 7 * 22, result.ScoreAmount);
    }

    [Fact]
    public void alacrity_raises_the_combo_cap()
    {
        using var f = new Fixture(Level, With(BoosterType.Alacrity, b => b.comboAmountIncrement = 4));

        var result = f.Play(Perfect);

        // The cap of 3 from the content settings plus the increment of 4; ten perfect moves are
        // enough to reach it.
        Assert.Equal(7, result.ComboAmount);
    }

    [Fact]
    public void inspiration_raises_the_start_health_so_more_misses_are_survived()
    {
        using var plain = new Fixture(Level, health: 3);
        using var inspired = new Fixture(Level, With(BoosterType.Inspiration, b => b.healthAmountIncrement = 2), health: 3);

        Assert.Equal(5, inspired.Session.Model.MaxHealth);
        var died = plain.Play(_ => false);
        // Missed gestures are marked handled too, so with nothing performed this counts the misses
        // up to the defeat.
        var missesBeforeDeath = plain.Session.Model.LevelGestures.Count(g => g.IsHandled.CurrentValue);
        var inspiredResult = inspired.Play(_ => false);

        Assert.Equal(BattleResult.BattleResultType.Defeat, died.ResultType);
        Assert.Equal(3, missesBeforeDeath);
        Assert.Equal(BattleResult.BattleResultType.Defeat, inspiredResult.ResultType);
        Assert.Equal(5, inspired.Session.Model.LevelGestures.Count(g => g.IsHandled.CurrentValue));
    }

    [Fact]
    public void invulnerability_makes_misses_free_until_its_seconds_of_track_time()
    {
        // Gestures at beats 4, 6, 8 ... are missed a quarter second after 2 s, 3 s, 4 s ...: a 5 s shield covers three.
        using var f = new Fixture(Level, With(BoosterType.Invulnerability, b => b.invulnerabilityTimeSec = 5), health: 3);

        var result = f.Play(_ => false);

        Assert.Equal(BattleResult.BattleResultType.Defeat, result.ResultType);
        // The misses at 2.25, 3.25 and 4.25 s are free. Those at 5.25, 6.25 and 7.25 s cost one
        // point each and end the battle, so six gestures are handled.
        Assert.Equal(3 + 3, f.Session.Model.LevelGestures.Count(g => g.IsHandled.CurrentValue));
    }

    [Fact]
    public void reinforcement_heals_after_its_perfect_streak()
    {
        using var f = new Fixture(Level, With(BoosterType.Reinforcement, b => b.perfectHealthRatio = 2), health: 3);
        var health = new List<int>();
        f.Session.Model.PlayerHealth.Subscribe(health.Add);

        // Miss, miss, then perfects: every two perfects heal one point, up to the maximum.
        var result = f.Play(g => g.RuntimeId >= 2 && Perfect(g));

        Assert.Equal(BattleResult.BattleResultType.Victory, result.ResultType);
        // Gestures 0 and 1 take the health to 1. Of the eight perfect moves that follow, the first
        // four bring it back to 3; the other four add no entry because the maximum is reached.
        Assert.Equal([3, 2, 1, 2, 3], health);
    }

    /// <summary>
    /// This booster has no effect inside the battle here; it is asked directly on the boosters
    /// controller, and another booster type must answer false.
    /// </summary>
    [Fact]
    public void tirelessness_is_reported_for_the_stamina_cost()
    {
        Assert.True(With(BoosterType.Tirelessness, _ => { }).EvaluateAsTirelessness());
        Assert.False(With(BoosterType.MoneyBox, _ => { }).EvaluateAsTirelessness());
    }
}
