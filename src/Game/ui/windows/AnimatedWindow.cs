using R3;

namespace UI.Windows;

/// <summary>The base of every concrete window: plays its show and hide animations, either of which may be unset.</summary>
public abstract class AnimatedWindow<T> : WindowBase<T>
    where T : class
{
    protected UIAnimation? ShowAnimation { get; set; }

    protected UIAnimation? HideAnimation { get; set; }

    protected override Observable<Unit> ObserveWindowAnimation(bool appear)
    {
        var animation = appear ? ShowAnimation : HideAnimation;
        return animation == null ? Observable.Return(Unit.Default) : animation.Play();
    }
}
