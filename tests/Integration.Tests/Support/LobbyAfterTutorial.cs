using Core.StateManagement;
using LocalBackend;
using R3;
using UserModels;
using UserServices;
using UserServices.Cheats;

namespace Tests.Integration;

/// <summary>
/// Boots to the lobby as a returning player sees it, through the develop cheat panel's tutorial skip: the shortcut the
/// game has to a completed first session. Its patches go by upload, which only a develop run's backend stores, so the
/// backend is always one that trusts uploads, as a develop run's own is.
/// </summary>
public static class LobbyAfterTutorial
{
    /// <param name="backendTime">The server's clock; the system's when null.</param>
    /// <param name="contentFolder">The backend's content folder; the shipped content when null.</param>
    /// <param name="alsoApply">A profile state the road reaches only after many battles (a low stamina bar, a streak),
    /// applied after the skip and uploaded before the lobby is entered again.</param>
    /// <param name="stillPhone">The phone never performs a gesture, in battles too.</param>
    /// <param name="backend">The backend's options; the defaults when null.</param>
    public static async Task<BootHarness> StartAsync(TimeProvider? backendTime = null, string? contentFolder = null,
        Action<BootHarness, UserModelPatch>? alsoApply = null, bool stillPhone = false, BackendOptions? backend = null)
    {
        var options = SeededBackend.Options(backend);
        if (backendTime != null)
            options = options with { Time = backendTime };
        if (contentFolder != null)
            options = options with { ContentFolder = contentFolder };
        var game = await BootHarness.StartAsync(options, stillPhone: stillPhone);
        await game.SkipTutorialsAsync();
        if (alsoApply == null)
            return game;

        var patch = new UserModelPatch();
        alsoApply(game, patch);
        await game.AwaitAsync(game.Root.User!.ApplyPatch(patch).Take(1), "the seeded profile's upload");
        // The room's places and the header take the profile when the lobby loads.
        game.Root.GameMachine!.ChangeState<LobbyState>(null);
        game.Host.RunFrames(1);
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby with the seeded profile");
        await LobbyPrompts.DeclineAsync(game.Windows, (condition, what) => game.RunUntilAsync(condition, what));
        return game;
    }

    /// <summary>
    /// From the first session's lobby, skips both tutorials by the develop cheat panel, waits for the boot it restarts
    /// and says no to the returning player's first questions. The game's backend must trust uploads (<see cref="SeededBackend"/>).
    /// </summary>
    /// <param name="declinePrompts">False leaves the first questions to the test.</param>
    public static Task SkipTutorialsAsync(this BootHarness game, bool declinePrompts = true) =>
        SkipTutorialsAsync(game.Root, () => game.IsInLobby, (condition, what) => game.RunUntilAsync(condition, what), declinePrompts);

    /// <summary>The tutorial skip on any harness, given its lobby test and its frame stepper (a condition and what it waits for).</summary>
    public static async Task SkipTutorialsAsync(GameRoot root, Func<bool> isInLobby, Func<Func<bool>, string, Task> runUntil, bool declinePrompts)
    {
        await runUntil(isInLobby, "the first session's lobby");
        var boots = root.BootCount;
        root.CheatService!.SkipBothTutorials();
        await runUntil(() => root.BootCount == boots + 1 && isInLobby(), "the lobby after the tutorial skip");
        if (declinePrompts)
            await LobbyPrompts.DeclineAsync(root.WindowsService, runUntil);
    }

    /// <summary>The develop cheat panel's token grant, waited for until the server holds it.</summary>
    public static async Task AddTokensAsync(this BootHarness game)
    {
        var tokens = game.Root.Content!.Settings!.tokensMoneyId!;
        var target = game.Root.User!.Moneys.GetMoneyAmount(tokens) + CheatService.TokensGrant;
        game.Root.CheatService!.AddTokens();
        await game.RunUntilAsync(() => game.Root.User.Moneys.GetMoneyAmount(tokens) == target, "the token grant");
        await game.ServerProfileAsync();
    }

    /// <summary>
    /// Buys skill levels as the skills window does, paid with the cheat panel's token grants: a battle then has
    /// health to lose and its level money is not zero.
    /// </summary>
    public static async Task BuySkillsAsync(this BootHarness game, params (string Id, int Level)[] skills)
    {
        var service = game.Root.Services!.SkillsService!;
        foreach (var (id, level) in skills)
        {
            var from = game.Root.User!.Skills.GetSkillLevel(id);
            if (from >= level)
                continue;
            while (!service.CanUpgradeSkill(id, level))
                await game.AddTokensAsync();
            await game.AwaitAsync(service.UpgradeSkill(id, level).Take(1), $"the {id} upgrade");
        }
        await game.ServerProfileAsync();
    }

    /// <summary>Buys shop items as the shop's buy button does, paid with the cheat panel's token grants where the money is short.</summary>
    public static async Task BuyAsync(this BootHarness game, params string[] shopItemIds)
    {
        var shop = game.Root.Services!.ShopService!;
        foreach (var id in shopItemIds)
        {
            while (!shop.IsItemAffordable(id))
                await game.AddTokensAsync();
            var (bought, _) = await game.AwaitAsync(shop.BuyShopItem(id, "test").Take(1), $"the purchase of {id}");
            Assert.True(bought, $"{id} was not bought.");
        }
        await game.ServerProfileAsync();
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
