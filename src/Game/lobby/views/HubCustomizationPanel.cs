using Platform.UI;
using R3;
using UserContent;
using UserServices.GameNotifications;

namespace UI;

/// <summary>
/// The strip of hub category tabs: one pooled tab per category in order, the clicked one selected; a click reports
/// its category, also when it was already selected. The tabs go back to the pool when the strip's group ends.
/// </summary>
public sealed class HubCustomizationPanel : DisposableWidget<HubCustomizationPanel.Model>
{
    public const float TabSpacing = 24;

    /// <param name="Selected">The category selected at opening; one not in the list leaves every tab unselected.</param>
    public sealed record Model(IReadOnlyList<HubCustomizationCategoryType> Categories, HubCustomizationCategoryType Selected, HubCategoryHandler HubCategoryHandler);

    private readonly IGamePool _pool;
    private readonly Widget _anchor;
    private readonly Func<HubCustomizationCategoryView> _prefab;
    private readonly UITweenAnimationMultiple _animationMultiple;
    private readonly ReactiveCommand<HubCustomizationCategoryType> _onClickAsObservable = new();
    private readonly List<HubCustomizationCategoryView> _views = [];

    /// <param name="prefab">Makes a tab; the pool keeps the tabs it made for the next opening.</param>
    public HubCustomizationPanel(UiTime time, IGamePool pool, Func<HubCustomizationCategoryView> prefab)
        : base(nameof(HubCustomizationPanel))
    {
        _pool = pool;
        _prefab = prefab;
        _anchor = Add(new Widget("Anchor"));
        _anchor.AnchorMin = _anchor.AnchorMax = UiAnchor.Left;
        _anchor.Pivot = UiAnchor.Left;
        _anchor.Size = new System.Numerics.Vector2(0, HubCustomizationCategoryView.TabSize.Y);
        _animationMultiple = new UITweenAnimationMultiple(time, UITweenAnimationMultiple.AnimationMethod.NextAfterDelay, 0, []);
    }

    public Widget Anchor => _anchor;

    public IReadOnlyList<HubCustomizationCategoryView> Views => _views;

    public UITweenAnimationMultiple AnimationMultiple => _animationMultiple;

    public Observable<HubCustomizationCategoryType> OnClickAsObservable() => _onClickAsObservable;

    protected override void OnInit()
    {
        _views.Clear();
        var model = ActiveModel;
        foreach (var category in model.Categories)
        {
            var view = _pool.SpawnWidget(_prefab, _anchor);
            Disposables.Add(view.OnClickAsObservable().Subscribe((Panel: this, View: view, Category: category), static (_, s) => s.Panel.Select(s.View, s.Category)));
            Disposables.Add(view.Init(new HubCustomizationCategoryView.Model(category, model.HubCategoryHandler)));
            _animationMultiple.AddAnimation(view.Animation);
            view.SetSelected(category == model.Selected);
            Disposables.Add(Disposable.Create((Panel: this, View: view), static s =>
            {
                s.Panel._animationMultiple.RemoveAnimation(s.View.Animation);
                s.Panel._pool.DespawnWidget(s.View);
            }));
            _views.Add(view);
        }
        UiStack.Arrange(_anchor, vertical: false, TabSpacing);
    }

    private void Select(HubCustomizationCategoryView clicked, HubCustomizationCategoryType category)
    {
        foreach (var view in _views)
            view.SetSelected(view == clicked);
        _onClickAsObservable.Execute(category);
    }
}
