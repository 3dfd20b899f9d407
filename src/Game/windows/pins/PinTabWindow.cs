using System.Numerics;
using Platform.UI;
using R3;
using UserContent;

namespace UI.Windows;

/// <summary>
/// The pin tab and an outfit item's pin slots on a window of their own: the way tests and pictures reach them until
/// the wardrobe hosts both. A free slot switches the tab to that slot, as the wardrobe's outfit tab does.
/// </summary>
public sealed class PinTabWindow : AnimatedWindow<PinTabWindow.Model>
{
    /// <param name="CustomizationId">The outfit item whose slots show; none hides them.</param>
    public sealed record Model(PinTab.Model Tab, string? CustomizationId);

    private PinTab _pinTab = null!;
    private PinSlotsContainer _slots = null!;
    private UiLabel _itemTitle = null!;
    private UiButton _closeButton = null!;

    public PinTab PinTab => _pinTab;

    public PinSlotsContainer Slots => _slots;

    public UiButton CloseButton => _closeButton;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1840, 1000), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _closeButton = UiStyle.CloseButton(card);
        _itemTitle = card.Add(new UiLabel("ItemTitle", string.Empty, UiStyle.SmallSize) { Color = UiStyle.TextMuted, Wrap = false });
        _itemTitle.Place(UiAnchor.TopLeft, new Vector2(40, 40), new Vector2(200, 40));
        var slots = card.Add(new Widget("PinSlots"));
        slots.Place(UiAnchor.TopLeft, new Vector2(60, 110), new Vector2(800, 480));
        _slots = new PinSlotsContainer(slots);
        var tab = card.Add(new Widget("PinTab"));
        tab.Place(UiAnchor.TopLeft, new Vector2(250, 130), new Vector2(1540, 840));
        _pinTab = new PinTab(tab, Root.Time);
        // The remove pop-up sits over the tab.
        slots.SortOrder = 1;
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        var tab = model.Tab;
        Disposables.Add(_pinTab.Init(tab));
        Disposables.Add(_slots.Init(new PinSlotsContainer.Model(tab.User, tab.Content, tab.PinService, _pinTab.OutfitTransition, tab.Translate)));
        var item = tab.Content.GetCustomizationContentById(model.CustomizationId);
        _itemTitle.Text = item?.titleCode is { } code ? tab.Translate(code) : model.CustomizationId ?? string.Empty;
        // With the developers' switch off no slot shows, as on the wardrobe's outfit tab.
        if (tab.Cheats()?.PinTabMode.CurrentValue == true)
            _slots.ActivateButtonsByOrder(item, model.CustomizationId ?? string.Empty);
        else
            _slots.DeactivateButtons();
        Disposables.Add(_closeButton.OnClick.Subscribe(_ => Root.WindowsService.Close(this)));
    }
}
