/*
 * Lays the lobby's list views and a shop board out on one panel over a running game and saves the
 * result as a single picture. Snapshot waits for the lobby, takes the content, services and pool
 * from the game's root, then builds the views block by block with the local helpers Block and
 * List. Each view is added to the panel, initialised with a model, and its subscription goes into
 * a shared group while its loading switches go into a shared list. The picture is taken only when
 * that list has finished loading, and the group is disposed after it, while the game is still
 * running.
 */
using System.Numerics;
using Platform.UI;
using UI;
using UserContent;
using UserModels;

namespace Tests.Integration;

/// <summary>
/// A picture of the lobby's list views and a shop board in a real window, over the booted game's services and the
/// shipped content: the hub category tabs and hub items, wardrobe items with one worn, inventory boosters with the
/// active booster's card, the shop's category tabs and the boosters board. Runs only when SOLO_SNAPSHOTS names an
/// output folder (under Xvfb); skipped otherwise.
/// </summary>
public class HubViewSnapshots
{
    [SnapshotFact]
    public void The_lobby_cells_and_a_shop_board_are_saved_as_a_picture()
    {
        WindowedGame.SaveSnapshots(Snapshot);
    }

    private static async Task Snapshot(string folder)
    {
        await using var game = await WindowedGame.StartAsync("Hub view snapshots");
        var root = game.Root;
        // The root's content, resolver and user are read below without null checks, so the lobby
        // has to be reached first.
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        var content = root.Content!;
        var resolver = root.WindowsResolver!;
        var badges = resolver.GameNotificationsController!;
        var dependencies = root.RewardViewFactory.Dependencies!;
        var pool = root.GamePool;
        var time = game.Windows.Time;
        // Puts two each of the first three boosters into the client's user model, so the inventory
        // list has cells to show. It must run before that list's models are built from the same
        // inventory.
        root.User!.ApplyPatch(new UserModelPatch
        {
            boosterInventory = new UserBoosterInventoryPatch
            {
                items = [.. content.BoosterItems!.Take(3).Select(b => new UserBoosterInventoryPatch.Item { id = b.id, amount = 2 })],
            },
        });

        // The high sort order draws the panel over the lobby's own windows, and it fills the
        // canvas, so the lobby does not show through between the blocks.
        var board = game.Windows.Canvas.Root.Add(new UiPanel("HubViews", UiStyle.ScreenTop) { GradientBottom = UiStyle.ScreenBottom, SortOrder = 10_000, RaycastTarget = true });
        board.Fill();
        var group = new R3.CompositeDisposable();
        // Holds the loading switches of the cells built below; a view whose switch is not added
        // here could be photographed with its icon still missing.
        var loads = new List<LoadingSwitch>();

        // Places a caption and returns an empty area under it for the view. The caption is 34 high
        // and the area starts 38 below y: for y = 200 and height 230 the area spans 238 to 468,
        // just above the next block's caption at 470.
        Widget Block(string caption, float x, float y, Vector2 size)
        {
            var label = board.Add(new UiLabel("Caption", caption, 28) { Color = UiStyle.Accent, Style = UiFontStyle.Bold, Wrap = false, HorizontalAlign = TextAlign.Start });
            label.Place(UiAnchor.TopLeft, new Vector2(x, y), new Vector2(size.X, 34));
            var place = board.Add(new Widget("Place"));
            place.Place(UiAnchor.TopLeft, new Vector2(x, y + 38), size);
            return place;
        }

        // A horizontal list that fills the given area; it runs on the game's window time, like the
        // views around it.
        UiListScroller List(Widget place)
        {
            var list = place.Add(new UiListScroller(time, "List", vertical: false) { Spacing = 10 });
            list.Fill();
            return list;
        }

        var categories = content.HubCustomizationCategories!.Select(c => c.id).ToList();
        var strip = Block("Hub categories", 40, 10, new Vector2(860, 150)).Add(new HubCustomizationPanel(time, pool, () => new HubCustomizationCategoryView(dependencies)));
        strip.Fill();
        // The second category is the selected one, so the content needs at least two. Views is
        // read after Init, once the tabs for the model exist.
        group.Add(strip.Init(new HubCustomizationPanel.Model(categories, categories[1], resolver.HubCategoryHandler!)));
        loads.AddRange(strip.Views.Select(v => v.Loading));

        var hub = new HubCustomizationScroller(List(Block("Hub items", 40, 200, new Vector2(860, 230))), () => new HubCustomizationScrollerView(dependencies));
        group.Add(hub.Init([.. content.HubCustomizationItems!.Take(4).Select(i => new HubCustomizationScrollerView.Model(i.id!, badges))]));
        loads.AddRange(hub.GetActiveItems().Select(c => c.Loading));

        var wardrobe = new CharacterCustomizationScroller(List(Block("Wardrobe items (the first worn)", 40, 470, new Vector2(860, 230))), () => new CharacterCustomizationScrollerView(dependencies));
        // The flag i == 0 marks only the first item as worn, so the picture shows both states side
        // by side.
        group.Add(wardrobe.Init([.. content.Customizations!.Take(4).Select((c, i) => new CharacterCustomizationScrollerView.Model(c.id!, i == 0, badges))]));
        loads.AddRange(wardrobe.GetActiveItems().Select(c => c.Loading));

        var boosters = new BoosterInventoryScroller(List(Block("Inventory boosters and the active one", 40, 740, new Vector2(440, 230))), () => new BoosterInventoryScrollerView(dependencies));
        // The rows come from the user model, and so show the three boosters patched in above.
        group.Add(boosters.Init([.. root.User.BoosterInventoryModel.Items.Select(i => new BoosterInventoryScrollerView.Model(i, badges))]));
        loads.AddRange(boosters.GetActiveItems().Select(c => c.Loading));
        var active = board.Add(new BoosterInventoryActiveView(dependencies));
        // As small as its text stays readable on a 1024x768 screen, clear of the shop's column.
        active.Place(UiAnchor.TopLeft, new Vector2(495, 790), BoosterInventoryActiveView.CardSize);
        active.Scale = new Vector2(0.76f);
        // The card is built from a booster id alone, so no booster has to be activated for the
        // user first.
        group.Add(active.Init(new BoosterInventoryActiveView.Model(content.BoosterItems![0].id!)));
        loads.Add(active.Loading);

        var shopTabs = Block("Shop categories and the boosters board", 980, 10, new Vector2(920, 120)).Add(new ShopWindowPanel(time, pool, () => new ShopWindowPanelView(dependencies)));
        shopTabs.Fill();
        var shopCategories = content.ShopCategories!.Select(c => c.id).ToList();
        group.Add(shopTabs.Init(new ShopWindowPanel.Model(shopCategories, ShopCategoryType.Boosters)));
        loads.AddRange(shopTabs.Views.Select(v => v.Loading));

        var shop = resolver.ShopService!;
        var shopBoard = board.Add(new ShopWindowBoardView(dependencies, pool));
        shopBoard.Place(UiAnchor.TopLeft, new Vector2(980, 180), new Vector2(1100, 1000));
        // At this scale the 1100 by 1000 board is drawn 924 by 840, close to the 920 width of the
        // tabs above it.
        shopBoard.Scale = new Vector2(0.84f);
        // Items and packs share this cell model; only offers have a model of their own.
        ShopWindowItemView.Model Item(string id) => new(id, shop);
        // Packs of the boosters category come first, followed by the customization packs, which
        // fills out the pack row with a second category.
        group.Add(shopBoard.Init(new ShopWindowBoardView.Model(
            [.. content.GetShopItemsFromCategory(ShopCategoryType.Boosters).Select(Item)],
            [.. content.GetShopPacksFromCategory(ShopCategoryType.Boosters).Concat(content.GetShopPacksFromCategory(ShopCategoryType.Customization)).Select(Item)],
            // One offer block, as much as the board's room on the screen holds.
            [.. content.ShopOffers!.Take(1).Select(o => new ShopWindowOfferView.Model(o.id!, shop))])));
        shopBoard.Appear();
        // Offers are nested one level deeper: each offer view has its own list of cells, so these
        // are flattened before their switches are added.
        loads.AddRange(shopBoard.PackView.Views.Concat(shopBoard.ItemView.Views).Concat(shopBoard.OfferView.Views.SelectMany(o => o.ListView.Views)).Select(c => c.Loading));

        // The && skips the increment while something is still loading, so this counts only checks
        // made with everything loaded. The test sees 0 to 60 fail and 61 pass, which makes the
        // wait end on the 62nd such check.
        var frames = 0;
        // Every icon in, then a second more for the tabs and the board to fade in.
        await game.RunUntilAsync(() => loads.All(l => !l.IsLoading) && frames++ > 60, "every icon of the hub views");
        SoloBattleSnapshots.Save(game.Host, folder, "hub-views.png");
        // Ends the views' subscriptions before the game itself is disposed at the end of the
        // method.
        group.Dispose();
    }
}
