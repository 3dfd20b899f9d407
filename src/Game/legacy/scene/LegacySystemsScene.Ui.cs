/*
 * Builds the prototype's windows in code and connects their buttons to the game. BuildWindows
 * makes a holder object and a root widget, wraps them in a UiBuild and calls one builder per
 * window, storing the results on the build; AddUiSystem later hands these to the UISystem and
 * binds the buttons that drive the level flow. The builders go through UiBuild.Part, which makes a
 * scene object and a widget side by side and fills the component's fields before it wakes.
 * Repeated items, such as level cards and dots, carry a copy delegate that runs their builder
 * again.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using R3;
using UI;

public static partial class LegacySystemsScene
{
    /// <summary>
    /// Needs the hub, the game context, the debug panel and the menu and backpack figures on the
    /// build already, since it reads them here. The windows share one root and are added in turn,
    /// so their order here is also their order among the root's children.
    /// </summary>
    static partial void BuildWindows(LegacySystemsBuild build)
    {
        var holder = new SceneObject("LegacyUi", build.Hub.Transform);
        var root = build.Developer.Canvas.Root.Add(new Widget("LegacyUi"));
        root.Fill();
        holder.AddComponent<CanvasPart>().Root = root;
        // ChoiceFigure has to be set before BuildFirstBuyWindow runs, because the first skin
        // variant calls it while it is being built. The lambda also widens the tuple's types, from
        // the dressable figure and render target to the base character and texture.
        var ui = new UiBuild(holder, root) { Game = build.Game, ChoiceFigure = (part, index) => ChoiceFigure(build, part, index) };
        build.Ui = ui;

        build.GameWindow = BuildGameWindow(ui);
        build.TutorialWindow = BuildTutorialWindow(ui);
        build.MenuWindow = BuildMenuWindow(ui);
        build.TribeWindow = BuildTribeWindow(ui, build);
        build.BackpackWindow = BuildBackpackWindow(ui);
        build.LevelChooseWindow = BuildLevelChooseWindow(ui);
        build.FirstBuyWindow = BuildFirstBuyWindow(ui);
        build.StaminaRestoreWindow = BuildStaminaRestoreWindow(ui);
        build.PauseWindow = BuildPauseWindow(ui);
        build.TopPanel = BuildTopPanel(ui);
        build.MuteNotificationWindow = BuildMuteNotice(ui);
        build.CalibrationWindow = BuildCalibrationWindow(ui);
        // Uses the Part overload whose callback takes only the widget, as this window has no
        // fields to fill.
        build.LoadingWindow = ui.Part<LoadingWindow>(ui.Holder, ui.Root, "LoadingWindow", false, w =>
        {
            w.Add(new UiPanel("Cover", new Rgba(0.05f, 0.05f, 0.08f))).Fill();
            Text(w, "Loading...", 64, Vector2.Zero, new Vector2(800, 100), UiAnchor.Center);
        });
        build.MenuOnboard = Highlight(ui, "MenuOnboard", "Pick your character and press Play", new Vector2(0, -300));
        build.LevelChooseOnboard = Highlight(ui, "LevelChooseOnboard", "Swipe to choose a track", new Vector2(0, -380));
        // Added after the windows because it refers to two of them; the debug panel it is given
        // was built elsewhere and is only referenced here.
        var readouts = ui.Holder.AddComponent<RunOnlyPanel>();
        readouts.panel = build.DebugPanel;
        readouts.runWindows = [build.GameWindow, build.TutorialWindow];
        readouts.game = build.Game;
        var stage = ui.Holder.AddComponent<StageView>();
        stage.view = build.Game.startCam;
        stage.menuFigure = build.MenuAvatar;
        stage.backpackFigure = build.BackpackAvatar;
        stage.backpackWindow = build.BackpackWindow;
        stage.menuWindow = build.MenuWindow;
        // One gap before the first figure: 40 - 12 puts it at x = 28. The menu, backpack and tribe
        // figures stand at 40, 52 and 64 and the choice figures from 76 on, so no stage figure is
        // there.
        stage.emptySpot = StageSpot - new Vector3(StageGap, 0, 0);
        // Called last, when the view, the figures, both windows and the empty spot have been
        // assigned.
        stage.Frame();
    }

    /// <summary>
    /// Runs after BuildWindows, whose results it copies to the system; a window not built yet would
    /// be passed on as null, and the button bindings below would then throw.
    /// </summary>
    static partial void AddUiSystem(LegacySystemsBuild build)
    {
        build.AddSystem<UISystem>(s =>
        {
            s.menuWindow = build.MenuWindow;
            s.tribeWindow = build.TribeWindow;
            s.backpackWindow = build.BackpackWindow;
            s.firstBuyWindow = build.FirstBuyWindow;
            s.gameWindow = build.GameWindow;
            s.loadingWindow = build.LoadingWindow;
            s.tutorialWindow = build.TutorialWindow;
            s.pauseWindow = build.PauseWindow;
            s.levelChooseWindow = build.LevelChooseWindow;
            s.staminaRestoreWindow = build.StaminaRestoreWindow;
            s.topPanel = build.TopPanel;
            s.muteNotificationWindow = build.MuteNotificationWindow;
            s.menuOnboard = build.MenuOnboard;
            s.levelChooseOnboard = build.LevelChooseOnboard;
            build.UiSystem = s;
        });
        // The level flow's buttons; the flow system is looked up at the press, so a scene without it does nothing.
        GameSystem? Flow() => build.Hub.GetComponentInChildren<GameSystem>();
        // The null-forgiving marks rely on BuildGameWindow having set both buttons. Each press
        // searches the hub again, so these handlers hold no reference to a particular flow system.
        build.GameWindow.restartButton!.OnClick.Subscribe(_ => Flow()?.RestartRound());
        build.GameWindow.pauseButton!.OnClick.Subscribe(_ => Flow()?.Pause(true));
        ((UiButton)build.TutorialWindow.finishWindow!.Find("NextButton")!).OnClick.Subscribe(_ => Flow()?.NextRound());
        // The handler reads build.UiSystem at the press and not at binding, so it uses whichever
        // system the build holds by then.
        build.TutorialWindow.skipButton!.OnClick.Subscribe(_ => build.UiSystem.SkipTutorial());
    }

    /// <summary>
    /// Fills the round's display. The numbers in the bar are placeholders until the window writes
    /// its own, and each value box starts just right of its glyph: the token glyph's box ends at
    /// -320 + 35 = -285 and the text box begins at -190 - 90 = -280.
    /// </summary>
    private static GameWindow BuildGameWindow(UiBuild ui) => ui.Part<GameWindow>(ui.Holder, ui.Root, "GameWindow", false, (w, window) =>
    {
        var bar = w.Add(new UiPanel("Bar", Backdrop));
        bar.Place(UiAnchor.Top, Vector2.Zero, new Vector2(1920, 110));
        Text(bar, "Moves", 32, new Vector2(-700, 0), new Vector2(140, 80), UiAnchor.Center).Color = Muted;
        window.movesText = Text(bar, "0/0", 44, new Vector2(-530, 0), new Vector2(180, 80), UiAnchor.Center);
        // Start alignment keeps the left edge of the number fixed beside its caption, so a longer
        // value grows to the right and does not shift about its centre. The token and gem values
        // do the same.
        window.movesText.HorizontalAlign = TextAlign.Start;
        Icon(bar, LegacyPictures.Token, 56, new Vector2(-320, 0), new Vector2(70, 80), UiAnchor.Center);
        window.tokenText = Text(bar, "0", 44, new Vector2(-190, 0), new Vector2(180, 80), UiAnchor.Center);
        window.tokenText.HorizontalAlign = TextAlign.Start;
        Icon(bar, LegacyPictures.Gem, 56, new Vector2(20, 0), new Vector2(70, 80), UiAnchor.Center);
        window.gemText = Text(bar, "0", 44, new Vector2(150, 0), new Vector2(180, 80), UiAnchor.Center);
        window.gemText.HorizontalAlign = TextAlign.Start;
        window.restartButton = Button(bar, "RestartButton", "Restart", new Vector2(560, 0), new Vector2(220, 80), Calm, UiAnchor.Center);
        window.pauseButton = Button(bar, "PauseButton", "Pause", new Vector2(800, 0), new Vector2(200, 80), Calm, UiAnchor.Center);
        var icons = w.Add(new UiHorizontalLayout("CardIcons") { Spacing = 16 });
        // The width is given as 0 because this row is left to fit its children; the stamina row on
        // a level card turns that off and states its width.
        icons.Place(UiAnchor.TopLeft, new Vector2(40, 140), new Vector2(0, 120));
        // Only one icon is made here. Its copy delegate can add more to the same row when a level
        // needs them.
        window.cardIcons.Add(CardIcon(ui, window.SceneObject, icons));
        window.timerText = Text(w, "", 220, Vector2.Zero, new Vector2(400, 300), UiAnchor.Center);
        window.timerText.Color = Accent;
        // Scale 0 hides the countdown while its widget stays active, so showing it is a matter of
        // scaling it up.
        window.timerText.SetScale(0);
    });

    /// <summary>
    /// Builds one hidden card icon with a normal and a failed face. Both faces are inset by 8 on a
    /// 90 by 120 card, so each covers the same 74 by 104 area and the failed face, added second,
    /// lies over the normal one.
    /// </summary>
    private static SmallCardIcon CardIcon(UiBuild ui, SceneObject parent, Widget parentWidget)
    {
        var icon = ui.Part<SmallCardIcon>(parent, parentWidget, "CardIcon", false, (w, part) =>
        {
            w.Place(UiAnchor.Left, Vector2.Zero, new Vector2(90, 120));
            w.Add(new UiPanel("Back", Card) { CornerRadius = 10 }).Fill();
            part.cardIcon = w.Add(new UiImage("Icon") { Color = SuccessTile, CornerRadius = 8 });
            part.cardIcon.Fill(8, 8, 8, 8);
            // Built with no picture: the glyph widget is put in place and stretched over the tile,
            // ready to be given one.
            Icon(part.cardIcon, null, 60, Vector2.Zero, Vector2.Zero, UiAnchor.Center).Fill();
            part.failIcon = w.Add(new UiImage("Fail") { Color = FailTile, CornerRadius = 8 });
            part.failIcon.Fill(8, 8, 8, 8);
            Icon(part.failIcon, GamePictures.Glyph("close", Rgba.White), 60, Vector2.Zero, Vector2.Zero, UiAnchor.Center).Fill();
        });
        // Runs this builder again with the same parents, so a copy gets its own object, widgets
        // and copy delegate and joins the end of the row. It starts hidden like the first.
        icon.copy = () => CardIcon(ui, parent, parentWidget);
        return icon;
    }

    /// <summary>
    /// Stacks the tutorial's layers in order: the two fades, the task and timer texts, the opening
    /// info panel, the finish panel and then the skip buttons. Later children lie over earlier
    /// ones, so reordering these blocks changes what covers what.
    /// </summary>
    private static TutorialWindow BuildTutorialWindow(UiBuild ui) => ui.Part<TutorialWindow>(ui.Holder, ui.Root, "TutorialWindow", false, (w, window) =>
    {
        // Both fades start with a fill of 0, so neither band is visible until its fill amount is
        // raised.
        window.topFade = w.Add(new UiImage("TopFade") { Color = new Rgba(0, 0, 0, 0.55f), FillAmount = 0 });
        window.topFade.Place(UiAnchor.Top, Vector2.Zero, new Vector2(1920, 160));
        window.bottomFade = w.Add(new UiImage("BottomFade") { Color = new Rgba(0, 0, 0, 0.55f), FillAmount = 0 });
        window.bottomFade.Place(UiAnchor.Bottom, Vector2.Zero, new Vector2(1920, 160));
        window.taskText = Text(w, "", 64, new Vector2(0, 60), new Vector2(1400, 100), UiAnchor.Top);
        window.taskText.SetScale(0);
        window.timerText = Text(w, "", 120, new Vector2(0, -40), new Vector2(1200, 160), UiAnchor.Bottom);
        window.timerText.Color = Accent;
        window.timerText.SetScale(0);

        var brief = window.briefInfoPanel = w.Add(new UiPanel("BriefInfo", Backdrop));
        brief.Fill();
        var pages = brief.Add(new Widget("Pages") { ClipsChildren = true });
        pages.Place(UiAnchor.Center, new Vector2(0, -60), new Vector2(900, 560));
        string[] texts =
        [
            "Move your phone with your body: step, squat, jump and turn when a gesture reaches the line.",
            "Hit the gestures in time with the music. Perfect timing earns more tokens.",
        ];
        // The pages are added in text order and all sit at the same place, inside a parent that
        // clips to their size, so a page moved sideways out of the 900 by 560 area disappears.
        for (var i = 0; i < texts.Length; i++)
        {
            var page = pages.Add(new UiPanel("InfoPage" + i, Card) { CornerRadius = 24 });
            page.Place(UiAnchor.Center, Vector2.Zero, new Vector2(900, 560));
            Text(page, texts[i], 48, Vector2.Zero, new Vector2(800, 460), UiAnchor.Center);
            window.infoPages.Add(page);
        }
        var next = Button(brief, "InfoNext", "Next", new Vector2(-170, -120), new Vector2(300, 90), Calm, UiAnchor.Bottom);
        // The fixed 1 is the list index of the second page, which is enough for two texts. A third
        // one would need a handler that knows the current page.
        next.OnClick.Subscribe(_ => window.SetInfoPage(1));
        var start = Button(brief, "InfoStart", "Start", new Vector2(170, -120), new Vector2(300, 90), Accent, UiAnchor.Bottom);
        start.OnClick.Subscribe(_ =>
        {
            // The panel's own binding puts it away, or it would cover the track once the tutorial starts.
            brief.Active = false;
            window.CloseInfoPage();
        });

        // Opaque: the info pages a skip leaves behind stay out of sight.
        var finish = window.finishWindow = w.Add(new UiPanel("FinishWindow", Backdrop.WithAlpha(1)));
        finish.Fill();
        // Starts off, or the opaque panel would cover the tutorial from its first frame.
        finish.Active = false;
        Text(finish, "Tutorial complete!", 80, new Vector2(0, -260), new Vector2(1200, 120), UiAnchor.Center);
        Icon(finish, LegacyPictures.Token, 72, new Vector2(-390, -60), new Vector2(90, 90), UiAnchor.Center);
        window.tokenCollectedText = Text(finish, "0", 60, new Vector2(-190, -60), new Vector2(300, 90), UiAnchor.Center);
        window.tokenCollectedText.HorizontalAlign = TextAlign.Start;
        Icon(finish, LegacyPictures.Gem, 72, new Vector2(110, -60), new Vector2(90, 90), UiAnchor.Center);
        window.gemsCollectedText = Text(finish, "0", 60, new Vector2(310, -60), new Vector2(300, 90), UiAnchor.Center);
        window.gemsCollectedText.HorizontalAlign = TextAlign.Start;
        var movesCaption = Text(finish, "Moves", 48, new Vector2(-120, 60), new Vector2(220, 90), UiAnchor.Center);
        movesCaption.HorizontalAlign = TextAlign.End;
        movesCaption.Color = Muted;
        window.movesText = Text(finish, "0/0", 60, new Vector2(120, 60), new Vector2(220, 90), UiAnchor.Center);
        window.movesText.HorizontalAlign = TextAlign.Start;
        // No handler is attached here. AddUiSystem finds this button under the finish panel by the
        // name NextButton, so the name must be changed in both places together.
        Button(finish, "NextButton", "Next", new Vector2(0, 220), new Vector2(360, 100), Accent, UiAnchor.Center);
        // Over the panels, so a player can always leave.
        window.skipButton = Button(w, "SkipButton", "Skip", new Vector2(-40, 200), new Vector2(200, 80), Calm, UiAnchor.TopRight);
        // The developer skip is an unmarked corner.
        window.skipButtonX10 = Button(w, "SkipButtonX10", "", new Vector2(40, 200), new Vector2(120, 80), Rgba.Clear, UiAnchor.TopLeft);
        window.skipButtonX10.OnClick.Subscribe(_ => window.Skip10());
    });

    /// <summary>
    /// Builds the menu with its skin arrows and one main button. Play, Select and Buy share the
    /// same bottom spot, so just one of them should be active at a time; Play is the one left on at
    /// the start.
    /// </summary>
    private static MenuWindow BuildMenuWindow(UiBuild ui)
    {
        var menu = ui.Part<MenuWindow>(ui.Holder, ui.Root, "MenuWindow", false, (w, window) =>
        {
            window.prevSkinBtn = Button(w, "PrevSkin", "<", new Vector2(-420, 40), new Vector2(120, 120), Calm, UiAnchor.Center);
            window.prevSkinBtn.OnClick.Subscribe(_ => window.PrevSkin());
            window.nextSkinBtn = Button(w, "NextSkin", ">", new Vector2(420, 40), new Vector2(120, 120), Calm, UiAnchor.Center);
            window.nextSkinBtn.OnClick.Subscribe(_ => window.NextSkin());
            window.startBtn = Button(w, "StartButton", "Play", new Vector2(0, -125), new Vector2(420, 120), Accent, UiAnchor.Bottom);
            window.startBtn.OnClick.Subscribe(_ => window.StartChoose());
            window.selectBtn = Button(w, "SelectButton", "Select", new Vector2(0, -125), new Vector2(420, 120), Good, UiAnchor.Bottom);
            window.selectBtn.OnClick.Subscribe(_ => window.SelectSkin());
            window.selectBtn.Active = false;
            window.buyBtn = Button(w, "BuyButton", "Buy", new Vector2(0, -125), new Vector2(420, 140), Good, UiAnchor.Bottom);
            window.buyBtn.OnClick.Subscribe(_ => window.Buy());
            window.buyBtn.Active = false;
            window.buyPrice = PriceTag(window.buyBtn, LegacyPictures.Token);
            window.notEnought = Text(w, "Not enough tokens", 40, new Vector2(0, -280), new Vector2(600, 60), UiAnchor.Bottom);
            // Invisible through its alpha and not through Active, so the message can be faded in
            // and out.
            window.notEnought.Alpha = 0;
        });
        // Added once Part has returned. The window was built hidden, so its object is still
        // inactive and the animator is in place before the window first becomes active.
        menu.animator = menu.SceneObject.AddComponent<Animator>();
        return menu;
    }

    /// <summary>
    /// Builds the stat screen and, nested in it, the reset confirmation. It takes the whole build,
    /// unlike most window builders, because it stores that second window there itself.
    /// </summary>
    private static TribeWindow BuildTribeWindow(UiBuild ui, LegacySystemsBuild build) => ui.Part<TribeWindow>(ui.Holder, ui.Root, "TribeWindow", false, (w, window) =>
    {
        var card = w.Add(new UiPanel("Card", Backdrop) { CornerRadius = 24 });
        card.Place(UiAnchor.Center, new Vector2(0, 20), new Vector2(1200, 760));
        Text(card, "Tribe", 60, new Vector2(0, 30), new Vector2(600, 80), UiAnchor.Top);
        window.charLevel = Text(card, "", 40, new Vector2(0, 110), new Vector2(600, 60), UiAnchor.Top);
        // Rows are 120 high and 140 apart, starting 200 below the card's top. Three rows end at
        // 480 + 120 = 600, exactly where the buttons begin (760 - 30 - 130), so a fourth stat
        // would need a taller card.
        var y = 200f;
        foreach (var stat in Enum.GetValues<CharacterStat>())
        {
            window.statElements.Add(StatRow(ui, window.SceneObject, card, stat, y));
            y += 140;
        }
        window.buyBtn = Button(card, "BuyStats", "Buy", new Vector2(-200, -30), new Vector2(320, 130), Good, UiAnchor.Bottom);
        window.buyBtn.OnClick.Subscribe(_ => window.Buy());
        window.buyPrice = PriceTag(window.buyBtn, LegacyPictures.Token);
        window.resetBtn = Button(card, "ResetStats", "Reset", new Vector2(200, -30), new Vector2(320, 130), Danger, UiAnchor.Bottom);
        window.resetBtn.OnClick.Subscribe(_ => window.ResetRequest());
        // A child of the tribe window in both the object and the widget tree, so it cannot stay
        // visible once that window is hidden. It is added last, which puts its shade over the
        // card.
        build.ResetWindow = ui.Part<ResetWindow>(window.SceneObject, w, "ResetWindow", false, (r, reset) =>
        {
            // The group is the window's own root widget, so one alpha value covers the shade and
            // the box together.
            reset.canvasGroup = r;
            r.Add(new UiPanel("Shade", ModalShade)).Fill();
            var box = r.Add(new UiPanel("Box", Card) { CornerRadius = 24 });
            box.Place(UiAnchor.Center, Vector2.Zero, new Vector2(800, 400));
            Text(box, "Reset your stat points?", 48, new Vector2(0, 60), new Vector2(700, 80), UiAnchor.Top);
            Button(box, "ResetConfirm", "Reset", new Vector2(-180, -50), new Vector2(280, 100), Danger, UiAnchor.Bottom).OnClick.Subscribe(_ => reset.ResetConfirm());
            Button(box, "ResetClose", "Close", new Vector2(180, -50), new Vector2(280, 100), Calm, UiAnchor.Bottom).OnClick.Subscribe(_ => reset.ResetClose());
        });
    });

    /// <summary>
    /// Builds the row for one stat, with y measured down from the card's top. The row is created as
    /// shown, but appears only when the tribe window above it does.
    /// </summary>
    private static TribeStatElement StatRow(UiBuild ui, SceneObject parent, Widget card, CharacterStat stat, float y) =>
        ui.Part<TribeStatElement>(parent, card, "Stat" + stat, true, (w, row) =>
        {
            row.charStat = stat;
            // Left to right: the name over its description, minus, the level bar, plus, the level, the points
            // added and the next level's price.
            w.Place(UiAnchor.Top, new Vector2(0, y), new Vector2(1140, 120));
            // Across the 1140 wide row, from its left edge: name 20 to 420, minus 440 to 520, bar
            // 540 to 780, plus 800 to 880, level 895 to 955, added points 955 to 1010, price 1015
            // to 1085 and glyph 1087 to 1129. Widening one column means moving its neighbours.
            row.statName = Text(w, stat.ToString(), 40, new Vector2(20, 0), new Vector2(400, 56), UiAnchor.TopLeft);
            row.statName.HorizontalAlign = TextAlign.Start;
            row.description = Text(w, "", 26, new Vector2(20, 56), new Vector2(400, 64), UiAnchor.TopLeft);
            row.description.HorizontalAlign = TextAlign.Start;
            row.minusButton = Button(w, "Minus", "-", new Vector2(-90, 0), new Vector2(80, 80), Calm, UiAnchor.Center);
            row.minusButton.OnClick.Subscribe(_ => row.OnMinus());
            var bar = w.Add(new UiPanel("Bar", Card));
            bar.Place(UiAnchor.Center, new Vector2(90, 0), new Vector2(240, 40));
            // Both images fill the same bar and start empty. The amount is added second and lies
            // over the earlier level, so the earlier level shows only where its fill reaches
            // further.
            row.beforeImage = bar.Add(new UiImage("Before") { Color = new Rgba(0.5f, 0.55f, 0.7f), FillAmount = 0 });
            row.beforeImage.Fill();
            row.amountImage = bar.Add(new UiImage("Amount") { Color = Accent, FillAmount = 0 });
            row.amountImage.Fill();
            row.plusButton = Button(w, "Plus", "+", new Vector2(270, 0), new Vector2(80, 80), Calm, UiAnchor.Center);
            row.plusButton.OnClick.Subscribe(_ => row.OnPlus());
            row.amountText = Text(w, "0", 36, new Vector2(-185, 0), new Vector2(60, 60), UiAnchor.Right);
            row.plusText = Text(w, "", 30, new Vector2(-130, 0), new Vector2(55, 60), UiAnchor.Right);
            row.plusText.Color = Accent;
            row.price = Text(w, "", 30, new Vector2(-55, 0), new Vector2(70, 60), UiAnchor.Right);
            row.price.HorizontalAlign = TextAlign.End;
            // The glyph hangs off the price's right edge, so it hides with the price at the top level.
            Icon(row.price, LegacyPictures.Token, 32, new Vector2(44, 0), new Vector2(42, 60), UiAnchor.Right);
        });

    /// <summary>
    /// Makes one row of arrows for each customization item, so a new enum value gets its row
    /// without a change here. Rows start at 110 and step by 70; the tenth ends at 110 + 630 + 64 =
    /// 804 in a card 820 high, and an eleventh would run over the edge.
    /// </summary>
    private static BackpackWindow BuildBackpackWindow(UiBuild ui) => ui.Part<BackpackWindow>(ui.Holder, ui.Root, "BackpackWindow", false, (w, window) =>
    {
        var card = w.Add(new UiPanel("Card", Backdrop) { CornerRadius = 24 });
        card.Place(UiAnchor.Right, new Vector2(-60, 0), new Vector2(620, 820));
        Text(card, "Backpack", 56, new Vector2(0, 20), new Vector2(500, 80), UiAnchor.Top);
        var y = 110f;
        foreach (var kind in Enum.GetValues<CustomizationItem>())
        {
            // A copy for this row: y is a single variable that the loop keeps raising, and a
            // lambda captures the variable, not its value at that moment.
            var rowY = y;
            ui.Part<BackpackItemChooseElement>(window.SceneObject, card, "Item" + kind, true, (r, item) =>
            {
                item.item = kind;
                r.Place(UiAnchor.Top, new Vector2(0, rowY), new Vector2(560, 64));
                Button(r, "Left", "<", Vector2.Zero, new Vector2(64, 64), Calm, UiAnchor.Left).OnClick.Subscribe(_ => item.ToLeftItem());
                Text(r, Spaced(kind.ToString()), 34, Vector2.Zero, new Vector2(400, 64), UiAnchor.Center);
                Button(r, "Right", ">", Vector2.Zero, new Vector2(64, 64), Calm, UiAnchor.Right).OnClick.Subscribe(_ => item.ToRightItem());
            });
            y += 70;
        }
    });

    /// <summary>
    /// Builds the track pager with a single level card and a single dot as its first elements; both
    /// have a copy delegate from which further ones can be made. The card comes before the
    /// difficulty popup, so its button handler has to look the popup up on the window when pressed.
    /// </summary>
    private static LevelChooseWindow BuildLevelChooseWindow(UiBuild ui) => ui.Part<LevelChooseWindow>(ui.Holder, ui.Root, "LevelChooseWindow", false, (w, window) =>
    {
        Text(w, "Choose a track", 56, new Vector2(0, 130), new Vector2(900, 80), UiAnchor.Top);
        var (helper, layout) = Pager(ui, window.SceneObject, w, "LevelsScroll", new Vector2(0, 20), 620, 36);
        window.levelsScroll = helper;
        window.elements.Add(LevelElement(ui, window.SceneObject, layout, window));
        var dots = w.Add(new UiHorizontalLayout("Dots") { Spacing = 12 });
        dots.Place(UiAnchor.Bottom, new Vector2(0, -125), new Vector2(0, 70));
        // Set after Place, to replace the pivot that comes with the anchor: centred across and
        // resting on the bottom edge, so the row stays centred as dots are added.
        dots.Pivot = new Vector2(0.5f, 1);
        window.dots.Add(Dot(ui, window.SceneObject, dots, window));
        window.tutorBtn = Button(w, "TutorButton", "Tutorial", new Vector2(60, 130), new Vector2(240, 80), Calm, UiAnchor.TopLeft);
        window.tutorBtn.Active = false;
        // Nested in the window and added last, so its shade lies over the cards, the dots and the
        // tutorial button.
        window.difficultyChoisePopup = ui.Part<DifficultyChoisePopup>(window.SceneObject, w, "DifficultyPopup", false, (p, popup) =>
        {
            popup.canvasGroup = p;
            p.Add(new UiPanel("Shade", ModalShade)).Fill();
            // Deep, so the dimmed rows of the choices not taken still read.
            var box = p.Add(new UiPanel("Box", Deep) { CornerRadius = 24 });
            box.Place(UiAnchor.Center, Vector2.Zero, new Vector2(760, 560));
            Text(box, "Difficulty", 56, new Vector2(0, 30), new Vector2(600, 80), UiAnchor.Top);
            // Rows are 70 high and 90 apart. The third ends at 320 + 70 = 390, which leaves 40
            // free above the buttons, whose top is at 560 - 40 - 90 = 430.
            popup.easyToggle = ToggleRow(box, "Easy", 140);
            popup.mediumToggle = ToggleRow(box, "Medium", 230);
            popup.hardToggle = ToggleRow(box, "Hard", 320);
            popup.startButton = Button(box, "StartLevel", "Start", new Vector2(-160, -40), new Vector2(260, 90), Accent, UiAnchor.Bottom);
            popup.startButton.OnClick.Subscribe(_ => popup.StartLevel());
            Button(box, "Close", "Close", new Vector2(160, -40), new Vector2(260, 90), Calm, UiAnchor.Bottom).OnClick.Subscribe(_ => popup.Close());
        });
    });

    /// <summary>
    /// Puts a caption and its toggle in a row widget of their own and returns only the toggle. The
    /// row is the toggle's parent, so caption and toggle can be dimmed or moved together through
    /// it.
    /// </summary>
    private static UiToggle ToggleRow(Widget box, string name, float y)
    {
        var row = box.Add(new Widget(name + "Row"));
        row.Place(UiAnchor.Top, new Vector2(0, y), new Vector2(500, 70));
        Text(row, name, 40, Vector2.Zero, new Vector2(300, 70), UiAnchor.Left).HorizontalAlign = TextAlign.Start;
        var toggle = row.Add(new UiToggle(name + "Toggle"));
        toggle.Place(UiAnchor.Right, Vector2.Zero, new Vector2(120, 60));
        return toggle;
    }

    /// <summary>
    /// Builds one level card by hand in the order UiBuild.Part uses: inactive object, component,
    /// root, fields, then activation. Part would make a plain widget as the root, while here the
    /// root is the card panel itself.
    /// </summary>
    private static LevelChooseElement LevelElement(UiBuild ui, SceneObject parent, Widget layout, LevelChooseWindow window)
    {
        var widget = layout.Add(new UiPanel("LevelElement", Card) { CornerRadius = 28 });
        widget.Place(UiAnchor.Center, Vector2.Zero, new Vector2(480, 600));
        var holder = new SceneObject("LevelElement", parent.Transform);
        // Inactive until each field below is set, so the component's hooks do not run on a
        // half-built card.
        holder.SetActive(false);
        var element = holder.AddComponent<LevelChooseElement>();
        element.root = widget;
        // The side cards show at three quarters: their smallest text still reads at the smallest window.
        element.levelImage = widget.Add(new UiImage("LevelImage") { Color = new Rgba(0.11f, 0.1f, 0.2f), CornerRadius = 20 });
        element.levelImage.Place(UiAnchor.Top, new Vector2(0, 20), new Vector2(440, 170));
        // The picture is null at this point; the stretched glyph widget is only made ready on the
        // cover.
        Icon(element.levelImage, null, 130, Vector2.Zero, Vector2.Zero, UiAnchor.Center).Fill();
        element.levelImage.RaycastTarget = true;
        element.trackName = Text(widget, "", 44, new Vector2(0, 196), new Vector2(440, 60), UiAnchor.Top);
        element.artistName = Text(widget, "", 34, new Vector2(0, 254), new Vector2(440, 46), UiAnchor.Top);
        element.genreName = Text(widget, "", 32, new Vector2(0, 300), new Vector2(440, 46), UiAnchor.Top);
        element.genreName.Color = Accent;
        Text(widget, "Stamina", 32, new Vector2(20, 348), new Vector2(210, 42), UiAnchor.TopLeft).Color = Muted;
        Text(widget, "Moves", 32, new Vector2(-20, 348), new Vector2(210, 42), UiAnchor.TopRight).Color = Muted;
        var stamina = widget.Add(new UiHorizontalLayout("StaminaRow") { Spacing = 4 });
        stamina.Place(UiAnchor.TopLeft, new Vector2(20, 392), new Vector2(210, 50));
        // Keeps the stated width of 210, which holds the glyph, the spacing and the text: 44 + 4 +
        // 150 = 198.
        stamina.FitToChildren = false;
        Icon(stamina, LegacyPictures.Stamina, 40, Vector2.Zero, new Vector2(44, 50), UiAnchor.Center);
        element.staminaCost = Text(stamina, "", 38, Vector2.Zero, new Vector2(150, 50), UiAnchor.Center);
        element.staminaCost.HorizontalAlign = TextAlign.Start;
        element.movesAmount = Text(widget, "", 38, new Vector2(-20, 392), new Vector2(210, 50), UiAnchor.TopRight);
        // The three marks are 60 wide and 80 apart, which leaves gaps of 20, and all start
        // inactive.
        element.easyDifImg = Mark(widget, "Easy", -80);
        element.mediumDifImg = Mark(widget, "Medium", 0);
        element.hardDifImg = Mark(widget, "Hard", 80);
        element.playButton = Button(widget, "PlayButton", "Play", new Vector2(0, -30), new Vector2(300, 90), Accent, UiAnchor.Bottom);
        element.playButton.OnClick.Subscribe(_ =>
        {
            // Runs before the popup is considered, for the tutorial level as well as for the
            // others.
            element.StartLevel();
            // A level other than the tutorial goes on to the difficulty choice.
            if (element.config is { } config && !ReferenceEquals(config, ui.Game?.gameConfig?.tutorialLevel) && window.difficultyChoisePopup is { } popup)
            {
                popup.Show(true);
                // Alpha is separate from being shown: if a fade had left the group at 0, Show
                // alone would bring up an invisible popup.
                if (popup.canvasGroup != null)
                    popup.canvasGroup.Alpha = 1;
                popup.UpdateToggles(true);
            }
        });
        // Spans the whole card as its last direct child and starts at alpha 0, so it has no
        // visible effect until the alpha is raised.
        element.moveToBtn = widget.Add(new UiButton("MoveToButton", new Rgba(0.05f, 0.05f, 0.1f)) { CornerRadius = 28 });
        element.moveToBtn.Fill();
        element.moveToBtn.Alpha = 0;
        var image = element.levelImage;
        ButtonOver(image).OnClick.Subscribe(_ => element.IconClick());
        // Builds a further card in the same layout. The closure keeps the window too, so the
        // copy's play button reaches the same difficulty popup.
        element.copy = () => LevelElement(ui, parent, layout, window);
        holder.SetActive(true);
        return element;
    }

    // A click area over a picture.
    private static UiButton ButtonOver(Widget widget)
    {
        // A clear button stretched over the widget, as its child, so it follows the picture's size
        // and place.
        var button = widget.Add(new UiButton("IconButton", Rgba.Clear));
        button.Fill();
        return button;
    }

    /// <summary>
    /// Makes a small difficulty bar at the given offset from the card's centre line. It is returned
    /// inactive and stands for a difficulty only once it is switched on.
    /// </summary>
    private static Widget Mark(Widget element, string name, float x)
    {
        var mark = element.Add(new UiPanel(name + "Mark", Accent) { CornerRadius = 14 });
        mark.Place(UiAnchor.Top, new Vector2(x, 452), new Vector2(60, 18));
        mark.Active = false;
        return mark;
    }

    /// <summary>
    /// Builds one page dot, shown from the start, with a reference to the window it belongs to.
    /// </summary>
    private static ScrollDotElement Dot(UiBuild ui, SceneObject parent, Widget row, LevelChooseWindow window)
    {
        var dot = ui.Part<ScrollDotElement>(parent, row, "Dot", true, (d, part) =>
        {
            // Placed with no size of its own. The ring, the fill and the click area all stretch to
            // this widget, so giving it a size sizes the three together.
            d.Place(UiAnchor.Center, Vector2.Zero, Vector2.Zero);
            d.Add(new UiPanel("Ring", new Rgba(1, 1, 1, 0.35f)) { CornerRadius = 32 }).Fill();
            part.fill = d.Add(new UiImage("Fill") { Color = Accent, CornerRadius = 32 });
            part.fill.Fill();
            // The fill lies over the ring and starts transparent, so a new dot looks unselected.
            part.fill.Alpha = 0;
            part.button = d.Add(new UiButton("DotButton", Rgba.Clear));
            part.button.Fill();
            part.parentWindow = window;
        });
        // A copy goes to the end of the same row, which keeps the dots in the order they were
        // made.
        dot.copy = () => Dot(ui, parent, row, window);
        return dot;
    }

    /// <summary>
    /// Builds the first character choice with one skin variant to copy from, a buy button and a
    /// confirmation that starts hidden. Choose calls Buy on the window, and the two answers call
    /// Yes and No.
    /// </summary>
    private static FirstBuyWindow BuildFirstBuyWindow(UiBuild ui) => ui.Part<FirstBuyWindow>(ui.Holder, ui.Root, "FirstBuyWindow", false, (w, window) =>
    {
        // Between the top panel and the page bar: the title, the cards, then the button with its price.
        Text(w, "Choose your character", 64, new Vector2(0, 115), new Vector2(1200, 90), UiAnchor.Top);
        var (helper, layout) = Pager(ui, window.SceneObject, w, "CharScroll", new Vector2(0, -75), 520, 60);
        window.charScroll = helper;
        window.skinVariants.Add(SkinVariant(ui, window.SceneObject, layout));
        window.buyBtn = Button(w, "BuyButton", "Choose", new Vector2(0, -200), new Vector2(420, 140), Accent, UiAnchor.Bottom);
        window.buyBtn.OnClick.Subscribe(_ => window.Buy());
        window.buyPrice = PriceTag(window.buyBtn, LegacyPictures.Token);
        var confirm = window.confirmParent = w.Add(new UiPanel("Confirm", Backdrop) { CornerRadius = 24 });
        // The panel spans 120 to 320 above the bottom edge and the buy button 200 to 340. Being
        // added later, the panel lies over nearly the whole button while the question is up.
        confirm.Place(UiAnchor.Bottom, new Vector2(0, -120), new Vector2(900, 200));
        confirm.Active = false;
        Text(confirm, "Take this character?", 44, new Vector2(0, 20), new Vector2(800, 60), UiAnchor.Top);
        Button(confirm, "Yes", "Yes", new Vector2(-160, -20), new Vector2(260, 90), Good, UiAnchor.Bottom).OnClick.Subscribe(_ => window.Yes());
        Button(confirm, "No", "No", new Vector2(160, -20), new Vector2(260, 90), Danger, UiAnchor.Bottom).OnClick.Subscribe(_ => window.No());
    });

    /// <summary>
    /// Builds one variant card by hand in the same order as a level card, since its root is also a
    /// sized panel. The number it shows comes from the row itself and not from the caller, so
    /// copies number themselves.
    /// </summary>
    private static FirstBuySkinElement SkinVariant(UiBuild ui, SceneObject parent, Widget layout)
    {
        // Read before the card is added to the layout: an empty row gives 1, the next copy 2. The
        // same number less one is the figure's index, so removing a card would let a later one
        // repeat a number.
        var number = layout.Children.Count + 1;
        var widget = layout.Add(new UiPanel("SkinVariant", Card) { CornerRadius = 28 });
        widget.Place(UiAnchor.Center, Vector2.Zero, new Vector2(440, 500));
        var holder = new SceneObject("SkinVariant", parent.Transform);
        holder.SetActive(false);
        var variant = holder.AddComponent<FirstBuySkinElement>();
        variant.root = widget;
        variant.avatarParent = widget.Add(new Widget("Avatar"));
        variant.avatarParent.Place(UiAnchor.Top, new Vector2(0, 30), new Vector2(220, 320));
        // The variant's own dressed figure, as a camera sees it; the character shop dresses it as the variant's skin.
        if (ui.ChoiceFigure is { } stage)
        {
            // Makes the figure and its camera picture at once. Index 0 stands at 40 + 3 * 12 = 76
            // on the x axis and each further variant 12 beyond, clear of the other stage figures.
            var (figure, picture) = stage(holder, number - 1);
            variant.charComponent = figure;
            variant.avatarParent.Add(new UiRawImage("Picture") { Texture = picture }).Fill();
        }
        else
        {
            // Without a figure maker the variant still gets a character component, on its own
            // object, so the field is set either way; only the picture is left out.
            variant.charComponent = holder.AddComponent<CharComponent>();
        }
        Text(widget, "Character " + number.ToString(System.Globalization.CultureInfo.InvariantCulture), 40, new Vector2(0, 356), new Vector2(400, 60), UiAnchor.Top);
        variant.toggle = widget.Add(new UiToggle("Toggle"));
        variant.toggle.Place(UiAnchor.Bottom, new Vector2(0, -20), new Vector2(120, 56));
        // A copy calls the figure maker again and so gets a figure, camera and render target of
        // its own.
        variant.copy = () => SkinVariant(ui, parent, layout);
        holder.SetActive(true);
        return variant;
    }

    // A horizontal pager: a scroll view whose content is centred, so page positions are measured from the middle.
    private static (ScrollViewHelper Helper, UiHorizontalLayout Layout) Pager(UiBuild ui, SceneObject parent, Widget window, string name, Vector2 position, float height, float spacing)
    {
        // Scrolls sideways only, and with clamping off.
        var scroll = window.Add(new UiScrollView(name, vertical: false) { Clamped = false });
        scroll.Place(UiAnchor.Center, position, new Vector2(1920, height));
        // Equal x anchors pin the content to the middle without stretching it, while the y anchors
        // 0 and 1 make it as tall as the view. The layout inside gets the same anchors, so both
        // share one centre.
        scroll.Content.AnchorMin = new Vector2(0.5f, 0);
        scroll.Content.AnchorMax = new Vector2(0.5f, 1);
        scroll.Content.Pivot = new Vector2(0.5f, 0.5f);
        var layout = scroll.Content.Add(new UiHorizontalLayout("Elements") { Spacing = spacing });
        layout.AnchorMin = new Vector2(0.5f, 0);
        layout.AnchorMax = new Vector2(0.5f, 1);
        layout.Pivot = new Vector2(0.5f, 0.5f);
        // Created as shown, but the windows that use a pager are still inactive while they are
        // filled, so the helper does not wake yet. Its scrollRect is set within the callback,
        // before that can happen.
        var helper = ui.Part<ScrollViewHelper>(parent, scroll, name, true, (_, part) => part.scrollRect = scroll);
        // Part has made an extra, empty widget for the helper inside the scroll view. Clearing the
        // root keeps the helper from treating that widget as its own; the scroll view is what it
        // works with.
        helper.root = null;
        return (helper, layout);
    }

    /// <summary>
    /// Builds the dialog for an empty stamina bar, with a countdown and a restore button priced in
    /// gems. The timer text is a placeholder, and the warning stays at alpha 0 until it is needed.
    /// </summary>
    private static StaminaRestoreWindow BuildStaminaRestoreWindow(UiBuild ui) => ui.Part<StaminaRestoreWindow>(ui.Holder, ui.Root, "StaminaRestoreWindow", false, (w, window) =>
    {
        w.Add(new UiPanel("Shade", ModalShade)).Fill();
        var box = w.Add(new UiPanel("Box", Card) { CornerRadius = 24 });
        box.Place(UiAnchor.Center, Vector2.Zero, new Vector2(820, 600));
        Text(box, "Out of stamina", 56, new Vector2(0, 30), new Vector2(700, 80), UiAnchor.Top);
        var timerRow = box.Add(new UiHorizontalLayout("TimerRow") { Spacing = 16 });
        // Width 0 again leaves the row to fit its caption and timer, which keeps the pair centred
        // under the title.
        timerRow.Place(UiAnchor.Top, new Vector2(0, 140), new Vector2(0, 80));
        Text(timerRow, "Next restore in", 36, Vector2.Zero, new Vector2(300, 70), UiAnchor.Center);
        window.timer = Text(timerRow, "00:00", 52, Vector2.Zero, new Vector2(200, 70), UiAnchor.Center);
        window.restoreBtn = Button(box, "RestoreButton", "Restore", new Vector2(0, 60), new Vector2(400, 140), Good, UiAnchor.Center);
        window.restoreBtn.OnClick.Subscribe(_ => window.RestoreStamina());
        window.price = PriceTag(window.restoreBtn, LegacyPictures.Gem);
        Button(box, "CloseButton", "Close", new Vector2(0, -40), new Vector2(260, 90), Calm, UiAnchor.Bottom).OnClick.Subscribe(_ => window.Close());
        window.notEnought = Text(box, "Not enough gems", 40, Vector2.Zero, new Vector2(500, 60), UiAnchor.Center);
        window.notEnought.Color = DangerText;
        window.notEnought.Alpha = 0;
    });

    private static PauseWindow BuildPauseWindow(UiBuild ui) => ui.Part<PauseWindow>(ui.Holder, ui.Root, "PauseWindow", false, (w, window) =>
    {
        // The window's own root serves as the group, so the shade, title and buttons fade as one.
        window.canvasGroup = w;
        w.Add(new UiPanel("Shade", new Rgba(0, 0, 0, 0.7f))).Fill();
        Text(w, "Paused", 90, new Vector2(0, -160), new Vector2(800, 120), UiAnchor.Center);
        Button(w, "Continue", "Continue", new Vector2(0, 0), new Vector2(420, 110), Accent, UiAnchor.Center).OnClick.Subscribe(_ => window.Continue());
        Button(w, "LeaveRound", "Leave", new Vector2(0, 150), new Vector2(420, 110), Danger, UiAnchor.Center).OnClick.Subscribe(_ => window.LeaveRound());
    });

    /// <summary>
    /// Builds the currency and stamina bar first and then the page bar inside it. The second step
    /// needs the finished panel, because it uses the panel's object and root widget as parents.
    /// </summary>
    private static TopPanel BuildTopPanel(UiBuild ui)
    {
        var panel = ui.Part<TopPanel>(ui.Holder, ui.Root, "TopPanel", false, (w, top) =>
        {
            var bar = w.Add(new UiPanel("Bar", Backdrop));
            bar.Place(UiAnchor.Top, Vector2.Zero, new Vector2(1920, 100));
            top.profileIcon = bar.Add(new UiImage("Profile") { Color = Calm, CornerRadius = 35 });
            top.profileIcon.Place(UiAnchor.Left, new Vector2(30, 0), new Vector2(70, 70));
            Icon(top.profileIcon, GamePictures.Glyph("person", Rgba.White), 52, Vector2.Zero, Vector2.Zero, UiAnchor.Center).Fill();
            Icon(bar, LegacyPictures.Stamina, 48, new Vector2(120, 0), new Vector2(56, 60), UiAnchor.Left);
            var staminaBack = bar.Add(new UiPanel("StaminaBack", Card) { CornerRadius = 16 });
            staminaBack.Place(UiAnchor.Left, new Vector2(184, 0), new Vector2(360, 50));
            top.staminaBar = staminaBack.Add(new UiImage("StaminaBar") { Color = StaminaFill, CornerRadius = 16 });
            top.staminaBar.Fill();
            top.staminaText = Text(staminaBack, "Stamina", 30, Vector2.Zero, Vector2.Zero, UiAnchor.Center);
            top.staminaText.Fill();
            // Each amount stands right of its currency's glyph.
            top.tokenImage = bar.Add(new UiImage("TokenImage") { Color = Rgba.Clear });
            top.tokenImage.Place(UiAnchor.Right, new Vector2(-440, 0), new Vector2(60, 60));
            Icon(top.tokenImage, LegacyPictures.Token, 48, Vector2.Zero, Vector2.Zero, UiAnchor.Center).Fill();
            // Measured from the right edge, the token glyph covers 500 to 440 and its number 430
            // to 280; the gem glyph covers 260 to 200 and its number 190 to 40. Each number starts
            // 10 after its glyph.
            top.tokenText = Text(bar, "0", 40, new Vector2(-280, 0), new Vector2(150, 60), UiAnchor.Right);
            top.tokenText.HorizontalAlign = TextAlign.Start;
            Icon(bar, LegacyPictures.Gem, 48, new Vector2(-200, 0), new Vector2(60, 60), UiAnchor.Right);
            top.gemText = Text(bar, "0", 40, new Vector2(-40, 0), new Vector2(150, 60), UiAnchor.Right);
            top.gemText.HorizontalAlign = TextAlign.Start;
        });
        // The page bar belongs to the menu screens, which are the screens the top panel is up on.
        var bottom = ui.Part<BottomMenu>(panel.SceneObject, panel.root!, "BottomMenu", true, (w, menu) =>
        {
            var bar = w.Add(new UiPanel("Bar", Backdrop));
            bar.Place(UiAnchor.Bottom, Vector2.Zero, new Vector2(1920, 110));
            string[] names = ["Tribe", "Backpack", "Home", "Shop", "Settings"];
            // Matched to the names by index, so both arrays need the same length and order;
            // swapping entries in only one of them would make a button open another page.
            Action[] actions = [menu.Tribe, menu.BackPack, menu.Home, menu.Shop, menu.Settings];
            for (var i = 0; i < names.Length; i++)
            {
                // The click handler runs long after the loop, when the shared i has reached 5 and
                // would be out of range. The copy keeps each button's own number.
                var index = i;
                var page = ui.Part<BottomMenuPageButton>(menu.SceneObject, bar, names[i], true, (b, p) =>
                {
                    // Index 2, Home, lands in the middle: the five centres are -720, -360, 0, 360
                    // and 720. Buttons are 320 wide, which leaves 40 between them; another page
                    // would need a new middle index.
                    b.Place(UiAnchor.Center, new Vector2((index - 2) * 360, 0), new Vector2(320, 90));
                    p.button = b.Add(new UiButton("Button", Rgba.Clear));
                    p.button.Fill();
                    p.offCG = b.Add(new UiPanel("Idle", Card) { CornerRadius = 20 });
                    p.offCG.Fill();
                    p.onCG = b.Add(new UiPanel("Selected", Calm) { CornerRadius = 20 });
                    p.onCG.Fill();
                    Text(b, names[index], 36, Vector2.Zero, Vector2.Zero, UiAnchor.Center).Fill();
                    p.button.OnClick.Subscribe(_ => actions[index]());
                });
                menu.buttons.Add(page);
            }
            // Called after the loop, when the list holds all five buttons, and still before Part
            // activates the menu.
            menu.Init();
        });
        return panel;
    }

    /// <summary>
    /// Builds the notice about a muted device: a shade over the screen and a box whose only button
    /// calls OK on the window.
    /// </summary>
    private static MuteNotificationWindow BuildMuteNotice(UiBuild ui) => ui.Part<MuteNotificationWindow>(ui.Holder, ui.Root, "MuteNotificationWindow", false, (w, window) =>
    {
        w.Add(new UiPanel("Shade", ModalShade)).Fill();
        var box = w.Add(new UiPanel("Box", Card) { CornerRadius = 24 });
        box.Place(UiAnchor.Center, Vector2.Zero, new Vector2(820, 420));
        Text(box, "Your device is muted. Turn the sound on to hear the music.", 44, new Vector2(0, 40), new Vector2(720, 200), UiAnchor.Top);
        Button(box, "OK", "OK", new Vector2(0, -40), new Vector2(260, 90), Accent, UiAnchor.Bottom).OnClick.Subscribe(_ => window.OK());
    });

    /// <summary>
    /// Builds the calibration screen around its video. Down from the centre, the video spans -280
    /// to 80, the hint 100 to 180 and the help text 190 to 270, so the three do not overlap.
    /// </summary>
    private static TutorCalibrationWindow BuildCalibrationWindow(UiBuild ui) => ui.Part<TutorCalibrationWindow>(ui.Holder, ui.Root, "TutorCalibrationWindow", false, (w, window) =>
    {
        w.Add(new UiPanel("Back", Backdrop)).Fill();
        window.videoImage = w.Add(new UiRawImage("Video"));
        window.videoImage.Place(UiAnchor.Center, new Vector2(0, -100), new Vector2(640, 360));
        window.hintText = Text(w, "", 48, new Vector2(0, 140), new Vector2(1200, 80), UiAnchor.Center);
        window.helpText = Text(w, "", 36, new Vector2(0, 230), new Vector2(1200, 80), UiAnchor.Center);
        var popup = window.finishPopup = w.Add(new UiPanel("FinishPopup", Card) { CornerRadius = 24 });
        popup.Place(UiAnchor.Center, Vector2.Zero, new Vector2(700, 360));
        // Starts off, so the way back to the menu appears only when the popup is switched on. The
        // skip button is added after it and stays on top.
        popup.Active = false;
        Button(popup, "ToMenu", "Menu", new Vector2(0, -40), new Vector2(260, 90), Accent, UiAnchor.Bottom).OnClick.Subscribe(_ => window.ToMenu());
        Button(w, "SkipCalibration", "Skip", new Vector2(-40, 40), new Vector2(200, 80), Calm, UiAnchor.TopRight).OnClick.Subscribe(_ => window.SkipCalibration());
    });

    /// <summary>
    /// Builds a hint strip at the given offset from the bottom edge, where a negative y moves it
    /// up, and returns its onboarding component. It starts hidden, like the windows.
    /// </summary>
    private static OnboardingComponent Highlight(UiBuild ui, string name, string text, Vector2 position)
    {
        OnboardingComponent? page = null;
        ui.Part<UiPart>(ui.Holder, ui.Root, name, false, (w, part) =>
        {
            var box = w.Add(new UiPanel("Box", new Rgba(0.98f, 0.75f, 0.2f, 0.9f)) { CornerRadius = 20 });
            box.Place(UiAnchor.Bottom, position, new Vector2(900, 110));
            var label = Text(box, text, 40, Vector2.Zero, Vector2.Zero, UiAnchor.Center);
            label.Fill();
            label.Color = new Rgba(0.1f, 0.1f, 0.15f);
            // Added while the part's object is inactive, so canvasGroup is set before the
            // component can wake.
            page = part.SceneObject.AddComponent<OnboardingComponent>();
            page.canvasGroup = w;
        });
        // Not null here, because Part runs the callback before it returns.
        return page!;
    }
}

/// <summary>Where the prototype's windows are placed: their holder object and root widget.</summary>
public sealed class UiBuild(SceneObject holder, Widget root)
{
    /// <summary>
    /// Parent of the window components in the scene tree. Switching it off would stop the
    /// components, while what is drawn hangs under Root.
    /// </summary>
    public SceneObject Holder { get; } = holder;

    /// <summary>
    /// Parent of the window widgets in the canvas tree. Part stretches each new widget over its
    /// parent, so top-level windows cover this one.
    /// </summary>
    public Widget Root { get; } = root;

    /// <summary>The hub, whose tuning asset tells the tutorial level apart.</summary>
    public GameContext? Game { get; set; }

    /// <summary>Makes a first-choice variant's figure and its picture, the camera under the given object; none in a bare build.</summary>
    public Func<SceneObject, int, (CharComponent Figure, Platform.Rendering.Texture Picture)>? ChoiceFigure { get; set; }

    /// <summary>A part on its own object under <paramref name="parent"/>, its widget under <paramref name="parentWidget"/>; hidden parts start inactive.</summary>
    public T Part<T>(SceneObject parent, Widget parentWidget, string name, bool shown, Action<Widget, T> fill) where T : Component, new()
    {
        // Each part lives in two trees: an object for the component and a widget for what is
        // drawn. Both get the same name, and their parents are passed separately because neither
        // tree is derived from the other.
        var holder = new SceneObject(name, parent.Transform);
        var widget = parentWidget.Add(new Widget(name));
        // Stretched by default; a callback that needs a fixed size calls Place afterwards and
        // overrides this, as the stat rows do.
        widget.Fill();
        // Fields first, then the component's hooks: a part made while its parent is active wakes at once.
        holder.SetActive(false);
        var part = holder.AddComponent<T>();
        // The root is set before the callback, which may therefore rely on it. A component of any
        // other type gets no root here and has to take the widget in its callback, as the
        // onboarding strips do with canvasGroup.
        if (part is UiBehaviour behaviour)
            behaviour.root = widget;
        else if (part is StatElement stat)
            stat.root = widget;
        // Runs at once and may call Part again for nested parts, which are then built under a
        // parent that is still inactive.
        fill(widget, part);
        // The widget and the object get the same state, so a part does not start drawn but asleep,
        // or awake but unseen. The object comes last, as activating it may run the component's
        // hooks.
        widget.Active = shown;
        holder.SetActive(shown);
        return part;
    }

    /// <summary>
    /// For parts with no fields to set. The constraint is narrower than above, so the component is
    /// sure to be one that receives its root.
    /// </summary>
    public T Part<T>(SceneObject parent, Widget parentWidget, string name, bool shown, Action<Widget> fill) where T : UiBehaviour, new() =>
        Part<T>(parent, parentWidget, name, shown, (w, _) => fill(w));
}

public sealed partial class LegacySystemsBuild
{
    /// <summary>
    /// Set early in BuildWindows, before the first window is built. Like the window properties
    /// below, it is null until then in spite of its non-null type.
    /// </summary>
    public UiBuild Ui { get; set; } = null!;

    /// <summary>
    /// Set in the setup callback of AddUiSystem, later than the windows, so a handler made earlier
    /// must read it when pressed.
    /// </summary>
    public UISystem UiSystem { get; set; } = null!;

    public MenuWindow MenuWindow { get; set; } = null!;

    public TribeWindow TribeWindow { get; set; } = null!;

    /// <summary>
    /// Filled by BuildTribeWindow as a side effect and not by an assignment in BuildWindows; the
    /// window sits inside the tribe window.
    /// </summary>
    public ResetWindow ResetWindow { get; set; } = null!;

    public BackpackWindow BackpackWindow { get; set; } = null!;

    public FirstBuyWindow FirstBuyWindow { get; set; } = null!;

    public GameWindow GameWindow { get; set; } = null!;

    public LoadingWindow LoadingWindow { get; set; } = null!;

    public TutorialWindow TutorialWindow { get; set; } = null!;

    public PauseWindow PauseWindow { get; set; } = null!;

    public LevelChooseWindow LevelChooseWindow { get; set; } = null!;

    public StaminaRestoreWindow StaminaRestoreWindow { get; set; } = null!;

    public TopPanel TopPanel { get; set; } = null!;

    public MuteNotificationWindow MuteNotificationWindow { get; set; } = null!;

    /// <summary>
    /// Kept on the build only: AddUiSystem does not pass this window to the UISystem with the
    /// others.
    /// </summary>
    public TutorCalibrationWindow CalibrationWindow { get; set; } = null!;

    public OnboardingComponent MenuOnboard { get; set; } = null!;

    public OnboardingComponent LevelChooseOnboard { get; set; } = null!;
}
