using Platform.Scenes;
using Platform.UI;

/// <summary>The game's object pool for views shown in numbers (list rows, reward icons, flying coins).</summary>
public interface IGamePool
{
    /// <summary>An instance of the template component's object under <paramref name="parent"/>, reused when one is free.</summary>
    T Spawn<T>(T template, Transform? parent) where T : Component;

    /// <summary>Gives the instance back at once, deactivated.</summary>
    void Despawn<T>(T instance) where T : Component;

    /// <summary>A UI view made by <paramref name="template"/> under <paramref name="parent"/>, reused when one it made is free.</summary>
    T SpawnWidget<T>(Func<T> template, Widget parent) where T : Widget;

    /// <summary>Gives the view back at once: off and out of its parent.</summary>
    void DespawnWidget<T>(T instance) where T : Widget;
}
