/*
 * Covers what follows a gesture's completion: the combo, the tokens, the hit message and the fate
 * of the card around it. Rig builds a hub with ScoreSystem, CardSystem, MessageUISystem and a
 * Journal that notes tokens, card outcomes and the tutorial reward. A case places gestures and
 * cards, raises the completion, card or level events itself, with no line check involved, and
 * reads the journal, labels, animator triggers and game counters.
 */
using Platform.Scenes;
using Platform.UI;
using Presets;

namespace Tests.legacy;

[Collection(LegacyHubCollection.Name)]
public class ScoreAndCardTests
{
    private sealed class Journal : SystemBase
    {
        public List<string> Lines { get; } = [];

        public override void OnEarnTokens(GestureComponent gesture, int tokens) => Lines.Add($"earn {tokens}");

        public override void OnCardSuccess(CardComponent cardComponent) => Lines.Add($"success {cardComponent.Name}");

        public override void OnCardFail(CardComponent cardComponent) => Lines.Add($"fail {cardComponent.Name}");

        public override void OnTutorRewardRecieve() => Lines.Add("tutor reward");
    }

    /// <summary>
    /// The earn values are indexed by the skin's Earn level, counting from zero: with Config(1,
    /// 1.5f) and level 1 the effect is 1.5. Each call makes a new multiplier array, so a case may
    /// change its own.
    /// </summary>
    private static GameConfig Config(params float[] earn) => new()
    {
        comboMultipliers = [1, 1.5f, 2, 3],
        tokenPrize = 2,
        statsSettings = new StatsSettings { statsConfigs = [new StatConfig { statType = CharacterStat.Earn, effects = [.. earn] }] },
    };

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Skins, labels and the animator are in place before Activate. The Combo, Message and
        /// Animator properties can be used here although declared further down, because property
        /// initialisers run before the constructor's body.
        /// </summary>
        public Rig(GameConfig config, int earnLevel = 1)
        {
            Hub = new FlowHub(config);
            Hub.Game.skinConfigs =
            [
                new SkinConfig { id = 0, preferences = Hub.Preferences },
                new SkinConfig { id = 1, preferences = Hub.Preferences, defaultStats = [new DefaultStat { characterStat = CharacterStat.Earn, value = earnLevel }] },
            ];
            Hub.Game.CurrentSkin = 1;
            Journal = Hub.Add<Journal>();
            Hub.Add<ScoreSystem>();
            Cards = Hub.Add<CardSystem>();
            Messages = Hub.Add<MessageUISystem>(m =>
            {
                m.comboText = Combo;
                m.perfectText = Message;
                m.messagesAnimator = Animator;
            });
            Hub.Activate();
        }

        public FlowHub Hub { get; }

        public Journal Journal { get; }

        public CardSystem Cards { get; }

        public MessageUISystem Messages { get; }

        public UiLabel Combo { get; } = new("combo");

        public Animator Animator { get; } = new SceneObject("messages").AddComponent<Animator>();

        public UiLabel Message { get; } = new("message");

        public GameContext Game => Hub.Game;

        /// <summary>
        /// Adds the gesture to the level's list, where a starting card finds the ones whose time
        /// falls inside its own span.
        /// </summary>
        public GestureComponent Gesture(float time = 0)
        {
            var gesture = new SceneObject("gesture", Hub.Game.mover!.Transform).AddComponent<GestureComponent>();
            gesture.timePosition = time;
            Hub.Game.levelComponent!.gestures.Add(gesture);
            return gesture;
        }

        public CardComponent Card(string name, float start, float end)
        {
            var card = new SceneObject(name, Hub.Game.mover!.Transform).AddComponent<CardComponent>();
            card.startTimePos = start;
            card.endTimePos = end;
            return card;
        }

        public void Complete(GestureComponent gesture, bool result, bool perfect) => GameContext.OnGestureComplete.Raise(gesture, result, perfect);

        public void Dispose() => Hub.Dispose();
    }

    [Fact]
    public void Perfect_hits_climb_the_combo_to_its_cap_and_a_good_hit_resets_it()
    {
        using var rig = new Rig(Config(1, 1));
        string[] combos = [];
        var gesture = rig.Gesture();
        // A perfect hit takes the multiplier for the combo it has just reached, and the index
        // stops at the fourth; the text stays empty until the combo is 2.
        foreach (var perfect in new[] { true, true, true, true, true, false })
        {
            rig.Complete(gesture, true, perfect);
            combos = [.. combos, rig.Combo.Text];
        }
        Assert.Equal(["", "COMBO:x2", "COMBO:x3", "COMBO:x4", "COMBO:x4", ""], combos);
        // Multipliers 1, 1.5, 2, 3, 3, then 1 after the good hit, times the prize of 2: whole tokens, cut towards zero.
        Assert.Equal(["earn 2", "earn 3", "earn 4", "earn 6", "earn 6", "earn 2"], rig.Journal.Lines);
        // 2 + 3 + 4 + 6 + 6 + 2 = 23. The good hit counts as a successful move even though it ends
        // the combo.
        Assert.Equal(23, rig.Game.tokenColected);
        Assert.Equal(6, rig.Game.successMoves);
        Assert.Equal(0, rig.Game.perfectCombo);
    }

    /// <summary>
    /// The prize is 2, so 1.24 gives 2.48 and 2 tokens, 1.25 gives 2.5 and still 2, and a first
    /// multiplier of 1.74 gives 3.48 and 3.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0f, 2)]
    [InlineData(1.24f, 1.0f, 2)]
    [InlineData(1.25f, 1.0f, 2)]
    [InlineData(1.5f, 1.0f, 3)]
    [InlineData(1.0f, 1.74f, 3)]
    public void Tokens_are_the_multiplier_times_the_prize_times_the_earn_effect_cut_to_a_whole_number(float earnAtLevel, float firstMultiplier, int tokens)
    {
        var config = Config(1, earnAtLevel);
        config.comboMultipliers[0] = firstMultiplier;
        using var rig = new Rig(config);
        // A good hit leaves the combo at zero, so it uses the first multiplier, the one the case
        // has just set.
        rig.Complete(rig.Gesture(), true, false);
        Assert.Equal([$"earn {tokens}"], rig.Journal.Lines);
    }

    [Fact]
    public void A_miss_resets_the_combo_and_earns_nothing_and_the_tutorial_earns_nothing_either()
    {
        using var rig = new Rig(Config(1, 1));
        var gesture = rig.Gesture();
        rig.Complete(gesture, true, true);
        rig.Complete(gesture, true, true);
        // Although flagged perfect, a miss still takes the combo to zero: the result counts ahead
        // of the flag.
        rig.Complete(gesture, false, true);
        Assert.Equal(0, rig.Game.perfectCombo);
        Assert.Equal(2, rig.Journal.Lines.Count);

        rig.Game.isTutorial = true;
        rig.Complete(gesture, true, true);
        // The combo count still climbs in the tutorial; the tokens and the combo text are held
        // back.
        rig.Complete(gesture, true, true);
        Assert.Equal(2, rig.Journal.Lines.Count);
        Assert.Equal(2, rig.Game.perfectCombo);
        Assert.Equal("", rig.Combo.Text);
    }

    [Fact]
    public void A_load_clears_the_counters_and_a_start_counts_the_level_gestures()
    {
        using var rig = new Rig(Config(1, 1));
        rig.Complete(rig.Gesture(), true, true);
        var level = new LevelConfig { gesturesEasy = new LevelPreset { gestures = [new GestureLink(), new GestureLink(), new GestureLink()] } };
        // The rig adds no GameSystem, so the case puts the gesture list in place itself; the start
        // event then counts it for totalMoves.
        rig.Game.levelComponent!.gesturesPositions = level.gesturesEasy.gestures;
        GameContext.OnLevelLoad.Raise(level, DifficultyType.None);
        Assert.Equal((0, 0, 0, 0), (rig.Game.successMoves, rig.Game.tokenColected, rig.Game.perfectCombo, rig.Game.totalMoves));
        GameContext.OnLevelStart.Raise();
        Assert.Equal(3, rig.Game.totalMoves);
    }

    /// <summary>
    /// Two effects cover levels 0 and 1, so 2 is the first level past the end. The exception passes
    /// through Raise to the caller, and its message names the level.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void A_passed_gesture_fails_loudly_when_the_earn_stat_has_no_effect_for_the_skin_level(int earnLevel)
    {
        using var log = new LogRecorder();
        using var rig = new Rig(Config(1, 1), earnLevel);
        var error = Assert.Throws<InvalidOperationException>(() => rig.Complete(rig.Gesture(), true, false));
        Assert.Contains($"level {earnLevel}", error.Message);
    }

    [Fact]
    public void The_tutorial_reward_is_raised_once_after_the_tutorial()
    {
        using var rig = new Rig(Config(1, 1));
        // The first visit finds the tutorial unfinished and gives nothing, the second raises the
        // reward and sets the flag, and the third finds the flag set.
        GameContext.ToMenu.Raise();
        rig.Game.TutorCompleted = true;
        GameContext.ToMenu.Raise();
        GameContext.ToMenu.Raise();
        Assert.Equal(["tutor reward"], rig.Journal.Lines);
        Assert.True(rig.Game.TutorRewardRecieved);
    }

    /// <summary>
    /// A null trigger means that none is fired: a normal miss is silent, while a miss in the
    /// tutorial fires Miss without any text.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, "Perfect!", "Combo")]
    [InlineData(false, true, false, "Good!", "Combo")]
    [InlineData(true, true, true, "Perfect!", "Combo")]
    [InlineData(true, true, false, "Good Job!", "Combo")]
    [InlineData(false, false, true, "", null)]
    [InlineData(true, false, false, "", "Miss")]
    public void The_hit_message_follows_the_result_and_the_tutorial(bool tutorial, bool result, bool perfect, string message, string? trigger)
    {
        using var rig = new Rig(Config(1, 1));
        rig.Game.isTutorial = tutorial;
        rig.Complete(rig.Gesture(), result, perfect);
        Assert.Equal(message, rig.Message.Text);
        Assert.Equal(trigger == null ? [] : [trigger], rig.Animator.TriggerHistory);
        GameContext.OnLevelFinish.Raise();
        Assert.Equal("Completed", rig.Animator.TriggerHistory[^1]);
    }

    [Fact]
    public void A_card_with_no_gesture_inside_succeeds_when_it_leaves_the_line()
    {
        using var rig = new Rig(Config(1, 1));
        // Time 9 lies outside the card's 1 to 4, so the card has no gesture to wait for and its
        // leaving decides it.
        rig.Gesture(time: 9);
        var card = rig.Card("empty", 1, 4);
        GameContext.OnCardStart.Raise(card);
        Assert.Empty(card.gesturesInside);
        GameContext.OnCardFinish.Raise(card);
        Assert.Equal(["success empty"], rig.Journal.Lines);
        Assert.True(card.completed);
        Assert.Null(rig.Cards.CurrentCard);
        // Leaving again once decided changes nothing.
        GameContext.OnCardFinish.Raise(card);
        Assert.Single(rig.Journal.Lines);
    }

    [Theory]
    [InlineData(new[] { true, true }, "success two", 2)]
    [InlineData(new[] { false }, "fail two", 1)]
    [InlineData(new[] { true, false }, "fail two", 2)]
    public void A_card_with_two_gestures_succeeds_on_both_and_fails_on_the_first_miss(bool[] results, string outcome, int decidedAfter)
    {
        using var rig = new Rig(Config(1, 1));
        // Both ends of the card's span count as inside: times 1 and 4 are taken, 4.5 is not.
        GestureComponent[] inside = [rig.Gesture(time: 1), rig.Gesture(time: 4)];
        rig.Gesture(time: 4.5f);
        var card = rig.Card("two", 1, 4);
        GameContext.OnCardStart.Raise(card);
        Assert.Equal(inside, card.gesturesInside);
        var earned = 0;
        for (var i = 0; i < results.Length; i++)
        {
            rig.Complete(inside[i], results[i], false);
            earned += results[i] ? 1 : 0;
            // Each successful gesture also writes an earn line, so card outcomes are counted as
            // the lines that are not one.
            var decided = rig.Journal.Lines.Count(l => !l.StartsWith("earn", StringComparison.Ordinal)) == 1;
            Assert.Equal(i + 1 >= decidedAfter, decided);
            Assert.Equal(decided ? null : card, rig.Cards.CurrentCard);
        }
        Assert.Equal(outcome, rig.Journal.Lines.Last());
    }

    [Fact]
    public void A_gesture_outside_the_current_card_changes_nothing_and_the_run_end_decides_the_card()
    {
        using var rig = new Rig(Config(1, 1));
        var inside = rig.Gesture(time: 2);
        var outside = rig.Gesture(time: 8);
        var card = rig.Card("open", 1, 4);
        // No card is current yet, so this miss fails none, though the gesture's time lies within
        // the card.
        rig.Complete(inside, false, false);
        Assert.DoesNotContain(rig.Journal.Lines, l => l.StartsWith("fail", StringComparison.Ordinal));

        GameContext.OnCardStart.Raise(card);
        rig.Complete(outside, false, false);
        Assert.Same(card, rig.Cards.CurrentCard);
        Assert.Equal([inside], card.gesturesInside);

        // A card still open when the run fails is decided as failed.
        GameContext.OnLevelFailed.Raise();
        Assert.Equal(["fail open"], rig.Journal.Lines);
    }

    [Fact]
    public void The_cards_are_placed_after_the_countdown_and_shrink_away_once_decided()
    {
        using var rig = new Rig(Config(1, 1));
        // Placement writes to the canvas, the collider scaler and the name label, so the template
        // carries all three.
        var template = new Prefab("card", () =>
        {
            var obj = new SceneObject("card");
            var card = obj.AddComponent<CardComponent>();
            card.canvas = new SceneObject("canvas", obj.Transform);
            card.colliderScaler = new SceneObject("collider", obj.Transform).Transform;
            card.cardNameText = obj.AddComponent<WorldLabel>();
            return obj;
        }).Instantiate(rig.Hub.Root.Transform).GetComponent<CardComponent>()!;
        template.SceneObject.SetActive(false);
        rig.Cards.cardTemplate = template;
        var named = new CardConfig { cardName = "Encore" };
        // Start 2 and length 1.5 give the numbers below: z is 2 * 5 = 10, the collider is 1.5 * 5
        // = 7.5 long and the canvas 1.5 * 50 = 75 high.
        rig.Game.levelComponent!.cardsPositions = [new CardPosition { card = named, timeStart = 2, timeEnd = 3.5f }];

        GameContext.OnLevelStartAfterTimer.Raise();
        Assert.Empty(rig.Cards.cards);
        rig.Hub.Run(1);
        var placed = Assert.Single(rig.Cards.cards);
        Assert.Equal(new System.Numerics.Vector3(0, 0, 10), placed.Transform.LocalPosition);
        Assert.Equal(75, placed.canvas!.Transform.LocalScale.Y);
        Assert.Equal(new System.Numerics.Vector3(1, 1, 7.5f), placed.colliderScaler!.LocalScale);
        Assert.Equal("Encore", placed.cardNameText!.Text);
        Assert.Same(rig.Game.mover!.Transform, placed.Transform.Parent);

        GameContext.OnCardSuccess.Raise(placed);
        // A decided card leaves the mover at once, so it no longer follows the mover's transform,
        // and it is gone from the list and destroyed after the frames below.
        Assert.Null(placed.Transform.Parent);
        rig.Hub.Run(64 * 3 / 2);
        Assert.Empty(rig.Cards.cards);
        Assert.True(placed.SceneObject.IsDestroyed);
    }
}
