using Core;
using Platform.Picking;
using Platform.Scenes;
using R3;
using UserModels;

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

    /// <summary>The profile read for visibility; the root's when unset.</summary>
    public UserModel? User { get; set; }

    public Observable<HubClickType> OnClickAsObservable() => _observable;

    public void OnPointerClick() => _observable.OnNext(Type);

    protected override void Start()
    {
        var user = User ?? GameRoot.Instance?.User;
        var completed = user?.Tutorial.IsTutorialCompleted.CurrentValue ?? false;
        SceneObject.SetActive((Type == HubClickType.RailLevel) != completed);
    }

    protected override void OnDestroy() => _observable.Dispose();
}
