using Core;
using Platform.Logging;
using R3;

namespace Controllers.Hub;

/// <summary>Dresses the hub room with decoration items and starts the shop mascot.</summary>
/// <remarks>Main thread only. The dressing lives until the next <see cref="Customize"/> or the controller's disposal.</remarks>
public sealed class HubMainController : DisposableBehaviour<HubMainController.Model>
{
    public const float MascotAppearSeconds = 3f;

    public sealed class Model;

    // Every placed item and pending load of the current dressing.
    private readonly CompositeDisposable _customizationDisposable = new();

    public HubCustomizationFactory Factory { get; set; } = null!;

    public MascotShopController MascotShop { get; set; } = null!;

    /// <summary>Whether the profile's tutorial is completed; the root's profile when unset.</summary>
    public Func<bool>? IsTutorialCompleted { get; set; }

    protected override void OnInit()
    {
        Group.Add(Factory.Init(Unit.Default));
        Group.Add(MascotShop.Init(new MascotShopController.Model()));
        var completed = IsTutorialCompleted?.Invoke() ?? Root?.User?.Tutorial.IsTutorialCompleted.CurrentValue ?? false;
        if (completed)
            MascotShop.Appear(MascotAppearSeconds);
        Group.Add(Disposable.Create(_customizationDisposable.Clear));
    }

    /// <summary>The anchor of the first link with the target id.</summary>
    /// <exception cref="KeyNotFoundException">No link has that target id.</exception>
    public HubCustomizationAnchor GetCustomizationAnchor(string targetId) => Factory.GetAnchor(targetId);

    /// <summary>
    /// Re-dresses the whole room with the map (target id to item id); the item on <paramref name="tryOnCategory"/>'s
    /// target is a try-on. The callback runs once every entry is placed (at once for an empty map).
    /// </summary>
    /// <remarks>
    /// Never throws: an entry that cannot be placed (no anchor, no item record, no template) is logged and counts as
    /// placed, since the map may come from the wire.
    /// </remarks>
    public void Customize(IReadOnlyDictionary<string, string> map, string? tryOnCategory = null, Action? callback = null)
    {
        _customizationDisposable.Clear();
        var entries = map.ToArray();
        var dressing = Observable.Create<Unit>(observer =>
        {
            var pending = entries.Length;
            var group = new CompositeDisposable();
            if (pending == 0)
            {
                observer.OnNext(Unit.Default);
                return group;
            }
            void Placed()
            {
                if (--pending == 0)
                    observer.OnNext(Unit.Default);
            }
            foreach (var (targetId, itemId) in entries)
            {
                IHubCustomizationHandler handler;
                try
                {
                    handler = Factory.CreateCustomizer(targetId, string.Equals(tryOnCategory, targetId, StringComparison.Ordinal));
                }
                catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException)
                {
                    Log.Error($"[HubMainController] Unable to place {itemId} on {targetId}. Reason: {e.Message}");
                    Placed();
                    continue;
                }
                var reported = false;
                void Report()
                {
                    if (reported)
                        return;
                    reported = true;
                    Placed();
                }
                group.Add(handler.Customize(itemId).Subscribe(
                    _ => Report(),
                    completion =>
                    {
                        if (!completion.IsFailure)
                            return;
                        Log.Error($"[HubMainController] Unable to place {itemId} on {targetId}. Reason: {completion.Exception.Message}");
                        Report();
                    }));
            }
            return group;
        });
        _customizationDisposable.Add(dressing.Subscribe(_ => callback?.Invoke()));
    }
}
