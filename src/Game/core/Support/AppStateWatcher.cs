using Platform.Scenes;
using R3;

namespace Support;

/// <summary>Publishes true when the application is paused and false when it resumes; nothing is replayed.</summary>
public sealed class AppStateWatcher : Component
{
    private readonly Subject<bool> _observePause = new();

    public Observable<bool> ObservePause => _observePause;

    protected override void OnApplicationPause(bool paused) => _observePause.OnNext(paused);

    protected override void OnDestroy() => _observePause.Dispose();
}
