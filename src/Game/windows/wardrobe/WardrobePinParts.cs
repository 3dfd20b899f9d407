using System.Numerics;
using Platform.UI;
using R3;
using UserContent;

namespace UI.Windows;

/// <summary>The wardrobe's pin tab and the outfit tab's pin slots, over the pin views.</summary>
/// <remarks>The tab is built once per wardrobe view; the slots live on the outfit tab's screen, so they show only with it.</remarks>
public sealed class WardrobePinParts(Func<PinTab.Model?> tabModel, UiTime time) : IWardrobePinParts
{
    private PinTab? _pinTab;
    private PinSlotsContainer? _slots;
    private Widget? _slotsHost;

    public PinTab? PinTab => _pinTab;

    public PinSlotsContainer? Slots => _slots;

    public Widget BuildPinTab(Widget parent)
    {
        var screen = parent.Add(new Widget("PinTab"));
        screen.Fill();
        var body = screen.Add(new Widget("PinTabBody"));
        body.Place(UiAnchor.TopLeft, new Vector2(250, HeaderMenuView.Height + 130), new Vector2(1540, 840));
        _pinTab = new PinTab(body, time);
        return screen;
    }

    public IDisposable InitPinTab(CharacterCustomizationWindow.Model model)
    {
        if (_pinTab == null || tabModel() is not { } tab)
            return Disposable.Empty;
        return _pinTab.Init(tab);
    }

    public IDisposable InitSlots(CharacterCustomizationWindow window, CharacterCustomizationWindow.Model model)
    {
        if (tabModel() is not { } tab)
            return Disposable.Empty;
        if (_slots == null || _slotsHost == null || _slotsHost.IsDestroyed)
        {
            var outfit = (CharacterOutfitTab)window.GetTargetTab(CharacterCustomizationWindow.TabType.Outfit)!;
            _slotsHost = outfit.Screen.Add(new Widget("PinSlots"));
            _slotsHost.Place(UiAnchor.TopLeft, new Vector2(60, HeaderMenuView.Height + 110), new Vector2(800, 480));
            _slots = new PinSlotsContainer(_slotsHost);
        }
        _slotsHost.Active = false;
        return _slots.Init(new PinSlotsContainer.Model(tab.User, tab.Content, tab.PinService, (rarity, skill, item, slot) =>
        {
            // A free slot leads to the pin tab preset for it.
            window.PinSlotsTransition(CharacterCustomizationWindow.TabType.Outfit, CharacterCustomizationWindow.TabType.Pin);
            _pinTab?.OutfitTransition(rarity, skill, item, slot);
        }, tab.Translate));
    }

    public void ActivateButtonsByOrder(CustomizationContent? record, string itemId)
    {
        // Hidden with no slots to show, so it never covers the preview's drag.
        if (_slotsHost != null)
            _slotsHost.Active = record != null;
        if (record == null)
            _slots?.DeactivateButtons();
        else
            _slots?.ActivateButtonsByOrder(record, itemId);
    }
}
