using Core.StateManagement;
using LocalBackend;
using R3;
using UserModels;

namespace Tests.Integration;

/// <summary>Boots to the lobby with the tutorial completed, as a returning player sees it.</summary>
public static class LobbyAfterTutorial
{
    /// <param name="backendTime">The server's clock; the system's when null.</param>
    /// <param name="contentFolder">The backend's content folder; the shipped content when null.</param>
    /// <param name="alsoApply">Adds to the profile change that completes the tutorial, so both reach the server in one upload.</param>
    /// <param name="stillPhone">The phone never performs a gesture, in battles too.</param>
    /// <param name="awaitUpload">Waits for that upload's reply before the lobby is entered again, so it cannot land on a later change.</param>
    /// <param name="backend">The backend's options; the defaults when null.</param>
    public static async Task<BootHarness> StartAsync(TimeProvider? backendTime = null, string? contentFolder = null,
        Action<BootHarness, UserModelPatch>? alsoApply = null, bool awaitUpload = false, bool stillPhone = false, BackendOptions? backend = null)
    {
        var options = backend ?? new BackendOptions();
        if (backendTime != null)
            options = options with { Time = backendTime };
        if (contentFolder != null)
            options = options with { ContentFolder = contentFolder };
        var game = await BootHarness.StartAsync(options, stillPhone: stillPhone);
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        var tutorial = game.Root.User!.Tutorial.ToPatch();
        tutorial.isTutorialCompleted = true;
        tutorial.nextQuestIndex = game.Root.Content!.TutorialSettings!.quests!.Count;
        var patch = new UserModelPatch { tutorial = tutorial };
        alsoApply?.Invoke(game, patch);
        game.Root.User.ApplyPatch(patch);
        if (awaitUpload)
            await game.RunUntilAsync(() => !game.Windows.OperatingWindow.IsShown, "the tutorial's upload");
        // The room's places take the tutorial state when the lobby loads.
        game.Root.GameMachine!.ChangeState<LobbyState>(null);
        game.Host.RunFrames(1);
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby after the tutorial");
        await LobbyPrompts.DeclineAsync(game.Windows, (condition, what) => game.RunUntilAsync(condition, what));
        return game;
    }

    /// <summary>Runs an operation to its end on the game's loop; fails when it fails.</summary>
    public static async Task<T> AwaitAsync<T>(this BootHarness game, Observable<T> operation, string what)
    {
        T? value = default;
        Exception? failure = null;
        var ended = false;
        using var subscription = operation.Subscribe(v => value = v, e => failure = e, r =>
        {
            failure ??= r.IsFailure ? r.Exception : null;
            ended = true;
        });
        await game.RunUntilAsync(() => ended || failure != null, what);
        if (failure != null)
            throw new InvalidOperationException($"{what} failed: {failure.Message}", failure);
        return value!;
    }
}
