/*
 * Checks the pre-battle slots by building a PreBattleBoosterPanel straight on the solo rig's
 * canvas, without opening a window. Boosters are put on the user with Run or Hold before Panel is
 * called, and the slots are read after a few frames. Expected skill colours come from the shipped
 * preset files, so they do not depend on the view's own loading.
 */
using R3;
using Newtonsoft.Json;
using Platform.UI;
using Presets;
using UI;
using UI.Windows;

namespace Tests.Windows.Boosters;

/// <summary>The pre-battle booster slots: the empty slot's colour, the running booster's card and the slot's badge.</summary>
public class PreBattleBoosterViewTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_empty_slot_takes_the_skills_colour_while_more_boosters_can_be_bought_and_grey_otherwise(bool canBuyMore)
    {
        using var rig = new BoosterRig();

        var panel = Panel(rig, canBuyMore);

        Assert.All(panel.Slots, slot =>
        {
            Assert.True(slot.EmptyAnchor.Active);
            Assert.False(slot.ActiveAnchor.Active);
            // With no booster running, the icon's colour alone tells whether buying is possible:
            // the slot's own skill colour if so, the shared grey if not.
            var expected = canBuyMore ? SkillColor(rig, slot.SkillId) : PreBattleBoosterView.EmptyGrey;
            Assert.Equal(expected, slot.ButtonIcon.Color);
        });
    }

    [Fact]
    public void A_running_booster_shows_its_icon_and_description_and_the_badge_shows_the_skill_without_a_state()
    {
        using var rig = new BoosterRig();
        // Created at the rig's present time with no uses spent, so the booster counts as running
        // when the panel is built.
        rig.Run(("booster_money_box", rig.Now, 0));

        var panel = Panel(rig, true);

        // Exactly one slot may be active, so a booster that also lit another skill's slot would
        // fail here.
        var slot = Assert.Single(panel.Slots, s => s.ActiveAnchor.Active);
        Assert.Equal("skill_earn", slot.SkillId);
        Assert.False(slot.BoosterIcon.IsEmpty);
        Assert.Equal(SkillColor(rig, "skill_earn"), slot.ActiveView.Icon.Color);
        Assert.False(slot.ActiveView.State);
        Assert.Equal(string.Empty, slot.ActiveView.TimerText.Text);
    }

    [Fact]
    public void A_slot_lights_its_badge_while_a_held_booster_of_its_skill_has_new_ones_and_a_press_yields_its_skill()
    {
        using var rig = new BoosterRig();
        rig.Hold(("booster_alacrity", 2));
        var panel = Panel(rig, true);
        var clicks = new List<string>();
        using var _ = panel.ObserveClick().Subscribe(clicks.Add);

        // Comparing the whole list of lit slots also proves that the badges of the other skills
        // stay off.
        Assert.Equal(["skill_earn"], panel.Slots.Where(s => s.BoosterGameNotificationView.Badge!.Active).Select(s => s.SkillId));
        panel.Slots.Single(s => s.SkillId == "skill_earn").Button.Click();
        Assert.Equal(["skill_earn"], clicks);
    }

    private static PreBattleBoosterPanel Panel(BoosterRig rig, bool canBuyMore)
    {
        var panel = new PreBattleBoosterPanel(rig.Solo.Canvas.Root.Add(new Widget("Place")));
        panel.Init(new PreBattleBoosterPanel.Model(rig.Solo.Boosters, canBuyMore, rig.Content, rig.User, null, rig.Solo.Views, rig.Badges));
        rig.Frames(3);
        return panel;
    }

    /// <summary>
    /// Finds the skill's preset name in the content and reads the colour from that file. Single
    /// throws if the id is missing or appears twice, so a content mistake does not pass as a colour
    /// mismatch.
    /// </summary>
    private static global::Platform.Rendering.Rgba SkillColor(BoosterRig rig, string skillId)
    {
        var preset = rig.Content.Skills!.Single(s => s.id == skillId).preset;
        var path = Path.Combine(AppContext.BaseDirectory, "content", "bundles", "pack_0", preset + ".json");
        return JsonConvert.DeserializeObject<SkillPreset>(File.ReadAllText(path))!.color;
    }
}
