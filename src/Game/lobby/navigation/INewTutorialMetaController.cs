using R3;

namespace Controllers.Hub;

/// <summary>The guided hub tutorial as the lobby root starts it; the tutorial subsystem provides it.</summary>
public interface INewTutorialMetaController
{
    /// <summary>Starts the tutorial for this lobby load; disposing the handle stops it.</summary>
    IDisposable Init(LobbyNavigationFactory navigationFactory, HubCameraFocus hubCameraFocus);

    /// <summary>Fires once when the tutorial has finished, after it was marked completed.</summary>
    Observable<Unit> ObserveLocalRoutineFinish();
}
