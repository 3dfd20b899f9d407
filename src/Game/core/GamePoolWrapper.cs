using Platform.Scenes;
using Platform.UI;

namespace UserServices;

/// <summary>The game's pool, forwarding to the engine's object pool and the UI's widget pool.</summary>
public sealed class GamePoolWrapper : IGamePool
{
    private readonly ObjectPool _pool = new();
    private readonly UiWidgetPool _widgets = new();

    public T Spawn<T>(T template, Transform? parent) where T : Component => _pool.Spawn(template, parent);

    public void Despawn<T>(T instance) where T : Component => _pool.Despawn(instance);

    public T SpawnWidget<T>(Func<T> template, Widget parent) where T : Widget => _widgets.Spawn(template, parent);

    public void DespawnWidget<T>(T instance) where T : Widget => _widgets.Despawn(instance);
}
