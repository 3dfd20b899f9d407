using Core.StateManagement;
using R3;
using UserModels;

namespace Tests.Integration;

/// <summary>Boots to the lobby with the tutorial completed, as a returning player sees it.</summary>
public static class LobbyAfterTutorial
{
    public static async Task<BootHarness> StartAsync()
    {
        var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        var patch = game.Root.User!.Tutorial.ToPatch();
        patch.isTutorialCompleted = true;
        patch.nextQuestIndex = game.Root.Content!.TutorialSettings!.quests!.Count;
        game.Root.User.ApplyPatch(new UserModelPatch { tutorial = patch });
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
