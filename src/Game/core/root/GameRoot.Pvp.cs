using Battle;
using Core;
using UI.Windows;
using UserServices;
using UserServices.Relay;

public sealed partial class GameRoot
{
    private PvpRoutingController CreatePvpRoutingController(BootServices s) =>
        new(s.BoostersController!, s.RelayService!, s.HubCustomizationService!, s.BattlePassService!, new PvpRoutingController.Services
        {
            Windows = WindowsService,
            Resolver = () => WindowsResolver,
            User = User!,
            Content = Content!,
            Frames = _setup.Frames,
        });

    private WindowsResolver.PvpWindowServices CreatePvpWindowServices(BootServices s) => new()
    {
        Content = Content!,
        User = User!,
        Levels = s.LevelsService!,
        RelayService = s.RelayService!,
        TextureBuffer = s.PvpTextureBuffer!,
        BattleWindows = s.BattleWindowsResolver!,
        Frames = _setup.Frames,
        DollPresets = PlayerAvatar.BundleDollPresets.Instance,
    };

    /// <summary>A confirmed and paid match: the start event, then the match battle behind the loading overlay, from any state.</summary>
    private void OnPvpRequestReceived(PvpRoutingController.ConnectionContext context, BattlePassService battlePassService)
    {
        var user = User!;
        AnalyticsWrapper?.SendBattlePassStartEvent(user.BattlePass.IsPremiumTierAvailable.CurrentValue, battlePassService.GetCurrentLevelIndex(),
            user.BattlePass.PointsAmount.CurrentValue);
        var model = new PvPState.StateModel(context.LevelId, context.DifficultyId, context.RelayData, context.RelayModel, context.UserCopy);
        WindowsService.ToggleLoading(true);
        WindowsService.SetLoadingText("UI_loading");
        WindowsService.CloseAllWindows();
        _gameMachine?.ChangeState<PvPState>(model);
    }
}
