/*
 * Plays purchase effects on a clock that the tests step by hand, and checks what flies, to which
 * counter and when. Each test makes a Rig, which places three counters, registers them as
 * endpoints and initialises the controller. The test then calls PlayPurchaseFx and usually Run,
 * which steps the frames and records a view when it turns active and again when it turns inactive.
 * Landing places are compared with the endpoints, both measured from the spawn anchor.
 */
using System.Numerics;
using Platform.UI;
using R3;
using Tests.Data;
using Tests.ui;
using UI;
using UserContent;
using UserServices.Content;

namespace Tests.Lobby.Flying;

/// <summary>A purchase's flights on hand-stepped time: which objects fly where, and when they land.</summary>
public class FlyingRewardsTests
{
    private static readonly Lazy<ContentStorage> Content = new(ContentFilesTests.LoadAll);
    /// <summary>
    /// The three counters stand 400 apart on the same height, so a landing place within 0.01 of one
    /// of them identifies it without doubt.
    /// </summary>
    private static readonly Vector2 MoneyAt = new(-700, -450);
    private static readonly Vector2 BoosterAt = new(100, -450);
    private static readonly Vector2 EnergyAt = new(-300, -450);

    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            Ui = new UiFixture();
            var counters = Ui.Canvas.Root.Add(new Widget("Counters"));
            counters.Fill();
            // The parent fills the canvas and the counters are placed from its centre, so these
            // offsets are also the positions that FindEndpoint should return.
            Widget Counter(string name, Vector2 offset) => counters.Add(new Widget(name)).Place(UiAnchor.Center, offset, new Vector2(100, 80));
            var money = Counter("Money", MoneyAt);
            var booster = Counter("Booster", BoosterAt);
            var energy = Counter("Energy", EnergyAt);
            // The fixed seed repeats the same random choices on each run, and the fixture's clock
            // means that flights move only when Ui.Step is called.
            Controller = new FlyingObjectsController(Ui.Canvas, () => Content.Value, Ui.Time, new Random(7),
            [
                new ImpactTypeAnimEndpoint("money", () => money),
                new ImpactTypeAnimEndpoint("booster", () => booster),
                new ImpactTypeAnimEndpoint("energy", () => energy),
            ]);
            // Icons arrive on the next frame, as a loaded preset's do.
            Controller.FlyHandlerFactory.LoadIcon = id => Ui.Time.NextFrame().Select(_ => (string?)("icons/" + id));
            // Init comes after LoadIcon is replaced, so the test's loader is in place before the
            // controller is started. The returned group is what Dispose ends.
            Group = Controller.Init(Unit.Default);
        }

        public UiFixture Ui { get; }

        public FlyingObjectsController Controller { get; }

        public CompositeDisposable Group { get; }

        public IEnumerable<BaseView> Views => Controller.FlyHandlerFactory.SpawnAnchor.Children.OfType<BaseView>();

        /// <summary>Runs 20 ms frames for the given seconds; each view's take-off and landing time and place.</summary>
        public List<(BaseView View, double Start, double Landed, Vector2 At)> Run(double seconds)
        {
            var seen = new Dictionary<BaseView, double>();
            var landed = new List<(BaseView, double, double, Vector2)>();
            var active = new HashSet<BaseView>();
            // The small margin absorbs the rounding of repeated additions, so the last frame is
            // not lost: 2 seconds give 100 frames.
            for (var t = 0.02; t <= seconds + 1e-9; t += 0.02)
            {
                Ui.Step(0.02);
                foreach (var view in Views.ToList())
                {
                    // Times are taken at frame ends, so each can be up to 20 ms late. A view that
                    // starts and lands within one frame is not seen. A reused view is recorded
                    // again, with its new start.
                    if (view.Active && active.Add(view))
                        seen[view] = t;
                    else if (!view.Active && active.Remove(view))
                        landed.Add((view, seen[view], t, view.Position));
                }
            }
            return landed;
        }

        public void Dispose()
        {
            // The controller's subscriptions end first, while the canvas and clock they use still
            // exist.
            Group.Dispose();
            Ui.Dispose();
        }
    }

    private static List<ImpactData> Impacts(params string[] ids) => [.. ids.Select(id => new ImpactData { impactId = id })];

    /// <summary>
    /// The first row has two money impacts and still expects 10 coins, not 20. The third mixes
    /// kinds, for 10 + 1 + 1 = 12 flights, and the last expects none.
    /// </summary>
    public static TheoryData<string[], int, int, int> Purchases => new()
    {
        // impacts, coins to the money counter, icons to the booster counter, icons to the stamina counter
        { ["impact_tokens_500", "impact_dust_50"], 10, 0, 0 },
        { ["impact_booster_energy_drink", "impact_booster_alacrity"], 0, 1, 1 },
        { ["impact_tokens_250", "impact_booster_energy_drink", "impact_booster_inspiration"], 10, 1, 1 },
        { ["impact_body_hoodie", "impact_hub_sofa"], 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_flies_one_burst_of_ten_coins_for_any_money_and_one_icon_per_booster_to_its_counter(string[] impacts, int coins, int boosters, int energy)
    {
        using var rig = new Rig();

        rig.Controller.PlayPurchaseFx(Impacts(impacts));
        // Two seconds must outlast all flights, since the last check wants no view left active.
        var landed = rig.Run(2);

        var money = rig.Controller.FlyHandlerFactory.FindEndpoint("money");
        Assert.Equal(coins, landed.Count(l => l.View is CoinView && Vector2.Distance(l.At, money) < 0.01f));
        Assert.Equal(boosters, landed.Count(l => l.View is BoosterView && Vector2.Distance(l.At, rig.Controller.FlyHandlerFactory.FindEndpoint("booster")) < 0.01f));
        Assert.Equal(energy, landed.Count(l => l.View is BoosterView && Vector2.Distance(l.At, rig.Controller.FlyHandlerFactory.FindEndpoint("energy")) < 0.01f));
        // The total catches a view that landed away from its counter, which the three counts above
        // would pass over.
        Assert.Equal(coins + boosters + energy, landed.Count);
        Assert.All(rig.Views, v => Assert.False(v.Active));
    }

    [Fact]
    public void Endpoints_are_the_counters_centres_from_the_spawn_anchor_and_an_unknown_or_missing_one_is_the_anchor_itself()
    {
        using var rig = new Rig();
        var factory = rig.Controller.FlyHandlerFactory;

        Assert.Equal(MoneyAt, factory.FindEndpoint("money"));
        Assert.Equal(EnergyAt, factory.FindEndpoint("energy"));
        // The id is matched by case, so "Money" is unknown and gives the anchor's own position,
        // zero.
        Assert.Equal(Vector2.Zero, factory.FindEndpoint("Money"));
        // Here the id is registered but its widget lookup returns null, which must also give zero.
        var detached = new FlyHandlerFactory(new Widget("Anchor"), () => Content.Value, rig.Ui.Time, new Random(1),
            [new ImpactTypeAnimEndpoint("money", () => null)]);
        Assert.Equal(Vector2.Zero, detached.FindEndpoint("money"));
    }

    [Fact]
    public void The_last_coin_lands_at_the_bursts_total_duration_and_an_icon_its_single_duration_after_it_loaded_with_coins_reused()
    {
        using var rig = new Rig();
        rig.Controller.PlayPurchaseFx(Impacts("impact_tokens_100", "impact_booster_money_box"));
        var landed = rig.Run(2);

        // Landing times are sorted, so the first and last entries are the earliest and latest coin
        // whatever order they were recorded in.
        var coins = landed.Where(l => l.View is CoinView).Select(l => l.Landed).Order().ToList();
        // The tolerance is one 20 ms frame plus a little for rounding, because Run sees a landing
        // only at a frame's end.
        Assert.Equal(AnimationSettings.MoneyFly.SingleDuration, coins[0], 0.021);
        Assert.Equal(AnimationSettings.MoneyFly.TotalDuration, coins[^1], 0.021);
        var icon = Assert.Single(landed, l => l.View is BoosterView);
        // Measured from the icon's own start, because it takes off only after its load, which ends
        // a frame later.
        Assert.Equal(AnimationSettings.BoosterFly.SingleDuration, icon.Landed - icon.Start, 0.021);
        Assert.Equal("booster_preset_money_box", ((BoosterView)icon.View).IconPresetId);
        // A booster shrinks to nothing as it lands; a coin lands at full size.
        Assert.Equal(Vector2.Zero, icon.View.Scale);
        Assert.All(landed.Where(l => l.View is CoinView), l => Assert.Equal(Vector2.One, l.View.Scale));

        rig.Controller.PlayPurchaseFx(Impacts("impact_tokens_100"));
        rig.Run(2);
        // The second burst must take the coins that landed in the first; without reuse the count
        // would be 20.
        Assert.Equal(10, rig.Controller.FlyHandlerFactory.Coins.Created);
    }

    [Fact]
    public void An_icon_that_fails_to_load_still_flies_empty_and_an_unknown_impact_is_logged_and_flies_nothing()
    {
        using var rig = new Rig();
        using var log = new LogRecorder();
        // Replaces the Rig's loader with one that fails as soon as it is subscribed.
        rig.Controller.FlyHandlerFactory.LoadIcon = _ => Observable.Throw<string?>(new InvalidOperationException("gone"));

        rig.Controller.PlayPurchaseFx(Impacts("impact_booster_alacrity"));
        // One unknown impact stops this whole purchase: the valid tokens beside it fly no coins,
        // so the icon of the call before is the only landing.
        rig.Controller.PlayPurchaseFx(Impacts("impact_tokens_100", "impact_nowhere"));
        var landed = rig.Run(2);

        var icon = Assert.Single(landed);
        Assert.Null(((BoosterView)icon.View).IconPresetId);
        Assert.Contains(log.Errors, l => l.StartsWith("[BoosterFlyHandler] Unable to load the icon of booster_preset_alacrity", StringComparison.Ordinal));
        Assert.Contains(log.Errors, l => l.StartsWith("[FlyingObjectsController] Unable to play the purchase effect", StringComparison.Ordinal) && l.Contains("impact_nowhere"));
    }
}
