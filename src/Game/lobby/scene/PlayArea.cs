using System.Numerics;
using Controllers.Hub;
using Platform.Scenes;
using R3;

namespace Core.StateManagement;

/// <summary>The rail-level pad of the hub: passes on its click area's clicks.</summary>
public sealed class PlayArea : Component
{
    private readonly Subject<Unit> _onClick = new();
    private IDisposable? _subscription;

    public Observable<Unit> OnClick => _onClick;

    public void Click() => _onClick.OnNext(Unit.Default);

    protected override void Awake() =>
        _subscription = SceneObject.GetComponent<HubClickArea>()?.OnClickAsObservable().Subscribe(_ => Click());

    protected override void OnDestroy()
    {
        _subscription?.Dispose();
        _onClick.Dispose();
    }
}

/// <summary>What the hub reads of the player's pointer: this frame's input, the screen size, and whether the UI is under it.</summary>
public sealed class LobbySceneInput(Func<Platform.Input.InputSnapshot> input, Func<Vector2> screenSize, Func<Vector2, bool> isPointerOverUi)
{
    public Func<Platform.Input.InputSnapshot> Input { get; } = input;

    public Func<Vector2> ScreenSize { get; } = screenSize;

    public Func<Vector2, bool> IsPointerOverUi { get; } = isPointerOverUi;

    /// <summary>No pointer at all (headless runs).</summary>
    public static LobbySceneInput None { get; } = new(() => Platform.Input.InputSnapshot.Empty, () => Vector2.Zero, _ => false);
}
