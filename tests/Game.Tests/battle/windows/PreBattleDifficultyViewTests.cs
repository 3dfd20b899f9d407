/*
 * Exercises PreBattleDifficultyView on a bare canvas with small hand-made content, without a
 * window or a battle rig. A test builds the view, passes it a model with the chosen id and the
 * content, and keeps the result of Init until the test ends. Steps are then checked either by
 * calling ChangeDifficulty or through the buttons, which move Difficulty and the colour group with
 * it.
 */
using Platform.UI;
using UI.Windows;
using UserContent;

namespace Tests.Battle.Windows;

/// <summary>The match pre-battle difficulty selector: order, wrap-around, unknown ids and its colour groups.</summary>
public class PreBattleDifficultyViewTests
{
    /// <summary>
    /// Keeps the records in the order given, so any sorting seen in the tests comes from the view.
    /// </summary>
    private static ContentStorage Content(params (string Id, int Order)[] records) =>
        new() { Difficulties = records.Select(r => new DifficultyContent { id = r.Id, order = r.Order }).ToList() };

    // Listed out of order: the selector goes by order.
    private static readonly ContentStorage Three = Content(("hard", 2), ("easy", 0), ("normal", 1));

    /// <summary>
    /// With three records, "hard" is at position 2, and a step of 1 gives 3, which wraps to 0,
    /// "easy". From "easy" a step of -1 wraps to 2, "hard". A null id behaves like an unknown one.
    /// </summary>
    [Theory]
    [InlineData("easy", 1, "normal")]
    [InlineData("normal", 1, "hard")]
    [InlineData("hard", 1, "easy")]
    [InlineData("easy", -1, "hard")]
    [InlineData("hard", -1, "normal")]
    [InlineData("unknown", 1, "easy")] // from position -1 up to 0
    [InlineData("unknown", -1, "normal")] // down to n - 2
    [InlineData(null, 1, "easy")]
    public void A_step_moves_by_order_and_wraps_at_both_ends(string? from, int step, string expected)
    {
        var view = new PreBattleDifficultyView(new UiCanvas().Root);
        using var _ = view.Init(new PreBattleDifficultyView.Model("easy", Three));

        // The step starts from the id passed in, not from the "easy" the model was built with.
        Assert.Equal(expected, view.ChangeDifficulty(from, step));
    }

    [Fact]
    public void With_one_difficulty_either_button_stays_on_it()
    {
        var view = new PreBattleDifficultyView(new UiCanvas().Root);
        using var _ = view.Init(new PreBattleDifficultyView.Model("only", Content(("only", 3))));

        view.IncrementButton.Click();
        view.DecrementButton.Click();

        Assert.Equal("only", view.Difficulty.CurrentValue);
    }

    /// <summary>
    /// The pip count is the position plus one, so an unknown id at -1 lights none and has no group.
    /// Group names are separate from ids: "normal" uses "medium".
    /// </summary>
    [Theory]
    [InlineData("easy", "easy", 1)]
    [InlineData("normal", "medium", 2)]
    [InlineData("hard", "hard", 3)]
    [InlineData("unknown", null, 0)]
    public void The_chosen_position_switches_its_colour_group_and_lights_that_many_pips(string id, string? group, int pips)
    {
        var view = new PreBattleDifficultyView(new UiCanvas().Root);
        using var _ = view.Init(new PreBattleDifficultyView.Model(id, Three));

        Assert.Equal(group, view.CurrentGroup);
        Assert.Equal(pips, view.Pips.Count(p => p.Active));
    }

    [Fact]
    public void The_buttons_change_the_shown_difficulty()
    {
        var view = new PreBattleDifficultyView(new UiCanvas().Root);
        using var _ = view.Init(new PreBattleDifficultyView.Model("easy", Three));

        view.DecrementButton.Click();

        Assert.Equal("hard", view.Difficulty.CurrentValue);
        Assert.Equal("hard", view.CurrentGroup);
    }

    [Fact]
    public void Without_difficulties_a_step_keeps_the_id_instead_of_dividing_by_zero()
    {
        var view = new PreBattleDifficultyView(new UiCanvas().Root);
        // This storage is given no difficulties, so there is no position to step to and the id
        // comes back unchanged.
        using var _ = view.Init(new PreBattleDifficultyView.Model("x", new ContentStorage()));

        Assert.Equal("x", view.ChangeDifficulty("x", 1));
    }
}
