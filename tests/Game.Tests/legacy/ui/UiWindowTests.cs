/*
 * Drives the prototype's windows through the static GameContext slots and reads back which parts
 * of the scene are shown, faded or clickable. A test opens a SystemsRig, usually swaps in the
 * tuning asset of UseConfig, raises a slot or calls a window's method, and runs time where a fade
 * or delay is involved. The slots outlive a single test, so both classes join one xUnit
 * collection, which keeps their tests from running in parallel. A HubRecorder is declared after
 * the rig and so is disposed before it, taking its handlers off the slots.
 */
using Platform.Scenes;
using Platform.UI;
using Tests.Data.Network;

namespace Tests.legacy;

[Collection(LegacyHubCollection.Name)]
public class UiWindowTests
{
    /// <summary>
    /// Each row holds a name that Raise understands, the windows that must be up afterwards and
    /// those that must be down. Window names are keys of Windows, so a misspelt one throws. A
    /// window in neither list is not checked, as the tutorial in the OnNextLevel row.
    /// </summary>
    public static TheoryData<string, string[], string[]> PageEvents => new()
    {
        { "ToTribe", ["tribe"], ["backpack", "menu", "carousel"] },
        { "ToBackpack", ["backpack"], ["tribe", "menu", "carousel"] },
        { "ToShop", [], ["tribe", "backpack", "menu", "carousel"] },
        { "ToSettings", [], ["tribe", "backpack", "menu", "carousel"] },
        { "ToMenu", ["menu", "top"], ["tribe", "backpack", "carousel", "game", "tutorial", "pause", "stamina", "firstbuy"] },
        { "OnTutorLoad", ["tutorial"], ["menu", "carousel", "game", "pause", "stamina", "firstbuy", "tribe", "backpack", "top"] },
        { "OnMuteNotification True", ["mute"], [] },
        { "OnMuteNotification False", [], ["mute"] },
        { "OnNextLevel", ["carousel"], ["pause", "menu"] },
    };

    [Theory]
    [MemberData(nameof(PageEvents))]
    public void Each_page_event_shows_and_hides_its_windows(string raised, string[] shown, string[] hidden)
    {
        using var rig = SystemsRig.Open(p => p.FirstCharacterBought().SetInt("TutorStage", 1));
        rig.UseConfig();
        var windows = Windows(rig);
        // Everything up first, so each hide is the event's doing.
        foreach (var window in windows.Values)
            window.Show(true);

        Raise(raised);
        // The lists describe the state a tenth of a second after the event, so a window that hides
        // only after a longer fade would still count as shown.
        rig.Run(0.1);

        foreach (var name in shown)
            Assert.True(windows[name].Shown(), name + " shown");
        foreach (var name in hidden)
            Assert.False(windows[name].Shown(), name + " hidden");
    }

    [Fact]
    public void The_tutorial_screens_show_the_brief_info_only_until_the_tutorial_is_completed()
    {
        // The flag is stored through Open, so OnTutorLoad meets a completed tutorial: the brief
        // info stays down while the skip button is still offered.
        using var rig = SystemsRig.Open(p => p.SetInt("TutorCompleted", 1));
        rig.UseConfig();
        var tutorial = rig.Part<TutorialWindow>();

        GameContext.OnTutorLoad.Raise();

        Assert.False(tutorial.briefInfoPanel!.Active);
        Assert.False(tutorial.finishWindow!.Active);
        Assert.True(tutorial.skipButton!.Active);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_failed_level_closes_the_level_windows_a_second_later_unless_the_pause_window_is_up(bool paused, bool closes)
    {
        using var rig = SystemsRig.Open();
        rig.UseConfig();
        var game = rig.Part<GameWindow>();
        game.Show(true);
        if (paused)
            rig.Part<PauseWindow>().Show(true);

        GameContext.OnLevelFailed.Raise();
        // The runs of 0.9 s and 0.2 s straddle the one-second delay: at 0.9 s the game window is
        // up in both rows, and at 1.1 s it has given way to the top panel only if the pause window
        // was not up.
        rig.Run(0.9);
        Assert.True(game.Shown());
        rig.Run(0.2);

        Assert.Equal(!closes, game.Shown());
        Assert.Equal(closes, rig.Part<TopPanel>().Shown());
    }

    [Fact]
    public void Pause_fades_its_window_in_and_out_and_hides_it_after_the_fade()
    {
        using var rig = SystemsRig.Open();
        rig.UseConfig();
        var pause = rig.Part<PauseWindow>();

        GameContext.OnPause.Raise(true);
        Assert.True(pause.Shown());
        rig.Run(0.5);
        Assert.Equal(1, pause.canvasGroup!.Alpha, 3);

        GameContext.OnPause.Raise(false);
        // The window has to stay active while it fades out. It is still up 0.3 s after the unpause
        // and down by 0.5 s, so the hide falls between the two.
        rig.Run(0.3);
        Assert.True(pause.Shown());
        rig.Run(0.2);
        Assert.False(pause.Shown());
    }

    [Fact]
    public void Leaving_a_round_raises_the_failure_the_unpause_and_the_menu_in_that_order()
    {
        using var rig = SystemsRig.Open();
        rig.UseConfig();
        // One recorder listens to all three slots, so its list keeps the order of the raises
        // across them. OnPause carries a bool, which the typed Record overload appends to the
        // name, giving "pause False".
        using var hub = new HubRecorder().Record(GameContext.OnLevelFailed, "failed").Record(GameContext.OnPause, "pause").Record(GameContext.ToMenu, "menu");

        rig.Part<PauseWindow>().LeaveRound();

        Assert.Equal(["failed", "pause False", "menu"], hub.Events);
    }

    /// <summary>
    /// Easy is preferred to medium, and hard is the answer when neither is on, whatever its own
    /// toggle says. The row false, true, true thus gives "chosen Medium", and three times false
    /// gives "chosen Hard".
    /// </summary>
    [Theory]
    [InlineData(true, false, false, DifficultyType.Easy)]
    [InlineData(true, true, true, DifficultyType.Easy)]
    [InlineData(false, true, true, DifficultyType.Medium)]
    [InlineData(false, false, true, DifficultyType.Hard)]
    [InlineData(false, false, false, DifficultyType.Hard)]
    public void The_difficulty_popup_starts_the_first_difficulty_switched_on_and_hard_with_none(bool easy, bool medium, bool hard, DifficultyType expected)
    {
        using var rig = SystemsRig.Open();
        var popup = rig.Part<LevelChooseWindow>().difficultyChoisePopup!;
        using var hub = new HubRecorder().Record(GameContext.OnDifficultyChosen, "chosen");
        popup.easyToggle!.Set(easy);
        popup.mediumToggle!.Set(medium);
        popup.hardToggle!.Set(hard);

        popup.StartLevel();

        Assert.Equal([$"chosen {expected}"], hub.Events);
    }

    [Fact]
    public void The_difficulty_start_button_works_only_with_a_toggle_on_and_faded_toggles_are_off()
    {
        using var rig = SystemsRig.Open(p => p.SetInt("TutorStage", 1));
        rig.UseConfig();
        var carousel = rig.Part<LevelChooseWindow>();
        GameContext.ToLevelChoose.Raise();
        var popup = carousel.difficultyChoisePopup!;
        popup.Show(true);
        rig.Run(0.1);

        popup.UpdateToggles(true);
        Assert.False(popup.startButton!.Interactable);
        popup.mediumToggle!.Set(true);
        // Leaves time for the alphas to settle. They sit on the toggles' parents: the chosen one
        // ends at 1, one that is off at 0.5, dimmed but not hidden.
        rig.Run(0.5);

        Assert.True(popup.startButton.Interactable);
        Assert.Equal(1, popup.mediumToggle.Parent!.Alpha, 3);
        Assert.Equal(0.5, popup.easyToggle!.Parent!.Alpha, 3);
    }

    [Fact]
    public void A_level_entry_other_than_the_tutorial_opens_the_difficulty_choice_from_its_play_button()
    {
        using var rig = SystemsRig.Open(p => p.SetInt("TutorStage", 1));
        rig.UseConfig();
        var carousel = rig.Part<LevelChooseWindow>();
        GameContext.ToLevelChoose.Raise();
        using var hub = new HubRecorder().Record(GameContext.OnLevelChosen, "chosen");
        rig.Run(0.5);

        // The tutorial's entry loads the tutorial at once, closing the carousel without the popup.
        Assert.True(carousel.elements[0].playButton!.Click());
        Assert.False(carousel.difficultyChoisePopup!.Shown());
        Assert.True(rig.Part<TutorialWindow>().Shown());
        GameContext.ToLevelChoose.Raise();
        rig.Run(0.5);
        Assert.True(carousel.elements[1].playButton!.Click());

        Assert.True(carousel.difficultyChoisePopup!.Shown());
        // OnLevelChosen is raised once per click, for the tutorial entry as well as the ordinary
        // level, so the event alone does not say that a difficulty will be asked for.
        Assert.Equal(2, hub.Events.Count);
    }

    [Fact]
    public void Card_results_fill_the_first_hidden_icon_and_grow_the_list_when_all_are_shown()
    {
        using var rig = SystemsRig.Open();
        rig.UseConfig();
        var game = rig.Part<GameWindow>();
        game.Show(true);
        var card = new SceneObject("Card", rig.Game.Transform).AddComponent<CardComponent>();
        card.config = new CardConfig { icon = "card_star" };

        GameContext.OnCardSuccess.Raise(card);
        GameContext.OnCardFail.Raise(card);
        rig.Run(0.5);

        Assert.Equal(2, game.cardIcons.Count);
        Assert.All(game.cardIcons, icon => Assert.True(icon!.Shown()));
        Assert.Equal((false, true, "card_star"), (game.cardIcons[0].failIcon!.Active, game.cardIcons[0].cardIcon!.Active, game.cardIcons[0].cardIcon!.Name));
        Assert.Equal((true, false), (game.cardIcons[1].failIcon!.Active, game.cardIcons[1].cardIcon!.Active));
        Assert.Equal(1, game.cardIcons[1].root!.Scale.X, 3);

        // A restart hides the icons but keeps them in the list. The next result takes icon 0 again
        // and the count stays at two, so restarts do not pile up icons.
        GameContext.OnLevelRestart.Raise();
        Assert.All(game.cardIcons, icon => Assert.False(icon!.Shown()));
        GameContext.OnCardSuccess.Raise(card);
        Assert.Equal(2, game.cardIcons.Count);
        Assert.True(game.cardIcons[0].Shown());
    }

    /// <summary>
    /// For a known sprite the label holds the text that LegacyPictures resolves. For an unknown one
    /// it must be empty, or the raw name would be drawn in the icon font.
    /// </summary>
    [Theory]
    [InlineData("card-feet", true)]
    [InlineData("card_star", false)]
    public void A_card_icon_shows_its_card_picture_in_the_icon_font_and_never_the_sprite_name(string sprite, bool known)
    {
        using var rig = SystemsRig.Open();
        rig.UseConfig();
        var game = rig.Part<GameWindow>();
        game.Show(true);
        var card = new SceneObject("Card", rig.Game.Transform).AddComponent<CardComponent>();
        card.config = new CardConfig { icon = sprite };

        GameContext.OnCardSuccess.Raise(card);
        rig.Run(0.1);

        var label = Assert.IsType<UiLabel>(game.cardIcons[0].cardIcon!.Children[0]);
        Assert.Equal(UiFontStyle.Icons, label.Style);
        Assert.Equal(known ? LegacyPictures.Resolve(sprite)!.Value.Text : "", label.Text);
    }

    [Fact]
    public void The_tutorial_finish_shows_the_reward_only_while_it_was_not_received_and_the_moves()
    {
        using var rig = SystemsRig.Open();
        rig.UseConfig();
        var tutorial = rig.Part<TutorialWindow>();
        tutorial.Show(true);
        rig.Game.isTutorial = true;
        (rig.Game.successMoves, rig.Game.totalMoves) = (7, 9);

        // The finish screen reads the move counts when the slot fires, so they are set first: 7
        // and 9 become "7/9". The 20 is the tutorReward from UseConfig.
        GameContext.OnLevelFinish.Raise();
        rig.Run(0.5);
        Assert.True(tutorial.finishWindow!.Active);
        Assert.Equal(1, tutorial.finishWindow.Alpha, 3);
        Assert.Equal(("20", "7/9"), (tutorial.tokenCollectedText!.Text, tutorial.movesText!.Text));

        rig.Game.TutorRewardRecieved = true;
        GameContext.OnLevelFinish.Raise();
        Assert.Equal("0", tutorial.tokenCollectedText.Text);
    }

    [Fact]
    public void The_tenth_skip_press_ends_the_tutorial_once_until_the_window_opens_again()
    {
        using var rig = SystemsRig.Open();
        rig.UseConfig();
        var tutorial = rig.Part<TutorialWindow>();
        tutorial.Show(true);
        using var hub = new HubRecorder().Record(GameContext.OnLevelFinish, "finish").Record(GameContext.OnTutorEnd, "end");

        for (var i = 0; i < 9; i++)
            tutorial.Skip10();
        Assert.Empty(hub.Events);
        // Five more calls make 14 in all. The tenth raises both events, and presses 11 to 14 add
        // nothing.
        for (var i = 0; i < 5; i++)
            tutorial.Skip10();
        Assert.Equal(["finish", "end"], hub.Events);

        // Closing and reopening starts the count afresh, so ten more presses add one more pair of
        // events, four in all.
        tutorial.Show(false);
        tutorial.Show(true);
        for (var i = 0; i < 10; i++)
            tutorial.Skip10();
        Assert.Equal(4, hub.Events.Count);
    }

    [Fact]
    public void The_game_window_shows_the_gems_and_moves_on_a_stats_update()
    {
        using var rig = SystemsRig.Open();
        rig.UseConfig();
        rig.Game.Gems = 12;
        (rig.Game.successMoves, rig.Game.totalMoves) = (3, 5);

        // The test neither shows the game window nor runs time: the raise itself fills the texts,
        // with the moves written as successes over the total.
        GameContext.OnUpdateStats.Raise();

        var game = rig.Part<GameWindow>();
        Assert.Equal(("12", "3/5"), (game.gemText!.Text, game.movesText!.Text));
    }

    /// <summary>
    /// Maps the short names of PageEvents to the scene's windows. Part finds inactive ones too and
    /// throws if there is none, so the map does not depend on what is shown.
    /// </summary>
    private static Dictionary<string, Component> Windows(SystemsRig rig) => new()
    {
        ["menu"] = rig.Part<MenuWindow>(),
        ["tribe"] = rig.Part<TribeWindow>(),
        ["backpack"] = rig.Part<BackpackWindow>(),
        ["firstbuy"] = rig.Part<FirstBuyWindow>(),
        ["game"] = rig.Part<GameWindow>(),
        ["tutorial"] = rig.Part<TutorialWindow>(),
        ["pause"] = rig.Part<PauseWindow>(),
        ["carousel"] = rig.Part<LevelChooseWindow>(),
        ["stamina"] = rig.Part<StaminaRestoreWindow>(),
        ["top"] = rig.Part<TopPanel>(),
        ["mute"] = rig.Part<MuteNotificationWindow>(),
    };

    /// <summary>
    /// Theory rows carry the event as text, with the bool of OnMuteNotification as part of the
    /// name. A new event needs its case here; an unknown name throws, so a misspelt row cannot pass
    /// by raising nothing.
    /// </summary>
    private static void Raise(string raised)
    {
        switch (raised)
        {
            case "ToTribe": GameContext.ToTribe.Raise(); break;
            case "ToBackpack": GameContext.ToBackpack.Raise(); break;
            case "ToShop": GameContext.ToShop.Raise(); break;
            case "ToSettings": GameContext.ToSettings.Raise(); break;
            case "ToMenu": GameContext.ToMenu.Raise(); break;
            case "OnTutorLoad": GameContext.OnTutorLoad.Raise(); break;
            case "OnMuteNotification True": GameContext.OnMuteNotification.Raise(true); break;
            case "OnMuteNotification False": GameContext.OnMuteNotification.Raise(false); break;
            case "OnNextLevel": GameContext.OnNextLevel.Raise(); break;
            default: throw new ArgumentException(raised);
        }
    }
}

[Collection(LegacyHubCollection.Name)]
public class UiBottomMenuTests
{
    /// <summary>
    /// Page -1 matches no button, so the loop then expects all of them clickable and showing their
    /// off look.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-1)]
    public void A_page_button_lights_its_own_look_and_only_it_stops_taking_clicks(int page)
    {
        using var rig = SystemsRig.Open();
        rig.UseConfig();
        var menu = rig.Part<BottomMenu>();
        // The menu opens with page 2 selected, so that button alone refuses clicks. Rows 0 and 4
        // therefore also prove that button 2 gets its clicks back.
        Assert.Equal([true, true, false, true, true], menu.buttons.Select(b => b.button!.Interactable));

        menu.ActivateButton(page);
        rig.Run(0.4);

        for (var i = 0; i < menu.buttons.Count; i++)
        {
            var selected = i == page;
            Assert.Equal(!selected, menu.buttons[i].button!.Interactable);
            Assert.Equal(selected ? 1 : 0, menu.buttons[i].onCG!.Alpha, 3);
            Assert.Equal(selected ? 0 : 1, menu.buttons[i].offCG!.Alpha, 3);
        }
    }

    [Fact]
    public void The_tribe_page_button_opens_the_tribe_and_marks_itself()
    {
        using var rig = SystemsRig.Open();
        rig.UseConfig();
        var menu = rig.Part<BottomMenu>();

        // Both effects are read without running time: the window is up, and the selection has
        // moved from button 2 to button 0.
        menu.Tribe();

        Assert.True(rig.Part<TribeWindow>().Shown());
        Assert.False(menu.buttons[0].button!.Interactable);
        Assert.True(menu.buttons[2].button!.Interactable);
    }
}
