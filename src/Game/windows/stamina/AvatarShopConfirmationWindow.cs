/*
 * Shows the chosen stamina item with Buy and Cancel, and buys nothing itself. The opener passes a
 * Model and keeps it; Buy sets the flag on that object and closes the window, while Cancel just
 * closes it. The opener then reads the flag and makes the purchase.
 */
using System.Numerics;
using Platform.UI;
using R3;
using UI.Rewards;
using UserContent;

namespace UI.Windows;

/// <summary>Asks before a stamina purchase, showing the item; the caller reads <see cref="Model.IsConfirmed"/> once it has left the top.</summary>
public sealed class AvatarShopConfirmationWindow : AnimatedWindow<AvatarShopConfirmationWindow.Model>
{
    public sealed class Model(string shopItemId, ContentStorage content, IRewardViewDependencies views)
    {
        public string ShopItemId { get; } = shopItemId;

        public ContentStorage Content { get; } = content;

        public IRewardViewDependencies Views { get; } = views;

        /// <summary>
        /// Starts false and can only turn true, so leaving the window without Buy counts as a
        /// refusal. A new question needs a new model.
        /// </summary>
        public bool IsConfirmed { get; private set; }

        public void Confirm() => IsConfirmed = true;
    }

    private UiButton _confirmButton = null!;
    private UiButton _cancelButton = null!;
    private Widget _itemAnchor = null!;
    private StaminaShopItemView? _itemView;

    public UiButton ConfirmButton => _confirmButton;

    public UiButton CancelButton => _cancelButton;

    public StaminaShopItemView? ItemView => _itemView;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(900, 760), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        UiStyle.Title(card, "Buy stamina?").Place(UiAnchor.Top, new Vector2(0, 40), new Vector2(800, 80));
        _itemAnchor = card.Add(new Widget("ItemAnchor"));
        _itemAnchor.Place(UiAnchor.Center, new Vector2(0, -20), StaminaShopItemView.CellSize);
        _confirmButton = UiStyle.PrimaryButton(card, "Buy", new Vector2(300, 100));
        _confirmButton.Place(UiAnchor.Bottom, new Vector2(170, -40), new Vector2(300, 100));
        _cancelButton = UiStyle.SecondaryButton(card, "Cancel", new Vector2(300, 100));
        _cancelButton.Place(UiAnchor.Bottom, new Vector2(-170, -40), new Vector2(300, 100));
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        // The cell is made at the first opening and used again later; its content is set anew by
        // Init below.
        _itemView ??= _itemAnchor.Add(new StaminaShopItemView(model.Views, variant: true));
        _itemView.Fill();
        // An id not found in the content skips Init, and the window still opens with both buttons
        // working.
        if (model.Content.GetStaminaShopItemById(model.ShopItemId) is { } item)
            Disposables.Add(_itemView.Init(new StaminaShopItemView.Model(item)));
        Disposables.Add(_confirmButton.OnClick.Subscribe(_ =>
        {
            // Has to run before Close, because the opener reads the flag when the close is
            // reported.
            model.Confirm();
            Root.WindowsService.Close(this);
        }));
        Disposables.Add(_cancelButton.OnClick.Subscribe(_ => Root.WindowsService.Close(this)));
    }
}
