using R3;

namespace Support;

/// <summary>Relays an animation's end event to its watchers.</summary>
public sealed class AnimationEndEventHandler : IDisposable
{
    private readonly Subject<Unit> _animationEnd = new();

    public Observable<Unit> ObserveAnimationEnd => _animationEnd;

    public void OnAnimEnd() => _animationEnd.OnNext(Unit.Default);

    public void Dispose() => _animationEnd.Dispose();
}
