/*
 * Drives the onboarding pages through a test hub and checks which pages are active after each
 * step. One Open helper builds a hub from stored preferences; its overload turns the active pages
 * into a list of indices, so expectations read as page numbers. The tests raise GameContext events
 * or click page buttons, then run hub time so that fades end before the pages are read.
 */
using Platform.Scenes;
using Platform.UI;

namespace Tests.legacy;

/// <summary>
/// GameContext events are static, so a raise is not tied to one hub; sharing an xUnit collection
/// keeps these tests from running in parallel with others in it.
/// </summary>
[Collection(LegacyHubCollection.Name)]
public class OnboardingTests
{
    private sealed class Journal : SystemBase
    {
        public List<string> Lines { get; } = [];

        public override void ToTribe() => Lines.Add("tribe");

        public override void OnBuyStats() => Lines.Add("buy stats");

        public override void ToMenu() => Lines.Add("menu");
    }

    private static MetaHub Open(Action<MetaHub>? stored = null)
    {
        var hub = new MetaHub();
        // Stored preferences go in before the systems are added, so progress is in place when the
        // hub opens.
        stored?.Invoke(hub);
        var canvas = new UiCanvas();
        hub.With(o => new SceneObject("journal", o.Transform).AddComponent<Journal>().gameContext = hub.Game);
        hub.With<OnBoardingSystem>(s => s.onboardings = LegacyOnboardingPages.Build(hub.Scene, canvas.Root));
        return hub.Open();
    }

    private static List<int> Open(OnBoardingSystem system) =>
        [.. system.onboardings.Select((p, i) => (p, i)).Where(x => x.p.canvasGroup!.Active).Select(x => x.i)];

    /// <summary>
    /// The skin flag decides first: without it page 0 opens even if stats are distributed. Page 1
    /// needs the skin flag set and the stats flag clear.
    /// </summary>
    [Theory]
    [InlineData(false, false, new[] { 0 })]
    [InlineData(true, false, new[] { 1 })]
    [InlineData(true, true, new int[0])]
    [InlineData(false, true, new[] { 0 })]
    public void The_menu_opens_the_page_the_progress_calls_for(bool skinChosen, bool statsDistributed, int[] expected)
    {
        using var hub = Open(h =>
        {
            h.Preferences.SetInt("FirstSkinChoosen", skinChosen ? 1 : 0);
            h.Preferences.SetInt("FirstStatDistributed", statsDistributed ? 1 : 0);
        });
        var system = hub.Find<OnBoardingSystem>();
        Assert.Empty(Open(system));

        GameContext.ToMenu.Raise();

        Assert.Equal(expected, Open(system));
    }

    [Fact]
    public void A_page_fades_in_over_its_time_and_out_before_it_hides()
    {
        using var hub = Open();
        var system = hub.Find<OnBoardingSystem>();
        var page = system.onboardings[1].canvasGroup!;

        system.OpenOnboarding(1);
        Assert.Equal(0, page.Alpha);
        hub.Run(0.15);
        // Partly faded at 0.15 s and full at 0.35 s, so the fade must end between those times.
        Assert.InRange(page.Alpha, 0.01f, 0.99f);
        hub.Run(0.2);
        Assert.Equal(1, page.Alpha);

        system.onboardings[1].btn!.Click();
        hub.Run(0.15);
        Assert.True(page.Active);
        hub.Run(0.2);
        Assert.False(page.Active);
    }

    [Fact]
    public void The_pages_lead_from_the_first_skin_through_the_tribe_and_the_first_plus_back_to_the_menu()
    {
        using var hub = Open(h => h.Preferences.SetInt("FirstSkinChoosen", 1));
        var system = hub.Find<OnBoardingSystem>();
        var journal = hub.Find<Journal>();
        var stat = new SceneObject("stat").AddComponent<StatElement>();

        // The 0.4 s outlasts a fade, so the page just left is already inactive when the list is
        // read.
        void Press(int page)
        {
            system.onboardings[page].btn!.Click();
            hub.Run(0.4);
        }

        GameContext.ToMenu.Raise();
        hub.Run(0.4);
        Assert.Equal([1], Open(system));
        Press(1);
        Assert.Equal([2], Open(system));
        Press(2);
        Assert.Equal([3], Open(system));
        Press(3);
        Assert.Equal([4], Open(system));
        // Page 4 is left by raising a stat, not by its own button.
        GameContext.OnPlusStat.Raise(stat);
        hub.Run(0.4);
        Assert.Equal([5], Open(system));
        Assert.False(hub.Game.FirstStatDistributed);
        Press(5);
        Assert.True(hub.Game.FirstStatDistributed);
        Assert.Equal([6], Open(system));
        Press(6);
        Assert.Empty(Open(system));
        Assert.Equal(["menu", "tribe", "buy stats", "menu"], journal.Lines);

        GameContext.OnPlusStat.Raise(stat);
        hub.Run(0.4);
        Assert.Empty(Open(system));
    }
}
