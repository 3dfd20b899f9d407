/*
 * Checks how the reward view factory turns a model and a place into a view, and how that view
 * loads, signals that it has loaded and is torn down. Tests take a factory from the rig, create
 * views, and then move time by hand: a preset load stays pending until it is released by id, and
 * the loaded signal comes only on a later pumped frame. Where the order of loads does not matter,
 * a test turns Immediate on before creating its views. A created view lives until its handle is
 * disposed, which a test does itself or leaves to the rig's group.
 */
using System.Numerics;
using Platform.UI;
using R3;
using Tests.Data.Network;
using UI.Rewards;
using UI.Windows;

namespace Tests.ui.rewards;

public class RewardViewFactoryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the rig's switches, pending
    /// loads and group start afresh and one case cannot leak into the next.
    /// </summary>
    private readonly RewardRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The backplate defaults to Static, so a wardrobe or hub model made from an id alone also
    /// waits for its rarity preset, not just for its icon.
    /// </summary>
    private IRewardModel Model(string impactId, RewardBackplateType backplate = RewardBackplateType.Static) =>
        _rig.Models.CreateRewardFromImpact(impactId, backplate, 1);

    /// <summary>
    /// The pin has no Shop row because that pair is refused, which the next test covers. "box" and
    /// "random" are different impacts that share one view type.
    /// </summary>
    [Theory]
    [InlineData("money", RewardPlaceType.Common, typeof(RewardMoneyView))]
    [InlineData("wardrobe", RewardPlaceType.Common, typeof(RewardCustomizationView))]
    [InlineData("booster", RewardPlaceType.Common, typeof(RewardBoosterView))]
    [InlineData("hub", RewardPlaceType.Common, typeof(RewardHubCustomizationView))]
    [InlineData("pin", RewardPlaceType.Common, typeof(RewardPinView))]
    [InlineData("box", RewardPlaceType.Common, typeof(RewardImpactBoxView))]
    [InlineData("random", RewardPlaceType.Common, typeof(RewardImpactBoxView))]
    // The shop kit's places hold the kit window's rows.
    [InlineData("money", RewardPlaceType.Shop, typeof(ShopKitMoneyView))]
    [InlineData("wardrobe", RewardPlaceType.Shop, typeof(ShopKitCharacterCustomizationView))]
    [InlineData("booster", RewardPlaceType.Shop, typeof(ShopKitBoosterView))]
    [InlineData("hub", RewardPlaceType.Shop, typeof(ShopKitHubCustomizationView))]
    [InlineData("box", RewardPlaceType.Shop, typeof(ShopKitBoostBoxView))]
    public void A_model_and_place_choose_the_view_placed_at_the_anchor_until_disposed(string impactId, RewardPlaceType place, Type viewType)
    {
        var factory = _rig.Initialized();
        var anchor = new Widget("Anchor");

        // Immediate is off, so the loads this call starts are still waiting when the handle is
        // disposed below.
        var handle = factory.CreateAndAnchorRewardView(Model(impactId), anchor, out var view, place);

        Assert.IsType(viewType, view);
        Assert.Same(anchor, view.Anchor.Parent);
        Assert.Equal((Vector2.Zero, Vector2.One), (view.Anchor.Position, view.Anchor.Scale));
        handle.Dispose();
        Assert.True(view.Anchor.IsDestroyed);
        Assert.Empty(anchor.Children);
        // Nothing was released in this test, so an empty list means that disposing the handle also
        // withdrew the loads the view had started.
        Assert.Empty(_rig.PendingIds);
    }

    [Fact]
    public void A_pin_in_the_shop_and_a_factory_not_yet_initialised_are_refused()
    {
        // Uses the rig's factory directly instead of going through Initialized(), which is what
        // leaves it without its map of views.
        var early = Assert.Throws<InvalidOperationException>(() => _rig.Factory.CreateRewardView(Model("money"), RewardPlaceType.Common, out _));
        Assert.Contains("not initialised", early.Message);

        var factory = _rig.Initialized();
        // The message holds only the short type name. Model classes are nested in their views, as
        // RewardPinView.Model is, so the text says "Model" and not which view it belongs to.
        var pin = Assert.Throws<NotSupportedException>(() => factory.CreateRewardView(Model("pin"), RewardPlaceType.Shop, out _));
        Assert.Equal("Reward model of type Model is not supported.", pin.Message);

        // A boot's teardown empties the map, so a stale boot's views cannot be made.
        _rig.Group.Clear();
        // Money in the Common place is a supported pair, so this failure can only come from the
        // emptied map. That is why the exception is InvalidOperationException and not the
        // NotSupportedException of the pin.
        Assert.Throws<InvalidOperationException>(() => factory.CreateRewardView(Model("money"), RewardPlaceType.Common, out _));
    }

    [Fact]
    public void A_model_naming_a_missing_record_fails_and_leaves_nothing_under_the_anchor()
    {
        var factory = _rig.Initialized();
        var anchor = new Widget("Anchor");

        // The model is built by hand so that it can name an id the content lacks. The loadable
        // variant puts a wrapper around the view, so the checks below cover a leftover wrapper as
        // well as a leftover view.
        var error = Assert.Throws<InvalidOperationException>(() =>
            factory.CreateAndAnchorLoadableView(new RewardPinView.Model("pin_gone", true, 1), anchor, out _, RewardPlaceType.Common));

        Assert.Contains("pin_gone", error.Message);
        Assert.Empty(anchor.Children);
        Assert.Empty(_rig.PendingIds);
    }

    [Theory]
    // Money, pin and box count from zero, the booster from one: each is loaded by its one icon.
    [InlineData("money", RewardBackplateType.Static, new[] { "money_preset_tokens" })]
    [InlineData("booster", RewardBackplateType.Static, new[] { "booster_preset_drink" })]
    [InlineData("pin", RewardBackplateType.None, new[] { "pin_preset_health" })]
    [InlineData("box", RewardBackplateType.Static, new[] { "impact_box_preset_surprise" })]
    // Items without a backplate wait for the icon alone; with one, for the rarity's backplate too.
    [InlineData("wardrobe", RewardBackplateType.None, new[] { "customization_preset_hoodie" })]
    [InlineData("wardrobe", RewardBackplateType.Static, new[] { "rarity_preset_epic", "customization_preset_hoodie" })]
    [InlineData("hub", RewardBackplateType.Animated, new[] { "rarity_preset_epic", "hub_preset_sofa" })]
    public void Loaded_fires_once_a_frame_after_the_last_awaited_load(string impactId, RewardBackplateType backplate, string[] loads)
    {
        var factory = _rig.Initialized();
        _rig.Group.Add(factory.CreateRewardView(Model(impactId, backplate), RewardPlaceType.Common, out var view));
        var loaded = new Recorder<Unit>(view.Loaded);
        // Both sides are sorted because only the set of awaited ids matters here, not the order in
        // which the view asks for them.
        Assert.Equal(loads.Order(), _rig.PendingIds.Order());

        // Each pass pumps a frame before it releases the next id, so a signal that ignored a
        // pending load would show. For a static wardrobe the second pass runs with the rarity
        // loaded and the hoodie still waiting, and nothing may have fired.
        foreach (var id in loads)
        {
            _rig.Frame();
            Assert.Empty(loaded.Values);
            _rig.Release(id);
        }
        // Releasing the last id does not fire the signal by itself; it needs the next frame.
        Assert.Empty(loaded.Values);
        // One frame delivers the signal, and the second gives a wrong repeat the chance to appear
        // before the count is checked.
        _rig.Frame();
        _rig.Frame();

        Assert.Single(loaded.Values);
        Assert.True(loaded.IsCompleted);
    }

    [Fact]
    public void A_late_subscriber_to_loaded_still_gets_one_unit_a_frame_later()
    {
        // With Immediate on no release is needed, so the two frames below are enough for the view
        // to finish loading before anyone subscribes.
        _rig.Immediate = true;
        var factory = _rig.Initialized();
        _rig.Group.Add(factory.CreateRewardView(Model("money"), RewardPlaceType.Common, out var view));
        _rig.Frame();
        _rig.Frame();

        var late = new Recorder<Unit>(view.Loaded);
        // Subscribing does not replay the signal at once, even though loading is over; a late
        // subscriber waits for a frame like an early one.
        Assert.Empty(late.Values);
        _rig.Frame();

        Assert.Single(late.Values);
    }

    [Theory]
    [InlineData(RewardBackplateType.None, false, false)]
    [InlineData(RewardBackplateType.Static, true, false)]
    [InlineData(RewardBackplateType.Animated, true, true)]
    public void An_item_shows_its_rarity_backplate_and_glows_only_when_animated(RewardBackplateType backplate, bool plate, bool glowing)
    {
        _rig.Immediate = true;
        var factory = _rig.Initialized();

        _rig.Group.Add(factory.CreateRewardView(Model("wardrobe", backplate), RewardPlaceType.Common, out var wardrobe));
        _rig.Group.Add(factory.CreateRewardView(Model("hub", backplate), RewardPlaceType.Common, out var hub));

        // The two item views name their icon properties differently, so the tuples give them one
        // shape and the same checks run on both.
        foreach (var (view, icon, backplateWidget) in new[]
        {
            ((Widget)wardrobe.Anchor, ((RewardCustomizationView)wardrobe).CustomizationIconImage, ((RewardCustomizationView)wardrobe).Backplate),
            (hub.Anchor, ((RewardHubCustomizationView)hub).Icon, ((RewardHubCustomizationView)hub).Backplate),
        })
        {
            Assert.Equal(plate, backplateWidget != null);
            // The rarity colour on the icon's tile goes with the backplate: it is Epic for Static
            // and Animated, and null for None.
            Assert.Equal(plate ? RewardRig.Epic : null, icon.Tile.RarityColor);
            // With None there is no backplate widget at all, so the colour, glow and order checks
            // have nothing to look at.
            if (backplateWidget == null)
                continue;
            Assert.Equal(RewardRig.Epic, backplateWidget.Color);
            Assert.Equal(glowing, backplateWidget.Glow.Active);
            // Behind everything else of the view.
            Assert.True(backplateWidget.SortOrder < view.Children.Where(c => c != backplateWidget).Min(c => c.SortOrder));
        }
    }

    [Fact]
    public void Views_show_the_picture_their_preset_names_and_their_background_only_when_asked()
    {
        _rig.Immediate = true;
        var factory = _rig.Initialized();
        // Money and pin have a Background that is switched on or off by the same backplate
        // argument: None leaves it inactive here, and Static makes it active for the pin below.
        _rig.Group.Add(factory.CreateRewardView(Model("money", RewardBackplateType.None), RewardPlaceType.Common, out var money));
        _rig.Group.Add(factory.CreateRewardView(Model("pin", RewardBackplateType.Static), RewardPlaceType.Common, out var pin));
        _rig.Group.Add(factory.CreateRewardView(Model("random", RewardBackplateType.Static), RewardPlaceType.Common, out var random));

        var moneyView = (RewardMoneyView)money;
        Assert.Equal(("250", false, "icons/tokens_big"), (moneyView.MoneyAmountText.Text, moneyView.Background.Active, moneyView.MoneyIconImage.Sprite));
        var pinView = (RewardPinView)pin;
        Assert.Equal((true, "icons/pin_equipped"), (pinView.Background.Active, pinView.Icon.Sprite));
        // "random" uses the same view class as "box", so the picture is what tells the two apart.
        Assert.Equal("icons/random", ((RewardImpactBoxView)random).Icon.Sprite);
    }

    [Fact]
    public void A_preset_that_fails_to_load_leaves_the_icon_empty_and_still_counts()
    {
        _rig.Immediate = true;
        // Named before the view is created, because creation is what starts the load. Unlike a
        // missing record, which throws during creation, a missing preset counts as a finished
        // load, so whoever waits on Loaded is not left hanging.
        _rig.Missing.Add("booster_preset_drink");
        var factory = _rig.Initialized();

        _rig.Group.Add(factory.CreateRewardView(Model("booster"), RewardPlaceType.Common, out var view));
        var loaded = new Recorder<Unit>(view.Loaded);
        _rig.Frame();

        Assert.True(((RewardBoosterView)view).Icon.IsEmpty);
        Assert.Single(loaded.Values);
    }

    [Fact]
    public void A_loadable_view_spins_until_its_view_has_loaded()
    {
        var factory = _rig.Initialized();
        var anchor = new Widget("Anchor");
        _rig.Group.Add(factory.CreateAndAnchorLoadableView(Model("booster"), anchor, out var real, RewardPlaceType.Common));
        // The anchor receives only the wrapper. The out parameter is the inner view, which hangs
        // one level lower under the wrapper's ViewAnchor.
        var wrapper = Assert.IsType<RewardLoadableView>(Assert.Single(anchor.Children));
        Assert.Same(wrapper.ViewAnchor, real.Anchor.Parent);

        // A frame passes with the icon still pending, which shows that the spinner waits for the
        // load and not merely for time.
        _rig.Frame();
        Assert.True(wrapper.Spinner.Active);
        _rig.Release("booster_preset_drink");
        _rig.Frame();

        Assert.False(wrapper.Spinner.Active);
    }

    [Fact]
    public void A_loadable_view_disposed_before_its_icon_arrives_destroys_both_and_the_spinner_stays()
    {
        var factory = _rig.Initialized();
        var anchor = new Widget("Anchor");
        var handle = factory.CreateAndAnchorLoadableView(Model("booster"), anchor, out var real, RewardPlaceType.Common);
        var wrapper = (RewardLoadableView)anchor.Children[0];

        handle.Dispose();
        // The loads are released only after disposal, and two frames follow, so that a late result
        // would have every chance to reach the destroyed views.
        _rig.ReleaseAll();
        _rig.Frame();
        _rig.Frame();

        Assert.True(wrapper.IsDestroyed);
        Assert.True(real.Anchor.IsDestroyed);
        // The spinner is hidden when the inner view reports that it has loaded, so a spinner still
        // active shows that no such report arrived after disposal.
        Assert.True(wrapper.Spinner.Active);
        Assert.True(((RewardBoosterView)real).Icon.IsEmpty);
        Assert.Empty(anchor.Children);
    }

    [Fact]
    public void A_clickable_view_reports_its_presses_and_goes_with_the_view_it_holds()
    {
        _rig.Immediate = true;
        var factory = _rig.Initialized();
        // The press check needs a sized canvas, since HitTest looks for a widget by position and
        // the anchor has to hang under the canvas root.
        var canvas = new UiCanvas();
        canvas.Resize(new Vector2(1920, 1080));
        var anchor = canvas.Root.Add(new Widget("Anchor"));
        var handle = factory.CreateAndAnchorClickableRewardView(Model("hub"), anchor, out var clickable, RewardPlaceType.Common);
        var clicks = new Recorder<Unit>(clickable.ObserveClick);
        var loaded = new Recorder<Unit>(clickable.Loaded);
        // The out parameter is the clickable wrapper, so the view it holds has to be looked up
        // among its children.
        var held = Assert.IsType<RewardHubCustomizationView>(clickable.Anchor.Children.Single(c => c is RewardView));

        var wrapper = Assert.IsType<RewardClickableView>(clickable);
        Assert.Same(anchor, wrapper.Parent);
        // The held view never takes the press from the frame around it.
        Assert.Same(wrapper.Button, canvas.HitTest(held.WorldRect.Center));
        wrapper.Button.Click();
        _rig.Frame();
        handle.Dispose();
        // This press comes after disposal and must not be reported: of the two clicks only the
        // first is recorded.
        wrapper.Button.Click();

        Assert.Single(clicks.Values);
        Assert.Single(loaded.Values);
        Assert.True(held.IsDestroyed);
        Assert.Empty(anchor.Children);
    }

    [Fact]
    public void A_pin_with_its_skill_waits_for_both_icons_and_tints_the_translated_title()
    {
        // The view is built and initialised directly, without the factory, so the test disposes
        // the group returned by Init itself.
        var view = new RewardImpactBoxPinView();
        using var group = view.Init(new RewardPinView.Model("pin_health", true, 1), _rig);
        var loaded = new Recorder<Unit>(view.Loaded);
        Assert.Equal("Health", view.SkillTitle.Text);

        _rig.Release("pin_preset_health");
        _rig.Frame();
        // Two frames pass with the pin's icon loaded and the skill's still pending, so one
        // finished icon is not enough to fire.
        _rig.Frame();
        Assert.Empty(loaded.Values);
        _rig.Release("skill_preset_health");
        _rig.Frame();

        Assert.Single(loaded.Values);
        Assert.Equal(("icons/pin_equipped", "icons/health"), (view.PinIcon.Sprite, view.SkillIcon.Sprite));
        // The cast makes the expected value nullable like the tile's RarityColor, so that the two
        // tuples have the same type.
        Assert.Equal((RewardRig.Health, (global::Platform.Rendering.Rgba?)RewardRig.Health), (view.SkillTitle.Color, view.SkillIcon.Tile.RarityColor));
    }

    [Fact]
    public void A_view_given_a_model_of_another_kind_names_both()
    {
        var error = Assert.Throws<InvalidCastException>(() => new RewardMoneyView().Init(new RewardPinView.Model("pin_health", true, 1), _rig));
        Assert.Contains("RewardMoneyView", error.Message);
    }
}
