/*
 * Plays the impact-box window inside the booted game, from the box's drop to the collected grid,
 * and checks what is left after it closes. Tests reach the lobby through LobbyAsync, get their
 * rewards from a purchase or straight from the reward factory, and open the window through Open;
 * the event test goes through LobbyEventEndWindows instead. From there the order is fixed: the
 * open button starts the rewards, they are shown one at a time through the list view, and the
 * collect button appears only after the last. OnShow tells which reward is up at the moment. A box
 * without a record skips all of this and goes directly to the grid.
 */
using Core.StateManagement;
using R3;
using UI.Rewards;
using UI.Windows;
using UserContent;
using UserModels;

namespace Tests.Integration;

/// <summary>The impact-box window in the booted game: a box bought in the shop drops, opens, shows its rewards one by one and is collected.</summary>
public class ImpactBoxBootTests
{
    private static async Task<BootHarness> LobbyAsync()
    {
        var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        return game;
    }

    /// <summary>
    /// Builds the model through the game's own resolver and expects the window to be the current
    /// one as soon as Open returns.
    /// </summary>
    private static ImpactBoxWindow Open(BootHarness game, string boxId, IReadOnlyList<IRewardModel> rewards)
    {
        game.Windows.Open(game.Root.WindowsResolver!.GetImpactBoxWindowModel(boxId, rewards));
        return Assert.IsType<ImpactBoxWindow>(game.Windows.CurrentWindow.CurrentValue);
    }

    /// <summary>
    /// Sets a ten-second limit for the waits in this class, so an animation that stalls fails with
    /// the name of the missing step.
    /// </summary>
    private static async Task RunUntilAsync(BootHarness game, Func<bool> condition, string what) =>
        await game.RunUntilAsync(condition, what, TimeSpan.FromSeconds(10));

    /// <summary>
    /// Null between rewards and after the last one. Two rewards up at once would throw, so each
    /// call also checks that they come singly.
    /// </summary>
    private static IRewardView? OnShow(ImpactBoxWindow window) => window.ListView.Anchor.Children.OfType<IRewardView>().SingleOrDefault();

    [Fact]
    public async Task A_bought_box_drops_opens_on_the_button_shows_each_gained_reward_in_turn_and_collect_closes_it_with_the_box_gone()
    {
        await using var game = await LobbyAsync();
        // Has to be created before the purchase: GetDiff later turns what the user gained since
        // then into reward models.
        var diff = new DiffBuffer<IRewardModel>(game.Root.User!, game.Root.RewardModelFactory!);
        var done = false;
        // R3 reports success and failure through the same completion callback, and the result is
        // ignored here. That the purchase went through is shown by the rewards checked right
        // after.
        using (game.Root.Services!.ShopService!.BuyShopItem("shop_box_style", "shop").Subscribe(_ => { }, _ => done = true))
            await RunUntilAsync(game, () => done, "the purchase");
        var rewards = diff.GetDiff();
        // The gains in the box's own order: a booster, a wardrobe item, a hub item.
        Assert.Equal([typeof(RewardBoosterView.Model), typeof(RewardCustomizationView.Model), typeof(RewardHubCustomizationView.Model)], rewards.Select(r => r.GetType()));

        var window = Open(game, "box_style", rewards);
        var collected = 0;
        using var collect = window.CollectReward.Subscribe(_ => collected++);
        Assert.True(window.OpenButton.Active);
        Assert.True(window.Title.Active);
        Assert.Equal("Style box", window.Title.Text);
        Assert.False(window.CollectButton.Active);
        Assert.False(window.GridView.View.Active);
        // The grid is filled with all three rewards from the start and merely kept hidden until
        // they have been shown.
        Assert.Equal(3, window.GridView.Views.Count);
        // While open, the window draws its background with a material copy of its own, recognised
        // by this suffix; after the close the suffix must be gone.
        Assert.EndsWith("(instance)", window.Background.Material!.Name);
        // Kept in a variable so that its disposal can still be checked after the window has
        // closed.
        var picture = window.RawImage.Texture;
        Assert.NotNull(picture);

        // The box arrives some time after the window opens, so it is null at first.
        await RunUntilAsync(game, () => window.ImpactBoxView.ImpactBox != null, "the box");
        var box = window.ImpactBoxView.ImpactBox!;
        Assert.Equal("ImpactBox_Gold", box.Name);
        // The idle clip follows the drop, so reaching it means that the box has landed.
        await RunUntilAsync(game, () => box.Animator!.CurrentClip == "Idle", "the drop");

        // Before the box is open a skip does nothing.
        window.SkipButton.Click();
        var rarities = new List<RarityType>();
        // Subscribed before the open click, so the first reward's rarity is caught too.
        window.ListView.OnItemShow += rarities.Add;
        window.OpenButton.Click();
        Assert.False(window.OpenButton.Active);
        Assert.False(window.Title.Active);
        // The click only starts the opening; the first reward follows later, which is why it is
        // waited for.
        Assert.Null(OnShow(window));
        await RunUntilAsync(game, () => OnShow(window) != null, "the first reward");
        Assert.True(box.IsOpened);
        var first = OnShow(window);
        Assert.Equal([RarityType.Common], rarities);

        // A skip swaps rewards within the click itself: the next one is already up and the
        // previous one destroyed, with no time run in between.
        window.SkipButton.Click();
        var second = OnShow(window);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.True(((Platform.UI.Widget)first!).IsDestroyed);
        window.SkipButton.Click();
        Assert.Equal([RarityType.Common, RarityType.Uncommon, RarityType.Uncommon], rarities);
        // All three rarities have been reported, but the third reward is still on show, and
        // collecting has to wait until it leaves.
        Assert.False(window.CollectButton.Active);
        // Left alone, a reward drops in, holds a second and flies off.
        game.RunSeconds(0.5 + 1 + 0.25 + 0.2);
        Assert.Null(OnShow(window));
        Assert.True(window.CollectButton.Active);
        Assert.True(window.GridView.View.Active);

        window.CollectButton.Click();
        Assert.Equal(1, collected);
        Assert.IsNotType<ImpactBoxWindow>(game.Windows.CurrentWindow.CurrentValue);
        // Closing has to release what the window made: the box, the picture's texture and the
        // background's material copy.
        Assert.True(box.IsDestroyed);
        Assert.True(picture.IsDisposed);
        Assert.DoesNotContain("(instance)", window.Background.Material!.Name);
    }

    [Fact]
    public async Task Past_the_boxs_impacts_rewards_take_the_last_impacts_rarity_and_a_worn_item_its_own()
    {
        await using var game = await LobbyAsync();
        var factory = game.Root.RewardModelFactory!;
        // Four rewards against a box with three impacts, so the last one has no impact at its own
        // position.
        var rewards = new List<IRewardModel>
        {
            factory.CreateCustomizationReward("body_jacket", RewardBackplateType.Static),
            factory.CreateRewardFromImpact("impact_dust_50", RewardBackplateType.Static, 1),
            factory.CreateRewardFromImpact("impact_dust_50", RewardBackplateType.Static, 1),
            factory.CreateRewardFromImpact("impact_dust_50", RewardBackplateType.Static, 1),
        };
        // The box's impacts: tokens, a booster and an uncommon hoodie.
        var window = Open(game, "box_tutorial_v2", rewards);
        var rarities = new List<RarityType>();
        window.ListView.OnItemShow += rarities.Add;
        window.OpenButton.Click();
        await RunUntilAsync(game, () => OnShow(window) != null, "the first reward");
        // The first three skips bring up rewards two to four and the fourth dismisses the last, so
        // the collect button is there without running more time.
        for (var i = 0; i < 4; i++)
            window.SkipButton.Click();

        // By position: the jacket uses its own Rare instead of the tokens' rarity, the second
        // takes the booster's Common, the third the hoodie's Uncommon, and the fourth, past the
        // end, repeats that last Uncommon.
        Assert.Equal([RarityType.Rare, RarityType.Common, RarityType.Uncommon, RarityType.Uncommon], rarities);
        Assert.True(window.CollectButton.Active);
    }

    [Fact]
    public async Task Closing_with_a_reward_on_show_removes_it_and_the_box_and_gives_the_background_back()
    {
        await using var game = await LobbyAsync();
        var rewards = game.Root.RewardModelFactory!.CreateRewardsFromImpacts(["impact_tokens_500"], RewardBackplateType.Static, 1);
        var window = Open(game, "box_tutorial", rewards);
        await RunUntilAsync(game, () => window.ImpactBoxView.ImpactBox != null, "the box");
        var box = window.ImpactBoxView.ImpactBox!;
        window.OpenButton.Click();
        await RunUntilAsync(game, () => OnShow(window) != null, "the reward");
        // Fetched before the close, since the reward has to be examined after it has left the list
        // view.
        var shown = (Platform.UI.Widget)OnShow(window)!;

        // Closes through the window stack, not the collect button, so the clean-up is checked on
        // the path that cuts the show short.
        game.Windows.Close();

        Assert.True(shown.IsDestroyed);
        Assert.True(box.IsDestroyed);
        Assert.DoesNotContain("(instance)", window.Background.Material!.Name);
    }

    [Theory]
    [InlineData("box_nowhere")]
    [InlineData("")]
    public async Task A_box_without_a_record_is_logged_and_shows_the_grid_and_collect_at_once(string boxId)
    {
        await using var game = await LobbyAsync();
        // Capturing starts after the lobby is reached, so the problems searched below come from
        // the window and not from the boot.
        using var log = new LogCapture();
        var rewards = game.Root.RewardModelFactory!.CreateRewardsFromImpacts(["impact_tokens_500"], RewardBackplateType.Static, 1);

        var window = Open(game, boxId, rewards);

        Assert.Contains(log.Problems, l => l.StartsWith("[ImpactBoxWindow] Unable to show the box", StringComparison.Ordinal));
        Assert.True(window.CollectButton.Active);
        Assert.True(window.GridView.View.Active);
        // With no box to open, the window offers no open button and goes to its final state in the
        // same call; collecting still closes it.
        Assert.False(window.OpenButton.Active);
        window.CollectButton.Click();
        Assert.IsNotType<ImpactBoxWindow>(game.Windows.CurrentWindow.CurrentValue);
    }

    [Fact]
    public async Task The_lobbys_event_box_shows_the_boxs_own_impacts_and_ends_when_collected()
    {
        await using var game = await LobbyAsync();
        // The two callbacks answer at once with a single value, so nothing in this test waits on
        // them.
        var windows = new LobbyEventEndWindows(game.Windows, game.Root.WindowsResolver!, game.Root.RewardModelFactory!,
            (_, _) => Observable.Return(Unit.Default), _ => Observable.Return(Unit.Default));
        // Read from the content, so the expected number of rewards follows the box's record.
        var impacts = game.Root.Content!.GetImpactBoxById("box_event_finish")!.impacts!.Select(i => i.impactId!).ToList();
        var ended = false;
        using var show = windows.ShowImpactBox("box_event_finish", impacts).Subscribe(_ => ended = true);

        var window = Assert.IsType<ImpactBoxWindow>(game.Windows.CurrentWindow.CurrentValue);
        Assert.Equal(impacts.Count, window.ActiveModel!.RewardModels.Count);
        Assert.False(ended);
        window.OpenButton.Click();
        // No skips here: the rewards play out by themselves, and all of them have to fit into the
        // ten-second limit.
        await RunUntilAsync(game, () => window.CollectButton.Active, "the rewards");
        window.CollectButton.Click();
        // The observable gives its value during the collect click, and not when the window opens,
        // as the earlier check shows.
        Assert.True(ended);
    }
}
