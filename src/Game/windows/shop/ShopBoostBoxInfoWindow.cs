/*
 * Shows a shop item that opens a box: the name and icon come from the item, the description from
 * the box its first impact points to. ShopInfoWindow builds the frame and calls AwakeContent from
 * Awake and OpenContent from OnOpen.
 */
using Platform.UI;
using UserContent;
using UserServices;

namespace UI.Windows;

/// <summary>A box for sale: the shop item's name and icon and the box's description.</summary>
public sealed class ShopBoostBoxInfoWindow : ShopInfoWindow<ShopBoostBoxInfoWindow.Model>
{
    public sealed class Model(string shopItemId, ShopService shopService, ShopInfoDependencies dependencies)
        : ShopInfoWindowModel(shopItemId, shopService, dependencies);

    private UiLabel _descriptionText = null!;

    public UiLabel DescriptionText => _descriptionText;

    protected override void AwakeContent() => _descriptionText = ShopInfoLayout.Description(Card);

    /// <summary>
    /// A missing item or box leaves a null key, which Translate turns into an empty text.
    /// </summary>
    protected override void OpenContent(Model model, ShopItemContent? item)
    {
        var box = Content.GetImpactBoxById(FirstImpact(item)?.openImpactBox_impactBoxId);
        NameText.Text = Translate(item?.titleCode);
        _descriptionText.Text = Translate(box?.descriptionCode);
        ShowIcon(item?.preset);
    }
}
