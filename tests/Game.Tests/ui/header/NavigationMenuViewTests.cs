/*
 * Exercises the bottom navigation bar over a window service with spy windows. A nested rig builds
 * the bar, passes it callbacks that write their calls to a list, and exposes the destinations
 * currently lit. Tests open windows or click buttons and then read that list, the lit set or the
 * log. The fade test has to run the UI for a while before checking, whereas the highlight, click
 * and marker tests check straight after acting.
 */
using Platform.Logging;
using Tests.Services;
using UI;
using UI.Windows;
using UserModels;

namespace Tests.ui.header;

/// <summary>
/// Left unsealed because SettingsPageWindow derives from it.
/// </summary>
internal class GameSettingsWindow : SpyWindow<GameSettingsWindow.Model>
{
    public sealed class Model;
}

/// <summary>
/// Adds no model or behaviour. Its own class name is no destination, so it can be recognised only
/// through its base type.
/// </summary>
internal sealed class SettingsPageWindow : GameSettingsWindow;

internal sealed class AvatarSkillsWindow : SpyWindow<AvatarSkillsWindow.Model>
{
    public sealed class Model;
}

/// <summary>The bottom navigation bar, which nothing in the game initialises yet: highlight, destinations, show and hide, skills marker.</summary>
public class NavigationMenuViewTests
{
    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            // Holds the windows that tests open through the service. SettingsPageWindow needs no
            // template because its test constructs it directly.
            Ui = new UiFixture(templates: [WindowTemplate.For<GameSettingsWindow>(), WindowTemplate.For<AvatarSkillsWindow>(), WindowTemplate.For<QuestionDialog>()]);
            View = new NavigationMenuView(Ui.Canvas.Root, Ui.Windows);
            // The callbacks record text instead of navigating, so a test can check both which one
            // ran and the arguments the bar passed.
            var navigation = new NavigationMenuView.Navigation(
                OpenSkills: () => Opened.Add("skills"),
                OpenRoadMap: () => Opened.Add("roadmap"),
                OpenShop: (category, source) => Opened.Add($"shop {category} {source}"));
            Group = View.Init(new NavigationMenuView.Model(Services.Skills(), Services.User, navigation));
        }

        public UiFixture Ui { get; }

        public ServiceFixture Services { get; } = new();

        public NavigationMenuView View { get; }

        public IDisposable Group { get; }

        public List<string> Opened { get; } = [];

        /// <summary>
        /// Evaluated anew on each enumeration, so the same property shows the highlight as it
        /// stands at that moment.
        /// </summary>
        public IEnumerable<NavigationType> Lit => View.Navigations.Where(n => n.OnGroup.Active).Select(n => n.NavigationType);

        public void Dispose()
        {
            Group.Dispose();
            Ui.Dispose();
        }
    }

    [Fact]
    public void The_top_window_lights_its_destination_and_other_windows_change_nothing()
    {
        using var rig = new Rig();
        Assert.Empty(rig.Lit);

        rig.Ui.Windows.Open(new AvatarSkillsWindow.Model());
        Assert.Equal([NavigationType.Skills], rig.Lit);
        rig.Ui.Windows.Open(new GameSettingsWindow.Model());
        Assert.Equal([NavigationType.Settings], rig.Lit);
        // The dialog becomes the top window but maps to no destination, so Settings must stay lit
        // rather than go dark.
        rig.Ui.Windows.Open(new QuestionDialog.Model());
        Assert.Equal([NavigationType.Settings], rig.Lit);
    }

    [Fact]
    public void A_derived_window_counts_as_its_base_destination()
    {
        Assert.Equal(NavigationType.Settings, NavigationMenuView.TypeOf(new SettingsPageWindow()));
        Assert.Null(NavigationMenuView.TypeOf(new QuestionDialog()));
        // Null stands for having no window and must give no destination instead of throwing.
        Assert.Null(NavigationMenuView.TypeOf(null));
    }

    /// <summary>
    /// The expected text is what the rig's callback records. For the shop it includes the category
    /// and source chosen by the bar itself, and null means that no callback may run.
    /// </summary>
    [Theory]
    [InlineData(NavigationType.Skills, "skills")]
    [InlineData(NavigationType.RoadMap, "roadmap")]
    [InlineData(NavigationType.Shop, "shop Bank REMOVE")]
    [InlineData(NavigationType.Customization, null)]
    [InlineData(NavigationType.Settings, null)]
    public void Each_button_goes_to_its_destination(NavigationType type, string? expected)
    {
        using var rig = new Rig();

        // Single also requires exactly one button for the type; a missing or doubled one throws
        // here.
        rig.View.Navigations.Single(n => n.NavigationType == type).Button.Click();

        Assert.Equal(expected == null ? [] : [expected], rig.Opened);
        // Settings has no window yet: its tap is a log line; customisation does nothing at all.
        Assert.Equal(type == NavigationType.Settings, rig.Ui.LogLines.Any(l => l.Level == LogLevel.Info && l.Line.StartsWith("[NavigationMenuView]", StringComparison.Ordinal)));
    }

    [Fact]
    public void Hidden_the_bar_lets_presses_through_and_fades_out_and_shown_again_it_takes_them()
    {
        using var rig = new Rig();

        rig.View.Hide();
        // Half a second is enough for the fade to finish, which the exact alpha checks rely on; a
        // longer fade needs a longer run.
        rig.Ui.Run(0.5);
        Assert.False(rig.View.IsShown);
        Assert.Equal(0, rig.View.View.Alpha);
        Assert.All(rig.View.Navigations, n => Assert.False(n.Button.RaycastTarget));

        rig.View.Show();
        rig.Ui.Run(0.5);
        Assert.Equal(1, rig.View.View.Alpha);
        Assert.All(rig.View.Navigations, n => Assert.True(n.Button.RaycastTarget));
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(9, false)]
    public void The_skills_marker_shows_while_a_skill_can_be_upgraded(int money, bool shown)
    {
        // The bar is already initialised when the money arrives, so the marker has to follow the
        // change in the user's model. With a cost of 10, a balance of 100 shows it and 9 does not.
        using var rig = new Rig();

        // The next earn level costs 10 tokens.
        rig.Services.Apply(new UserModelPatch { moneys = new UserMoneyPatch { moneys = [new() { id = "tokens", amount = money }] } });

        Assert.Equal(shown, rig.View.SkillsMarker.MarkerObject.Active);
    }
}
