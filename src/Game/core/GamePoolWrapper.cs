using Platform.Scenes;

namespace UserServices;

/// <summary>The game's pool, forwarding to the engine's object pool.</summary>
public sealed class GamePoolWrapper : IGamePool
{
    private readonly ObjectPool _pool = new();

    public T Spawn<T>(T template, Transform? parent) where T : Component => _pool.Spawn(template, parent);

    public void Despawn<T>(T instance) where T : Component => _pool.Despawn(instance);
}
