using Platform.Scenes;
using Platform.UI;

/// <summary>What a smoke run presses in a prototype and reads back: its start, whether its run is over, the moves scored.</summary>
public static class PrototypeSmoke
{
    /// <summary>Whether <paramref name="scene"/> is a prototype a smoke run can start and play.</summary>
    public static bool Plays(string scene) => scene is LinesScene.Name or LegacySystemsScene.Name;

    /// <summary>Presses the start of the prototype's first run once it shows; false until then.</summary>
    public static bool PressStart(string scene, UiCanvas canvas) => scene switch
    {
        LinesScene.Name => LinesScene.PressStart(canvas),
        // A new player's systems prototype opens on its tutorial level's info page.
        LegacySystemsScene.Name => canvas.Root.Find("InfoStart") is UiButton { ActiveInHierarchy: true } start && start.Click(),
        _ => false,
    };

    /// <summary>Whether the started run has ended.</summary>
    public static bool IsOver(string scene, SceneManager scenes) => scene switch
    {
        LinesScene.Name => GameManager.Instance is { State: GameState.Complete },
        LegacySystemsScene.Name => scenes.FindObjectOfType<GameContext>() is { gameState: GameState.Complete or GameState.Fail },
        _ => true,
    };

    /// <summary>The moves scored so far and the run's gestures, as a log line says them.</summary>
    public static string Score(string scene, SceneManager scenes) => scene switch
    {
        LinesScene.Name => $"{ScoreTracker.Instance?.Moves ?? 0} moves scored of {scenes.FindObjectOfType<Mover>()?.SceneObject.GetComponentsInChildren<Gesture>().Count() ?? 0} gestures",
        LegacySystemsScene.Name => scenes.FindObjectOfType<GameContext>() is { } game
            ? $"{game.successMoves} moves scored of {game.totalMoves} gestures"
            : "no run",
        _ => "no run",
    };
}
