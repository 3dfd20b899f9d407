using Platform.Scenes;

/// <summary>The game's object pool for views shown in numbers (list rows, reward icons, flying coins).</summary>
public interface IGamePool
{
    /// <summary>An instance of the template component's object under <paramref name="parent"/>, reused when one is free.</summary>
    T Spawn<T>(T template, Transform? parent) where T : Component;

    /// <summary>Gives the instance back at once, deactivated.</summary>
    void Despawn<T>(T instance) where T : Component;
}
