/*
 * Builds and runs the pin tab's craft bar: two choosers for skill and rarity, a price panel, and
 * the buttons shown before and after a craft. A chooser's button rebuilds its pop-up list, the
 * list snaps to an item a frame later, and accepting that item stores the choice in PinTab, writes
 * the label and recomputes the price. The craft button follows those labels frame by frame, and a
 * craft's reply updates the inventory list that the other half of PinTab owns. BuildCraftBar has
 * to run before the choosers are constructed, because they take its widgets and labels in their
 * constructors.
 */
using System.Globalization;
using System.Numerics;
using Platform.Logging;
using Platform.Rendering;
using Platform.UI;
using R3;
using UserContent;

namespace UI.Windows;

public sealed partial class PinTab
{
    /// <summary>
    /// Empty means not chosen yet. SetCraftPrice and OnCraftButtonClicked read this pair of ids,
    /// while the craft button judges the two labels, so code that sets an id has to set the
    /// matching label as well.
    /// </summary>
    private string _craftSkillType = string.Empty;
    private string _craftRarityType = string.Empty;
    /// <summary>
    /// Read once per Init by InitCraftBar. CraftButtonObservable combines it with the labels: with
    /// both texts filled, 50 here enables the craft button and 0 keeps it off.
    /// </summary>
    private int _dustAtInit;

    /// <summary>
    /// Occupies the same rectangle as AfterCraftButtons, so the code that shows one of them hides
    /// the other.
    /// </summary>
    public Widget CraftLine { get; private set; } = null!;

    public Widget AfterCraftButtons { get; private set; } = null!;

    /// <summary>The craft button: interactable once a skill and a rarity are chosen and the player had dust when the tab opened.</summary>
    public UiButton AcceptCraftButton { get; private set; } = null!;

    public UiButton CraftAfterButton { get; private set; } = null!;

    public UiButton ClaimCraftButton { get; private set; } = null!;

    /// <summary>The chosen skill and rarity as the craft bar labels them; the craft button watches both.</summary>
    public UiLabel PinCraftSkillText { get; private set; } = null!;

    public UiLabel PinCraftRarityText { get; private set; } = null!;

    public UiLabel PinCraftDustText { get; private set; } = null!;

    public UiLabel PinCraftMoneyText { get; private set; } = null!;

    /// <summary>
    /// The id as content stores it, not the translated upper-case text that PinCraftSkillText
    /// shows.
    /// </summary>
    public string CraftSkillType => _craftSkillType;

    public string CraftRarityType => _craftRarityType;

    /// <summary>The last crafted pin; null until a craft's reply arrives.</summary>
    public UserServices.Network.NetworkProtocol.PinCraftResponse.Pin? PinResponse { get; private set; }

    /// <summary>
    /// Stores the id and nothing else. The label, icon and price are left to the caller, as
    /// CraftSkillTab.FromOutfitTransition does.
    /// </summary>
    internal void SetCraftSkill(string skillId) => _craftSkillType = skillId;

    /// <summary>
    /// Writes the same field as SetCraftSkill, but is callable from outside the assembly; it does
    /// not touch the label or the price either.
    /// </summary>
    public void SetSkillType(string skillId) => _craftSkillType = skillId;

    /// <summary>
    /// Stores the enum member's own name, so a rarity that was parsed from "rare" reaches the price
    /// lookup and the craft request as "Rare".
    /// </summary>
    public void SetRarityType(RarityType rarity) => _craftRarityType = rarity.ToString();

    /// <summary>Shows the craft price of the chosen pair once both are chosen; emits once when done.</summary>
    public Observable<Unit> SetCraftPrice()
    {
        var model = ActiveModel!;
        // With one half of the pair missing there is no price to look up, and the labels keep
        // their text, which is "-" after InitCraftBar.
        if (_craftRarityType.Length > 0 && _craftSkillType.Length > 0)
        {
            var settings = model.Content.Settings;
            PinCraftDustText.Text = Amount(model.Content.GetMoneyContentBySkillRarityMoneyId(_craftSkillType, _craftRarityType, settings?.dustMoneyId));
            PinCraftMoneyText.Text = Amount(model.Content.GetMoneyContentBySkillRarityMoneyId(_craftSkillType, _craftRarityType, settings?.tokensMoneyId));
        }
        // The labels are written when the method is called, not on subscription; the returned
        // observable merely reports that this is done.
        return Observable.Return(Unit.Default);
    }

    /// <summary>Whether the craft button may be pressed, on each change of the two watched labels.</summary>
    public Observable<bool> CraftButtonObservable() =>
        _time.EveryFrame
            .Select(_ => (PinCraftSkillText.Text, PinCraftRarityText.Text))
            .DistinctUntilChanged()
            .Select(texts => texts.Item1.Length > 0 && texts.Item2.Length > 0 && _dustAtInit != 0);

    /// <summary>Crafts the chosen pair; the after-craft buttons show once the reply's pin has arrived.</summary>
    public void OnCraftButtonClicked()
    {
        var model = ActiveModel!;
        // Take(1) ends the subscription after the first reply, and Disposables ties it to the
        // current Init, so a reply that arrives after the tab is torn down touches no widgets.
        Disposables.Add(model.PinService.PinCraft(_craftSkillType, _craftRarityType).Take(1).Subscribe(
            pin =>
            {
                PinResponse = pin;
                CraftLine.Active = false;
                AfterCraftButtons.Active = true;
                // The crafted pin is shown once its skill's list is rebuilt.
                _skillCategory = model.Content.GetPinContentById(pin.pinId)?.skillId ?? _skillCategory;
                // Needs _skillCategory to be set already, because the list is built from that
                // field. If the new instance is not among the listed pins, the list snaps to its
                // middle pin instead.
                RefreshInventory(pin.instanceId);
                // Must follow RefreshInventory, which empties this field and leaves it to next
                // frame's Snap to fill. Set before the call, the id would be lost for that frame.
                _inventoryInstanceId = pin.instanceId ?? string.Empty;
            },
            completion =>
            {
                // On failure the pin callback has not swapped the buttons, so the craft line stays
                // up and the same pair can be tried again.
                if (completion.IsFailure)
                    Log.Error($"[PinTab] Unable to craft the pin. Reason: {completion.Exception.Message}");
            }));
    }

    /// <summary>
    /// Returns to the craft button after a craft. The chosen skill, rarity and price are kept, so
    /// the same pair can be crafted again without opening a chooser.
    /// </summary>
    public void CraftAfter()
    {
        CraftLine.Active = true;
        AfterCraftButtons.Active = false;
    }

    /// <summary>
    /// Resets the bar for one showing of the tab. PinTab.OnInit calls it after both choosers are
    /// initialised, and its subscriptions live in Disposables, so they end with that Init.
    /// </summary>
    private void InitCraftBar(Model model)
    {
        // Ids and label texts are cleared together; a text left over from the previous showing
        // would count as a choice for the craft button while the id behind it is empty.
        _craftSkillType = string.Empty;
        _craftRarityType = string.Empty;
        PinCraftSkillText.Text = string.Empty;
        PinCraftRarityText.Text = string.Empty;
        PinCraftDustText.Text = "-";
        PinCraftMoneyText.Text = "-";
        PinResponse = null;
        // Set before the craft button subscription below, which reads it whenever the label pair
        // changes. Missing settings are looked up under an empty money id.
        _dustAtInit = model.User.Moneys.GetMoneyAmount(model.Content.Settings?.dustMoneyId ?? string.Empty);
        CraftLine.Active = true;
        AfterCraftButtons.Active = false;
        TranslateCaptions();
        // The stream polls per frame and passes on changed pairs, so the first pair after Init
        // always gets through; two empty texts switch the button off.
        Disposables.Add(CraftButtonObservable().Subscribe(enabled => AcceptCraftButton.Interactable = enabled));
        Disposables.Add(AcceptCraftButton.OnClick.Subscribe(_ => OnCraftButtonClicked()));
        Disposables.Add(CraftAfterButton.OnClick.Subscribe(_ => CraftAfter()));
        Disposables.Add(ClaimCraftButton.OnClick.Subscribe(_ =>
        {
            // Claiming makes no request: the pin is already in the reply, and this just turns to
            // the inventory. PinState sets two flags, so a second run through the toggle's
            // StateProperty subscription changes nothing.
            PinToggleButton.SetState(true);
            PinState(true);
        }));
    }

    /// <summary>
    /// Called by TranslateCaptions. The buttons are built with empty texts, so this is where their
    /// captions first appear.
    /// </summary>
    private void TranslateCraftCaptions()
    {
        AcceptCraftButton.Label!.Text = Translate("UI_pins_craft");
        CraftAfterButton.Label!.Text = Translate("UI_pins_craft_after");
        ClaimCraftButton.Label!.Text = Translate("UI_pins_claim");
        SkillTab.Translate();
        RarityTab.Translate();
    }

    /// <summary>
    /// A missing price reads "-" and a price of zero reads "0", so the two can be told apart. The
    /// invariant culture keeps the digits the same in all locales.
    /// </summary>
    private static string Amount(MoneyPair? pair) => pair == null ? "-" : pair.moneyAmount.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Creates the widgets without needing a model. PinTab's constructor calls it between
    /// BuildInventory and the creation of the choosers.
    /// </summary>
    private void BuildCraftBar(Widget root)
    {
        CraftBar = root.Add(new Widget("CraftBar"));
        // The 110 leaves room for the row at the top of the root, where the toggle is 80 high and
        // the dust panel 76.
        CraftBar.Fill(0, 110, 0, 0);
        SkillChooser = CraftBar.Add(new Widget("SkillChooser"));
        SkillChooser.Place(UiAnchor.TopLeft, new Vector2(0, 10), new Vector2(520, 300));
        RarityChooser = CraftBar.Add(new Widget("RarityChooser"));
        RarityChooser.Place(UiAnchor.TopLeft, new Vector2(560, 10), new Vector2(520, 300));
        // The two labels are created without a parent here; each chooser's constructor adds its
        // own to its button. They are PinTab members because the craft button watches them.
        PinCraftSkillText = new UiLabel("PinSkillTypeText", string.Empty, UiStyle.BodySize) { Style = UiFontStyle.Bold, Wrap = false };
        PinCraftRarityText = new UiLabel("PinRarityTypeText", string.Empty, UiStyle.BodySize) { Style = UiFontStyle.Bold, Wrap = false };

        var price = CraftBar.Add(new UiPanel("Price", new Rgba(0.05f, 0.04f, 0.14f, 0.8f)) { CornerRadius = 30, BorderColor = UiStyle.CardBorder, BorderThickness = 3 });
        price.Place(UiAnchor.TopLeft, new Vector2(1120, 10), new Vector2(400, 300));
        var dustIcon = price.Add(new PresetIconTile("DustPriceIcon") { PresetId = "money_preset_dust" });
        dustIcon.Place(UiAnchor.TopLeft, new Vector2(30, 50), new Vector2(70, 70));
        PinCraftDustText = price.Add(new UiLabel("PinCraftDustText", "-", UiStyle.TitleSize) { Style = UiFontStyle.Bold, Color = UiStyle.Accent, Wrap = false });
        PinCraftDustText.Place(UiAnchor.TopLeft, new Vector2(130, 40), new Vector2(240, 90));
        var tokensIcon = price.Add(new PresetIconTile("TokensPriceIcon") { PresetId = "money_preset_tokens" });
        tokensIcon.Place(UiAnchor.TopLeft, new Vector2(30, 170), new Vector2(70, 70));
        PinCraftMoneyText = price.Add(new UiLabel("PinCraftMoneyText", "-", UiStyle.TitleSize) { Style = UiFontStyle.Bold, Color = UiStyle.Accent, Wrap = false });
        PinCraftMoneyText.Place(UiAnchor.TopLeft, new Vector2(130, 160), new Vector2(240, 90));

        // Same position and size as AfterCraftButtons below, so the bar does not shift when one
        // replaces the other.
        CraftLine = CraftBar.Add(new Widget("CraftLine"));
        CraftLine.Place(UiAnchor.TopLeft, new Vector2(0, 360), new Vector2(1520, 120));
        AcceptCraftButton = UiStyle.PrimaryButton(CraftLine, string.Empty, new Vector2(480, 110), "AcceptCraftButton");
        AcceptCraftButton.Place(UiAnchor.Center, Vector2.Zero, new Vector2(480, 110));
        AfterCraftButtons = CraftBar.Add(new Widget("AfterCraftButtons"));
        AfterCraftButtons.Place(UiAnchor.TopLeft, new Vector2(0, 360), new Vector2(1520, 120));
        CraftAfterButton = UiStyle.SecondaryButton(AfterCraftButtons, string.Empty, new Vector2(480, 110), "CraftAfterButton");
        // Centres at -270 and 270 with a width of 480 put the buttons at -510 to -30 and 30 to
        // 510, which leaves a gap of 60 between them.
        CraftAfterButton.Place(UiAnchor.Center, new Vector2(-270, 0), new Vector2(480, 110));
        ClaimCraftButton = UiStyle.PrimaryButton(AfterCraftButtons, string.Empty, new Vector2(480, 110), "ClaimCraftButton");
        ClaimCraftButton.Place(UiAnchor.Center, new Vector2(270, 0), new Vector2(480, 110));
    }

    internal Widget SkillChooser { get; private set; } = null!;

    internal Widget RarityChooser { get; private set; } = null!;

    /// <summary>
    /// Lends the tab's clock to the choosers, which need it to delay their first snap by a frame.
    /// </summary>
    internal UiTime Time => _time;
}

/// <summary>One chooser of the craft bar: a button showing the choice and a pop-up list with arrows and an accept button.</summary>
public abstract class CraftChooser<TModel> : DisposableView<TModel>
{
    /// <summary>
    /// Holds what belongs to the current list: the cells' click handlers and the pending first
    /// snap. It is kept apart from Disposables because the list is rebuilt several times within one
    /// Init.
    /// </summary>
    private readonly CompositeDisposable _scrollerDisposable = new();
    /// <summary>
    /// A cell's position here is its index for Snap and SnappedIndex, so the order must match the
    /// ids given to RefreshScroller.
    /// </summary>
    private readonly List<(UiButton Cell, string ItemId)> _cells = [];
    private readonly string _captionKey;
    private readonly UiLabel _caption;

    /// <summary>
    /// Builds the chooser's button into parent and its pop-up into the tab's root, so Root has to
    /// be set and the craft bar built before this runs. Captions stay empty until Translate.
    /// </summary>
    protected CraftChooser(PinTab tab, Widget parent, UiLabel chosenLabel, string captionKey)
    {
        Tab = tab;
        _captionKey = captionKey;
        _caption = UiStyle.Body(parent, string.Empty, "Caption", UiStyle.SmallSize);
        _caption.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(520, 44));
        ChooseButton = parent.Add(new UiButton("ChooseButton", new Rgba(0.12f, 0.09f, 0.3f)) { CornerRadius = 30, BorderColor = UiStyle.CardBorder, BorderThickness = 3 });
        ChooseButton.Place(UiAnchor.TopLeft, new Vector2(0, 50), new Vector2(520, 240));
        ChosenIcon = ChooseButton.Add(new PresetIconTile("ChosenIcon"));
        ChosenIcon.Place(UiAnchor.Top, new Vector2(0, 20), new Vector2(120, 120));
        // The label comes from PinTab, so writing ChosenLabel.Text is also what tells the craft
        // button that a choice was made.
        ChosenLabel = ChooseButton.Add(chosenLabel);
        ChosenLabel.Place(UiAnchor.Bottom, new Vector2(0, -20), new Vector2(480, 60));

        // A child of the root and not of the craft bar, so switching the bar on or off does not
        // change the pop-up's own Active flag; OnInit, SetActivePopUp and Accept set it.
        PopUp = tab.Root.Add(new UiPanel("PopUp_" + captionKey, UiStyle.CardTop) { GradientBottom = UiStyle.CardBottom, CornerRadius = 30, BorderColor = UiStyle.CardBorder, BorderThickness = 4, RaycastTarget = true });
        PopUp.Place(UiAnchor.Center, new Vector2(0, 60), new Vector2(1100, 560));
        var list = PopUp.Add(new UiPanel("List", new Rgba(0.05f, 0.04f, 0.14f, 0.6f)) { CornerRadius = 24, ClipsChildren = true });
        list.Place(UiAnchor.Top, new Vector2(0, 40), new Vector2(900, 220));
        Scroller = list.Add(new Widget("Scroller"));
        Scroller.Fill();
        SnappedIcon = PopUp.Add(new PresetIconTile("SnappedIcon"));
        SnappedIcon.Place(UiAnchor.TopLeft, new Vector2(120, 290), new Vector2(90, 90));
        SnappedText = PopUp.Add(new UiLabel("SnappedText", string.Empty, UiStyle.BodySize) { Style = UiFontStyle.Bold, Wrap = false });
        SnappedText.Place(UiAnchor.Top, new Vector2(0, 300), new Vector2(600, 70));
        LeftButton = UiStyle.SecondaryButton(PopUp, "<", new Vector2(80, 80), "LeftButton");
        // The arrows sit level with the list: its middle is at 40 + 220 / 2 = 150, and theirs at
        // 110 + 80 / 2 = 150.
        LeftButton.Place(UiAnchor.TopLeft, new Vector2(30, 110), new Vector2(80, 80));
        RightButton = UiStyle.SecondaryButton(PopUp, ">", new Vector2(80, 80), "RightButton");
        RightButton.Place(UiAnchor.TopRight, new Vector2(-30, 110), new Vector2(80, 80));
        AcceptButton = UiStyle.PrimaryButton(PopUp, string.Empty, new Vector2(400, 100), "AcceptButton");
        AcceptButton.Place(UiAnchor.Bottom, new Vector2(0, -40), new Vector2(400, 100));
    }

    protected PinTab Tab { get; }

    public UiButton ChooseButton { get; }

    public PresetIconTile ChosenIcon { get; }

    public UiLabel ChosenLabel { get; }

    public UiPanel PopUp { get; }

    public Widget Scroller { get; }

    public PresetIconTile SnappedIcon { get; }

    public UiLabel SnappedText { get; }

    public UiButton LeftButton { get; }

    public UiButton RightButton { get; }

    public UiButton AcceptButton { get; }

    /// <summary>The ids the pop-up lists, in order, and the one it is snapped to (-1 while none).</summary>
    public IReadOnlyList<string> ListedItems => _cells.Select(c => c.ItemId).ToList();

    /// <summary>
    /// Stays -1 from a rebuild until the first Snap a frame later, and for as long as the list is
    /// empty.
    /// </summary>
    public int SnappedIndex { get; private set; } = -1;

    /// <summary>
    /// Null while nothing is snapped, which makes a press on the accept button in that frame do
    /// nothing.
    /// </summary>
    public string? SnappedItem => SnappedIndex >= 0 ? _cells[SnappedIndex].ItemId : null;

    internal void Translate()
    {
        _caption.Text = Tab.Translate(_captionKey);
        AcceptButton.Label!.Text = Tab.Translate("UI_pins_accept");
    }

    protected override void OnInit()
    {
        // Clear leaves the container usable for the next Init. A disposed CompositeDisposable
        // would dispose each new subscription as it is added, and the cells would no longer react
        // to clicks.
        Disposables.Add(Disposable.Create(_scrollerDisposable.Clear));
        Disposables.Add(LeftButton.OnClick.Subscribe(_ => Snap(SnappedIndex - 1)));
        Disposables.Add(RightButton.OnClick.Subscribe(_ => Snap(SnappedIndex + 1)));
        Disposables.Add(ChooseButton.OnClick.Subscribe(_ => SetActivePopUp(true)));
        Disposables.Add(AcceptButton.OnClick.Subscribe(_ =>
        {
            if (SnappedItem is { } item)
                Accept(item);
        }));
        // This label is also emptied by InitCraftBar; the icon is reset here alone, so skipping
        // this Init would leave the previous icon showing.
        ChosenLabel.Text = string.Empty;
        ChosenIcon.PresetId = null;
        PopUp.Active = false;
    }

    /// <summary>
    /// Overrides refill the list before they show the pop-up, so it reflects the content and
    /// inventory of that moment.
    /// </summary>
    public abstract void SetActivePopUp(bool active);

    /// <summary>
    /// Receives the snapped id. An override hands the choice to the tab and closes the pop-up.
    /// </summary>
    protected abstract void Accept(string itemId);

    /// <summary>
    /// Runs at the end of each Snap to preview the item in the pop-up. Nothing is chosen until
    /// Accept.
    /// </summary>
    protected abstract void OnSnapped(string itemId);

    /// <summary>
    /// Asked once per id while the list is being built. A null amount leaves out the cell's amount
    /// label.
    /// </summary>
    protected abstract (string? Preset, Rgba? Color, string? Amount) CellLook(string itemId);

    /// <summary>Rebuilds the pop-up list; it snaps to the middle item a frame later.</summary>
    protected void RefreshScroller(IReadOnlyList<string> itemIds)
    {
        // Comes first so that a snap still pending from an earlier rebuild cannot run against the
        // new cells with the old middle index.
        _scrollerDisposable.Clear();
        foreach (var (cell, _) in _cells)
            cell.Destroy();
        _cells.Clear();
        SnappedIndex = -1;
        if (itemIds.Count == 0)
            return;
        foreach (var itemId in itemIds)
        {
            var (preset, color, amount) = CellLook(itemId);
            var cell = Scroller.Add(new UiButton("Cell_" + itemId, new Rgba(0.12f, 0.09f, 0.3f)) { CornerRadius = 24, BorderColor = UiStyle.CardBorder, BorderThickness = 3 });
            var icon = cell.Add(new PresetIconTile("Icon") { PresetId = preset, RarityColor = color });
            icon.Fill(16, 16, 16, 40);
            if (amount != null)
            {
                var label = cell.Add(new UiLabel("Amount", amount, UiStyle.SmallSize) { Style = UiFontStyle.Bold, Wrap = false });
                label.Place(UiAnchor.Bottom, new Vector2(0, -6), new Vector2(140, 36));
            }
            // Taken before the cell is added, so it equals the cell's coming position. Being local
            // to the loop body, each click handler keeps its own value.
            var index = _cells.Count;
            _scrollerDisposable.Add(cell.OnClick.Subscribe(_ => Snap(index)));
            _cells.Add((cell, itemId));
        }
        // Integer division: 5 items give index 2, 4 items give 2 and a single item gives 0.
        var middle = _cells.Count / 2;
        _scrollerDisposable.Add(Tab.Time.NextFrame().Subscribe(_ => Snap(middle)));
    }

    /// <summary>
    /// The one place that positions cells, reached from the arrows, a cell click and the delayed
    /// first snap.
    /// </summary>
    private void Snap(int index)
    {
        if (_cells.Count == 0)
            return;
        // Wraps at both ends. The remainder of a negative number is negative in C#, hence the
        // added count: with 5 cells, -1 becomes -1 + 5 = 4, and 5 becomes 0.
        SnappedIndex = ((index % _cells.Count) + _cells.Count) % _cells.Count;
        for (var i = 0; i < _cells.Count; i++)
        {
            var cell = _cells[i].Cell;
            // Cells are 170 wide at steps of 190, with the snapped one in the centre. Snapped to
            // 2, cell 0 lies at -380 and cell 4 at 380.
            cell.Place(UiAnchor.Center, new Vector2((i - SnappedIndex) * 190, 0), new Vector2(170, 190));
            cell.BorderColor = i == SnappedIndex ? UiStyle.Accent : UiStyle.CardBorder;
        }
        OnSnapped(_cells[SnappedIndex].ItemId);
    }
}

/// <summary>The craft bar's skill chooser.</summary>
public sealed class CraftSkillTab(PinTab tab) : CraftChooser<CraftSkillTab.Model>(tab, tab.SkillChooser, tab.PinCraftSkillText, "UI_pins_choose_skill")
{
    public sealed record Model(PinTab PinTab);

    public override void SetActivePopUp(bool active)
    {
        // Refilled on closing as well as on opening, since the rebuild does not look at active.
        RefreshScroller(GetSkillsInContent());
        PopUp.Active = active;
    }

    /// <summary>
    /// A skill without an id is listed as an empty string; accepting it closes the pop-up and
    /// leaves the choice as it was.
    /// </summary>
    public IReadOnlyList<string> GetSkillsInContent() =>
        (Tab.ActiveModel!.Content.Skills ?? []).Select(s => s.id ?? string.Empty).ToList();

    protected override void OnSnapped(string itemId)
    {
        SnappedText.Text = Tab.TranslateSkill(itemId).ToUpperInvariant();
        SnappedIcon.PresetId = Tab.ActiveModel!.Content.GetSkillContentById(itemId)?.preset;
    }

    protected override void Accept(string itemId)
    {
        // Uses the same path as a choice from the outfit tab, so both set the id, label, icon and
        // price alike.
        FromOutfitTransition(itemId);
        PopUp.Active = false;
    }

    /// <summary>Chooses the skill without the pop-up; nothing for an empty id.</summary>
    public void FromOutfitTransition(string skillId)
    {
        if (string.IsNullOrEmpty(skillId))
            return;
        // The id goes in before SetCraftPrice at the end, which reads it from the tab.
        Tab.SetCraftSkill(skillId);
        ChosenLabel.Text = Tab.TranslateSkill(skillId).ToUpperInvariant();
        ChosenLabel.Color = UiStyle.Cyan;
        ChosenIcon.PresetId = Tab.ActiveModel!.Content.GetSkillContentById(skillId)?.preset;
        Tab.SetCraftPrice().Subscribe();
    }

    protected override (string? Preset, Rgba? Color, string? Amount) CellLook(string itemId) =>
        (Tab.ActiveModel!.Content.GetSkillContentById(itemId)?.preset, null, null);
}

/// <summary>The craft bar's rarity chooser, over the granules: a granule's rarity is the pin's.</summary>
public sealed class CraftRarityTab(PinTab tab) : CraftChooser<CraftRarityTab.Model>(tab, tab.RarityChooser, tab.PinCraftRarityText, "UI_pins_choose_rarity")
{
    public sealed record Model(PinTab PinTab);

    /// <summary>Opens only for a player who holds some granule.</summary>
    public override void SetActivePopUp(bool active)
    {
        // An entry whose amount is 0 does not count here, although it can be accepted once the
        // pop-up is open.
        var user = Tab.ActiveModel!.User;
        if (!user.GranuleInventoryModel.Items.Any(g => g.Amount > 0))
            return;
        RefreshScroller(GetGranulesInContent());
        PopUp.Active = active;
    }

    /// <summary>
    /// Lists the granules of the content, not just those the player holds; the amounts in the cells
    /// show the difference.
    /// </summary>
    public IReadOnlyList<string> GetGranulesInContent() =>
        (Tab.ActiveModel!.Content.Granules ?? []).Select(g => g.id ?? string.Empty).ToList();

    protected override void OnSnapped(string itemId)
    {
        var model = Tab.ActiveModel!;
        var granule = model.Content.GetGranuleContentById(itemId);
        // A granule never owned is listed but cannot be chosen; an entry of 0 can.
        AcceptButton.Interactable = model.User.GranuleInventoryModel.GetItemByGranuleId(itemId) != null;
        SnappedText.Text = (granule?.rarityId ?? string.Empty).ToUpperInvariant();
        SnappedText.Color = PinTab.RarityColor(granule?.rarityId) ?? UiStyle.Text;
        SnappedIcon.PresetId = granule?.preset;
    }

    protected override void Accept(string itemId)
    {
        // A granule that is missing or has an unknown rarity fails the parse, null included; the
        // pop-up then stays open and the earlier choice stands.
        var granule = Tab.ActiveModel!.Content.GetGranuleContentById(itemId);
        if (!Enum.TryParse<RarityType>(granule?.rarityId, ignoreCase: true, out var rarity))
            return;
        Choose(rarity, granule);
        PopUp.Active = false;
    }

    /// <summary>Chooses the rarity without the pop-up, through its first granule; nothing for an empty name.</summary>
    public void FromOutfitTransition(string rarityName)
    {
        if (string.IsNullOrEmpty(rarityName) || !Enum.TryParse<RarityType>(rarityName, ignoreCase: true, out var rarity))
            return;
        // Compares with the parsed name, ignoring case, so "rare" finds a granule marked "RARE".
        // With no match the rarity is still chosen, but without an icon.
        var granule = Tab.ActiveModel!.Content.Granules?.FirstOrDefault(g => string.Equals(g.rarityId, rarity.ToString(), StringComparison.OrdinalIgnoreCase));
        Choose(rarity, granule);
    }

    /// <summary>
    /// Shared end of both ways to choose. SetRarityType has to precede SetCraftPrice, and the label
    /// text is what the craft button reacts to.
    /// </summary>
    private void Choose(RarityType rarity, GranuleContent? granule)
    {
        Tab.SetRarityType(rarity);
        ChosenLabel.Text = rarity.ToString().ToUpperInvariant();
        ChosenLabel.Color = PinTab.RarityColor(rarity.ToString()) ?? UiStyle.Text;
        ChosenIcon.PresetId = granule?.preset;
        Tab.SetCraftPrice().Subscribe();
    }

    protected override (string? Preset, Rgba? Color, string? Amount) CellLook(string itemId)
    {
        var model = Tab.ActiveModel!;
        var granule = model.Content.GetGranuleContentById(itemId);
        // No entry and an entry of 0 both show "0" in the cell; OnSnapped tells them apart through
        // the accept button.
        var amount = model.User.GranuleInventoryModel.GetItemByGranuleId(itemId)?.Amount ?? 0;
        return (granule?.preset, PinTab.RarityColor(granule?.rarityId), amount.ToString(CultureInfo.InvariantCulture));
    }
}
