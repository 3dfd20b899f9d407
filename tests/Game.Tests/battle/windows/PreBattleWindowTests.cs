/*
 * Covers the pre-battle window from its level card to the play button, mostly through a
 * SoloBattleRig that stands in for the server and the window stack. Open builds the window with a
 * start callback; play then either sends a level start, and calls back only after a successful
 * reply, or opens the stamina popup. Tests that need a certain profile patch the rig's user before
 * opening the window. The rig's StartLevelAnswer decides whether and when a start succeeds.
 */
using Platform.Logging;
using R3;
using Tests.Battle.State;
using UI.Windows;
using UserContent;
using UserModels;

namespace Tests.Battle.Windows;

/// <summary>The pre-battle window: its level card, the booster slots, and what play does with and without stamina.</summary>
public class PreBattleWindowTests
{
    private const string Level = "level_easy_1";

    /// <summary>
    /// The seconds become whole milliseconds first, so 59.9999 is 59999 ms and shows 0:59 instead
    /// of rounding up to 1:00. From an hour on, the two fields change meaning: 3600.5 seconds is
    /// one hour and no minutes, the same text as 60 seconds.
    /// </summary>
    [Theory]
    [InlineData(75.6f, "1:15")]
    [InlineData(59.9999f, "0:59")]
    [InlineData(60f, "1:00")]
    [InlineData(0f, "0:00")]
    [InlineData(3600.5f, "1:00")]
    public void The_duration_shows_minutes_and_seconds_under_an_hour_and_hours_and_minutes_from_an_hour_of_the_truncated_milliseconds(float seconds, string expected) =>
        Assert.Equal(expected, PreBattleLevelView.FormatDuration(seconds));

    /// <summary>
    /// The count is order plus one, held between 0 and 3: order -1 gives 0 and order 5 still gives
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(5, 3)]
    public void A_difficulty_lights_one_pip_more_than_its_order(int? order, int visible)
    {
        using var rig = new SoloBattleRig();
        var window = Open(rig, (_, _) => { });

        // A null order in the data stands for a missing difficulty record, not for a record
        // without an order.
        window.LevelView.LoadDifficulty(order == null ? null : new DifficultyContent { order = order.Value });

        Assert.Equal(visible, window.LevelView.Pips.Count(p => p.Active));
        // The pips never stand without their caption, nor the caption without pips.
        Assert.Equal(visible > 0, window.LevelView.DifficultyCaption.Active);
    }

    [Fact]
    public void The_card_shows_the_level_track_author_cost_and_maximum_score()
    {
        using var rig = new SoloBattleRig();
        var level = rig.Content.GetLevelContentById(Level)!;
        var track = rig.Content.GetTrackContentById(level.trackId)!;

        var window = Open(rig, (_, _) => { });

        Assert.Equal(rig.Localization.Translate(track.titleCode!), window.LevelView.TitleText.Text);
        Assert.Equal(rig.Localization.Translate(rig.Content.GetAuthorContentById(track.authorId)!.titleCode!), window.LevelView.AuthorText.Text);
        Assert.Equal(PreBattleLevelView.FormatDuration(track.durationSec), window.LevelView.DurationText.Text);
        // The leading space makes the whole number match; without it a cost of 2 would also be
        // accepted in a text ending in 12.
        Assert.EndsWith(" " + level.staminaRequiredAmount, window.LevelView.StaminaText.Text);
        Assert.Equal(level.maxScore.ToString(), window.LevelView.MaxScoreText.Text);
        Assert.True(window.LevelView.TrackIcon.Active);
        Assert.Equal(track.preset, window.LevelView.TrackIcon.PresetId);
    }

    [Fact]
    public void Play_sends_the_level_start_and_hands_over_the_copy_taken_before_it_once_the_reply_arrives()
    {
        using var rig = new SoloBattleRig();
        // A subject holds the reply back, so the test can look at the state between the click and
        // the answer.
        var reply = new Subject<Unit>();
        rig.StartLevelAnswer = _ => reply;
        var handed = new List<(string Level, UserModel Copy)>();
        var window = Open(rig, (id, copy) => handed.Add((id, copy)));
        // Read before the click, because the patch below lowers the live amount by 2 and the copy
        // must still show this value.
        var before = rig.User.Stamina.Amount.CurrentValue;

        window.PlayButton.Click();
        Assert.Equal([Level], rig.StartedLevels);
        Assert.Empty(handed);
        // The reply spends the stamina on the live profile; the copy keeps what it was before.
        rig.User.FillWithData(new UserModelPatch { stamina = new UserStaminaPatch { amount = before - 2, maxAmount = 20 } });
        reply.OnNext(Unit.Default);
        reply.OnCompleted();

        // Single also proves that the callback ran once, although the reply both emits and
        // completes.
        var (level, copy) = Assert.Single(handed);
        Assert.Equal(Level, level);
        Assert.NotSame(rig.User, copy);
        Assert.Equal(before, copy.Stamina.Amount.CurrentValue);
        Assert.Contains(PreBattleWindow.PlaySound, rig.SoundEvents);
    }

    [Fact]
    public void A_failed_level_start_hands_nothing_over_and_play_can_be_pressed_again()
    {
        using var rig = new SoloBattleRig();
        // The stream fails on subscription, as a refused start would. The window must stay on top,
        // and the play sound must not be heard, since it belongs to a successful start.
        rig.StartLevelAnswer = _ => Observable.Throw<Unit>(new InvalidOperationException("Not enough stamina"));
        var handed = 0;
        var window = Open(rig, (_, _) => handed++);

        window.PlayButton.Click();

        Assert.Equal(0, handed);
        Assert.True(window.PlayButton.Interactable);
        Assert.Same(window, rig.Top<PreBattleWindow>());
        Assert.DoesNotContain(PreBattleWindow.PlaySound, rig.SoundEvents);
    }

    /// <summary>
    /// The level costs 2, so 0 and 1 are both short; the case of exactly 2 has its own test below.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Too_little_stamina_opens_the_popup_with_the_level_cost_instead_of_starting(int stamina)
    {
        using var rig = new SoloBattleRig();
        rig.User.FillWithData(new UserModelPatch { stamina = new UserStaminaPatch { amount = stamina, maxAmount = 20 } });
        var window = Open(rig, (_, _) => throw new InvalidOperationException("must not start"));

        window.PlayButton.Click();

        var popup = rig.Top<StaminaPopupWindow>();
        Assert.NotNull(popup);
        Assert.Equal(2, popup!.ActiveModel!.RequiredStaminaAmount);
        Assert.Empty(rig.StartedLevels);
        // The stack lists the lowest window first: the popup lies over the pre-battle window,
        // which stays open beneath it.
        Assert.Equal([typeof(PreBattleWindow), typeof(StaminaPopupWindow)], rig.Windows.Stack.Select(w => w.GetType()));
    }

    /// <summary>
    /// The boundary case: stamina equal to the cost is enough, so the check must refuse only
    /// amounts below 2.
    /// </summary>
    [Fact]
    public void At_exactly_the_cost_the_level_starts()
    {
        using var rig = new SoloBattleRig();
        rig.User.FillWithData(new UserModelPatch { stamina = new UserStaminaPatch { amount = 2, maxAmount = 20 } });
        var window = Open(rig, (_, _) => { });

        window.PlayButton.Click();

        Assert.Equal([Level], rig.StartedLevels);
        Assert.Null(rig.Top<StaminaPopupWindow>());
    }

    [Fact]
    public void The_booster_slots_show_only_after_the_tutorial_and_name_each_skills_active_booster()
    {
        using (var before = new SoloBattleRig(tutorialCompleted: false))
            Assert.False(Open(before, (_, _) => { }).BoosterPanel.View.Active);

        using var rig = new SoloBattleRig();
        // Takes a booster tied to a skill, because a slot is found by its skill id and the last
        // assertions compare the two.
        var booster = rig.Content.BoosterItems!.First(b => !string.IsNullOrEmpty(b.boosterSkillId) && b.boosterType == BoosterType.Inspiration);
        // The creation time is the rig's current time, so no time has passed on the booster when
        // the window opens.
        rig.User.FillWithData(new UserModelPatch
        {
            boosterActive = new UserBoosterActivePatch { items = [new() { id = booster.id, creationTime = rig.Clock.GetTimeMs(), counter = 0 }] },
        });
        var window = Open(rig, (_, _) => { });

        var slots = window.BoosterPanel.Slots;
        Assert.True(window.BoosterPanel.View.Active);
        // Slots follow the order of the content's skills, one slot for each.
        Assert.Equal(rig.Content.Skills!.Select(s => s.id), slots.Select(s => s.SkillId));
        var lit = Assert.Single(slots, s => s.ActiveAnchor.Active);
        Assert.Equal(booster.boosterSkillId, lit.SkillId);
        Assert.Equal(booster.GetBoosterDescription(rig.Localization.Translate), lit.BoosterDescription.Text);
        // A slot without an active booster shows its empty anchor instead.
        Assert.All(slots.Where(s => s != lit), s => Assert.True(s.EmptyAnchor.Active));
    }

    [Fact]
    public void Back_closes_the_window()
    {
        using var rig = new SoloBattleRig();
        var window = Open(rig, (_, _) => { });

        window.BackButton.Click();

        Assert.Empty(rig.Windows.Stack);
    }

    /// <summary>
    /// Runs one frame after opening before it reads the top window. If another window were on top,
    /// the result would be null despite the non-null return type, and the caller would fail on
    /// first use.
    /// </summary>
    private static PreBattleWindow Open(SoloBattleRig rig, Action<string, UserModel> onStart)
    {
        rig.Windows.Open(rig.Resolver.GetPreBattleWindowModel(Level, onStart));
        rig.Frames(1);
        return rig.Top<PreBattleWindow>()!;
    }
}
