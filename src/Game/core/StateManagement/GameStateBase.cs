namespace Core.StateManagement;

/// <summary>A game state whose entry model is a T; a model of any other type arrives as null.</summary>
public abstract class GameStateBase<T> : IGameState where T : class
{
    void IGameState.Init(object? data) => Init(data as T);

    void IGameState.Deinit() => Deinit();

    public abstract void Init(T? model);

    public abstract void Deinit();
}
