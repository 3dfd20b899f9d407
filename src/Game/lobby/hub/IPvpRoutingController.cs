namespace Controllers.Hub;

/// <summary>The match entry flow as the hub starts it.</summary>
public interface IPvpRoutingController
{
    /// <summary>Opens the match pre-battle window after closing every stacked window.</summary>
    void StartPvpRoutine();
}
