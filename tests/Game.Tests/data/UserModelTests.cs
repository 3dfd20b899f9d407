/*
 * Checks UserModel by filling it with partial patches and reading back its sub-models, such as
 * tutorial, social, inventories and levels. Each test builds its own model with a null argument,
 * so no state passes between tests. Several tests take a reactive property or a list before
 * FillWithData and look at it afterwards, which shows that a fill changes the held object in place
 * instead of swapping it for a new one.
 */
using R3;
using UserModels;
using UserServices;

namespace Tests.Data;

public class UserModelTests
{
    /// <summary>
    /// The two rows sit on either side of the boundary: index 10 leaves the roadmap closed and 11
    /// opens it, so the comparison has to be strict.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void The_roadmap_opens_after_step_ten(int step, bool opened)
    {
        var model = new UserModel(null);
        // Taken before the fill on purpose: the last assertion reads this same property, so it
        // fails if the fill replaces the property instead of updating it.
        var roadmap = model.Tutorial.IsRoadmapOpened;
        Assert.False(roadmap.CurrentValue);

        model.FillWithData(new UserModelPatch { tutorial = new UserTutorialPatch { nextTutorialStepIndex = step } });

        Assert.Equal(opened, roadmap.CurrentValue);
    }

    [Theory]
    [InlineData(AuthType.Discord, "d", null, true)]
    [InlineData(AuthType.Discord, "", "g", false)]
    [InlineData(AuthType.Google, null, "", false)]
    [InlineData(AuthType.Google, null, "g", true)]
    [InlineData(AuthType.DeviceId, "d", "g", false)]
    public void Linked_means_a_non_empty_provider_id(AuthType kind, string? discordId, string? googleId, bool linked)
    {
        var model = new UserModel(null);

        model.FillWithData(new UserModelPatch { social = new UserSocialPatch { discordId = discordId, googleId = googleId } });

        Assert.Equal(linked, model.Social.IsLinked(kind));
        // The expected value is worked out from both ids, whatever kind the row asks about. With
        // Discord, an empty discordId and googleId "g", IsLinked is false while IsAnyLinked is
        // true.
        Assert.Equal(!string.IsNullOrEmpty(discordId) || !string.IsNullOrEmpty(googleId), model.Social.IsAnyLinked());
    }

    [Theory]
    [InlineData("default_name", false)]
    [InlineData("", false)]
    [InlineData("Enter username", false)]
    [InlineData("Kim", false)]
    [InlineData("kim", true)]
    [InlineData("Lee", true)]
    [InlineData(null, true)]
    public void A_new_name_must_not_be_a_placeholder_or_the_current_name(string? value, bool valid)
    {
        var model = new UserModel(null);
        // Makes "Kim" the current name. The "Kim" row is then refused while "kim" passes, so the
        // comparison must stay case-sensitive; null counts as valid.
        model.FillWithData(new UserModelPatch { name = "Kim" });

        Assert.Equal(valid, model.IsNameValid(value));
    }

    [Fact]
    public void A_fresh_model_replays_null_and_holds_nothing()
    {
        var model = new UserModel(null);
        var names = new List<string?>();
        // Subscribing delivers the current value at once, so the list holds one null before any
        // fill has happened.
        using var sub = model.Name.Subscribe(names.Add);

        Assert.Equal([null], names);
        Assert.Empty(model.Moneys.Moneys);
        Assert.Empty(model.EventModel.Events);
        Assert.False(model.Tutorial.IsTutorialCompleted.CurrentValue);
        Assert.Equal(0, model.Creation);
    }

    [Fact]
    public void Lookups_of_the_profile_give_nothing_for_an_absent_id()
    {
        var model = new UserModel(null);
        model.FillWithData(new UserModelPatch
        {
            pinInventory = new UserPinInventoryPatch { items = [new() { pinId = "pin1", instanceId = "i1" }] },
            granuleInventory = new UserGranuleInventoryPatch { items = [new() { granuleId = "g1", amount = 4 }] },
        });

        Assert.Null(model.PinInventoryModel.FindModelByInstanceId("i2"));
        // Differs from the stored "pin1" by case alone, so the lookup must not ignore case.
        Assert.Null(model.PinInventoryModel.FindModelByPinId("PIN1"));
        Assert.Null(model.GranuleInventoryModel.GetItemByGranuleId("g2"));
        Assert.Equal(4, model.GranuleInventoryModel.GetItemByGranuleId("g1")!.Amount);
        Assert.Equal(0, model.Moneys.GetMoneyAmount("tokens"));
        Assert.Equal(0, model.Skills.GetSkillLevel("skill_earn"));
    }

    [Fact]
    public void Force_update_fires_the_signal_without_a_change()
    {
        var model = new UserModel(null);
        var fired = 0;
        // Both subscriptions add to one counter, and neither may fire on subscribing, or the total
        // would pass 2.
        using var a = model.BoosterActiveModel.ObserveChange().Subscribe(_ => fired++);
        using var b = model.EventModel.ObserveChange().Subscribe(_ => fired++);

        model.BoosterActiveModel.ForceUpdate();
        model.EventModel.ForceUpdate();

        Assert.Equal(2, fired);
    }

    [Fact]
    public void A_kept_list_shows_the_new_content()
    {
        var model = new UserModel(null);
        // Fetched while still empty; the assertion compares this reference, so the model has to
        // refill the list it has already handed out.
        var levels = model.Levels.Levels;

        model.FillWithData(new UserModelPatch { levels = new UserLevelsPatch { levels = [new() { id = "l1", isUnlocked = true }] } });

        Assert.Equal([new UserLevelsModel.Level("l1", true, false, false)], levels);
    }
}
