/*
 * Listens to the room's click areas and turns each emitted type into at most one window or flow.
 * The event and hub customization windows and the online battle go through the two collaborators
 * in the active model. The shop, wardrobe and coming-soon windows are built by the root's windows
 * resolver and opened by its windows service, so those paths check the resolver first and only log
 * an error when it is absent.
 */
using Controllers.Sound;
using Core;
using Platform.Logging;
using R3;
using UI.Windows;
using UserContent;

namespace Controllers.Hub;

/// <summary>Routes the clicks of the room's places to the windows and flows they open.</summary>
public sealed class HubClickController : DisposableBehaviour<HubClickController.Model>
{
    public const string ComingSoonKey = "UI_soon_00";
    public const string DirectShopSource = "direct_shop";

    public sealed record Model(ILobbyNavigationFactory NavigationFactory, IPvpRoutingController PvpRoutingController);

    /// <summary>The room's click areas, set in the scene.</summary>
    public List<HubClickArea> ClickAreas { get; } = [];

    protected override void OnInit()
    {
        // Runs once over the list, so an area must be in ClickAreas before initialisation to be
        // heard; the group holds the subscriptions.
        foreach (var area in ClickAreas)
            Group.Add(area.OnClickAsObservable().Subscribe(OnClick));
    }

    private void OnClick(HubClickType type)
    {
        switch (type)
        {
            case HubClickType.MusicBox:
                // The room does nothing when the window closes: it leaves the close stream to callers that wait for it.
                _ = ActiveModel.NavigationFactory.OpenEventWindow(EventTabType.RoadmapTab);
                break;
            case HubClickType.OnlineBattle:
                ActiveModel.PvpRoutingController.StartPvpRoutine();
                break;
            case HubClickType.CharacterCustomization:
                Raise(GameEventType.CharacterCustomizationWindow_US_OpenWindow);
                OpenWardrobe();
                break;
            case HubClickType.Shop:
                Raise(GameEventType.ShopWindow_US_OpenWindow);
                OpenShop();
                break;
            case HubClickType.HubCustomization:
                Raise(GameEventType.HubCustomizationWindow_US_OpenWindow);
                ActiveModel.NavigationFactory.OpenHubCustomizationWindow(HubCustomizationCategoryType.Furniture, string.Empty);
                break;
            case HubClickType.Clans:
            case HubClickType.Calories:
            case HubClickType.Achievements:
            case HubClickType.Events:
                // The four types above share this one message window.
                OpenComingSoon();
                break;
            default:
                // The rail-level pad belongs to the guided tutorial, which listens to it itself.
                break;
        }
    }

    /// <summary>
    /// Without a root or a sounds controller the event is dropped, and the click still goes on to
    /// its window.
    /// </summary>
    private void Raise(GameEventType type) => Root?.SoundsController?.HandleGameEvent(type);

    private void OpenShop()
    {
        // The pattern fails for a missing root as well as a missing resolver, which is why Root is
        // used unchecked below.
        if (Root?.WindowsResolver is not { } resolver)
        {
            Log.Error("[HubClickController] Unable to open the shop: the windows are not ready.");
            return;
        }
        Root.WindowsService.Open(resolver.GetShopWindowModel(ShopCategoryType.Bank, DirectShopSource));
    }

    private void OpenWardrobe()
    {
        // A missing root, a missing resolver and a null window model all end in the same logged
        // error.
        if (Root?.WindowsResolver?.GetCharacterCustomizationWindow() is not { } model)
        {
            Log.Error("[HubClickController] Unable to open the wardrobe: the windows are not ready.");
            return;
        }
        Root.WindowsService.Open(model);
    }

    private void OpenComingSoon()
    {
        // Held in a local so the check and the later uses see the same root.
        var root = Root;
        if (root?.WindowsResolver == null)
        {
            Log.Error("[HubClickController] Unable to open the coming-soon message: the windows are not ready.");
            return;
        }
        // With no localization service, or a null translation, the message shows the key itself,
        // "UI_soon_00".
        var text = root.LocalizationService?.Translate(ComingSoonKey) ?? ComingSoonKey;
        root.WindowsService.Open(root.WindowsResolver.GetGenericMessageWindowModel().AddDescription(text).AddConfirmButton());
    }
}
