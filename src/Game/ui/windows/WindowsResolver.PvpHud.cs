using Battle;
using UserContent;

namespace UI.Windows;

public sealed partial class WindowsResolver
{
    /// <summary>The match HUD's model over the match's battle.</summary>
    public PvPBattleHudWindow.Model GetPvPBattleHudWindowModel(BoostersController boostersController, Func<float> battleTimeResolver,
        PvPBattleController battleController, PvPBattleModel battleModel, LevelContent levelContent) =>
        new()
        {
            BoostersController = boostersController,
            BattleTimeResolver = battleTimeResolver,
            BattleController = battleController,
            BattleModel = battleModel,
            LevelContent = levelContent,
            Content = battleController.ActiveModel.BattleContent,
        };

    /// <summary>The templates of the match HUD.</summary>
    public static IReadOnlyList<WindowTemplate> PvpHudTemplates { get; } = [WindowTemplate.For<PvPBattleHudWindow>()];
}
