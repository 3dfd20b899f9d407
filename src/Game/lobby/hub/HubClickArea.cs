using Core;
using Platform.Picking;
using Platform.Scenes;
using R3;

namespace Controllers.Hub;

/// <summary>One clickable place of the room; a pointer click on its collider sends its type.</summary>
/// <remarks>
/// At its start it shows only when (it is the rail-level pad) differs from (the tutorial is completed): the pad is the
/// tutorial's, every other place opens once the tutorial is done.
/// </remarks>
public sealed class HubClickArea : Component, IPointerClickHandler
{
    private readonly Subject<HubClickType> _observable = new();

    public HubClickType Type { get; set; }

    /// <summary>Whether the profile's tutorial is completed; the root's profile when unset.</summary>
    public Func<bool>? IsTutorialCompleted { get; set; }

    public Observable<HubClickType> OnClickAsObservable() => _observable;

    public void OnPointerClick() => _observable.OnNext(Type);

    protected override void Start()
    {
        var completed = IsTutorialCompleted?.Invoke() ?? GameRoot.Instance?.User?.Tutorial.IsTutorialCompleted.CurrentValue ?? false;
        SceneObject.SetActive((Type == HubClickType.RailLevel) != completed);
    }

    protected override void OnDestroy() => _observable.Dispose();
}
