using System.Numerics;
using Platform.UI;
using UI.Rewards;

namespace UI.Windows;

/// <summary>The row a kit window lists one of its contents in: icon on the left, title, description and rarity or amount beside it.</summary>
public abstract class ShopKitCell<TModel> : RewardView<TModel>
{
    public static readonly Vector2 CellSize = new(860, 110);

    protected ShopKitCell(string name)
        : base(name)
    {
        Size = CellSize;
        var background = RewardParts.Background(this);
        background.CornerRadius = 20;
        Image = Add(new RewardIcon("Image"));
        Image.Place(UiAnchor.Left, new Vector2(14, 0), new Vector2(90, 90));
        Title = Add(new UiLabel("Title", string.Empty, 32) { Style = UiFontStyle.Bold, Wrap = false, HorizontalAlign = TextAlign.Start });
        Title.Place(UiAnchor.TopLeft, new Vector2(124, 12), new Vector2(520, 44));
        Description = Add(new UiLabel("Description", string.Empty, 24) { Color = UiStyle.TextMuted, HorizontalAlign = TextAlign.Start });
        Description.Place(UiAnchor.TopLeft, new Vector2(124, 56), new Vector2(560, 46));
        Extra = Add(new UiLabel("Extra", string.Empty, 30) { Style = UiFontStyle.Bold, Color = UiStyle.Accent, Wrap = false, HorizontalAlign = TextAlign.End });
        Extra.Place(UiAnchor.Right, new Vector2(-20, 0), new Vector2(200, 50));
    }

    public RewardIcon Image { get; }

    public UiLabel Title { get; }

    public UiLabel Description { get; }

    /// <summary>The amount (money, boosters, boxes) or the rarity (wardrobe and hub items).</summary>
    public UiLabel Extra { get; }

    protected string Translate(string? key) => key == null ? string.Empty : Dependencies.LocalizationService?.Translate(key) ?? key;
}
