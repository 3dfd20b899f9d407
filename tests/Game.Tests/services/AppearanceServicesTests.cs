/*
 * Runs the services behind a player's avatar, outfit, hub room and settings against a fixture's
 * user model. Fixture() builds the shared starting state; a test puts a service over it,
 * subscribes to the returned observable through a Recorder, then compares the model, the log lines
 * and what was sent or uploaded. An accepted avatar unlock delivers its result only once a frame
 * has advanced, while hub equips deliver at once, so the place of the Frames.Advance call matters.
 * Tests that count uploads build their own UserModel over a RecordingUploader.
 */
using R3;
using Tests.Data;
using Tests.Data.Network;
using UserContent;
using UserModels;
using UserServices;
using Customization = UserModels.UserCustomizationModel.Customization;

namespace Tests.Services;

/// <summary>The avatar, outfit, hub decoration and settings services over one profile.</summary>
public class AppearanceServicesTests
{
    /// <summary>
    /// The ids and targets here are relied on by name in the tests below: two items share the
    /// floor, one is on the wall and one is on the developers' target. Changing an owned or
    /// equipped list changes expected results in several tests.
    /// </summary>
    private static ServiceFixture Fixture()
    {
        var fixture = new ServiceFixture();
        // This id must match the targetId of neon_sign, because that match is what makes an owned
        // item unavailable to the player.
        fixture.Content.Settings!.developerControlledHubCustomizationTargets = [new HubCustomizationTarget { id = "sign" }];
        fixture.Content.HubCustomizationItems =
        [
            new HubCustomizationItem { id = "sofa", targetId = "floor" },
            new HubCustomizationItem { id = "rug", targetId = "floor" },
            new HubCustomizationItem { id = "poster", targetId = "wall" },
            new HubCustomizationItem { id = "neon_sign", targetId = "sign" },
        ];
        // The cap is owned but not worn, and so are the rug and the sign, which gives the tests
        // items that can still be put on beside items already in use.
        fixture.Apply(new UserModelPatch
        {
            customization = new UserCustomizationPatch
            {
                available = [new() { id = "jacket", colorId = "red" }, new() { id = "cap", colorId = "blue" }],
                equippedItemIds = ["jacket"],
            },
            hubCustomization = new UserHubCustomizationPatch
            {
                availableItems = [new() { id = "sofa" }, new() { id = "rug" }, new() { id = "poster" }, new() { id = "neon_sign" }],
                equippedItems = ["sofa", "poster"],
            },
        });
        return fixture;
    }

    [Theory]
    [InlineData(false, new string[0], true)]
    [InlineData(true, new string[0], false)] // one avatar is unlocked already
    [InlineData(false, new[] { "avatar_b" }, false)] // the id is already listed
    public void Only_a_first_new_avatar_unlocks(bool unlocked, string[] available, bool unlocks)
    {
        var fixture = Fixture();
        fixture.Apply(new UserModelPatch { avatars = new UserAvatarPatch { activeAvatarId = "avatar_a", availableAvatarIds = [.. available], isAvatarUnlocked = unlocked } });
        var service = new AvatarsService(fixture.User, fixture.Frames);
        // Opened before the unlock so that the line logged by a refusal is caught.
        using var log = new LogRecorder();

        using var unlock = new Recorder<Unit>(service.UnlockAvatar("avatar_b"));

        // A refusal delivers its value during the subscription, while a successful unlock is still
        // waiting for the next frame. After the advance both have delivered exactly one value.
        Assert.Equal(unlocks ? 0 : 1, unlock.Values.Count);
        fixture.Frames.Advance();
        Assert.Single(unlock.Values);
        Assert.Equal(unlocks ? "avatar_b" : "avatar_a", fixture.User.Avatars.ActiveAvatarId.CurrentValue);
        // A refused unlock leaves the list as given: with avatar_b already listed it stays a
        // single entry and is not added twice.
        Assert.Equal(unlocks ? [.. available, "avatar_b"] : available, fixture.User.Avatars.AvailableAvatarIds);
        Assert.Equal(unlocks ? [] : ["[AvatarsService] Unable to unlock avatar with idavatar_b."], log.Lines);
    }

    [Fact]
    public void Setting_the_outfit_recolours_owned_items_and_never_changes_what_is_owned()
    {
        var fixture = Fixture();
        var uploads = new RecordingUploader();
        var user = new UserModel(uploads);
        // Copies the fixture's state into a second model, whose uploader records what it is given.
        // The single upload expected at the end also shows that this fill is not uploaded.
        user.FillWithData(GameLoaderPatch(fixture.User));
        var service = new CustomizationService(user, fixture.Frames);

        // The caller adds a shirt it does not own and leaves out the cap.
        using var set = new Recorder<Unit>(service.SetCustomization(["cap"], [new Customization("jacket", "green"), new Customization("shirt", "black")]));
        fixture.Frames.Advance();

        Assert.Single(set.Values);
        // The owned list keeps its items and order, and only colours are taken from the argument:
        // jacket goes from red to green, cap is not mentioned and stays blue, and shirt is dropped
        // because it was not owned.
        Assert.Equal([new Customization("jacket", "green"), new Customization("cap", "blue")], user.Customization.AvailableItems);
        Assert.Equal(["cap"], user.Customization.EquippedItemIds);
        Assert.Single(uploads.Uploads);
    }

    [Theory]
    [InlineData(new[] { "jacket", "cap" }, true)]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "jacket", "shirt" }, false)] // not owned, whatever the given list says
    public void Only_owned_items_can_be_worn(string[] equipped, bool allowed)
    {
        var fixture = Fixture();
        var service = new CustomizationService(fixture.User, fixture.Frames);
        using var log = new LogRecorder();

        using var set = new Recorder<Unit>(service.SetCustomization(equipped, [new Customization("shirt", "black")]));

        Assert.Equal(allowed, service.CanSetCustomization(equipped));
        // No frame is advanced here, so an accepted outfit has to reach the model straight away;
        // only the completion may wait. A refused one leaves the fixture's jacket on.
        Assert.Equal(allowed ? equipped : ["jacket"], fixture.User.Customization.EquippedItemIds);
        Assert.Equal(allowed ? [] : ["[CustomizationService] Unable to set customization."], log.Lines);
    }

    [Theory]
    [InlineData("rug", true, "")]
    [InlineData("sofa", false, "item is already equipped")]
    [InlineData("neon_sign", false, "item is not available")] // owned, but its place is the developers'
    public void Hub_items_are_placed_only_when_owned_free_and_not_worn(string item, bool placed, string reason)
    {
        var fixture = Fixture();
        var service = new HubCustomizationService(fixture.Content, fixture.User, fixture.Requests);
        using var log = new LogRecorder();

        // Asked before the equip, so the answer and its reason are about the starting room. An
        // allowed item gives an empty reason, not null.
        Assert.Equal(placed, service.CanEquipItem(item, out var why));
        Assert.Equal(reason, why);
        using var equip = new Recorder<Unit>(service.EquipItem(item));
        // A refused equip still delivers one value, so a caller waiting on it can go on; the
        // refusal shows only in the log.
        Assert.Single(equip.Values);
        Assert.Equal(placed ? [$"hub_equip_item {item}"] : [], fixture.Requests.Sent);
        Assert.Equal(placed ? [] : [$"[HubCustomizationService] Unable to equip customization item with id {item}. Reason: {reason}."], log.Lines);
    }

    [Fact]
    public void An_unknown_hub_item_fails_and_sends_nothing()
    {
        var fixture = Fixture();
        var service = new HubCustomizationService(fixture.Content, fixture.User, fixture.Requests);

        // The static check throws directly for an id missing from the content, while EquipItem
        // hands the same exception to its subscriber as an error.
        Assert.Throws<InvalidOperationException>(() => HubCustomizationService.IsAvailable("lamp", fixture.User, fixture.Content));
        using var equip = new Recorder<Unit>(service.EquipItem("lamp"));
        Assert.IsType<InvalidOperationException>(equip.Error);
        Assert.Empty(fixture.Requests.Sent);
    }

    [Fact]
    public void The_room_map_has_one_item_per_place_and_two_on_one_place_are_an_error()
    {
        var fixture = Fixture();
        var service = new HubCustomizationService(fixture.Content, fixture.User, fixture.Requests);

        Assert.Equal(new Dictionary<string, string> { ["floor"] = "sofa", ["wall"] = "poster" }, service.GetCurrentCustomizationMap());

        // Sofa and rug both have the target floor, so a map keyed by target cannot hold the two.
        // The message must name the place in conflict.
        fixture.Apply(new UserModelPatch { hubCustomization = new UserHubCustomizationPatch { availableItems = [new() { id = "sofa" }, new() { id = "rug" }], equippedItems = ["sofa", "rug"] } });
        var error = Assert.Throws<InvalidOperationException>(service.GetCurrentCustomizationMap);
        Assert.Contains("floor", error.Message);
    }

    [Fact]
    public void Settings_change_locally_without_upload_and_a_flush_uploads_them_once()
    {
        var fixture = Fixture();
        var uploads = new RecordingUploader();
        var user = new UserModel(uploads);
        // The name is set only so that the last assertion can show that a flush leaves unrelated
        // fields of the model alone.
        user.FillWithData(new UserModelPatch { name = "Renamed" });
        var service = new GameSettingsService(user, () => true, fixture.Frames);

        service.SetSettingsLocally(0.25f, 0.75f, true);
        // Empty here covers both the fill above and the local change: neither may upload before
        // Flush.
        Assert.Empty(uploads.Uploads);
        Assert.Equal((0.25f, 0.75f, true), (user.Settings.MusicLevel.CurrentValue, user.Settings.EffectsLevel.CurrentValue, user.Settings.IsVibrationActive.CurrentValue));

        using var flush = new Recorder<Unit>(service.Flush());
        fixture.Frames.Advance();
        Assert.Single(flush.Values);
        // Assert.Single returns the one element, so this checks that there was exactly one upload
        // and also yields its JSON for reading back.
        var uploaded = Newtonsoft.Json.JsonConvert.DeserializeObject<UserModelPatch>(Assert.Single(uploads.Uploads))!;
        Assert.Equal((0.25f, 0.75f, true), (uploaded.settings!.musicLevel, uploaded.settings.effectsLevel, uploaded.settings.isVibrationActive));
        Assert.Equal("Renamed", user.Name.CurrentValue);
    }

    [Fact]
    public void A_flush_during_teardown_never_completes_and_uploads_nothing()
    {
        var fixture = Fixture();
        var uploads = new RecordingUploader();
        // The delegate is the only condition that differs from the test above; returning false
        // holds the flush back.
        var service = new GameSettingsService(new UserModel(uploads), () => false, fixture.Frames);

        using var flush = new Recorder<Unit>(service.Flush());
        fixture.Frames.Advance();

        // Neither a value nor a completion arrives even after a frame, so code chained after the
        // flush does not run during teardown.
        Assert.Empty(flush.Values);
        Assert.False(flush.IsCompleted);
        Assert.Empty(uploads.Uploads);
    }

    private static UserModelPatch GameLoaderPatch(UserModel user) => GameLoader.GetUserPatch(user);
}
