/*
 * Checks how a text command such as "shop:boosters" is turned into window changes.
 * NavigationController splits it at the colons, closes all open windows, lets the first part open
 * a window and passes each further part to whatever the previous step returned. Run builds the UI
 * with two windows open, subscribes to the command and advances frames by hand, because each step
 * waits for one. Tests then read the window stack, the completion flag and the error text.
 */
using R3;
using Tests.ui;
using UI.Windows;
using UserContent;
using UserServices.Navigation;

namespace Tests.Services.Navigation;

public class NavigationControllerTests
{
    private sealed class Run : IDisposable
    {
        public Run(INavigationWindows? resolver = null)
        {
            Ui = new UiFixture(templates: TestNavigationWindows.Templates);
            // The resolver is passed as a function, and the test windows are used unless a test
            // supplies its own.
            Controller = new NavigationController(Ui.Windows, () => resolver ?? new TestNavigationWindows(), Ui.Frames);
            // Any screen: two windows open before the command.
            Ui.Windows.Open(new PlainWindow.Model());
            Ui.Windows.Open(new OtherWindow.Model());
        }

        public UiFixture Ui { get; }

        public NavigationController Controller { get; }

        public bool Completed { get; private set; }

        public string? Error { get; private set; }

        public IReadOnlyList<Type> Stack => Ui.Windows.Stack.Select(w => w.GetType()).ToList();

        /// <summary>
        /// Gives null if no such window is open, and throws if there are two of the type, so a
        /// window opened twice does not go unnoticed.
        /// </summary>
        public T? Window<T>()
            where T : WindowBase => Ui.Windows.Stack.OfType<T>().SingleOrDefault();

        /// <summary>
        /// Ten frames are more than any payload here needs: the longest has three parts and each
        /// step takes one frame.
        /// </summary>
        public void Navigate(string payload, int frames = 10)
        {
            // A failure arrives in the completion result and not as an exception. Error is null
            // both after success and before the end, so Completed is what tells the two apart.
            Controller.Navigate(payload).Subscribe(_ => { }, result =>
            {
                Completed = true;
                Error = result.IsFailure ? result.Exception.Message : null;
            });
            for (var i = 0; i < frames; i++)
                Ui.Frames.Advance();
        }

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// The first part is case-sensitive, so "Shop" fails and leaves no window, as the old ones are
    /// closed by then. If a later part fails, the opened window stays. A category must be a name,
    /// which rules out "1", and an empty part is not skipped: "shop::boosters" stops there and
    /// never reaches boosters.
    /// </summary>
    [Theory]
    [InlineData("roadmap", typeof(TestEventWindow), null)]
    [InlineData("event_description", typeof(TestInvitationWindow), null)]
    [InlineData("character_customization", typeof(TestWardrobeWindow), null)]
    [InlineData("shop", typeof(TestShopWindow), null)]
    [InlineData("roadmap:road", typeof(TestEventWindow), "Unable to execute command road")]
    [InlineData("event_description:x", typeof(TestInvitationWindow), "Unable to execute command x")]
    [InlineData("shop:gems", typeof(TestShopWindow), "Unable to execute command gems.")]
    [InlineData("shop:1", typeof(TestShopWindow), "Unable to execute command 1.")]
    [InlineData("shop::boosters", typeof(TestShopWindow), "Unable to execute command .")]
    [InlineData("character_customization:Outfit:Pin", typeof(TestWardrobeWindow), "Dummy executor is not allowed to be used with command (Pin).")]
    [InlineData("Shop", null, "Unable to execute command Shop")]
    [InlineData("", null, "Unable to execute command ")]
    [InlineData("hub", null, "Unable to execute command hub")]
    public void A_command_closes_every_window_then_opens_its_window_and_fails_at_the_first_part_nothing_takes(string payload, Type? window, string? error)
    {
        using var run = new Run();

        run.Navigate(payload);

        Assert.True(run.Completed);
        Assert.Equal(error, run.Error);
        Assert.Equal(window == null ? [] : [window], run.Stack);
    }

    [Theory]
    [InlineData("shop:boosters", ShopCategoryType.Boosters)]
    [InlineData("shop:BOOSTERS", ShopCategoryType.Boosters)]
    [InlineData("shop:customization", ShopCategoryType.Customization)]
    [InlineData("shop", null)]
    public void The_shop_opens_on_the_bank_for_the_direct_source_and_switches_to_a_named_category(string payload, ShopCategoryType? selected)
    {
        using var run = new Run();

        run.Navigate(payload);

        var shop = run.Window<TestShopWindow>()!;
        // The shop is opened exactly once and always on Bank; a named category is selected
        // afterwards as a step of its own. Model is a record, so the comparison is by value.
        Assert.Equal([new TestShopWindow.Model(ShopCategoryType.Bank, "direct_shop")], shop.Opened);
        Assert.Equal(selected, shop.Selected);
        Assert.Null(run.Error);
    }

    /// <summary>
    /// Tab names ignore case. In the second row the tab stays selected although Pin fails, so steps
    /// already taken are not undone.
    /// </summary>
    [Theory]
    [InlineData("character_customization:outfit", CustomizationTab.Outfit, null)]
    [InlineData("character_customization:Outfit:Pin", CustomizationTab.Outfit, "Dummy executor is not allowed to be used with command (Pin).")]
    [InlineData("character_customization:APPEARANCE", CustomizationTab.Appearance, null)]
    public void The_wardrobe_opens_the_named_tab(string payload, CustomizationTab tab, string? error)
    {
        using var run = new Run();

        run.Navigate(payload);

        Assert.Equal(tab, run.Window<TestWardrobeWindow>()!.Tab);
        Assert.Equal(error, run.Error);
    }

    [Fact]
    public void Each_step_waits_one_frame_and_nothing_runs_before_subscription()
    {
        using var run = new Run();
        var chain = run.Controller.Navigate("shop:boosters");
        // Building the chain must have no effect, so both windows from Run are still open.
        Assert.Equal(2, run.Stack.Count);

        var done = false;
        using var subscription = chain.Subscribe(_ => { }, _ => done = true);
        // Closing happens at once on subscription. The shop opens on the first frame, the category
        // is selected on the second, and the chain completes on the third.
        Assert.Empty(run.Stack);
        run.Ui.Frames.Advance();
        Assert.Equal([typeof(TestShopWindow)], run.Stack);
        Assert.Null(run.Window<TestShopWindow>()!.Selected);
        run.Ui.Frames.Advance();
        Assert.Equal(ShopCategoryType.Boosters, run.Window<TestShopWindow>()!.Selected);
        Assert.False(done);
        run.Ui.Frames.Advance();
        Assert.True(done);
    }

    [Theory]
    [InlineData("shop")]
    [InlineData("character_customization:outfit")]
    [InlineData("roadmap")]
    [InlineData("event_description")]
    public void A_command_whose_window_the_game_does_not_have_yet_fails_after_closing_the_windows(string payload)
    {
        // This resolver offers no window for these commands. The old windows are closed before
        // that is found out, so the stack ends up empty and the error names the first part only.
        using var run = new Run(new WindowsResolver(() => { }));

        run.Navigate(payload);

        Assert.Empty(run.Stack);
        Assert.Equal("Unable to execute command " + payload.Split(':')[0], run.Error);
    }
}
