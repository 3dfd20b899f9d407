/*
 * Staggers a burst of pooled coins: Fly starts one timer per coin, and each timer spawns its coin
 * and starts the flight. Timers and flights share the returned group, so disposing it also holds
 * back coins not yet launched.
 */
using System.Numerics;
using Core;
using Platform.UI;
using R3;

namespace UI;

/// <summary>Ten coins, one every 0.05 s, from the spawn anchor to the money counter, whatever money the purchase held.</summary>
public sealed class MoneyFlyHandler(FlyViewPool<CoinView> pool, Widget spawnAnchor, Func<float, float> animationCurve, Vector2 endpoint,
    UiTime time, Random random) : DisposableClass, IFlyHandler
{
    public static AnimationSettings Settings => AnimationSettings.MoneyFly;

    public Vector2 Endpoint => endpoint;

    public IDisposable Fly()
    {
        var group = new CompositeDisposable();
        var s = Settings;
        for (var i = 0; i < s.amount; i++)
        {
            // The tenth coin starts at 9 * 0.05 = 0.45 s and lands 0.9 s later, at 1.35 s.
            group.Add(time.Delay(i * s.delayBetween).Subscribe(_ =>
            {
                var coin = pool.Spawn(spawnAnchor);
                group.Add(FlyingObjectsController.FlyFromPointToPoint(time, random, coin.Anchor, endpoint.X, endpoint.Y, animationCurve,
                    s.appearRndOffset, s.endScale, s.appearDuration, s.pauseAfterAppear, s.flyDuration).Subscribe(_ => pool.Despawn(coin)));
            }));
        }
        return group;
    }
}
