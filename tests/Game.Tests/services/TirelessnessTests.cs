/*
 * Follows one timed booster from the user's data through BoosterService, BoostersController and
 * ControllerTirelessness into LevelsService, where it decides whether level_a costs stamina.
 */
using UserContent;
using UserModels;
using UserServices;

namespace Tests.Services;

public class TirelessnessTests
{
    /// <summary>
    /// The booster lasts 1800 s, or 1,800,000 ms, from its creationTime. The end is exclusive: one
    /// millisecond before it the level is still free, and exactly on it the cost of 3 is back.
    /// </summary>
    [Theory]
    [InlineData(1_799_999, 0)]
    [InlineData(1_800_000, 3)]
    public void A_running_tirelessness_makes_levels_free_until_it_runs_out(long elapsedMs, int cost)
    {
        var fixture = new ServiceFixture();
        fixture.Content.BoosterItems!.Add(new BoosterContent
        {
            id = "booster_tirelessness",
            boosterType = BoosterType.Tirelessness,
            restrictionType = RestrictionType.Timer,
            boosterDurationSec = 1800,
        });
        fixture.Apply(new UserModelPatch
        {
            boosterActive = new UserBoosterActivePatch { items = [new() { id = "booster_tirelessness", creationTime = ServiceFixture.Start }] },
        });
        var boosters = new BoosterService(fixture.User, fixture.Content, fixture.Clock, fixture.Requests, fixture.Analytics, fixture.Time);
        var controller = new global::Battle.BoostersController(fixture.User, fixture.Content, boosters);
        var levels = new LevelsService(fixture.User, fixture.Content, new UI.LocalizationService(fixture.Content, global::Platform.UI.SystemLanguage.English), fixture.Skills(), new ControllerTirelessness(controller), fixture.Frames);
        // Time moves only after the services are built, so objects that already exist have to
        // notice the expiry.
        fixture.Time.Advance(TimeSpan.FromMilliseconds(elapsedMs));

        Assert.Equal(cost, levels.GetStaminaRequiredAmount("level_a"));
    }

}
