/*
 * Plays a whole first run through the assembled systems, from an empty store to a reopened game.
 * It is one long test because each stage starts from the progress the stage before it left.
 * SystemsRig opens the game, finds its windows and systems and advances the frames, while Tap and
 * Click act as the player's presses. Most presses are followed by half a second of frames, so that
 * the screens have changed before they are checked. The collection attribute keeps the test from
 * running in parallel with others of that collection, which matters because GameContext's signals
 * are static.
 */
using Platform.Scenes;
using Platform.Sensors;
using Platform.UI;

namespace Tests.legacy;

[Collection(LegacyHubCollection.Name)]
public class FirstRunTests
{
    [Fact]
    public void A_first_run_goes_from_the_tutorial_through_the_first_character_and_onboarding_to_a_scored_level_and_a_reopening_reads_it_back()
    {
        // Not a using variable, because Reopen assigns another rig to it near the end; the finally
        // block disposes whichever rig it holds by then.
        var rig = SystemsRig.Open();
        try
        {
            var game = rig.Game;
            var config = game.gameConfig!;
            var tutorial = rig.Part<TutorialWindow>();
            var menu = rig.Part<MenuWindow>();
            var firstBuy = rig.Part<FirstBuyWindow>();
            var carousel = rig.Part<LevelChooseWindow>();
            var hud = rig.Part<GameWindow>();
            var pages = rig.Find<OnBoardingSystem>().onboardings;

            // A fresh store opens the tutorial screens over the loaded tutorial level.
            Assert.True(game.isTutorial);
            Assert.True(tutorial.Shown());
            Assert.True(tutorial.briefInfoPanel!.ActiveInHierarchy);
            Assert.True(tutorial.skipButton!.ActiveInHierarchy);
            Assert.False(menu.Shown());
            Assert.Same(config.tutorialLevel, game.levelComponent!.levelConfig);
            Assert.True(rig.Find<CharShopSystem>().tutorialChar!.SceneObject.ActiveSelf);

            // The info pages: next slides to the second, start begins the tutorial.
            Click(tutorial.briefInfoPanel, "InfoNext");
            rig.Run(0.5);
            // An X of 0 is where the second page comes to rest. One decimal is compared, which
            // leaves room for a slide that ends a hair off.
            Assert.Equal(0, tutorial.infoPages[1].Position.X, 1);
            Click(tutorial.briefInfoPanel, "InfoStart");
            rig.Run(0.5);
            Assert.Equal(GameState.Playing, game.gameState);
            Assert.False(tutorial.briefInfoPanel.ActiveInHierarchy);

            // The skip ends the tutorial: the finish panel with the tutorial's reward.
            Assert.True(tutorial.skipButton.Click());
            rig.Run(0.5);
            Assert.True(game.TutorCompleted);
            Assert.Equal(GameState.Complete, game.gameState);
            Assert.True(tutorial.finishWindow!.ActiveInHierarchy);
            Assert.Equal(1, tutorial.finishWindow.Alpha, 3);
            // The expected text equals the default of tutorReward in GameConfig.
            Assert.Equal("20", tutorial.tokenCollectedText!.Text);

            // Next leads to the first-character choice with the onboarding's first page over it.
            Click(tutorial.finishWindow, "NextButton");
            rig.Run(0.5);
            Assert.False(tutorial.Shown());
            Assert.True(firstBuy.Shown());
            Assert.False(menu.Shown());
            Assert.True(game.TutorRewardRecieved);
            // This also fixes the number of pages at seven. The loop further down walks indexes 1
            // to 6, so an added page needs both places changed.
            Assert.Equal([true, false, false, false, false, false, false], pages.Select(p => p.canvasGroup!.Active));
            Assert.True(pages[0].btn!.Click());
            rig.Run(0.5);
            Assert.False(pages[0].canvasGroup!.Active);

            // The second character's toggle, buy and yes: that character is bought, chosen and shown in the menu.
            Tap(firstBuy.skinVariants[1].toggle!);
            rig.Run(0.5);
            // The toggle alone moves CurrentSkin; ChoosenSkin is checked only after the purchase
            // is confirmed.
            Assert.Equal(1, game.CurrentSkin);
            Assert.Equal(1, firstBuy.currentPage);
            Assert.True(firstBuy.buyBtn!.Click());
            Assert.True(firstBuy.confirmParent!.ActiveInHierarchy);
            Click(firstBuy.confirmParent, "Yes");
            rig.Run(0.5);
            Assert.True(game.skinConfigs[1].isBought);
            Assert.False(game.skinConfigs[0].isBought);
            Assert.Equal(1, game.ChoosenSkin);
            Assert.True(game.FirstSkinChoosen);
            Assert.False(firstBuy.Shown());
            Assert.True(menu.Shown());
            Assert.True(menu.startBtn!.ActiveInHierarchy);

            // The onboarding pages in turn: the third opens the tribe page, the fifth moves on at a stat's plus,
            // the sixth stores that level for the chosen character.
            var tribe = rig.Part<TribeWindow>();
            var energy = tribe.statElements.First(e => e.charStat == CharacterStat.Energy);
            // Filled on page 4 just before the plus is pressed, because the press changes the
            // point. The stored stat is then expected to be one higher, both here and after the
            // reopening.
            var energyBefore = -1;
            for (var page = 1; page <= 6; page++)
            {
                Assert.True(pages[page].canvasGroup!.ActiveInHierarchy, "page " + page);
                if (page == 4)
                {
                    energyBefore = energy.currentPoint;
                    Assert.True(energy.plusButton!.Click());
                }
                else
                {
                    Assert.True(pages[page].btn!.Click(), "page " + page);
                }
                rig.Run(0.5);
                Assert.False(pages[page].canvasGroup!.Active, "page " + page);
                if (page == 2)
                    Assert.True(tribe.Shown());
            }
            Assert.True(game.FirstStatDistributed);
            Assert.Equal(energyBefore + 1, game.skinConfigs[1].GetCurrentStat(CharacterStat.Energy));
            Assert.False(tribe.Shown());
            Assert.True(menu.Shown());

            // The first carousel request only moves the onboarding stage on; the second opens the carousel.
            Assert.Equal(0, game.TutorStage);
            Assert.True(menu.startBtn!.Click());
            rig.Run(0.5);
            Assert.Equal(1, game.TutorStage);
            Assert.True(menu.Shown());
            Assert.False(carousel.Shown());
            Assert.True(menu.startBtn.Click());
            rig.Run(0.5);
            Assert.True(carousel.Shown());
            Assert.Equal(1, carousel.currentPage);

            // The first level at Medium through the countdown.
            var level = config.levels[0];
            // Element 1 holds levels[0], so carousel positions run one ahead of the level list.
            Assert.Same(level, carousel.elements[1].config);
            Assert.True(carousel.elements[1].playButton!.Click());
            rig.Run(0.5);
            var popup = carousel.difficultyChoisePopup!;
            Assert.True(popup.Shown());
            // Opening the popup moves the stage from 1 to 2, the value the reopened game has to
            // read back.
            Assert.Equal(2, game.TutorStage);
            Tap(popup.mediumToggle!);
            rig.Run(0.5);
            Assert.True(popup.startButton!.Click());
            // No frame runs between the click and these checks, so the level has to be loaded and
            // the windows switched within the click itself.
            Assert.Equal(GameState.Playing, game.gameState);
            Assert.False(game.isTutorial);
            Assert.Same(level, game.levelComponent!.levelConfig);
            Assert.Equal(DifficultyType.Medium, game.levelComponent.difficulty);
            Assert.True(hud.Shown());
            Assert.False(carousel.Shown());
            var countdown = new List<string>();
            var move = rig.Find<MoveSystem>();
            // The limit of 256 frames makes a countdown that never ends fail at the checks below,
            // where an open loop would hang.
            for (var frame = 0; frame < 64 * 4 && !move.isMoving; frame++)
            {
                rig.Run(SystemsRig.Frame);
                // Only a changed text is added, so a "3" that stays up for many frames counts
                // once. On the empty list LastOrDefault gives null, which lets the first text in.
                if (countdown.LastOrDefault() != hud.timerText!.Text)
                    countdown.Add(hud.timerText.Text);
            }
            Assert.Equal(["3", "2", "1"], countdown);
            Assert.True(move.isMoving);

            // Every gesture performed as it reaches its line: hits score, the cards are won and the level finishes.
            var placed = game.levelComponent.gestures;
            var cards = new List<string>();
            // The handlers are kept in variables so that Remove gets the same delegates that Add
            // got. They have to go even when the run fails, since the static signals outlive this
            // rig.
            Action<CardComponent> won = c => cards.Add("won " + c.config?.cardName);
            Action<CardComponent> lost = c => cards.Add("lost " + c.config?.cardName);
            GameContext.OnCardSuccess.Add(won);
            GameContext.OnCardFail.Add(lost);
            try
            {
                var performed = new HashSet<GestureComponent>();
                for (var frame = 0; frame < 64 * 90 && game.gameState == GameState.Playing; frame++)
                {
                    // performed.Add has to stay last in the condition. It marks a gesture as a
                    // side effect and returns true only the first time, so placed earlier it would
                    // use up gestures that have not yet reached a line.
                    var inLine = placed.FirstOrDefault(g => g.line != null && !g.completed && performed.Add(g));
                    if (inLine == null)
                    {
                        rig.Run(SystemsRig.Frame);
                        continue;
                    }
                    var type = inLine.type;
                    // Turns the elapsed time back into a frame index. Rounding matters, because a
                    // quotient such as 2.9999 would be cut to 2 by the cast alone. Playing the
                    // move advances many frames, so one pass of this loop can cover far more time
                    // than another.
                    rig.Play(Moves.Frames * SystemsRig.Frame, t => Moves.Sample(type, (int)Math.Round(t / SystemsRig.Frame)));
                }
            }
            finally
            {
                GameContext.OnCardSuccess.Remove(won);
                GameContext.OnCardFail.Remove(lost);
            }
            Assert.Equal(GameState.Complete, game.gameState);
            var moves = level.gesturesMedium.gestures.Count;
            Assert.Equal(moves, game.totalMoves);
            Assert.Equal(moves, game.successMoves);
            Assert.All(placed, g => Assert.True(g.result));
            // A lower bound only, since a combo can make a hit worth more than one token.
            Assert.True(game.tokenColected >= moves);
            // Comparing the whole list checks the order of the cards as well, and any "lost" entry
            // would break it.
            Assert.Equal(level.cardsMedium.Select(c => "won " + c.card!.cardName), cards);
            Assert.Equal(1, game.CurrentLevel);
            Assert.Empty(rig.Log.Errors);
            Assert.Empty(rig.Log.Warnings);

            // A second launch reads the same progress: the menu with the chosen character, no tutorial, no onboarding.
            rig = rig.Reopen();
            game = rig.Game;
            Assert.False(game.isTutorial);
            Assert.True(game.TutorCompleted);
            Assert.Equal(1, game.CurrentLevel);
            Assert.Equal(1, game.ChoosenSkin);
            Assert.Equal(energyBefore + 1, game.skinConfigs[1].GetCurrentStat(CharacterStat.Energy));
            Assert.Equal(2, game.TutorStage);
            Assert.True(game.skinConfigs[1].isBought);
            Assert.True(rig.Part<MenuWindow>().Shown());
            Assert.False(rig.Part<TutorialWindow>().Shown());
            Assert.False(rig.Part<FirstBuyWindow>().Shown());
            Assert.All(rig.Find<OnBoardingSystem>().onboardings, p => Assert.False(p.canvasGroup!.Active));
        }
        finally
        {
            rig.Dispose();
        }
    }

    // As the canvas hands a toggle a press released over it.
    private static void Tap(UiToggle toggle)
    {
        // OnPointerUp is called directly below, so the test itself has to make sure that a player
        // could reach the toggle.
        Assert.True(toggle.ActiveInHierarchy && toggle.Interactable, toggle.Name);
        toggle.OnPointerUp(System.Numerics.Vector2.Zero, true);
    }

    /// <summary>
    /// Finds the button by name under the given parent, so equal names in other windows do not
    /// clash. A missing name, or a widget that is not a button, throws with both names; a click
    /// that is refused fails the assertion.
    /// </summary>
    private static void Click(Widget parent, string name)
    {
        var button = parent.Find(name) as UiButton ?? throw new InvalidOperationException($"No button {name} under {parent.Name}.");
        Assert.True(button.Click(), name);
    }
}
