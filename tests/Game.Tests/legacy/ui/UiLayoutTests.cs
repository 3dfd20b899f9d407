/*
 * Walks the prototype's screens by clicking their buttons and runs the layout check on each, once
 * as a first run and once as a returning player. The walks are chains: every click has to succeed
 * for the next screen to be there, so a new step belongs exactly where a player would meet it. The
 * second class looks behind the windows, at the debug readouts, the start camera and the figures
 * pictured in the first choice.
 */
using Platform.Scenes;
using Platform.UI;
using Tests.ui;

namespace Tests.legacy;

/// <summary>The prototype's screens, reached by the presses a player makes, read at every screen size.</summary>
[Collection(LegacyHubCollection.Name)]
public class UiLayoutTests
{
    [Fact]
    public void Every_screen_of_a_first_run_reads_at_every_screen_size()
    {
        using var rig = SystemsRig.Open();
        // Findings pile up over the whole walk and are asserted once at the end, so one failure
        // names each screen at fault.
        var findings = new List<string>();
        void Check(string screen) => Read(rig, screen, findings);

        var tutorial = rig.Part<TutorialWindow>();
        Check("tutorial info");
        // The click's result is asserted, because after a refused click the next check would just
        // read the same screen again.
        Assert.True(Button(tutorial.briefInfoPanel!, "InfoNext").Click());
        Check("tutorial second info");
        Assert.True(Button(tutorial.briefInfoPanel!, "InfoStart").Click());
        Check("tutorial run");
        Assert.True(tutorial.skipButton!.Click());
        Check("tutorial finish");
        Assert.True(Button(tutorial.finishWindow!, "NextButton").Click());
        Check("first choice under the onboarding");
        var pages = rig.Find<OnBoardingSystem>().onboardings;
        // Dismisses onboarding page 0, which covers the first choice; the loop further down
        // therefore starts at page 1.
        Assert.True(pages[0].btn!.Click());
        Check("first choice");
        var firstBuy = rig.Part<FirstBuyWindow>();
        Assert.True(firstBuy.buyBtn!.Click());
        Check("first choice confirmation");
        Assert.True(Button(firstBuy.confirmParent!, "Yes").Click());
        // Follows the remaining onboarding pages while the next one is active. It also ends at a
        // page that has no button or whose button refuses the click, since nothing there leads on.
        for (var page = 1; page < pages.Count && pages[page].canvasGroup!.Active; page++)
        {
            Check("onboarding page " + page);
            if (pages[page].btn is { } next && next.Click())
                continue;
            break;
        }
        Assert.True(findings.Count == 0, string.Join("\n", findings));
    }

    /// <summary>
    /// A missing name gives null, so the caller's Click throws; a widget of another type fails in
    /// the cast.
    /// </summary>
    private static UiButton Button(Widget parent, string name) => (UiButton)parent.Find(name)!;

    // A second to settle, then the screen's findings at every size, named by the screen.
    private static void Read(SystemsRig rig, string screen, List<string> findings)
    {
        rig.Run(1);
        findings.AddRange(LayoutCheck.Run(rig.Canvas).Select(f => $"{screen}: {f}"));
    }

    [Fact]
    public void Every_screen_a_returning_player_reaches_reads_at_every_screen_size()
    {
        using var rig = SystemsRig.Open(p => p.Returning());
        var findings = new List<string>();
        void Check(string screen) => Read(rig, screen, findings);

        var menu = rig.Part<MenuWindow>();
        Check("menu");
        var bottom = rig.Part<BottomMenu>();
        Assert.True(bottom.buttons[0].button!.Click());
        Check("tribe");
        Assert.True(bottom.buttons[1].button!.Click());
        Check("backpack");
        // Returns to the menu, which has been read already, to reach its start button.
        Assert.True(bottom.buttons[2].button!.Click());
        Assert.True(menu.startBtn!.Click());
        Check("carousel");
        var carousel = rig.Part<LevelChooseWindow>();
        // Element 0 is the tutorial, so this plays the first ordinary level.
        Assert.True(carousel.elements[1].playButton!.Click());
        Check("difficulty");
        var easy = carousel.difficultyChoisePopup!.easyToggle!;
        // The toggle is released directly instead of clicked, and the start button is pressed once
        // the change has had half a second to settle.
        easy.OnPointerUp(System.Numerics.Vector2.Zero, true);
        rig.Run(0.5);
        Assert.True(carousel.difficultyChoisePopup!.startButton!.Click());
        // The pause button stays hidden during the three-second countdown, so the walk waits it
        // out before pressing it.
        rig.Run(3.5);
        Check("run");
        Assert.True(rig.Part<GameWindow>().pauseButton!.Click());
        Check("pause");
        Assert.True(((UiButton)rig.Part<PauseWindow>().root!.Find("LeaveRound")!).Click());
        Check("menu after leaving");
        // This screen and the mute notice are brought up by raising their events, not by a press.
        GameContext.ToStaminaRestore.Raise();
        Check("stamina");
        Assert.True(((UiButton)rig.Part<StaminaRestoreWindow>().root!.Find("CloseButton")!).Click());
        GameContext.OnMuteNotification.Raise(true);
        Check("mute");
        Assert.True(findings.Count == 0, string.Join("\n", findings));
    }
}

/// <summary>What the prototype shows behind its windows: the readouts only in a run, the start view on the screen's figure.</summary>
[Collection(LegacyHubCollection.Name)]
public class UiStageTests
{
    [Fact]
    public void The_readouts_show_only_while_a_level_plays_and_the_start_view_looks_at_the_figure_of_the_shown_screen()
    {
        using var rig = SystemsRig.Open(p => p.Returning());
        var readouts = rig.Canvas.Root.Find("Debug rows")!;
        var shop = rig.Find<CharShopSystem>();
        var view = rig.Game.startCam!;
        // The view stands in front of the figure it looks at, at the same x unless it stands aside for a card.
        float Aside(Component figure) => view.Transform.Position.X - figure.Transform.Position.X;
        // Depth has to match almost exactly, while x may be off by less than 2, so a view standing
        // aside for a card still counts as facing its figure.
        bool Facing(Component figure) =>
            MathF.Abs(view.Transform.Position.Z - StageView.Offset.Z - figure.Transform.Position.Z) < 0.01f && MathF.Abs(Aside(figure)) < 2;

        rig.Run(0.5);
        Assert.False(readouts.ActiveInHierarchy);
        Assert.True(Facing(shop.menuAvatar!));
        // In the menu the view is centred on the figure; only the backpack further down shifts it,
        // by BesideCard.
        Assert.Equal(0, Aside(shop.menuAvatar!), 2);

        var bottom = rig.Part<BottomMenu>();
        Assert.True(bottom.buttons[1].button!.Click());
        rig.Run(0.5);
        Assert.True(Facing(shop.backpackAvatar!));
        Assert.Equal(StageView.BesideCard, Aside(shop.backpackAvatar!), 2);

        // The track cards have no figure behind them.
        Assert.True(bottom.buttons[2].button!.Click());
        Assert.True(rig.Part<MenuWindow>().startBtn!.Click());
        rig.Run(0.5);
        Assert.DoesNotContain(new Component[] { shop.menuAvatar!, shop.backpackAvatar!, shop.tribeAvatar! }, Facing);
        Assert.False(readouts.ActiveInHierarchy);

        // Sets the level by hand and raises the difficulty event, skipping the presses in the
        // carousel and its popup.
        rig.Find<GameSystem>().chosenLevelConfig = rig.Game.gameConfig!.levels[0];
        GameContext.OnDifficultyChosen.Raise(DifficultyType.Easy);
        // Half a second is far short of the countdown's three, so the readouts are expected from
        // the start of the level and not only after the countdown.
        rig.Run(0.5);
        Assert.True(readouts.ActiveInHierarchy);
    }

    [Fact]
    public void Each_first_choice_variant_shows_a_picture_of_its_own_figure_dressed_as_its_skin()
    {
        using var rig = SystemsRig.Open();
        var tutorial = rig.Part<TutorialWindow>();
        Assert.True(tutorial.skipButton!.Click());
        rig.Run(0.5);
        Assert.True(((UiButton)tutorial.finishWindow!.Find("NextButton")!).Click());
        rig.Run(0.5);

        var variants = rig.Part<FirstBuyWindow>().skinVariants;
        // The last assertion compares variants 0 and 1, so there must be at least two.
        Assert.True(variants.Count >= 2);
        var figures = variants.Select(v => Assert.IsType<CustomCharComponent>(v.charComponent)).ToList();
        // No two variants may share a figure, or dressing one would change the other.
        Assert.Equal(figures.Count, figures.Distinct().Count());
        for (var i = 0; i < variants.Count; i++)
        {
            var picture = Assert.IsType<UiRawImage>(variants[i].avatarParent!.Find("Picture"));
            Assert.NotNull(picture.Texture);
            var skin = rig.Game.skinConfigs[i];
            // Lists the hidden items too and then keeps those whose own switch is on. ActiveSelf
            // ignores the parents, so an item counts as worn even if something above it is
            // inactive.
            var worn = figures[i].SceneObject.GetComponentsInChildren<CustomItemComponent>(includeInactive: true).Where(item => item.SceneObject.ActiveSelf).ToList();
            // Needed because Assert.All passes on an empty list, which would let an undressed
            // figure through.
            Assert.NotEmpty(worn);
            Assert.All(worn, item => Assert.Equal(skin.GetItemId(item.type), item.id));
        }
        // If neither variant had a picture both sides would be null, and equal values fail here as
        // well.
        Assert.NotEqual(variants[0].avatarParent!.Find("Picture") is UiRawImage a ? a.Texture : null,
            variants[1].avatarParent!.Find("Picture") is UiRawImage b ? b.Texture : null);
    }
}
