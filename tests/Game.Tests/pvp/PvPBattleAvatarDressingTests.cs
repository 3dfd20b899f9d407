/*
 * Dresses a PvPBattleAvatarController with two items, one of which may fail to load, and expects
 * it to report itself loaded with a doll in place. FailingItems wraps the real shipped presets and
 * turns chosen item loads into errors. The case without a failure shows that the same setup also
 * loads normally.
 */
using Microsoft.Extensions.Time.Testing;
using Platform.Scenes;
using PlayerAvatar;
using Presets;
using R3;
using UserContent;
using Tests.Lobby.Avatar;
using UserModels;

namespace Tests.Pvp;

/// <summary>A match side's doll is dressed even when an item cannot load, so the match never waits for it.</summary>
public class PvPBattleAvatarDressingTests
{
    /// <summary>
    /// Read on first use and then shared by the cases, so they must not change it.
    /// </summary>
    private static readonly Lazy<ContentStorage> Shipped = new(ShippedContent.Read);

    // The shipped presets, with the items named here failing as a broken bundle does.
    private sealed class FailingItems(ContentDollPresets inner, params string[] failing) : IDollPresets
    {
        public Observable<AvatarPreset?> LoadAvatar(string? presetId) => inner.LoadAvatar(presetId);

        /// <summary>
        /// The failure arrives through the returned stream when it is subscribed to, not as an
        /// exception from the call. Avatars, colors and items not named still load from the inner
        /// presets.
        /// </summary>
        public Observable<CustomizationPreset?> LoadItem(string? presetId) =>
            failing.Contains(presetId) ? Observable.Throw<CustomizationPreset?>(new IOException("the bundle is damaged")) : inner.LoadItem(presetId);

        public Observable<CustomizationColorPreset?> LoadColor(string? presetId) => inner.LoadColor(presetId);
    }

    [Theory]
    [InlineData("body_jacket", true)]
    [InlineData("no_such_item", true)]
    [InlineData("body_jacket", false)]
    public void A_side_counts_as_dressed_whatever_its_items_do(string item, bool itemFails)
    {
        var shipped = new ContentDollPresets();
        // An id that the content does not know still gives a non-null preset name to put on the
        // failing list.
        var itemPreset = Shipped.Value.GetCustomizationContentById(item)?.preset ?? "";
        var presets = new FailingItems(shipped, itemFails ? [itemPreset] : []);
        var controller = new SceneObject("Side").AddComponent<PvPBattleAvatarController>();
        var model = new PvPBattleAvatarController.Model(shipped.Read<AvatarPreset>("avatar_preset_1"),
            [new UserCustomizationModel.Customization(item, "color_blue"), new UserCustomizationModel.Customization("shoes_sneakers", "color_red")],
            Observable.Never<(GestureType, global::Battle.GestureState)>(), Observable.Never<Unit>(), Shipped.Value, presets, new FakeTimeProvider());

        using var _ = controller.Init(model);

        // Read straight after Init, with neither the clock nor a frame moved, so dressing has to
        // finish within that call.
        Assert.True(controller.Loaded.CurrentValue);
        Assert.NotNull(controller.PlayerAvatarDoll);
    }
}
