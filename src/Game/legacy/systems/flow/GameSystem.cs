/*
 * Drives the flow from menu to level by raising hub events, several of which it also handles
 * itself. Start opens the tutorial or the menu; a level choice is remembered until a difficulty
 * choice loads and starts it, while the tutorial entry loads and starts at once. OnLevelLoad
 * copies the chosen config's lists into the hub's level object, so a load has to come before
 * OnLevelStart. The end of a level updates the game state, and a finish also stores progress.
 */
using Platform.Logging;
using Platform.Loop;
using Presets;

/// <summary>Turns menu and level choices into the level events and keeps the game state and the stored progress.</summary>
public sealed class GameSystem : SystemBase
{
    /// <summary>The level a difficulty choice loads; a non-tutorial entry's start sets it.</summary>
    public LevelConfig? chosenLevelConfig;

    private GameContext Context => gameContext ?? throw new InvalidOperationException("GameSystem has no hub.");

    protected override void Start() => Menu();

    public void Menu()
    {
        // Until the tutorial has been completed once, the menu is replaced by loading the
        // tutorial.
        Context.isTutorial = !Context.TutorCompleted;
        if (Context.isTutorial)
            GameContext.OnTutorLoad.Raise();
        else
            GameContext.ToMenu.Raise();
    }

    public void RestartRound()
    {
        // Restart comes first: its handler may reload the tutorial, and OnLevelStart must find
        // that load done. An ordinary level keeps the lists it already has.
        GameContext.OnLevelRestart.Raise();
        GameContext.OnLevelStart.Raise();
    }

    public void Pause(bool isPause) => GameContext.OnPause.Raise(isPause);

    public void NextRound() => GameContext.ToMenu.Raise();

    public void StartTutor()
    {
        GameContext.OnTutorStart.Raise();
        GameContext.OnLevelStart.Raise();
        Screen.SleepTimeout = Screen.NeverSleep;
    }

    public override void OnTutorLoad()
    {
        var tutorial = Context.gameConfig?.tutorialLevel;
        if (tutorial == null)
        {
            Log.Error("[GameSystem] The tuning asset has no tutorial level to load");
            return;
        }
        GameContext.OnLevelLoad.Raise(tutorial, DifficultyType.Easy);
    }

    public override void OnLevelLoad(LevelConfig config, DifficultyType difficultyType)
    {
        // The config has the last word here, replacing what Menu, OnLevelChosen or OnLevelRestart
        // set before raising the load.
        Context.isTutorial = config.isTutor;
        var level = Context.levelComponent ?? throw new InvalidOperationException("The hub has no level object.");
        level.levelConfig = config;
        level.difficulty = difficultyType;
        switch (difficultyType)
        {
            case DifficultyType.Easy:
                level.gesturesPositions = config.gesturesEasy.gestures;
                level.cardsPositions = config.cardsEasy;
                break;
            case DifficultyType.Medium:
                level.gesturesPositions = config.gesturesMedium.gestures;
                level.cardsPositions = config.cardsMedium;
                break;
            case DifficultyType.Hard:
                level.gesturesPositions = config.gesturesHard.gestures;
                level.cardsPositions = config.cardsHard;
                break;
            // None keeps the lists of the previous load.
        }
    }

    public override void OnLevelStart()
    {
        Context.gameState = GameState.Playing;
        Screen.SleepTimeout = Screen.NeverSleep;
    }

    public override void OnLevelFailed() => Context.gameState = GameState.Fail;

    public override void OnLevelFinish()
    {
        // Ends the NeverSleep set when the level started.
        Screen.SleepTimeout = 10;
        Context.gameState = GameState.Complete;
        // Finishing the tutorial marks it completed and leaves the level counter alone; another
        // level advances the counter by one.
        if (Context.isTutorial)
            Context.TutorCompleted = true;
        else
            Context.CurrentLevel++;
    }

    public override void OnLevelChosen(LevelChooseElement levelChooseElement)
    {
        if (Context.TutorStage == 1)
            Context.TutorStage = 2;
        var config = levelChooseElement.config;
        // The null test matters: with neither an entry config nor a tutorial level set, the two
        // nulls would compare equal and take the tutorial branch.
        if (config != null && config == Context.gameConfig?.tutorialLevel)
        {
            Context.isTutorial = true;
            GameContext.OnTutorLoad.Raise();
            GameContext.OnLevelLoad.Raise(config, DifficultyType.Easy);
            GameContext.OnLevelStart.Raise();
            return;
        }
        // The difficulty choice that follows loads this entry's level.
        chosenLevelConfig = config;
    }

    public override void OnDifficultyChosen(DifficultyType difficulty)
    {
        // The choice is not cleared after use, so a further difficulty choice loads the same level
        // again.
        var config = chosenLevelConfig;
        if (config == null)
        {
            Log.Error("[GameSystem] A difficulty was chosen before a level: nothing to load");
            return;
        }
        GameContext.OnLevelLoad.Raise(config, difficulty);
        GameContext.OnLevelStart.Raise();
    }

    public override void OnLevelRestart()
    {
        var level = Context.levelComponent;
        var tutorial = Context.gameConfig?.tutorialLevel;
        if (level?.levelConfig == null || level.levelConfig != tutorial)
            return;
        // Copied before the raises because OnTutorLoad loads the tutorial as Easy and overwrites
        // level.difficulty; the second load then restores the difficulty that was being played.
        var (config, difficulty) = (level.levelConfig, level.difficulty);
        Context.isTutorial = true;
        GameContext.OnTutorLoad.Raise();
        GameContext.OnLevelLoad.Raise(config, difficulty);
    }

    public override void OnNextLevel()
    {
    }
}
