using System.Numerics;
using Platform.Logging;
using Platform.UI;
using UI.Rewards;
using UserContent;
using UserServices.Content;
using UserServices;

namespace UI.Windows;

/// <summary>A kit for sale: its name and icon and one row per kind of content, with how many of it the kit holds.</summary>
public sealed class ShopKitInfoWindow : ShopInfoWindow<ShopKitInfoWindow.Model>
{
    public sealed class Model(string shopItemId, ShopService shopService, ShopInfoDependencies dependencies)
        : ShopInfoWindowModel(shopItemId, shopService, dependencies);

    private readonly List<IRewardView> _items = [];
    private Widget _itemsParent = null!;

    public Widget ItemsParent => _itemsParent;

    /// <summary>The rows of the current opening, in the order of the kit's impacts.</summary>
    public IReadOnlyList<IRewardView> Items => _items;

    // Kept clear of the header, which draws above the windows.
    protected override Vector2 CardSize => new(1100, 780);

    protected override void AwakeContent()
    {
        Image.Place(UiAnchor.TopLeft, new Vector2(60, 40), new Vector2(110, 110));
        _itemsParent = Card.Add(new Widget("ItemsParent"));
        // A column that grows down from under the name.
        _itemsParent.Place(UiAnchor.Top, new Vector2(0, 140), new Vector2(ShopKitCell<RewardMoneyView.Model>.CellSize.X, 0));
    }

    protected override void OpenContent(Model model, ShopItemContent? item)
    {
        NameText.Text = Translate(item?.titleCode);
        ShowIcon(item?.preset);
        CreateItems(item?.impacts ?? []);
    }

    /// <summary>One row per impact id, in order of first appearance, its amount the number of times the kit holds it.</summary>
    public void CreateItems(IReadOnlyList<ImpactData> impacts)
    {
        _items.Clear();
        Disposables.Add(R3.Disposable.Create(_items.Clear));
        var dependencies = ActiveModel!.Dependencies;
        foreach (var group in impacts.GroupBy(i => i.impactId))
        {
            try
            {
                var reward = dependencies.RewardModels.CreateRewardFromImpact(group.Key, RewardBackplateType.Static, group.Count());
                Disposables.Add(dependencies.RewardViews().CreateAndAnchorRewardView(reward, _itemsParent, out var view, RewardPlaceType.Shop));
                _items.Add(view);
            }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
            {
                Log.Error($"[{nameof(ShopKitInfoWindow)}] Unable to show {group.Key} of {ActiveModel.ShopItemId}. Reason: {e.Message}");
            }
        }
        UiStack.Arrange(_itemsParent, vertical: true, 14);
    }
}
