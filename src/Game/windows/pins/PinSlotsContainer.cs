/*
 * Shows the pin slots of one clothing item and lets the player fill, change or empty them. The
 * constructor builds the slot widgets and a hidden pop-up, and OnInit subscribes to their buttons
 * and to the user's pin placements. ActivateButtonsByOrder binds the widgets to an item, and a
 * placement change runs it again for the item kept in _itemId. Clicks go through TogglePinTab,
 * which sends a free slot to the OpenPinTab callback and an occupied one to the pop-up. From there
 * the player either returns to the free-slot path to change the pin or has PinService remove it.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using R3;
using UserContent;
using UserModels;
using UserServices;

namespace UI.Windows;

/// <summary>
/// The pin slots of the outfit item the wardrobe shows: a free slot leads to the pin tab for its skill and rarity,
/// an occupied one opens the remove pop-up.
/// </summary>
public sealed class PinSlotsContainer : DisposableView<PinSlotsContainer.Model>
{
    /// <summary>
    /// The number of widgets built once in the constructor; an item with more pin slots shows only
    /// its first three.
    /// </summary>
    public const int SlotWidgets = 3;

    /// <param name="OpenPinTab">Shows the pin tab for a free slot: rarity, skill, clothing item id and slot index.</param>
    public sealed record Model(UserModel User, ContentStorage Content, PinService PinService, Action<string, string, string, int> OpenPinTab,
        Func<string, string> Translate);

    private readonly List<Slot> _slots = [];
    /// <summary>
    /// Holds the change and remove handlers for the slot the pop-up shows. They are kept apart from
    /// Disposables because each opening of the pop-up replaces them.
    /// </summary>
    private readonly CompositeDisposable _toggleDisposable = new();
    /// <summary>
    /// The id of the item shown, empty while there is none; slot clicks and redraws read it.
    /// </summary>
    private string _itemId = string.Empty;

    /// <summary>One slot widget: the pin's tile, the occupied and free looks, and the slot's pin, instance and item.</summary>
    public sealed class Slot(UiButton button, PresetIconTile image, Widget activeSlot, Widget nonActiveSlot)
    {
        public UiButton Button => button;

        public PresetIconTile Image => image;

        public Widget ActiveSlot => activeSlot;

        public Widget NonActiveSlot => nonActiveSlot;

        /// <summary>
        /// The pin record matching the slot's own rarity and skill, not the pin placed in it; empty
        /// when no record matches.
        /// </summary>
        public string PinId { get; internal set; } = string.Empty;

        /// <summary>
        /// The placed pin's instance. Empty means the slot is free, and TogglePinTab chooses its
        /// path by this.
        /// </summary>
        public string InstanceId { get; internal set; } = string.Empty;

        public int SlotIndex { get; internal set; }
    }

    public PinSlotsContainer(Widget root)
    {
        Root = root;
        for (var i = 0; i < SlotWidgets; i++)
        {
            var button = root.Add(new UiButton("PinSlot" + i, new Rgba(0.12f, 0.09f, 0.3f)) { CornerRadius = 60, BorderColor = UiStyle.CardBorder, BorderThickness = 4 });
            // The slots form a column 130 wide at heights 0, 150 and 300, which keeps them clear
            // of the pop-up starting at 160.
            button.Place(UiAnchor.TopLeft, new Vector2(0, i * 150), new Vector2(130, 130));
            var free = button.Add(new UiPanel("Free", new Rgba(1, 1, 1, 0.08f)) { CornerRadius = 50 });
            free.Fill(10, 10, 10, 10);
            var occupied = button.Add(new UiPanel("Occupied", UiStyle.Accent.WithAlpha(0.35f)) { CornerRadius = 50 });
            occupied.Fill(10, 10, 10, 10);
            var image = button.Add(new PresetIconTile("PinImage"));
            image.Fill(24, 24, 24, 24);
            _slots.Add(new Slot(button, image, occupied, free));
        }
        UnequipPopUp = root.Add(new UiPanel("UnequipPopUp", UiStyle.CardTop) { GradientBottom = UiStyle.CardBottom, CornerRadius = 30, BorderColor = UiStyle.CardBorder, BorderThickness = 4, RaycastTarget = true });
        UnequipPopUp.Place(UiAnchor.TopLeft, new Vector2(160, 0), new Vector2(620, 480));
        UnequipImage = UnequipPopUp.Add(new PresetIconTile("UnequipImage"));
        UnequipImage.Place(UiAnchor.Top, new Vector2(0, 30), new Vector2(120, 120));
        RarityUnequipText = UnequipPopUp.Add(new UiLabel("Rarity", string.Empty, UiStyle.BodySize) { Style = UiFontStyle.Bold, Wrap = false });
        RarityUnequipText.Place(UiAnchor.Top, new Vector2(0, 160), new Vector2(560, 56));
        PinTypeText = UnequipPopUp.Add(new UiLabel("PinType", string.Empty, UiStyle.SmallSize) { Color = UiStyle.TextMuted, Wrap = false });
        PinTypeText.Place(UiAnchor.Top, new Vector2(0, 220), new Vector2(560, 44));
        ChangeButton = UiStyle.SecondaryButton(UnequipPopUp, string.Empty, new Vector2(260, 100), "ChangeButton");
        ChangeButton.Place(UiAnchor.Bottom, new Vector2(-150, -40), new Vector2(260, 100));
        AmountChangeText = ChangeButton.Add(new UiLabel("Amount", string.Empty, UiStyle.SmallSize) { Color = UiStyle.Accent, Wrap = false });
        AmountChangeText.Place(UiAnchor.Top, new Vector2(0, -40), new Vector2(260, 36));
        UnequipButton = UiStyle.PrimaryButton(UnequipPopUp, string.Empty, new Vector2(260, 100), "UnequipButton");
        UnequipButton.Place(UiAnchor.Bottom, new Vector2(150, -40), new Vector2(260, 100));
        AmountUnequipText = UnequipButton.Add(new UiLabel("Amount", string.Empty, UiStyle.SmallSize) { Color = UiStyle.Accent, Wrap = false });
        AmountUnequipText.Place(UiAnchor.Top, new Vector2(0, -40), new Vector2(260, 36));
        ExitUnequipPopUpButton = UiStyle.CloseButton(UnequipPopUp);
        UnequipPopUp.Active = false;
    }

    public Widget Root { get; }

    public IReadOnlyList<Slot> Slots => _slots;

    public UiPanel UnequipPopUp { get; }

    public PresetIconTile UnequipImage { get; }

    public UiLabel RarityUnequipText { get; }

    public UiLabel PinTypeText { get; }

    public UiLabel AmountUnequipText { get; }

    public UiLabel AmountChangeText { get; }

    public UiButton ChangeButton { get; }

    public UiButton UnequipButton { get; }

    public UiButton ExitUnequipPopUpButton { get; }

    protected override void OnInit()
    {
        // Clear rather than Dispose, so the set can be filled again after another initialisation;
        // a disposed set would at once dispose whatever is added to it.
        Disposables.Add(Disposable.Create(_toggleDisposable.Clear));
        for (var i = 0; i < _slots.Count; i++)
        {
            var slot = _slots[i];
            slot.SlotIndex = i;
            // The handler reads the slot's fields at the moment of the click, so a redraw needs no
            // new subscription.
            Disposables.Add(slot.Button.OnClick.Subscribe(_ => TogglePinTab(slot.InstanceId, _itemId, slot.SlotIndex, slot.PinId)));
        }
        Disposables.Add(ExitUnequipPopUpButton.OnClick.Subscribe(_ => UnequipPopUp.Active = false));
        ChangeButton.Label!.Text = ActiveModel!.Translate("UI_pins_change");
        UnequipButton.Label!.Text = ActiveModel.Translate("UI_pins_remove");
        // Each placement change redraws the slots of the item shown.
        Disposables.Add(ActiveModel.User.PinActiveModel.ObserveChange().Subscribe(_ =>
            ActivateButtonsByOrder(ActiveModel?.Content.GetCustomizationContentById(_itemId), _itemId)));
        // Starts with no slots and no item; a later ActivateButtonsByOrder call binds one.
        DeactivateButtons();
    }

    /// <summary>The item's pins by slot: for each slot, the first pin record of its rarity and skill.</summary>
    public static IReadOnlyList<PinContent?> GetItemContentSlots(ContentStorage content, CustomizationContent item) =>
        (item.pinSlots ?? []).Select(slot => content.Pins?.FirstOrDefault(p =>
            string.Equals(p.rarityId, slot.rarityId, StringComparison.Ordinal) && string.Equals(p.skillId, slot.skillId, StringComparison.Ordinal))).ToList();

    /// <summary>Fills the slots for an item; with none every slot hides.</summary>
    public void ActivateButtonsByOrder(CustomizationContent? item, string itemId)
    {
        if (item == null)
        {
            DeactivateButtons();
            return;
        }
        _itemId = itemId;
        var model = ActiveModel!;
        // A slot without a matching record stays in the list as null, so list position and slot
        // index remain equal.
        var pins = GetItemContentSlots(model.Content, item);
        for (var i = 0; i < _slots.Count; i++)
        {
            var slot = _slots[i];
            // For an item with two slots, widgets 0 and 1 show and widget 2 hides.
            slot.Button.Active = i < pins.Count;
            if (i < pins.Count)
                LoadImage(slot, itemId, pins[i], i);
        }
    }

    /// <summary>
    /// Also forgets the item and closes the pop-up, so neither refers to an item that is no longer
    /// shown.
    /// </summary>
    public void DeactivateButtons()
    {
        _itemId = string.Empty;
        foreach (var slot in _slots)
            slot.Button.Active = false;
        UnequipPopUp.Active = false;
    }

    /// <summary>
    /// Finds the user's placement for this item and slot index, then follows its instance through
    /// the inventory to the pin record. Click data and looks are both set from that result.
    /// </summary>
    private void LoadImage(Slot slot, string itemId, PinContent? pin, int index)
    {
        slot.PinId = pin?.id ?? string.Empty;
        var placement = ActiveModel!.User.PinActiveModel.Items.FirstOrDefault(p =>
            string.Equals(p.CustomizationId, itemId, StringComparison.Ordinal) && p.SlotIndex == index);
        // A placement without an instance id counts as a free slot, just like no placement.
        var occupied = !string.IsNullOrEmpty(placement?.InstanceId);
        var placed = occupied ? ActiveModel.Content.GetPinContentById(ActiveModel.User.PinInventoryModel.FindModelByInstanceId(placement!.InstanceId!)?.PinId) : null;
        // Falls back to the slot's own record when the slot is free or the placed pin cannot be
        // found. A free slot thus previews the wanted pin, dimmed to 0.45 and without a rarity
        // colour.
        slot.Image.PresetId = (placed ?? pin)?.preset;
        slot.Image.RarityColor = occupied ? PinTab.RarityColor(placed?.rarityId ?? pin?.rarityId) : null;
        slot.Image.Alpha = occupied ? 1 : 0.45f;
        slot.ActiveSlot.Active = occupied;
        slot.NonActiveSlot.Active = !occupied;
        // Emptied for a free slot, since an id left from an earlier pin would send the next click
        // to the pop-up.
        slot.InstanceId = occupied ? placement!.InstanceId! : string.Empty;
    }

    /// <summary>
    /// Serves slot clicks and the pop-up's change button. The pin id names the slot's own record,
    /// and if the content has none for it, nothing happens.
    /// </summary>
    public void TogglePinTab(string instanceId, string itemId, int slotIndex, string pinId)
    {
        var pin = ActiveModel!.Content.GetPinContentById(pinId);
        if (pin == null)
            return;
        if (instanceId.Length == 0)
            ProcessInactiveSlot(pin, itemId, slotIndex);
        else
            ProcessActiveSlot(instanceId, itemId, slotIndex, pinId);
    }

    private void ProcessInactiveSlot(PinContent pin, string itemId, int slotIndex)
    {
        UnequipPopUp.Active = false;
        ActiveModel!.OpenPinTab(pin.rarityId ?? string.Empty, pin.skillId ?? string.Empty, itemId, slotIndex);
    }

    private void ProcessActiveSlot(string instanceId, string itemId, int slotIndex, string pinId)
    {
        var model = ActiveModel!;
        // Looked up through the inventory, because the pin id passed in names the slot's record
        // and not the pin placed there.
        var placed = model.Content.GetPinContentById(model.User.PinInventoryModel.FindModelByInstanceId(instanceId)?.PinId);
        // Drops the handlers of the slot shown before; otherwise one click on remove would also
        // act on that slot's pin.
        _toggleDisposable.Clear();
        UnequipImage.PresetId = placed?.preset;
        UnequipImage.RarityColor = PinTab.RarityColor(placed?.rarityId);
        var rarity = model.Content.GetRarityContentById(placed?.rarityId);
        // Prefers the translated rarity title, then the bare rarity id, then an empty text.
        RarityUnequipText.Text = rarity?.titleCode is { } code ? model.Translate(code) : placed?.rarityId ?? string.Empty;
        RarityUnequipText.Color = PinTab.RarityColor(placed?.rarityId) ?? UiStyle.Text;
        PinTypeText.Text = placed == null ? string.Empty : PinTab.PinTypeName(placed.pinType);
        // Shown only: no request charges for placing or removing a pin.
        var amount = model.Content.CraftSettings?.equipMoneyAmount ?? string.Empty;
        AmountUnequipText.Text = amount;
        AmountChangeText.Text = amount;
        // The empty instance id takes the free-slot path on purpose: the pop-up hides and the pin
        // tab opens for the same item and slot. No removal is requested here.
        _toggleDisposable.Add(ChangeButton.OnClick.Subscribe(_ => TogglePinTab(string.Empty, itemId, slotIndex, pinId)));
        _toggleDisposable.Add(UnequipButton.OnClick.Subscribe(_ => UnEquip(instanceId)));
        UnequipPopUp.Active = true;
    }

    /// <summary>
    /// Sends the request and hides the pop-up without waiting for the reply. The slots are not
    /// touched here: they redraw when the user's placements change, and a failure is only logged.
    /// </summary>
    public void UnEquip(string instanceId)
    {
        Disposables.Add(ActiveModel!.PinService.PinUnEquip(instanceId).Subscribe(_ => { }, completion =>
        {
            if (completion.IsFailure)
                Platform.Logging.Log.Error($"[PinSlotsContainer] Unable to remove the pin {instanceId}. Reason: {completion.Exception.Message}");
        }));
        UnequipPopUp.Active = false;
    }
}
