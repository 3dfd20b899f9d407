using R3;

namespace UserServices;

/// <summary>Lets several listeners share the progress of the preloads of one address.</summary>
public sealed class BundleWatcher
{
    private readonly Dictionary<string, List<Action<float>?>> _actionMap = new(StringComparer.Ordinal);
    private readonly BundleService _bundles;

    public BundleWatcher(BundleService bundles) => _bundles = bundles;

    /// <summary>Starts a preload of its own; every listener registered under the address hears its progress.</summary>
    public Observable<Unit> PreloadBundle(string address, Action<float>? progress)
    {
        if (!_actionMap.TryGetValue(address, out var listeners))
            _actionMap[address] = listeners = [];
        listeners.Add(progress);
        var preload = _bundles.PreloadBundle(address, ratio =>
        {
            foreach (var listener in listeners.ToArray())
                listener?.Invoke(ratio);
        });
        // The entry goes once anyone sees the end, also when the preload ended before anybody subscribed.
        return preload.Do(onNext: _ => _actionMap.Remove(address), onCompleted: r =>
        {
            if (r.IsFailure)
                _actionMap.Remove(address);
        });
    }
}
