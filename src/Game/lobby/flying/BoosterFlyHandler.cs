/*
 * Loads one icon, then sends a pooled view carrying it from the spawn anchor to an end point fixed
 * at construction. Fly subscribes to the load, whose first answer or failure calls Launch, and
 * Launch adds the flight to the same group. Disposing what Fly returns therefore cancels whichever
 * stage is running.
 */
using System.Numerics;
using Core;
using Platform.Logging;
using Platform.UI;
using R3;
using UserServices;

namespace UI;

/// <summary>One booster's icon, flying once its preset has loaded to the booster counter (the stamina counter for an energy drink).</summary>
public sealed class BoosterFlyHandler(FlyViewPool<BoosterView> pool, string? iconPreset, Widget spawnAnchor, Func<float, float> animationCurve,
    Vector2 endpoint, UiTime time, Random random, Func<string?, Observable<string?>>? loadIcon = null) : DisposableClass, IFlyHandler
{
    public static AnimationSettings Settings => AnimationSettings.BoosterFly;

    public Vector2 Endpoint => endpoint;

    public string? IconPreset => iconPreset;

    public IDisposable Fly()
    {
        var group = new CompositeDisposable();
        var load = (loadIcon ?? PresetsService.LoadPresetIcon)(iconPreset).Take(1);
        // Keeps a failure reported after the icon has launched from sending a second, empty view.
        var flown = false;
        group.Add(load.Subscribe(
            icon => Launch(icon == null ? null : iconPreset),
            result =>
            {
                if (result.IsFailure && !flown)
                {
                    // A missing icon still flies, empty.
                    Log.Error($"[BoosterFlyHandler] Unable to load the icon of {iconPreset}. Reason: {result.Exception?.Message}");
                    Launch(null);
                }
            }));
        return group;

        void Launch(string? shown)
        {
            flown = true;
            var view = pool.Spawn(spawnAnchor);
            view.SetIcon(shown);
            var s = Settings;
            // With these settings the view lands after 0.2 + 0 + 0.6 = 0.8 s, shrunk to scale 0,
            // and goes back to the pool on that landing value.
            group.Add(FlyingObjectsController.FlyFromPointToPoint(time, random, view.Anchor, endpoint.X, endpoint.Y, animationCurve,
                s.appearRndOffset, s.endScale, s.appearDuration, s.pauseAfterAppear, s.flyDuration).Subscribe(_ => pool.Despawn(view)));
        }
    }
}
