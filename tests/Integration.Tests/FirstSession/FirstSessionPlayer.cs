using UI.Windows.FirstSession.TutorialDialogWindow;
using Battle;
using Controllers.Hub;
using Core.StateManagement;
using Tutorial;
using Tutorial.NewMetaTutorial;
using UI.Windows;
using UI.Windows.FirstSession.HowToPlayWindow;

namespace Tests.Integration;

/// <summary>A scripted new player: waits for the first session's windows and answers them through their own buttons.</summary>
internal sealed class FirstSessionPlayer(BootHarness game)
{
    public BootHarness Game { get; } = game;

    public NewTutorialMetaController Tutorial =>
        Game.Host.Scenes.FindObjectOfType<NewTutorialMetaController>() ?? throw new InvalidOperationException("The lobby has no tutorial.");

    public WindowBase? Top => Game.Windows.CurrentWindow.CurrentValue;

    /// <summary>The in-memory step index of the hub tutorial.</summary>
    public int Step => Game.Host.Scenes.FindObjectOfType<NewTutorialMetaController>()?.ActiveModel?.TutorialService.NextTutorialStepIndex ?? -1;

    public async Task<T> WaitForAsync<T>(string? what = null, double seconds = 30)
        where T : WindowBase
    {
        try
        {
            await Game.RunUntilAsync(() => Game.IsInLobby && Top is T { IsAnimationActive.CurrentValue: false }, what ?? typeof(T).Name, TimeSpan.FromSeconds(seconds));
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException($"{e.Message} The tutorial is at step {Step}, the top window is {Top?.GetType().Name ?? "none"}.", e);
        }
        return (T)Top!;
    }

    /// <summary>Clicks through every phrase of the dialogue on top.</summary>
    public async Task<UserContent.DialogType> ReadDialogueAsync()
    {
        var dialogue = await WaitForAsync<TutorialDialogWindow>("a dialogue");
        var model = dialogue.ActiveModel;
        // The next dialogue opens in the same window: it ends when the window shows another model or none.
        while (ReferenceEquals(Top, dialogue) && ReferenceEquals(dialogue.ActiveModel, model))
        {
            Assert.True(dialogue.DropButton.Click());
            Game.RunSeconds(0.05);
        }
        return model!.DialogType;
    }

    /// <summary>Waits until the step index reaches the rail-level step, then taps the play area.</summary>
    public async Task TapPlayAreaAsync(int railStep)
    {
        await Game.RunUntilAsync(() => Game.IsInLobby && Step == railStep, $"the rail-level step {railStep}");
        var area = Game.Area(HubClickType.RailLevel);
        Assert.Same(Tutorial.PlayArea!.SceneObject, area.SceneObject);
        area.OnPointerClick();
    }

    /// <summary>Plays the battle just started with the automatic motion and returns to the lobby from its result.</summary>
    /// <remarks>A tutorial level plays as the tutorial battle: its how-to-play window is answered with its button.</remarks>
    public async Task PlayBattleAsync(string what)
    {
        await Game.RunUntilAsync(() => Game.Root.GameMachine!.CurrentState is BattleState or TutorialBattleState, $"the start of {what}");
        await Game.RunUntilAsync(() =>
        {
            CutsceneAnswers.Step(Game);
            if (Top is HowToPlayWindow { IsAnimationActive.CurrentValue: false } help && help.Button.Active)
                help.Button.Click();
            return Top is GameVictoryWindow;
        }, $"the result of {what}", TimeSpan.FromSeconds(90));
        var result = (GameVictoryWindow)Top!;
        await Game.RunUntilAsync(() => result.SkipButton.Active || result.RoadMapButton.Active, $"the result's buttons of {what}");
        await Game.RunUntilAsync(() => !result.IsAnimationActive.CurrentValue, $"the result window of {what} standing");
        Assert.True(result.RoadMapButton.Click(), $"The result of {what} answers.");
        await Game.RunUntilAsync(() => Game.IsInLobby, $"the lobby after {what}");
    }
}
