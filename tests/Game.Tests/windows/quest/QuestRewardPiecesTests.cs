/*
 * Tests three separate pieces: the flying coins, the fade indicator and the choice of a voice bank
 * for the tutorial. The first two run on the nested Clock, which moves fake time and fake frames
 * together, so tween values can be checked at exact moments. CoinRig and FadeRig each build their
 * widgets and initialise the component on a Clock of their own. The bank tests need no time: they
 * cover small hand-made lists first and then the shipped container.
 */
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Platform.Rendering;
using Platform.UI;
using R3;
using Tutorial;
using UI;

namespace Tests.Windows;

/// <summary>The coin flight, the fade indicator and the tutorial bank choice, on stepped time.</summary>
public class QuestRewardPiecesTests
{
    private const double Frame = 1.0 / 100;

    private sealed class Clock
    {
        public FakeFrameProvider Frames { get; } = new();

        public FakeTimeProvider Time { get; } = new();

        /// <summary>
        /// Built anew on each read but over the same two providers, so all the copies share one
        /// timeline.
        /// </summary>
        public UiTime Ui => new(Frames, Time);

        public double Now { get; private set; }

        /// <summary>Steps 10 ms frames up to the moment, running the check after each.</summary>
        public void RunTo(double seconds, Action<double>? each = null)
        {
            // Now is a running sum of 0.01 steps and may end slightly under the target. The small
            // tolerance keeps that rounding from adding an extra frame.
            while (Now < seconds - 1e-9)
            {
                // Time and Now move before the frame is released, so work done in the frame sees
                // the new time, and a callback that reads Now records that frame's moment.
                Time.Advance(TimeSpan.FromSeconds(Frame));
                Now += Frame;
                Frames.Advance();
                each?.Invoke(Now);
            }
        }
    }

    private sealed class CoinRig
    {
        public CoinRig(int poolSize)
        {
            Screen = Canvas.Root.Add(new Widget("Screen"));
            Screen.Fill();
            Start = Screen.Add(new Widget("Start"));
            Start.Place(UiAnchor.TopLeft, new Vector2(100, 100), new Vector2(80, 80));
            Finish = Screen.Add(new Widget("Finish"));
            Finish.Place(UiAnchor.TopLeft, new Vector2(1500, 60), new Vector2(120, 60));
            var pool = Enumerable.Range(0, poolSize).Select(i => Screen.Add(new Widget($"Coin{i}") { Size = new Vector2(40, 40) })).ToList();
            // The fixed seed makes the coins' random scatter the same on each run.
            Flight = new CoinFlightScreen(Clock.Ui, Screen, pool, () => new Widget("CoinCopy"), new Random(7));
            Group = Flight.Init(Unit.Default);
        }

        public UiCanvas Canvas { get; } = new();

        public Clock Clock { get; } = new();

        public Widget Screen { get; }

        public Widget Start { get; }

        public Widget Finish { get; }

        public CoinFlightScreen Flight { get; }

        public CompositeDisposable Group { get; }

        /// <summary>
        /// Start is placed at 100 with a size of 80, so its centre is 100 + 40 on both axes.
        /// </summary>
        public Vector2 StartCentre => new(140, 140);
    }

    [Fact]
    public void Three_coins_a_tenth_apart_leave_at_a_quarter_second_steps_and_the_finish_pulses_at_each_arrival()
    {
        var rig = new CoinRig(poolSize: 3);
        // Init has already hidden the pooled coins, before any flight begins.
        Assert.All(rig.Flight.CoinsPool, c => Assert.False(c.Active));
        var pulses = new List<double>();
        using var watch = rig.Flight.FinishPulsed.Subscribe(_ => pulses.Add(rig.Clock.Now));

        rig.Flight.AnimateCoins(rig.Start, rig.Finish, time: 1, delay: 0.1f, amount: 3);
        var coins = rig.Flight.CoinsPool.ToList();
        var left = new double?[3];
        var hidden = new double?[3];
        rig.Clock.RunTo(1.8, now =>
        {
            for (var i = 0; i < 3; i++)
            {
                // Coins first scatter within BurstRadius of the start, so only a distance beyond
                // it, with a small margin for rounding, counts as leaving. The null check keeps
                // the first such moment.
                if (left[i] == null && Vector2.Distance(coins[i].Position, rig.StartCentre) > CoinFlightScreen.BurstRadius + 0.01f)
                    left[i] = now;
                if (hidden[i] == null && !coins[i].Active)
                    hidden[i] = now;
            }
        });

        // Each leaves in the first frame after its departure and hides at its size tween's end, 0.25 s before arriving.
        Assert.Equal([0.26, 0.36, 0.46], left.Select(t => Math.Round(t!.Value, 2)));
        Assert.Equal([1.0, 1.1, 1.2], hidden.Select(t => Math.Round(t!.Value, 2)));
        // Arrivals come at the flight time plus the coin's delay: 1 + 0, 1 + 0.1 and 1 + 0.2.
        Assert.Equal([1.0, 1.1, 1.2], pulses.Select(t => Math.Round(t, 2)));
        // By 1.8 s the last pulse is over and the scale must be back to exactly 1, with nothing
        // left over from the overlapping pulses.
        Assert.Equal(Vector2.One, rig.Finish.Scale);
    }

    [Fact]
    public void An_arrival_pulses_the_finish_to_a_fifth_larger_and_back_and_the_next_arrival_starts_over()
    {
        var rig = new CoinRig(poolSize: 1);
        // Two coins arrive at 0.5 s and at 0.5 + 0.3 = 0.8 s, close enough for the second to cut
        // into the first pulse.
        rig.Flight.AnimateCoins(rig.Start, rig.Finish, time: 0.5f, delay: 0.3f, amount: 2);

        rig.Clock.RunTo(0.6);
        // The peak comes 0.1 s after the arrival.
        Assert.Equal(1.2f, rig.Finish.Scale.X, 0.001f);
        rig.Clock.RunTo(0.75);
        // The way down from 1.2 to 1 takes 0.4 s, and 0.15 s of it has passed: 1.2 - 0.2 * 0.15 /
        // 0.4 = 1.125.
        Assert.Equal(1.125f, rig.Finish.Scale.X, 0.001f);
        // The second arrival at 0.8 s stops the first pulse on its way down and begins again from 1.
        rig.Clock.RunTo(0.8);
        Assert.Equal(1f, rig.Finish.Scale.X, 0.001f);
        rig.Clock.RunTo(0.85);
        // Halfway through the 0.1 s rise, counted from 1. Had the pulse gone on from where it was
        // cut, the scale would be higher.
        Assert.Equal(1.1f, rig.Finish.Scale.X, 0.001f);
        rig.Clock.RunTo(1.3);
        // The second pulse ends at 0.8 + 0.1 + 0.4 = 1.3 s.
        Assert.Equal(1f, rig.Finish.Scale.X, 0.001f);
    }

    [Fact]
    public void More_coins_than_the_pool_holds_add_copies_of_the_first_under_the_screen_and_hidden_coins_are_reused()
    {
        var rig = new CoinRig(poolSize: 2);

        rig.Flight.AnimateCoins(rig.Start, rig.Finish, time: 0.5f, delay: 0, amount: 3);

        // The third coin is made by the factory during the call and stays in the pool, so the pool
        // is as large as the biggest flight so far.
        Assert.Equal(3, rig.Flight.CoinsPool.Count);
        var copy = rig.Flight.CoinsPool[2];
        Assert.Same(rig.Screen, copy.Parent);
        Assert.Equal("CoinCopy", copy.Name);
        rig.Clock.RunTo(1);
        Assert.All(rig.Flight.CoinsPool, c => Assert.False(c.Active));

        rig.Flight.AnimateCoins(rig.Start, rig.Finish, time: 0.5f, delay: 0, amount: 3);
        // All three coins were hidden again, so the second flight finds enough free ones and makes
        // no more copies.
        Assert.Equal(3, rig.Flight.CoinsPool.Count);
        Assert.All(rig.Flight.CoinsPool, c => Assert.True(c.Active));
    }

    private sealed class FadeRig
    {
        public FadeRig()
        {
            Fade = new FadeIndicatorComponent(Clock.Ui, Bottom, Top, Pointer, Label);
            Group = Fade.Init(Unit.Default);
        }

        public Clock Clock { get; } = new();

        public Widget Bottom { get; } = new("Bottom");

        public Widget Top { get; } = new("Top");

        /// <summary>
        /// Red here and blue for the label are deliberately not white, so the test can see the
        /// pointer's colour being reset before the first show.
        /// </summary>
        public UiPanel Pointer { get; } = new("Pointer", Rgba.FromBytes(255, 0, 0));

        public UiLabel Label { get; } = new("Label", "Tap") { Color = Rgba.FromBytes(0, 0, 255) };

        public FadeIndicatorComponent Fade { get; }

        public CompositeDisposable Group { get; }
    }

    // Show: the bars over 0.7 s; the pointer and label over 0.4 s after 0.6 s. Hide: 0.7 s and 0.4 s, both at once.
    [Theory]
    [InlineData(true, 0.35, 0.5, 0)]
    [InlineData(true, 0.6, 0.857, 0)]
    [InlineData(true, 0.7, 1, 0.25)]
    [InlineData(true, 0.8, 1, 0.5)]
    [InlineData(true, 1.0, 1, 1)]
    [InlineData(false, 0.2, 0.714, 0.5)]
    [InlineData(false, 0.4, 0.429, 0)]
    [InlineData(false, 0.7, 0, 0)]
    public void The_fade_indicator_shows_and_hides_on_its_timings(bool show, double at, float scale, float alpha)
    {
        var rig = new FadeRig();
        Assert.Equal((0f, 0f, 0f), (rig.Top.Scale.Y, rig.Bottom.Scale.Y, rig.Label.Color.A));
        // The pointer's own red has been replaced by white, while the label already starts fully
        // transparent.
        Assert.Equal((1f, 1f, 1f), (rig.Pointer.Color.R, rig.Pointer.Color.G, rig.Pointer.Color.B));
        if (!show)
        {
            // A hide starts from the fully shown state, so the indicator is shown first and run
            // well past the 1.0 s that showing takes.
            rig.Fade.Show();
            rig.Clock.RunTo(1.5);
        }
        // The moments in the cases count from the call under test, and the hide cases have already
        // used 1.5 s of the clock.
        var from = rig.Clock.Now;

        if (show)
            rig.Fade.Show();
        else
            rig.Fade.Hide();
        rig.Clock.RunTo(from + at);

        // Bars are linear over 0.7 s: showing for 0.35 s gives 0.35 / 0.7 = 0.5, and hiding for
        // 0.2 s gives 1 - 0.2 / 0.7 = 0.714.
        Assert.Equal(scale, rig.Top.Scale.Y, 0.01f);
        Assert.Equal(scale, rig.Bottom.Scale.Y, 0.01f);
        Assert.Equal(1f, rig.Top.Scale.X);
        // When showing, the alpha waits 0.6 s, so at 0.7 s it is 0.1 / 0.4 = 0.25. When hiding
        // there is no wait, so at 0.2 s it is 1 - 0.2 / 0.4 = 0.5.
        Assert.Equal(alpha, rig.Pointer.Color.A, 0.01f);
        Assert.Equal(alpha, rig.Label.Color.A, 0.01f);
    }

    private static TutorialLocalizationContainer.BankByLang Bank(SystemLanguage language, string bank) => new() { Language = language, Bank = bank };

    /// <summary>
    /// In order: the first of two Spanish banks wins, German falls back to English even though
    /// English is not first in the list, and null results when there is neither a match nor an
    /// English bank, or no bank at all.
    /// </summary>
    public static TheoryData<TutorialLocalizationContainer.BankByLang[], SystemLanguage, string?> Banks => new()
    {
        { [Bank(SystemLanguage.English, "Voice_EN"), Bank(SystemLanguage.Spanish, "Voice_ES"), Bank(SystemLanguage.Spanish, "Voice_ES2")], SystemLanguage.Spanish, "Voice_ES" },
        { [Bank(SystemLanguage.Spanish, "Voice_ES"), Bank(SystemLanguage.English, "Voice_EN")], SystemLanguage.German, "Voice_EN" },
        { [Bank(SystemLanguage.Spanish, "Voice_ES")], SystemLanguage.German, null },
        { [], SystemLanguage.English, null },
    };

    [Theory]
    [MemberData(nameof(Banks))]
    public void The_tutorial_bank_is_the_languages_first_else_the_first_english_one(TutorialLocalizationContainer.BankByLang[] banks, SystemLanguage language, string? expected) =>
        Assert.Equal(expected, new TutorialLocalizationContainer(banks).LoadBankByLanguage(language));

    [Fact]
    public void The_shipped_container_names_only_banks_of_the_sound_catalogue_and_serves_every_language()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "content");
        var container = Newtonsoft.Json.JsonConvert.DeserializeObject<TutorialLocalizationContainer>(
            File.ReadAllText(Path.Combine(root, "bundles", "pack_0", TutorialLocalizationContainer.PresetId + ".json")))!;
        var catalog = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(root, "sounds", "sound_catalog.json")));
        var banks = catalog["banks"]!.Select(b => (string)b["name"]!).ToHashSet();

        Assert.NotEmpty(container.Banks);
        // Bank names are checked against the sound catalogue, so a misspelt or removed bank fails
        // here and not when the tutorial plays.
        Assert.All(container.Banks, b => Assert.Contains(b.Bank ?? "", banks));
        // Goes through each value of the enum, so languages without an entry of their own depend
        // on the English fallback being present.
        Assert.All(Enum.GetValues<SystemLanguage>(), l => Assert.NotNull(container.LoadBankByLanguage(l)));
    }
}
