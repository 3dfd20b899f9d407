using System.Numerics;
using Core;
using Platform.UI;
using R3;
using UserServices.Content;
using UserContent;

namespace UI;

/// <summary>Turns a purchase's impacts into flights: one coin burst for any money, one icon per booster, in that order.</summary>
public sealed class FlyHandlerFactory : DisposableView<Unit>
{
    public const string MoneyEndpoint = "money";
    public const string BoosterEndpoint = "booster";
    public const string EnergyEndpoint = "energy";

    private readonly Func<ContentStorage?> _content;
    private readonly UiTime _time;
    private readonly Random _random;
    private readonly List<ImpactTypeAnimEndpoint> _endpoints;

    /// <param name="spawnAnchor">The factory's own place: flights start here, endpoints are measured from here.</param>
    public FlyHandlerFactory(Widget spawnAnchor, Func<ContentStorage?> content, UiTime time, Random random, IEnumerable<ImpactTypeAnimEndpoint> endpoints)
    {
        SpawnAnchor = spawnAnchor;
        _content = content;
        _time = time;
        _random = random;
        _endpoints = [.. endpoints];
    }

    public Widget SpawnAnchor { get; }

    /// <summary>The flight's ease between start and end: a straight line.</summary>
    public Func<float, float> MoveCurve { get; set; } = t => t;

    public FlyViewPool<CoinView> Coins { get; } = new(() => new CoinView());

    public FlyViewPool<BoosterView> Boosters { get; } = new(() => new BoosterView());

    /// <summary>Replaces the icon load of booster flights; tests and pictures use it.</summary>
    public Func<string?, Observable<string?>>? LoadIcon { get; set; }

    protected override void OnInit()
    {
    }

    /// <exception cref="InvalidOperationException">An impact or a booster has no record; no handler of the call is made.</exception>
    public List<IFlyHandler> CreateHandlers(IReadOnlyList<ImpactData> impacts)
    {
        var content = _content() ?? throw new InvalidOperationException("The flights need the content, which is not loaded.");
        var records = impacts.Select(i => content.GetImpactById(i.impactId)
            ?? throw new InvalidOperationException($"The impact {i.impactId} has no record.")).ToList();
        var handlers = new List<IFlyHandler>();
        if (records.Any(r => r.ImpactType == ImpactType.Money))
            handlers.Add(new MoneyFlyHandler(Coins, SpawnAnchor, MoveCurve, FindEndpoint(MoneyEndpoint), _time, _random));
        foreach (var impact in records.Where(r => r.ImpactType == ImpactType.Booster))
        {
            var booster = content.GetBoosterContentById(impact.booster_boosterId)
                ?? throw new InvalidOperationException($"The booster {impact.booster_boosterId} of the impact {impact.id} has no record.");
            var endpoint = booster.boosterType == BoosterType.EnergyDrink ? EnergyEndpoint : BoosterEndpoint;
            handlers.Add(new BoosterFlyHandler(Boosters, booster.preset, SpawnAnchor, MoveCurve, FindEndpoint(endpoint), _time, _random, LoadIcon));
        }
        return handlers;
    }

    /// <summary>The endpoint's centre as a position under the spawn anchor; (0, 0) without an entry or a counter on the canvas.</summary>
    public Vector2 FindEndpoint(string type)
    {
        var entry = _endpoints.FirstOrDefault(e => string.Equals(e.type, type, StringComparison.Ordinal));
        var target = entry?.endpoint();
        if (target == null || target.IsDestroyed || target.Canvas == null || SpawnAnchor.Canvas == null)
            return Vector2.Zero;
        return Center(target.WorldRect) - Center(SpawnAnchor.WorldRect);
    }

    private static Vector2 Center(UiRect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);
}
