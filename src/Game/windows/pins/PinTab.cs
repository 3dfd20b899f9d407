/*
 * Runs the inventory half of the pin tab and the state that the craft half shares with it.
 * Choosing a skill, an outfit slot or a finished request leads to RefreshInventory, which rebuilds
 * the cells; a frame later Snap positions them and Refresh fills the details and enables the
 * buttons. The skill category decides what is listed, the shown instance id is what the equip and
 * dissolve buttons act on, and the target slot comes from OutfitTransition. The constructor builds
 * the widgets, but ActiveModel is needed for nearly everything else, so Init has to come before
 * the other calls.
 */
using System.Numerics;
using Platform.Logging;
using Platform.Rendering;
using Platform.UI;
using R3;
using UI.Elements;
using UserContent;
using UserModels;
using UserServices;

namespace UI.Windows;

/// <summary>
/// The wardrobe's pin tab: the owned pins of one skill with the shown pin's details, placing it into the slot the
/// outfit tab chose, dissolving it into dust, and the craft bar (<see cref="CraftSkillTab"/>, <see cref="CraftRarityTab"/>).
/// </summary>
/// <remarks>
/// The host builds it over a widget of its own and initialises it each time the tab is shown. It shows nothing while
/// the developers' pin switch is off. After every pin reply it rebuilds its list and the shown pin.
/// </remarks>
public sealed partial class PinTab : DisposableView<PinTab.Model>
{
    /// <param name="Cheats">The developers' switches of this boot; the tab shows only while <c>PinTabMode</c> is on.</param>
    public sealed record Model(UserModel User, ContentStorage Content, PinService PinService, Func<UserServices.Cheats.CheatService?> Cheats,
        Func<string, string> Translate);

    /// <summary>
    /// Side of a square cell. Snap adds 20 between cells, so neighbours are 170 apart, and it
    /// scales the snapped cell by 1.2 to 180.
    /// </summary>
    public const int CellWidth = 150;

    /// <summary>
    /// Supplies the one-frame delay before a snap and the per-frame polling behind the craft
    /// button.
    /// </summary>
    private readonly UiTime _time;
    /// <summary>
    /// Lifetime of the current list's click handlers and pending snap, which is shorter than
    /// Disposables: RefreshPinScroller clears it on each rebuild within one Init.
    /// </summary>
    private readonly CompositeDisposable _pinScrollerDisposable = new();
    /// <summary>
    /// In the order of the listed ids; the position is the index that Snap and _snappedIndex use.
    /// </summary>
    private readonly List<(UiButton Button, string InstanceId)> _cells = [];
    /// <summary>
    /// Set by OnInit to the first skill, then by the skill buttons, an outfit transition or a
    /// crafted pin. A change shows once RefreshInventory has run.
    /// </summary>
    private string _skillCategory = string.Empty;
    /// <summary>
    /// Together with _currentSlotIndex this is the place a pin goes into. OutfitTransition sets
    /// both and OnInit does not reset them, so they outlast a new Init.
    /// </summary>
    private string _customizationId = string.Empty;
    private int _currentSlotIndex = -1;
    /// <summary>
    /// Emptied by each rebuild and filled by Refresh, so it is empty during the frame between the
    /// two, except after a craft, which sets it at once.
    /// </summary>
    private string _inventoryInstanceId = string.Empty;
    private int _snappedIndex = -1;

    /// <summary>
    /// The order matters: Root and the craft bar's widgets must exist before the choosers are
    /// created, since their constructors add children to them. No model is available yet, so texts
    /// stay empty here.
    /// </summary>
    public PinTab(Widget root, UiTime time)
    {
        _time = time;
        Root = root;
        BuildInventory(root);
        BuildCraftBar(root);
        SkillTab = new CraftSkillTab(this);
        RarityTab = new CraftRarityTab(this);
    }

    public Widget Root { get; }

    public CraftSkillTab SkillTab { get; }

    public CraftRarityTab RarityTab { get; }

    /// <summary>The switch between the inventory (on) and the craft bar (off).</summary>
    public ToggleButton PinToggleButton { get; private set; } = null!;

    public UiButton PinToggleWidget { get; private set; } = null!;

    /// <summary>
    /// The inventory side of the tab. PinState shows it exactly when CraftBar is hidden.
    /// </summary>
    public Widget OccupiedScrollerContainer { get; private set; } = null!;

    public Widget CraftBar { get; private set; } = null!;

    /// <summary>
    /// Holds the pin cells and shares its area with EmptyContainer; RefreshPinScroller shows one of
    /// the two.
    /// </summary>
    public Widget ScrollerContainer { get; private set; } = null!;

    public Widget EmptyContainer { get; private set; } = null!;

    public Widget SkillPanel { get; private set; } = null!;

    public UiButton LeftButton { get; private set; } = null!;

    public UiButton RightButton { get; private set; } = null!;

    public UiLabel RarityTypeText { get; private set; } = null!;

    public UiLabel SkillInventoryText { get; private set; } = null!;

    public UiLabel PinInventoryText { get; private set; } = null!;

    /// <summary>
    /// Interactable when a pin is shown and a target slot is known; see Refresh.
    /// </summary>
    public UiButton EquipButton { get; private set; } = null!;

    public UiButton RecycleButton { get; private set; } = null!;

    public Widget RecyclePopUp { get; private set; } = null!;

    public UiLabel RecycleRarityText { get; private set; } = null!;

    public UiLabel RecycleDustText { get; private set; } = null!;

    public UiButton DissolveButton { get; private set; } = null!;

    public UiButton CloseRecycleButton { get; private set; } = null!;

    public UiLabel DustText { get; private set; } = null!;

    /// <summary>The skill whose pins are listed.</summary>
    public string SkillCategory => _skillCategory;

    /// <summary>The pin shown in the details; empty when none.</summary>
    public string InventoryInstanceId => _inventoryInstanceId;

    /// <summary>The instance ids of the listed pins, in list order, and the index the list is snapped to (-1 while empty).</summary>
    public IReadOnlyList<string> ListedPins => _cells.Select(c => c.InstanceId).ToList();

    /// <summary>
    /// Position in ListedPins. It is -1 after a rebuild until the delayed Snap, even when the list
    /// has pins.
    /// </summary>
    public int SnappedIndex => _snappedIndex;

    /// <summary>One model per owned instance of the skill's pins: pin records in content order, instances in inventory order.</summary>
    public static IReadOnlyList<string> GetModelsForPinCategoryWithSkillId(UserModel user, ContentStorage content, string skillId) =>
        (content.Pins ?? [])
            .Where(p => p != null && string.Equals(p.skillId, skillId, StringComparison.Ordinal))
            .SelectMany(p => user.PinInventoryModel.Items.Where(i => string.Equals(i.PinId, p.id, StringComparison.Ordinal)))
            .Select(i => i.InstanceId ?? string.Empty)
            .ToList();

    protected override void OnInit()
    {
        var model = ActiveModel!;
        // A missing cheat service counts as off, because null == true is false. The value is read
        // once, so a switch flipped later takes effect at the next Init.
        var pinTabMode = model.Cheats()?.PinTabMode.CurrentValue == true;
        Root.Active = pinTabMode;
        if (!pinTabMode)
        {
            Log.Info("[PinTab] The pin switch is off: the pin tab stays hidden.");
            return;
        }
        // Starts on the content's first skill, whatever was listed at the previous showing.
        _skillCategory = model.Content.Skills?.FirstOrDefault()?.id ?? string.Empty;
        // Cleared, not disposed: the wardrobe initialises the tab again each time it opens it.
        Disposables.Add(Disposable.Create(_pinScrollerDisposable.Clear));
        // The choosers' lifetimes are added to the tab's, so they end together and can be
        // initialised again with it.
        Disposables.Add(SkillTab.Init(new CraftSkillTab.Model(this)));
        Disposables.Add(RarityTab.Init(new CraftRarityTab.Model(this)));
        InitDustView(model);
        Disposables.Add(PinToggleButton.Init(Unit.Default));
        // Lets a press on the toggle switch between the inventory and the craft bar for as long as
        // this Init lasts.
        Disposables.Add(PinToggleButton.StateProperty.Subscribe(PinState));
        InitSkillPanel(model);
        Disposables.Add(LeftButton.OnClick.Subscribe(_ => Snap(_snappedIndex - 1)));
        Disposables.Add(RightButton.OnClick.Subscribe(_ => Snap(_snappedIndex + 1)));
        // The fields are read at the moment of the click, so the handler uses the pin and slot
        // current then and not those of Init.
        Disposables.Add(EquipButton.OnClick.Subscribe(_ => OnEquipButtonClicked(_inventoryInstanceId, _customizationId, _currentSlotIndex)));
        Disposables.Add(DissolveButton.OnClick.Subscribe(_ => OnDissolveButtonClicked()));
        Disposables.Add(RecycleButton.OnClick.Subscribe(_ => OpenInventoryRecyclePopUp()));
        Disposables.Add(CloseRecycleButton.OnClick.Subscribe(_ => RecyclePopUp.Active = false));
        // Also translates the captions of the whole tab, through TranslateCaptions.
        InitCraftBar(model);
        // Hidden at this point, although Refresh and OutfitTransition go on writing its text.
        RarityTypeText.Active = false;
        SkillInventoryText.Active = true;
        PinInventoryText.Active = true;
        RecyclePopUp.Active = false;
        // Each showing starts on the inventory side. The direct PinState call sets the two
        // containers without relying on the toggle reporting a change.
        PinToggleButton.SetState(true);
        PinToggleButton.InitVisualState();
        PinState(true);
        // Last, because it uses the skill category set above and schedules the first snap.
        RefreshInventory();
    }

    /// <summary>The outfit tab's free slot: lists that slot's skill and preselects its rarity and skill for crafting.</summary>
    public void OutfitTransition(string rarity, string skillId, string itemId, int slotIndex)
    {
        // Stands until the snapped pin's own rarity replaces it a frame later; with an empty list
        // it remains.
        RarityTypeText.Text = rarity;
        // The category has to be set before RefreshInventory, and the item and slot before the
        // delayed Snap, whose Refresh uses them to decide on the equip button.
        _skillCategory = skillId;
        _customizationId = itemId;
        _currentSlotIndex = slotIndex;
        RefreshInventory();
        // Both calls try to show the price. With nothing chosen before, the rarity call finds no
        // skill and leaves "-"; the skill call then completes the pair and writes the price.
        RarityTab.FromOutfitTransition(rarity);
        SkillTab.FromOutfitTransition(skillId);
    }

    /// <summary>The item and slot the equip button places into; empty until an outfit transition.</summary>
    public (string CustomizationId, int SlotIndex) TargetSlot => (_customizationId, _currentSlotIndex);

    /// <summary>
    /// The two sides are always set to opposite values, so repeated calls with the same state
    /// change nothing.
    /// </summary>
    public void PinState(bool state)
    {
        OccupiedScrollerContainer.Active = state;
        CraftBar.Active = !state;
    }

    /// <summary>
    /// Rebuilds the list for the current skill. Without an id the middle pin is shown; with one,
    /// that pin is shown if it is listed.
    /// </summary>
    public void RefreshInventory(string? showInstanceId = null)
    {
        var model = ActiveModel!;
        RefreshPinScroller(GetModelsForPinCategoryWithSkillId(model.User, model.Content, _skillCategory), showInstanceId);
    }

    /// <summary>Lists the pins; the list snaps to the middle one (or the one asked for) a frame later.</summary>
    public void RefreshPinScroller(IReadOnlyList<string> instanceIds, string? showInstanceId = null)
    {
        // Cancels a snap still pending from the previous rebuild, which would otherwise move the
        // new list to an index worked out for the old one.
        _pinScrollerDisposable.Clear();
        foreach (var (button, _) in _cells)
            button.Destroy();
        _cells.Clear();
        _snappedIndex = -1;
        // Nothing is shown until the next snap, so the id is dropped and both buttons go off. A
        // press in between cannot act on a pin of the old list.
        _inventoryInstanceId = string.Empty;
        EquipButton.Interactable = false;
        RecycleButton.Interactable = false;
        // No snap is scheduled for an empty list, so the texts are set here; the skill name comes
        // from the category, as there is no pin to take it from.
        if (instanceIds.Count == 0)
        {
            EmptyContainer.Active = true;
            ScrollerContainer.Active = false;
            SkillInventoryText.Text = TranslateSkill(_skillCategory);
            PinInventoryText.Text = string.Empty;
            return;
        }
        EmptyContainer.Active = false;
        ScrollerContainer.Active = true;
        foreach (var instanceId in instanceIds)
        {
            // Null when the instance or its content record cannot be found; the cell is still
            // added, without a picture or rarity colour, so indexes keep matching the ids.
            var pin = PinOf(instanceId);
            // Starts invisible because the cell has no position yet. Snap places it and sets Alpha
            // to 1 in the same pass.
            var cell = ScrollerContainer.Add(new UiButton("Pin_" + instanceId, new Rgba(0.12f, 0.09f, 0.3f))
            {
                CornerRadius = 24, BorderColor = UiStyle.CardBorder, BorderThickness = 3, Alpha = 0,
            });
            var icon = cell.Add(new PresetIconTile("Icon") { PresetId = pin?.preset, RarityColor = RarityColor(pin?.rarityId) });
            icon.Fill(14, 14, 14, 14);
            // The cell's coming position, held in a variable of this pass so that its click
            // handler snaps to this cell and not to the last one.
            var index = _cells.Count;
            _pinScrollerDisposable.Add(cell.OnClick.Subscribe(_ => Snap(index)));
            _cells.Add((cell, instanceId));
        }
        // Stays -1 when no id was asked for or the id is not listed, for example after the pin has
        // left the inventory.
        var target = showInstanceId == null ? -1 : _cells.FindIndex(c => c.InstanceId == showInstanceId);
        // Of 6 cells the fallback is index 3, of 5 it is 2.
        var snapTo = target >= 0 ? target : _cells.Count / 2;
        _pinScrollerDisposable.Add(_time.NextFrame().Subscribe(_ => Snap(snapTo)));
    }

    // Wraps at both ends, as the list's arrows do.
    private void Snap(int index)
    {
        if (_cells.Count == 0)
            return;
        // Adding the count turns a negative remainder positive: left from the first of 3 cells
        // gives -1, then -1 + 3 = 2, the last one.
        _snappedIndex = ((index % _cells.Count) + _cells.Count) % _cells.Count;
        for (var i = 0; i < _cells.Count; i++)
        {
            var cell = _cells[i].Button;
            // Steps of 170 around the snapped cell: snapped to 1, cell 0 lies at -170 and cell 2
            // at 170.
            cell.Place(UiAnchor.Center, new Vector2((i - _snappedIndex) * (CellWidth + 20), 0), new Vector2(CellWidth, CellWidth));
            cell.Scale = i == _snappedIndex ? new Vector2(1.2f) : Vector2.One;
            cell.BorderColor = i == _snappedIndex ? UiStyle.Accent : UiStyle.CardBorder;
            cell.Alpha = 1;
        }
        // Ends each snap, so arrows, clicks and rebuilds all update the details through this one
        // call.
        Refresh(_cells[_snappedIndex].InstanceId);
    }

    /// <summary>Shows a pin's skill, rarity and kind.</summary>
    public void Refresh(string instanceId)
    {
        var pin = PinOf(instanceId);
        // From here on the equip and dissolve buttons act on this pin.
        _inventoryInstanceId = instanceId;
        RarityTypeText.Text = pin?.rarityId ?? string.Empty;
        SkillInventoryText.Text = TranslateSkill(pin?.skillId);
        PinInventoryText.Text = pin == null ? string.Empty : PinTypeName(pin.pinType);
        // A pin without a content record cannot be opened for dissolving, which matches the null
        // check in OpenInventoryRecyclePopUp.
        RecycleButton.Interactable = pin != null;
        // Slot 0 is a valid target and -1 stands for none, hence the comparison with zero.
        EquipButton.Interactable = pin != null && _customizationId.Length > 0 && _currentSlotIndex >= 0;
    }

    public void OnEquipButtonClicked(string instanceId, string customizationId, int slotIndex)
    {
        // Repeats the button's conditions because the method is public and can be called with
        // other arguments than the shown pin and slot.
        if (instanceId.Length == 0 || customizationId.Length == 0 || slotIndex < 0)
        {
            Log.Warning("[PinTab] Unable to place a pin: no pin is shown or no slot was chosen on the outfit tab.");
            return;
        }
        // Passes the id on so that the same pin stays shown after the rebuild, if it is still
        // listed.
        Run("place", ActiveModel!.PinService.PinEquip(instanceId, customizationId, slotIndex), instanceId);
    }

    /// <summary>The dissolve pop-up for the shown pin: its rarity and the dust its dissolve price yields.</summary>
    public void OpenInventoryRecyclePopUp()
    {
        var model = ActiveModel!;
        var pin = PinOf(_inventoryInstanceId);
        // Without a shown pin the pop-up is left as it is, so it does not open with empty details.
        if (pin == null)
            return;
        RecyclePopUp.Active = true;
        RecycleRarityText.Text = TranslateRarity(pin.rarityId);
        RecycleRarityText.Color = RarityColor(pin.rarityId) ?? UiStyle.Text;
        // The yield depends on the pin's skill and rarity, not on the single instance. A missing
        // dissolve price is shown as 0.
        var dust = model.Content.GetDissolveMoneyContentBySkillRarityMoneyId(pin.skillId, pin.rarityId, model.Content.Settings?.dustMoneyId);
        RecycleDustText.Text = (dust?.moneyAmount ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnDissolveButtonClicked()
    {
        if (_inventoryInstanceId.Length == 0)
            return;
        // The null id lets the list settle on its middle pin, since a dissolved pin can no longer
        // be shown.
        Run("dissolve", ActiveModel!.PinService.PinDissolve(_inventoryInstanceId), null);
        // These changes happen at once, without waiting for the reply. They also return the craft
        // bar to its craft button if it was still showing the after-craft pair.
        CraftLine.Active = true;
        AfterCraftButtons.Active = false;
        RecyclePopUp.Active = false;
    }

    // Every pin reply rebuilds the list and the shown pin: a pin that left the inventory has nothing left to show.
    private void Run<T>(string what, Observable<T> request, string? showInstanceId) =>
        Disposables.Add(request.Subscribe(_ => { }, completion =>
        {
            // The work sits in the completion callback, so it runs after success and failure
            // alike; a failed request is logged and the list is rebuilt all the same.
            if (completion.IsFailure)
                Log.Error($"[PinTab] Unable to {what} the pin. Reason: {completion.Exception.Message}");
            // RefreshInventory needs the model, so a completion that arrives without one is
            // ignored.
            if (ActiveModel != null)
                RefreshInventory(showInstanceId);
        }));

    /// <summary>
    /// Shows the dust balance once right away and again on each change of the player's moneys,
    /// until Disposables ends the subscription.
    /// </summary>
    private void InitDustView(Model model)
    {
        var dustId = model.Content.Settings?.dustMoneyId;
        // A player without a dust entry sees 0. The money id is taken from the settings once per
        // Init.
        void Show() => DustText.Text = (model.User.Moneys.Moneys.FirstOrDefault(m => m.Id == dustId)?.Amount ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Show();
        DustIcon.PresetId = model.Content.GetMoneyContentById(dustId)?.preset;
        Disposables.Add(model.User.Moneys.ObserveChange().Subscribe(_ => Show()));
    }

    private void InitSkillPanel(Model model)
    {
        // The buttons of the previous Init are still children of the panel and have lost their
        // click handlers with its Disposables. ToList copies the children so that destroying them
        // does not disturb the loop.
        foreach (var child in SkillPanel.Children.ToList())
            child.Destroy();
        var skills = model.Content.Skills ?? [];
        for (var i = 0; i < skills.Count; i++)
        {
            var skillId = skills[i].id ?? string.Empty;
            var button = UiStyle.SecondaryButton(SkillPanel, TranslateSkill(skillId), new Vector2(300, 84), "Skill_" + skillId);
            // Buttons 84 high at steps of 100 leave gaps of 16. The fifth ends at 4 * 100 + 84 =
            // 484, inside the panel's height of 500.
            button.Place(UiAnchor.TopLeft, new Vector2(0, i * 100), new Vector2(300, 84));
            button.Label!.FontSize = UiStyle.SmallSize;
            Disposables.Add(button.OnClick.Subscribe(_ => OnTiltButtonClickedGeneral(skillId)));
        }
    }

    /// <summary>
    /// Changes what is listed and nothing else: the target slot and the choices on the craft bar
    /// stay as they were.
    /// </summary>
    public void OnTiltButtonClickedGeneral(string skillId)
    {
        _skillCategory = skillId;
        RefreshInventory();
    }

    /// <summary>
    /// Goes from the instance to its inventory entry and from there to the content record, so two
    /// instances of one pin give the same record. Null if either step finds nothing.
    /// </summary>
    internal PinContent? PinOf(string instanceId)
    {
        var model = ActiveModel!;
        var owned = model.User.PinInventoryModel.FindModelByInstanceId(instanceId);
        return owned == null ? null : model.Content.GetPinContentById(owned.PinId);
    }

    /// <summary>
    /// Before the first Init there is no model, and the key itself is returned.
    /// </summary>
    internal string Translate(string key) => ActiveModel?.Translate(key) ?? key;

    /// <summary>
    /// Falls back from the translated title to the raw id, and from a null id to an empty text, so
    /// an unknown skill still shows something readable. Needs an active model, unlike Translate.
    /// </summary>
    internal string TranslateSkill(string? skillId)
    {
        var skill = ActiveModel!.Content.GetSkillContentById(skillId);
        return skill?.titleCode is { } code ? Translate(code) : skillId ?? string.Empty;
    }

    /// <summary>
    /// Same fallbacks as TranslateSkill, with the title taken from the rarity's content record.
    /// </summary>
    internal string TranslateRarity(string? rarityId)
    {
        var rarity = ActiveModel!.Content.GetRarityContentById(rarityId);
        return rarity?.titleCode is { } code ? Translate(code) : rarityId ?? string.Empty;
    }

    /// <summary>
    /// Ignores case, so "rare" and "Rare" both give the blue. Null or unparsable names give null,
    /// for which the text labels fall back to UiStyle.Text; a parsed value without an arm of its
    /// own gets the last colour.
    /// </summary>
    internal static Rgba? RarityColor(string? rarityId) =>
        Enum.TryParse<RarityType>(rarityId, ignoreCase: true, out var rarity)
            ? rarity switch
            {
                RarityType.Common => new Rgba(0.75f, 0.78f, 0.85f),
                RarityType.Uncommon => new Rgba(0.35f, 0.85f, 0.45f),
                RarityType.Rare => new Rgba(0.3f, 0.6f, 1f),
                RarityType.Legendary => new Rgba(1f, 0.7f, 0.15f),
                _ => new Rgba(0.8f, 0.4f, 1f),
            }
            : null;

    private PresetIconTile DustIcon { get; set; } = null!;

    /// <summary>
    /// Creates the inventory side, the toggle, the dust panel and the dissolve pop-up. Captions are
    /// left empty for TranslateCaptions to fill at Init.
    /// </summary>
    private void BuildInventory(Widget root)
    {
        PinToggleWidget = root.Add(new UiButton("PinToggle", new Rgba(0.08f, 0.06f, 0.2f)) { CornerRadius = 40, BorderColor = UiStyle.CardBorder, BorderThickness = 3 });
        PinToggleWidget.Place(UiAnchor.TopLeft, new Vector2(0, 0), new Vector2(560, 80));
        var knob = PinToggleWidget.Add(new UiImage("Knob") { CornerRadius = 32 });
        knob.Place(UiAnchor.Center, Vector2.Zero, new Vector2(272, 68));
        var on = PinToggleWidget.Add(new UiLabel("Inventory", string.Empty, UiStyle.SmallSize) { Style = UiFontStyle.Bold, Wrap = false });
        on.Place(UiAnchor.Left, new Vector2(10, 0), new Vector2(260, 68));
        var off = PinToggleWidget.Add(new UiLabel("Craft", string.Empty, UiStyle.SmallSize) { Style = UiFontStyle.Bold, Wrap = false });
        off.Place(UiAnchor.Right, new Vector2(-10, 0), new Vector2(260, 68));
        ToggleTexts = (on, off);
        // The chosen side's dark label sits on the knob: both knob colours are light enough for it.
        PinToggleButton = new ToggleButton(_time, PinToggleWidget, knob, on, off, UiStyle.TextDark, UiStyle.Text, UiStyle.Accent, UiStyle.Cyan, 136);

        var dust = root.Add(new UiPanel("DustView", new Rgba(0.05f, 0.04f, 0.14f, 0.9f)) { CornerRadius = 36, BorderColor = UiStyle.CardBorder, BorderThickness = 3 });
        dust.Place(UiAnchor.TopRight, Vector2.Zero, new Vector2(300, 76));
        DustIcon = dust.Add(new PresetIconTile("DustIcon"));
        DustIcon.Place(UiAnchor.Left, new Vector2(8, 0), new Vector2(60, 60));
        DustText = dust.Add(new UiLabel("DustAmount", "0", UiStyle.BodySize) { Style = UiFontStyle.Bold, Color = UiStyle.Accent, Wrap = false });
        DustText.Place(UiAnchor.Right, new Vector2(-20, 0), new Vector2(200, 60));

        // Starts below the toggle row, with the same margins as CraftBar, which takes its place
        // when the toggle is off.
        OccupiedScrollerContainer = root.Add(new Widget("Inventory"));
        OccupiedScrollerContainer.Fill(0, 110, 0, 0);
        SkillPanel = OccupiedScrollerContainer.Add(new Widget("SkillPanel"));
        SkillPanel.Place(UiAnchor.TopLeft, new Vector2(0, 10), new Vector2(300, 500));
        // Clips its children, since long lists run past it: at steps of 170, cells more than three
        // steps from the snapped one lie outside its width of 1000.
        var list = OccupiedScrollerContainer.Add(new UiPanel("List", new Rgba(0.05f, 0.04f, 0.14f, 0.6f)) { CornerRadius = 30, ClipsChildren = true });
        list.Place(UiAnchor.TopLeft, new Vector2(340, 10), new Vector2(1000, 240));
        ScrollerContainer = list.Add(new Widget("Scroller"));
        ScrollerContainer.Fill();
        EmptyContainer = list.Add(new Widget("Empty"));
        EmptyContainer.Fill();
        EmptyText = UiStyle.Body(EmptyContainer, string.Empty, "EmptyText");
        EmptyText.Fill(20, 0, 20, 0);
        LeftButton = UiStyle.SecondaryButton(OccupiedScrollerContainer, "<", new Vector2(80, 80), "LeftButton");
        LeftButton.Place(UiAnchor.TopLeft, new Vector2(340, 270), new Vector2(80, 80));
        RightButton = UiStyle.SecondaryButton(OccupiedScrollerContainer, ">", new Vector2(80, 80), "RightButton");
        // Aligns with the list's right edge: 1260 + 80 = 340 + 1000 = 1340.
        RightButton.Place(UiAnchor.TopLeft, new Vector2(1260, 270), new Vector2(80, 80));
        RarityTypeText = OccupiedScrollerContainer.Add(new UiLabel("RarityText", string.Empty, UiStyle.BodySize) { Style = UiFontStyle.Bold, Wrap = false });
        RarityTypeText.Place(UiAnchor.TopLeft, new Vector2(440, 250), new Vector2(800, 50));
        SkillInventoryText = OccupiedScrollerContainer.Add(new UiLabel("SkillText", string.Empty, UiStyle.BodySize) { Style = UiFontStyle.Bold, Color = UiStyle.Cyan, Wrap = false });
        SkillInventoryText.Place(UiAnchor.TopLeft, new Vector2(440, 290), new Vector2(800, 56));
        PinInventoryText = OccupiedScrollerContainer.Add(new UiLabel("PinTypeText", string.Empty, UiStyle.SmallSize) { Color = UiStyle.TextMuted, Wrap = false });
        PinInventoryText.Place(UiAnchor.TopLeft, new Vector2(440, 350), new Vector2(800, 44));
        EquipButton = UiStyle.PrimaryButton(OccupiedScrollerContainer, string.Empty, new Vector2(400, 100), "EquipButton");
        EquipButton.Place(UiAnchor.TopLeft, new Vector2(440, 420), new Vector2(400, 100));
        RecycleButton = UiStyle.SecondaryButton(OccupiedScrollerContainer, string.Empty, new Vector2(400, 100), "RecycleButton");
        RecycleButton.Place(UiAnchor.TopLeft, new Vector2(880, 420), new Vector2(400, 100));

        // Added to the root and not to the inventory container, so PinState does not affect it;
        // OnInit, the close button and a dissolve hide it.
        RecyclePopUp = root.Add(new UiPanel("RecyclePopUp", UiStyle.CardTop) { GradientBottom = UiStyle.CardBottom, CornerRadius = 30, BorderColor = UiStyle.CardBorder, BorderThickness = 4, RaycastTarget = true });
        RecyclePopUp.Place(UiAnchor.Center, new Vector2(0, 60), new Vector2(700, 420));
        RecycleCaption = UiStyle.Body(RecyclePopUp, string.Empty, "RecycleCaption");
        RecycleCaption.Place(UiAnchor.Top, new Vector2(0, 30), new Vector2(620, 60));
        RecycleRarityText = RecyclePopUp.Add(new UiLabel("RecycleRarity", string.Empty, UiStyle.BodySize) { Style = UiFontStyle.Bold, Wrap = false });
        RecycleRarityText.Place(UiAnchor.Top, new Vector2(0, 100), new Vector2(620, 60));
        RecycleDustText = RecyclePopUp.Add(new UiLabel("RecycleDust", string.Empty, UiStyle.TitleSize) { Style = UiFontStyle.Bold, Color = UiStyle.Accent, Wrap = false });
        RecycleDustText.Place(UiAnchor.Top, new Vector2(0, 170), new Vector2(620, 80));
        DissolveButton = UiStyle.PrimaryButton(RecyclePopUp, string.Empty, new Vector2(400, 100), "DissolveButton");
        DissolveButton.Place(UiAnchor.Bottom, new Vector2(0, -30), new Vector2(400, 100));
        CloseRecycleButton = UiStyle.CloseButton(RecyclePopUp);
    }

    /// <summary>
    /// Kept from BuildInventory so that TranslateCaptions can rewrite the toggle's two captions at
    /// each Init.
    /// </summary>
    private (UiLabel On, UiLabel Off) ToggleTexts { get; set; }

    private UiLabel EmptyText { get; set; } = null!;

    private UiLabel RecycleCaption { get; set; } = null!;

    // Captions follow the language of the moment they are shown.
    private void TranslateCaptions()
    {
        // Runs once per Init, from InitCraftBar, so a language change reaches these texts when the
        // tab is next initialised.
        ToggleTexts.On.Text = Translate("UI_pins_inventory");
        ToggleTexts.Off.Text = Translate("UI_pins_craft_tab");
        EmptyText.Text = Translate("UI_pins_empty");
        EquipButton.Label!.Text = Translate("UI_pins_equip");
        RecycleButton.Label!.Text = Translate("UI_pins_dissolve");
        DissolveButton.Label!.Text = Translate("UI_pins_dissolve");
        RecycleCaption.Text = Translate("UI_pins_dissolve_yield");
        TranslateCraftCaptions();
    }

    /// <summary>The pin type's name as words, its effects joined: "NoTriggerTrigger" reads "No trigger + trigger".</summary>
    public static string PinTypeName(PinType type) => type switch
    {
        PinType.NoTriggerTrigger => "No trigger + trigger",
        PinType.TriggerTrigger => "Trigger + trigger",
        PinType.NoTriggerNoTrigger => "No trigger + no trigger",
        PinType.Trigger => "Trigger",
        PinType.NoTrigger => "No trigger",
        _ => type.ToString(),
    };
}
