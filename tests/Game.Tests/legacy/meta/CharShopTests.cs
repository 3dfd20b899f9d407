/*
 * Exercises CharShopSystem, which dresses the figures of the menu, game, backpack, tribe and
 * first-choice screens and stores what the player picks. Open builds a MetaHub with three skins,
 * five figures, the shop and a journal system that writes down the skin hooks it receives. Most
 * tests raise a static GameContext event, then look at the preferences, the visible items and the
 * journal lines. Preferences passed to Open are written before the hub is built, so the systems
 * start from them.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;

namespace Tests.legacy;

/// <summary>
/// GameContext's events are static and reach whatever hub is live, so hubs must not overlap; xUnit
/// does not run classes of one collection in parallel.
/// </summary>
[Collection(LegacyHubCollection.Name)]
public class CharShopTests
{
    /// <summary>
    /// Turns each hook into one line, so a test can assert which hooks came, with what arguments
    /// and in what order.
    /// </summary>
    private sealed class Journal : SystemBase
    {
        public List<string> Lines { get; } = [];

        public override void OnSetCurrentSkin(int skin) => Lines.Add($"current {skin}");

        public override void OnSetChosenSkin(int skin) => Lines.Add($"chosen {skin}");

        public override void OnBuySkin(int skin) => Lines.Add($"buy {skin}");

        public override void OnSelectSkin() => Lines.Add("select");

        public override void OnSkinCusimization(SkinConfig skin, CustomizationItem item, int id) => Lines.Add($"custom {skin.id} {item} {id}");
    }

    private static MetaHub Open(Action<MetaHub>? stored = null)
    {
        var hub = new MetaHub();
        // Runs before any system exists, as a saved game would be present before start.
        stored?.Invoke(hub);
        // The lambda is only queued here and runs inside hub.Open, when hub.Game has been set;
        // reading hub.Game outside it would give null.
        hub.With(o =>
        {
            hub.Game.skinConfigs = hub.Skins(3);
            // Two hair defaults on skin 1: the later one wins, so tests expect hair 2 for this
            // skin and hair 0 for the others.
            hub.Game.skinConfigs[1].defaultItems = [new() { type = CustomizationItem.Hair, id = 1 }, new() { type = CustomizationItem.Hair, id = 2 }];
            var figures = new SceneObject("figures", o.Transform);
            var shop = new SceneObject("shop", o.Transform).AddComponent<CharShopSystem>();
            shop.gameContext = hub.Game;
            shop.menuAvatar = LegacyFigures.Dressable(figures.Transform, "menu", Vector3.Zero, Quaternion.Identity);
            shop.gameAvatar = LegacyFigures.Dressable(figures.Transform, "game", Vector3.Zero, Quaternion.Identity);
            shop.backpackAvatar = LegacyFigures.Dressable(figures.Transform, "backpack", Vector3.Zero, Quaternion.Identity);
            shop.tribeAvatar = LegacyFigures.Dressable(figures.Transform, "tribe", Vector3.Zero, Quaternion.Identity);
            shop.tutorialChar = LegacyFigures.Tutor(figures.Transform, "tutor", Vector3.Zero);
            shop.gameController = LegacyFigures.Controller("game");
            shop.tutorialController = LegacyFigures.Controller("tutorial");
            shop.skinColorMaterials = [.. LegacyFigures.SkinColors];
            shop.hairColorMaterials = [.. LegacyFigures.HairColors];
            // Added after the shop, so the shop handles each hook first. The line order expected
            // in the first-character test depends on it.
            new SceneObject("journal", o.Transform).AddComponent<Journal>().gameContext = hub.Game;
        });
        return hub.Open();
    }

    /// <summary>
    /// Single throws when no item of the kind is active or more than one is, so each call also
    /// checks that exactly one is shown. Inactive objects are searched too, and ActiveSelf looks at
    /// the item's own flag, so a hidden figure can be read as well.
    /// </summary>
    private static int Shown(CharComponent figure, CustomizationItem type) =>
        figure.SceneObject.GetComponentsInChildren<CustomItemComponent>(includeInactive: true)
            .Where(i => i.type == type && i.SceneObject.ActiveSelf).Select(i => i.id).Single();

    /// <summary>
    /// The rows wrap at three hairs, two jackets, four skin colours and five hair colours: hair 2 +
    /// 1 becomes 0, and hair colour 0 - 1 becomes 4.
    /// </summary>
    [Theory]
    [InlineData(CustomizationItem.Hair, 2, 1, 0)]
    [InlineData(CustomizationItem.Hair, 0, -1, 2)]
    [InlineData(CustomizationItem.Hair, 1, 1, 2)]
    [InlineData(CustomizationItem.Jacket, 1, 1, 0)]
    [InlineData(CustomizationItem.Jacket, 0, -1, 1)]
    [InlineData(CustomizationItem.SkinColor, 3, 1, 0)]
    [InlineData(CustomizationItem.HairColor, 0, -1, 4)]
    public void The_next_choice_wraps_round_the_kinds_choices(CustomizationItem item, int current, int direction, int expected)
    {
        using var hub = Open();
        Assert.Equal(expected, hub.Find<CharShopSystem>().GetNextItemId(item, current, direction));
    }

    [Fact]
    public void A_kind_without_choices_keeps_its_id_and_says_so()
    {
        using var hub = Open();
        var shop = hub.Find<CharShopSystem>();
        // An empty list leaves nothing to wrap round, so the id comes back unchanged and a warning
        // names the kind.
        shop.skinColorMaterials = [];
        Assert.Equal(2, shop.GetNextItemId(CustomizationItem.SkinColor, 2, 1));
        Assert.Contains(hub.Log.Warnings, l => l.Contains("SkinColor"));
    }

    [Fact]
    public void The_backpack_arrows_store_the_chosen_skins_next_item_and_dress_the_backpack_figure()
    {
        using var hub = Open(h => h.Preferences.SetInt("ChoosenSkin", 1));
        var shop = hub.Find<CharShopSystem>();
        var journal = hub.Find<Journal>();

        // Skin 1 starts at its default hair 2, so one step right wraps to 0. The fallback of -1 in
        // the read below tells a stored 0 from a missing key.
        GameContext.OnBackpackRightItem.Raise(CustomizationItem.Hair);
        Assert.Equal(0, hub.Preferences.GetInt("Customization_Skin_1_Hair", -1));
        Assert.Equal(0, Shown(shop.backpackAvatar!, CustomizationItem.Hair));

        // The hat has no default and starts at 0; two steps left go to 2 and then 1.
        GameContext.OnBackpackLeftItem.Raise(CustomizationItem.Hat);
        GameContext.OnBackpackLeftItem.Raise(CustomizationItem.Hat);
        Assert.Equal(1, hub.Preferences.GetInt("Customization_Skin_1_Hat", -1));
        Assert.Equal(1, Shown(shop.backpackAvatar!, CustomizationItem.Hat));
        // The choice is saved per skin, so the skin that was not chosen gets no key.
        Assert.False(hub.Preferences.HasKey("Customization_Skin_0_Hat"));
        Assert.Equal(["custom 1 Hair 0", "custom 1 Hat 2", "custom 1 Hat 1"], journal.Lines);
    }

    [Fact]
    public void A_figure_shows_the_last_default_of_each_kind_and_wears_the_skins_colours()
    {
        using var hub = Open();
        var shop = hub.Find<CharShopSystem>();
        var skin = hub.Game.skinConfigs[1];
        // Both ids lie past the end of their palettes and wrap: 5 in four skin colours gives 1,
        // and 7 in five hair colours gives 2.
        skin.SetItemId(CustomizationItem.SkinColor, 5);
        skin.SetItemId(CustomizationItem.HairColor, 7);

        shop.SetSkin(shop.tribeAvatar, 1);

        var figure = shop.tribeAvatar!;
        Assert.Equal(2, Shown(figure, CustomizationItem.Hair));
        Assert.Equal(0, Shown(figure, CustomizationItem.Hat));
        Assert.Equal(LegacyFigures.SkinColors[1], figure.skinRenderer!.Color);
        Assert.Equal(LegacyFigures.HairColors[2], figure.browsRenderer!.Color);
        // Collects hidden hair models as well, because the colour must already be right when
        // another one is switched on.
        var hair = figure.SceneObject.GetComponentsInChildren<CustomItemComponent>(includeInactive: true)
            .Where(i => i.type == CustomizationItem.Hair).Select(i => i.SceneObject.GetComponent<PrimitiveRenderer>()!.Color);
        Assert.All(hair, c => Assert.Equal(LegacyFigures.HairColors[2], c));
    }

    [Fact]
    public void Choosing_the_first_character_buys_and_selects_the_current_skin_in_order()
    {
        // Picks a skin other than 0, so buying the first skin by mistake would show in the checks
        // on isBought.
        using var hub = Open(h => h.Preferences.SetInt("CurrentSkin", 2));
        var journal = hub.Find<Journal>();

        GameContext.OnFirstCharacterChosen.Raise();

        Assert.True(hub.Game.skinConfigs[2].isBought);
        Assert.False(hub.Game.skinConfigs[0].isBought);
        Assert.True(hub.Game.FirstSkinChoosen);
        Assert.Equal(2, hub.Game.ChoosenSkin);
        // The shop handles the select before the journal sees it, and its nested raise runs to the end first.
        Assert.Equal(["buy 2", "chosen 2", "select"], journal.Lines);
    }

    [Fact]
    public void The_menu_shows_the_chosen_skin_as_the_current_one()
    {
        using var hub = Open(h =>
        {
            // The two values differ so that going to the menu has to change the current skin.
            h.Preferences.SetInt("ChoosenSkin", 1);
            h.Preferences.SetInt("CurrentSkin", 0);
        });
        var shop = hub.Find<CharShopSystem>();

        GameContext.ToMenu.Raise();

        Assert.Equal(1, hub.Game.CurrentSkin);
        Assert.Equal(2, Shown(shop.menuAvatar!, CustomizationItem.Hair));
        Assert.Equal(["current 1"], hub.Find<Journal>().Lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_load_puts_the_tutorial_or_the_dressed_game_figure_on_the_track(bool tutorial)
    {
        using var hub = Open(h => h.Preferences.SetInt("ChoosenSkin", 1));
        var shop = hub.Find<CharShopSystem>();
        // Set before the raise, because the level-load handler chooses the figure by this flag.
        hub.Game.isTutorial = tutorial;

        GameContext.OnLevelLoad.Raise(new LevelConfig(), DifficultyType.Easy);

        CharComponent expected = tutorial ? shop.tutorialChar! : shop.gameAvatar!;
        Assert.Same(expected, hub.Game.character);
        // Exactly one of the two figures is active: the other must be put away, or both would
        // stand on the track.
        Assert.Equal(tutorial, shop.tutorialChar!.SceneObject.ActiveSelf);
        Assert.Equal(!tutorial, shop.gameAvatar!.SceneObject.ActiveSelf);
        Assert.Same(tutorial ? shop.tutorialController : shop.gameController, expected.animator!.Controller);
        if (!tutorial)
            Assert.Equal(2, Shown(shop.gameAvatar, CustomizationItem.Hair));
    }

    [Fact]
    public void The_first_choice_entries_wear_their_own_skins()
    {
        using var hub = Open();
        var figures = new SceneObject("entries");
        // ToList builds the entries once; a lazy query would create new objects each time it was
        // enumerated, and the checks would look at figures the shop never dressed.
        var entries = Enumerable.Range(0, 2).Select(i =>
        {
            var entry = new SceneObject($"entry {i}", figures.Transform).AddComponent<FirstBuySkinElement>();
            entry.charComponent = LegacyFigures.Dressable(entry.Transform, $"figure {i}", Vector3.Zero, Quaternion.Identity);
            return entry;
        }).ToList();

        GameContext.InitFirstbuySkins.Raise(entries);

        // The position in the list picks the skin: entry 0 wears skin 0 with hair 0, entry 1 wears
        // skin 1 with its last default, hair 2.
        Assert.Equal(0, Shown(entries[0].charComponent!, CustomizationItem.Hair));
        Assert.Equal(2, Shown(entries[1].charComponent!, CustomizationItem.Hair));
    }
}
