namespace Controllers.Hub;

public sealed partial class LobbyNavigationFactory
{
    /// <summary>Opens the tutorial road map alone; its play button starts the first newbie level not yet finished.</summary>
    public void OpenTutorialRoadmapWindow() =>
        _windowsService.Open(_windowsResolver.GetTutorialRoadMapWindowModel(_onStartLevelRequested, _isBattleResultDefined), isDisplacing: true);
}
