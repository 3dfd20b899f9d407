using Platform.UI;
using R3;

namespace UI;

/// <summary>Follows a target value a little each frame: the gap shrinks by frame time × force (at most all of it).</summary>
public sealed class Smoother(Func<float> resolver, float smoothingForce, UiTime time)
{
    public float RunningValue { get; private set; }

    public CompositeDisposable Init()
    {
        var disposables = new CompositeDisposable();
        RunningValue = resolver();
        disposables.Add(time.EveryFrameDelta.Subscribe(dt =>
            RunningValue += (resolver() - RunningValue) * Math.Clamp(dt * smoothingForce, 0, 1)));
        return disposables;
    }
}
