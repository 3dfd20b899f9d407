using Controllers.Sound;
using Platform.Logging;
using R3;
using UI.Windows;
using UserContent;

namespace UserServices;

/// <summary>
/// Opens the info window a shop item needs, chosen by its impacts, and hands back a stream of the item id on each
/// press of that window's buy button. Money opens no window and answers the id at once; an item with nothing to
/// show answers an empty text at once.
/// </summary>
public sealed class ShopItemsInfoFactory
{
    private readonly ContentStorage _content;
    private readonly WindowsService _windowsService;
    private readonly SoundsController? _soundsController;

    public ShopItemsInfoFactory(ContentStorage content, WindowsService windowsService, SoundsController? soundsController)
    {
        _content = content;
        _windowsService = windowsService;
        _soundsController = soundsController;
    }

    public Observable<string> CreateWindow(string shopItemId, WindowsResolver resolver)
    {
        _soundsController?.HandleGameEvent(GameEventType.Shop_Show_Info_Window);
        var impacts = _content.GetShopItemById(shopItemId)?.impacts ?? [];
        var shown = impacts.Count(i => _content.GetImpactById(i.impactId)?.ImpactType != ImpactType.OfferReRoll);
        object? model = null;
        if (shown >= 2)
            model = resolver.GetShopKitInfoWindow(shopItemId);
        else
        {
            switch (_content.GetImpactById(impacts.FirstOrDefault()?.impactId)?.ImpactType)
            {
                case ImpactType.Booster:
                    model = resolver.GetShopBoosterInfoWindow(shopItemId);
                    break;
                case ImpactType.HubCustomization:
                case ImpactType.CharacterCustomization:
                    model = resolver.GetShopItemInfoWindow(shopItemId);
                    break;
                case ImpactType.OpenImpactBox:
                    model = resolver.GetShopBoostBoxInfoWindow(shopItemId);
                    break;
                case ImpactType.Money:
                    return Observable.Return(shopItemId);
                default:
                    return Observable.Return(string.Empty);
            }
        }
        _windowsService.Open(model);
        // Read right after opening: the window on top is the one just opened.
        if (_windowsService.CurrentWindow.CurrentValue is not IShopInfoWindow window)
        {
            Log.Error($"[ShopItemsInfoFactory] Unable to show the info window of {shopItemId}.");
            return Observable.Empty<string>();
        }
        return window.ContinuePurchase.Select(shopItemId, static (_, id) => id);
    }
}
