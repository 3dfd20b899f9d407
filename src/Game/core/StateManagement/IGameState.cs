namespace Core.StateManagement;

/// <summary>A top-level state of the game (lobby, battles).</summary>
public interface IGameState
{
    /// <summary>Enters the state with the model of this entry (may be null).</summary>
    void Init(object? data);

    void Deinit();
}
