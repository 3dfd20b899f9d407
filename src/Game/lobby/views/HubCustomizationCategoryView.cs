/*
 * Builds a category tab's widgets once, in the constructor, and binds them to a category on each
 * Init. HubCustomizationPanel takes the tab from its pool, subscribes to its clicks, calls Init
 * and plays its animation along with the other tabs'. OnInit then finds the category's icon and
 * starts the badge view, whose handle goes into Disposables.
 */
using System.Numerics;
using Platform.Logging;
using Platform.UI;
using UI.Rewards;
using UserContent;
using UserServices.GameNotifications;

namespace UI;

/// <summary>One tab of the hub categories: the category icon, a selected look and the category's badge.</summary>
public sealed class HubCustomizationCategoryView : CategoryTabView<HubCustomizationCategoryView.Model>
{
    public sealed record Model(HubCustomizationCategoryType Category, HubCategoryHandler HubCategoryHandler);

    public static readonly Vector2 TabSize = new(200, 150);

    private readonly UITweenAnimPredefinedMove _animPredefinedMove;
    private readonly HubCategoryHandlerView _hubCategoryHandlerView;

    public HubCustomizationCategoryView(IRewardViewDependencies dependencies)
        : base(nameof(HubCustomizationCategoryView), dependencies, TabSize, UiStyle.Accent, UiStyle.AccentDark, AddIcons)
    {
        var badge = Button.Add(new UiPanel("Badge", UiStyle.Danger) { CornerRadius = 15, SortOrder = 10 });
        badge.Place(UiAnchor.TopRight, new Vector2(-8, 8), new Vector2(30, 30));
        // Hidden from the start, so no badge shows before the handler view has been initialised.
        badge.Active = false;
        BadgeObject = badge;
        _hubCategoryHandlerView = new HubCategoryHandlerView(badge);
        _animPredefinedMove = new UITweenAnimPredefinedMove(dependencies.Time, Body, UITweenAnimPredefinedMove.MoveDirection.DownToUp, 300);
    }

    public Widget BadgeObject { get; }

    /// <summary>
    /// The same instance for the tab's whole life; the panel relies on that to remove it again
    /// before the tab returns to the pool.
    /// </summary>
    public UITweenAnimation Animation => _animPredefinedMove;

    protected override void OnInit()
    {
        var category = ActiveModel.Category;
        var record = Dependencies.Content?.GetHubCustomizationCategoryByType(category);
        // Null content ends here too. The error is logged, not thrown, so the tab still gets its
        // badge and the panel goes on with the remaining categories.
        if (record == null)
            Log.Error($"[{nameof(HubCustomizationCategoryView)}] Unable to show the hub category {category}: it is not in the content.");
        else
            ShowPresetIcon(record.preset);
        Disposables.Add(_hubCategoryHandlerView.Init(new HubCategoryHandlerView.Model(ActiveModel.HubCategoryHandler, category)));
        Loading.LoadingOn.Switch();
    }

    /// <summary>
    /// Static because it is handed to the base constructor, where this instance can't be used yet.
    /// </summary>
    private static List<RewardIcon> AddIcons(UiButton button)
    {
        var shadow = button.Add(new RewardIcon("IconShadow") { Alpha = 0.35f });
        shadow.Place(UiAnchor.Center, new Vector2(4, 6), new Vector2(96, 96));
        var icon = button.Add(new RewardIcon("Icon"));
        icon.Place(UiAnchor.Center, Vector2.Zero, new Vector2(96, 96));
        return [shadow, icon];
    }
}
