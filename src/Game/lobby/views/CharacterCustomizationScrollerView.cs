/*
 * Adds the worn state and a notification badge to the item cell it inherits from. The constructor
 * builds the frame, the corner mark and two opposite switch groups; the overrides then supply the
 * preset, the badge and the worn subscription for a given model. IsEquipped in the model drives
 * the look, so the window changes that property and never touches the cell's widgets.
 * Subscriptions go into Disposables, which ends them together with the cell's current
 * initialisation.
 */
using System.Numerics;
using Platform.UI;
using R3;
using Support.GraphicsSwitch;
using UI.Rewards;
using UserContent;
using UserServices.GameNotifications;

namespace UI;

/// <summary>An outfit or appearance item in the wardrobe: its icon, a frame while it is worn and its not-yet-shown badge.</summary>
public sealed class CharacterCustomizationScrollerView : LobbyItemScrollerView<CharacterCustomizationScrollerView.Model>
{
    /// <summary>The item and whether it is worn; the window flips <see cref="IsEquipped"/> as the player dresses.</summary>
    public sealed class Model(string itemId, bool isEquipped, GameNotificationsController gameNotificationsController)
    {
        public string ItemId { get; } = itemId;

        /// <summary>
        /// Belongs to the model, not the cell, so the worn state survives when the cell showing it
        /// is disposed or given another model.
        /// </summary>
        public ReactiveProperty<bool> IsEquipped { get; } = new(isEquipped);

        public GameNotificationsController GameNotificationsController { get; } = gameNotificationsController;
    }

    /// <summary>
    /// Both groups list the same widgets with opposite values, so one Switch sets the full look
    /// whatever was shown before. A further worn marker has to go into both, or it would stay as
    /// the last switch left it.
    /// </summary>
    private readonly GraphicsSwitchGroup _equippedGroup;
    private readonly GraphicsSwitchGroup _notEquippedGroup;

    public CharacterCustomizationScrollerView(IRewardViewDependencies dependencies)
        : base(nameof(CharacterCustomizationScrollerView), dependencies)
    {
        EquippedFrame = Button.Add(new UiPanel("Equipped", Platform.Rendering.Rgba.Clear) { BorderColor = UiStyle.Accent, BorderThickness = 8, CornerRadius = 26 });
        EquippedFrame.Fill();
        // A corner radius of 14 is half the 28 side, which makes the mark a round dot.
        EquippedMark = Button.Add(new UiPanel("EquippedMark", UiStyle.Success) { CornerRadius = 14 });
        EquippedMark.Place(UiAnchor.BottomRight, new Vector2(-14, -14), new Vector2(28, 28));
        _equippedGroup = new GraphicsSwitchGroup("Equipped", [new GraphicsSwitchState(EquippedFrame, true), new GraphicsSwitchState(EquippedMark, true)]);
        _notEquippedGroup = new GraphicsSwitchGroup("NotEquipped", [new GraphicsSwitchState(EquippedFrame, false), new GraphicsSwitchState(EquippedMark, false)]);
        CustomizationItem = new CustomizationItemNotificationView(BadgeObject);
    }

    public Widget EquippedFrame { get; }

    public Widget EquippedMark { get; }

    public CustomizationItemNotificationView CustomizationItem { get; }

    /// <summary>Whether the worn state shows.</summary>
    public bool ShowsEquipped => EquippedFrame.Active;

    /// <summary>
    /// Missing content gives PresetOf a null record; the label and the id are passed along to
    /// identify the item.
    /// </summary>
    protected override string? FindPreset(Model model) =>
        PresetOf(Dependencies.Content?.GetCustomizationContentById(model.ItemId), r => r.preset, "wardrobe item", model.ItemId);

    /// <summary>
    /// Needs Disposables to exist already, so it is valid only while the cell is being initialised.
    /// </summary>
    protected override void InitBadge(Model model) =>
        Disposables!.Add(CustomizationItem.Init(new CustomizationItemNotificationView.Model(model.GameNotificationsController, model.ItemId)));

    // The current value at once, then every change.
    protected override void OnInitCell(Model model) =>
        Disposables!.Add(model.IsEquipped.Subscribe(this, static (equipped, cell) => (equipped ? cell._equippedGroup : cell._notEquippedGroup).Switch()));
}
