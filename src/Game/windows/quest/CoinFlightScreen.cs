using System.Numerics;
using Platform.Tween;
using Platform.UI;
using R3;

namespace UI;

/// <summary>
/// Coins that burst out of a start and fly one after another to a finish, which pulses at each arrival. The pool
/// only grows: coins are hidden, never destroyed.
/// </summary>
/// <remarks>Main thread only; runs on the UI clocks.</remarks>
public sealed class CoinFlightScreen : DisposableView<Unit>
{
    public const float BurstRadius = 5;
    public const float BurstTime = 0.4f;
    public const float DepartureLead = 0.25f;

    private readonly UiTime _time;
    private readonly Widget _screen;
    private readonly Func<Widget> _copyCoin;
    private readonly Random _random;
    private readonly List<Widget> _coinsPool;
    private readonly Dictionary<Widget, SerialDisposable> _finishTweens = [];
    private readonly Subject<Widget> _finishPulsed = new();

    /// <param name="screen">Where the coins fly; it fills the canvas.</param>
    /// <param name="coinsPool">The coins laid out under the screen; the first is the template of new ones.</param>
    /// <param name="copyCoin">Makes a copy of the first coin.</param>
    public CoinFlightScreen(UiTime time, Widget screen, IEnumerable<Widget> coinsPool, Func<Widget> copyCoin, Random random)
    {
        _time = time;
        _screen = screen;
        _coinsPool = [.. coinsPool];
        _copyCoin = copyCoin;
        _random = random;
    }

    public IReadOnlyList<Widget> CoinsPool => _coinsPool;

    /// <summary>The finish, each time a coin reaches it.</summary>
    public Observable<Widget> FinishPulsed => _finishPulsed;

    /// <summary>The component's start: every coin of the pool is hidden.</summary>
    protected override void OnInit()
    {
        foreach (var coin in _coinsPool)
            coin.Active = false;
        Disposables.Add(Disposable.Create(_finishTweens, static tweens =>
        {
            foreach (var tween in tweens.Values)
                tween.Dispose();
            tweens.Clear();
        }));
    }

    /// <summary>The first hidden coin, made visible; a new copy of the first coin when every coin is in flight.</summary>
    public Widget NewCoin()
    {
        var coin = _coinsPool.FirstOrDefault(c => !c.Active);
        if (coin == null)
        {
            coin = _screen.Add(_copyCoin());
            coin.Size = _coinsPool.Count > 0 ? _coinsPool[0].Size : coin.Size;
            _coinsPool.Add(coin);
        }
        coin.Active = true;
        return coin;
    }

    /// <summary>Coin i bursts out at once, leaves for the finish at i × delay + 0.25 s and takes <paramref name="time"/> to get there.</summary>
    public void AnimateCoins(Widget start, Widget finish, float time, float delay, int amount)
    {
        var from = Centre(start);
        var to = Centre(finish);
        for (var i = 0; i < amount; i++)
        {
            var coin = NewCoin();
            coin.AnchorMin = coin.AnchorMax = UiAnchor.TopLeft;
            coin.Pivot = UiAnchor.Center;
            coin.Position = from;
            coin.Size = start.Size;
            var burst = from + RandomInCircle() * BurstRadius;
            var flight = new SerialDisposable();
            Disposables.Add(flight);
            flight.Disposable = Move(coin, from, burst, BurstTime, 0, Ease.OutQuint);
            var departure = i * delay + DepartureLead;
            // The flight takes over from the burst when it leaves.
            Disposables.Add(_time.Delay(departure).Subscribe((Flight: flight, Coin: coin, Screen: this, To: to, Time: time), static (_, s) =>
                s.Flight.Disposable = s.Screen.Move(s.Coin, s.Coin.Position, s.To, s.Time, 0, Ease.OutQuad)));
            var size = start.Size;
            Disposables.Add(_time.Tween(time, i * delay, Ease.Linear, t => coin.Size = size).Subscribe(_ =>
            {
                coin.Active = false;
                Pulse(finish);
            }));
        }
    }

    private IDisposable Move(Widget coin, Vector2 from, Vector2 to, float duration, float delay, Ease ease) =>
        _time.Tween(duration, delay, ease, t => coin.Position = Vector2.Lerp(from, to, t)).Subscribe();

    private void Pulse(Widget finish)
    {
        if (!_finishTweens.TryGetValue(finish, out var running))
            _finishTweens[finish] = running = new SerialDisposable();
        running.Disposable = null;
        finish.Scale = Vector2.One;
        running.Disposable = UiTime.Sequence(
        [
            () => _time.Tween(0.1, 0, Ease.Linear, t => finish.Scale = new Vector2(1 + 0.2f * t)),
            () => _time.Tween(0.4, 0, Ease.Linear, t => finish.Scale = new Vector2(1.2f - 0.2f * t)),
        ]).Subscribe();
        _finishPulsed.OnNext(finish);
    }

    // A point inside a sphere seen from the front: the screen shows its x and y.
    private Vector2 RandomInCircle()
    {
        while (true)
        {
            var p = new Vector3(_random.NextSingle() * 2 - 1, _random.NextSingle() * 2 - 1, _random.NextSingle() * 2 - 1);
            if (p.LengthSquared() <= 1)
                return new Vector2(p.X, p.Y);
        }
    }

    private Vector2 Centre(Widget widget)
    {
        var rect = widget.WorldRect;
        var origin = _screen.WorldRect;
        return new Vector2(rect.X + rect.Width / 2 - origin.X, rect.Y + rect.Height / 2 - origin.Y);
    }
}
