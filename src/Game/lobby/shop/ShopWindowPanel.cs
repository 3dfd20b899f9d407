using Platform.UI;
using R3;
using UserContent;

namespace UI;

/// <summary>
/// The shop's strip of category tabs: pooled tabs in order that appear together, the clicked or chosen one
/// selected; every selection reports its category, also the one already selected.
/// </summary>
/// <remarks>The shop window initialises the strip only while <see cref="IsInited"/> is false; ending the strip's group returns the tabs and clears it.</remarks>
public sealed class ShopWindowPanel : DisposableWidget<ShopWindowPanel.Model>
{
    public const float TabSpacing = 20;

    /// <param name="Selected">The category selected at the start; one not in the list leaves every tab unselected.</param>
    public sealed record Model(IReadOnlyList<ShopCategoryType> Categories, ShopCategoryType Selected);

    private static readonly UITweenAnimation.Model AnimationTiming = new(0.5f, 0.5f, 0.1f);

    private readonly IGamePool _pool;
    private readonly Widget _anchor;
    private readonly Func<ShopWindowPanelView> _prefab;
    private readonly UITweenAnimationMultiple _categoriesAnimation;
    private readonly ReactiveCommand<ShopCategoryType> _onClickAsObservable = new();
    private readonly List<ShopWindowPanelView> _views = [];

    public ShopWindowPanel(UiTime time, IGamePool pool, Func<ShopWindowPanelView> prefab)
        : base(nameof(ShopWindowPanel))
    {
        _pool = pool;
        _prefab = prefab;
        _anchor = Add(new Widget("Anchor"));
        _anchor.AnchorMin = _anchor.AnchorMax = UiAnchor.Left;
        _anchor.Pivot = UiAnchor.Left;
        _anchor.Size = new System.Numerics.Vector2(0, ShopWindowPanelView.TabSize.Y);
        _categoriesAnimation = new UITweenAnimationMultiple(time, UITweenAnimationMultiple.AnimationMethod.Simultaneously, 0, []);
    }

    public bool IsInited { get; private set; }

    public Widget Anchor => _anchor;

    public IReadOnlyList<ShopWindowPanelView> Views => _views;

    public UITweenAnimationMultiple CategoriesAnimation => _categoriesAnimation;

    public Observable<ShopCategoryType> OnClickAsObservable() => _onClickAsObservable;

    /// <summary>Selects by code: the tab of the category is marked, then the category is reported.</summary>
    public void Click(ShopCategoryType category)
    {
        foreach (var view in _views)
            view.SetSelected(view.Category == category);
        _onClickAsObservable.Execute(category);
    }

    protected override void OnInit()
    {
        var model = ActiveModel;
        Disposables.Add(_categoriesAnimation.Init(AnimationTiming));
        _views.Clear();
        foreach (var category in model.Categories)
        {
            var view = _pool.SpawnWidget(_prefab, _anchor);
            Disposables.Add(view.OnClickAsObservable().Subscribe((Panel: this, View: view, Category: category), static (_, s) => s.Panel.Select(s.View, s.Category)));
            Disposables.Add(view.Init(new ShopWindowPanelView.Model(category)));
            _categoriesAnimation.AddAnimation(view.Animation);
            view.SetSelected(category == model.Selected);
            Disposables.Add(Disposable.Create((Panel: this, View: view), static s =>
            {
                s.Panel._pool.DespawnWidget(s.View);
                s.Panel.IsInited = false;
            }));
            _views.Add(view);
        }
        UiStack.Arrange(_anchor, vertical: false, TabSpacing);
        _categoriesAnimation.Play();
        IsInited = true;
    }

    private void Select(ShopWindowPanelView clicked, ShopCategoryType category)
    {
        foreach (var view in _views)
            view.SetSelected(view == clicked);
        _onClickAsObservable.Execute(category);
    }
}
