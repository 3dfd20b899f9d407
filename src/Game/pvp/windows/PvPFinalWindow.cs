using Battle;
using R3;

namespace UI.Windows;

/// <summary>The match's final window; a placeholder with its model only, until the match windows arrive.</summary>
public sealed class PvPFinalWindow : AnimatedWindow<PvPFinalWindow.Model>
{
    public sealed class Model
    {
        public required PvPBattleModel BattleModel { get; init; }

        public Controllers.Preview.PreviewAdvancedController? PreviewController { get; init; }

        /// <summary>The battle-pass points the result is worth.</summary>
        public required int SelfPoints { get; init; }
    }

    protected override void Awake()
    {
    }

    protected override void OnOpen()
    {
    }
}

public sealed partial class WindowsResolver
{
    public PvPFinalWindow.Model GetPvPFinalWindowModel(PvPBattleModel battleModel, int selfPoints) =>
        new() { BattleModel = battleModel, PreviewController = PreviewAdvancedController, SelfPoints = selfPoints };

    /// <summary>The final window's template, until the match windows bring theirs.</summary>
    public static IReadOnlyList<WindowTemplate> PvpFinalTemplates { get; } = [WindowTemplate.For<PvPFinalWindow>()];
}
