/*
 * Shows a shop category as a tab with a single icon, on top of the button, selection and loading
 * behaviour it takes from CategoryTabView. On init it switches to the loading look, finds the
 * category's content record and passes its preset to ShowPresetIcon.
 */
using System.Numerics;
using Platform.Logging;
using Platform.UI;
using UI.Rewards;
using UserContent;

namespace UI;

/// <summary>One shop category tab: the category's icon and a selected look.</summary>
public sealed class ShopWindowPanelView : CategoryTabView<ShopWindowPanelView.Model>
{
    public sealed record Model(ShopCategoryType Category);

    public static readonly Vector2 TabSize = new(220, 120);

    private readonly UITweenAnimation _animation;

    public ShopWindowPanelView(IRewardViewDependencies dependencies)
        : base(nameof(ShopWindowPanelView), dependencies, TabSize, UiStyle.Pink, UiStyle.Violet, AddIcons)
    {
        _animation = new UITweenAnimCanvasGroup(dependencies.Time, Body);
    }

    public ShopCategoryType Category => ActiveModel.Category;

    public UITweenAnimation Animation => _animation;

    protected override void OnInit()
    {
        var record = Dependencies.Content?.GetShopCategoryByType(ActiveModel.Category);
        // Switched before the null check, so a category the content lacks is logged and keeps the
        // loading look.
        Loading.LoadingOn.Switch();
        if (record == null)
        {
            Log.Error($"[{nameof(ShopWindowPanelView)}] Unable to show the shop category {ActiveModel.Category}: it is not in the content.");
            return;
        }
        ShowPresetIcon(record.preset);
    }

    /// <summary>
    /// Handed to the base constructor, which runs before this class's constructor body, so it is
    /// static and uses only the button it is given.
    /// </summary>
    private static List<RewardIcon> AddIcons(UiButton button)
    {
        var icon = button.Add(new RewardIcon("Icon"));
        icon.Place(UiAnchor.Center, Vector2.Zero, new Vector2(80, 80));
        return [icon];
    }
}
