using System.Numerics;
using Platform.UI;
using R3;
using UI.Rewards;
using UserContent;

namespace UI.Windows.ImpactBoxParts;

/// <summary>Shows the rewards one at a time as they drop out of the box, each raising the item-show event with its rarity.</summary>
public sealed class ListView : DisposableView<Unit>
{
    public const float ForwardDuration = 0.5f;
    public const float ReverseDuration = 0.25f;
    public const float Delay = 0.1f;
    public const float HoldSeconds = 1;

    private readonly UiTime _time;
    private readonly Func<RewardViewFactory> _views;
    private readonly Func<ContentStorage> _content;

    public ListView(Widget parent, UiTime time, Func<RewardViewFactory> views, Func<ContentStorage> content)
    {
        _time = time;
        _views = views;
        _content = content;
        View = parent.Add(new Widget("ListView"));
        View.Place(UiAnchor.Center, new Vector2(0, -60), new Vector2(300, 300));
        ItemArea = View.Add(new Widget("ItemArea"));
        ItemArea.Place(UiAnchor.Center, Vector2.Zero, new Vector2(300, 300));
        Anchor = ItemArea.Add(new Widget("Anchor"));
        Anchor.Place(UiAnchor.Center, Vector2.Zero, RewardView.DefaultSize);
        ViewAnimation = new UITweenLootboxItemDrop(time, ItemArea, new Vector2(0, 260), Vector2.Zero);
    }

    public Widget View { get; }

    public Widget ItemArea { get; }

    /// <summary>Where the reward on show is placed.</summary>
    public Widget Anchor { get; }

    public UITweenAnimation ViewAnimation { get; }

    /// <summary>The item-show event: the rarity of each reward as it appears.</summary>
    public event Action<RarityType>? OnItemShow;

    protected override void OnInit() => Disposables.Add(ViewAnimation.Init(new UITweenAnimation.Model(ForwardDuration, ReverseDuration, Delay)));

    /// <summary>Shows one reward: drops it in, holds it a second, throws it off; disposing ends it and removes its view.</summary>
    public Observable<Unit> Play(string rewardId, IRewardModel model) => Observable.Create<Unit>(observer =>
    {
        var group = new CompositeDisposable();
        group.Add(_views().CreateAndAnchorRewardView(model, Anchor, out var view, RewardPlaceType.Common));
        view.Anchor.Position = Vector2.Zero;
        view.Anchor.Rotation = 0;
        view.Anchor.Scale = Vector2.One;
        OnItemShow?.Invoke(RarityOf(rewardId, model));
        group.Add(UiTime.Sequence(
        [
            ViewAnimation.PlayObservable,
            () => _time.Delay(HoldSeconds),
            () => ViewAnimation.PlayReversedObservable(false),
        ]).Subscribe(_ =>
            {
                observer.OnNext(Unit.Default);
                observer.OnCompleted();
            }));
        return group;
    });

    /// <summary>A hub or wardrobe reward shows its own item's rarity; any other the rarity of the box's impact at its place.</summary>
    public RarityType RarityOf(string rewardId, IRewardModel model)
    {
        var content = _content();
        return model switch
        {
            RewardHubCustomizationView.Model hub when content.GetHubCustomizationItemById(hub.HubCustomizationId) is { } item => item.rarityId,
            RewardCustomizationView.Model wear when content.GetCustomizationContentById(wear.CustomizationId) is { } item => item.rarityId,
            _ => GetItemRarityByImpactId(rewardId),
        };
    }

    /// <summary>A hub or wardrobe impact's item rarity; Common for every other impact and for an unknown one.</summary>
    public RarityType GetItemRarityByImpactId(string impactId)
    {
        var content = _content();
        var impact = content.GetImpactById(impactId);
        return impact?.ImpactType switch
        {
            ImpactType.HubCustomization => content.GetHubCustomizationItemById(impact.hubCustomization_itemId)?.rarityId ?? RarityType.Common,
            ImpactType.CharacterCustomization => content.GetCustomizationContentById(impact.characterCustomization_itemId)?.rarityId ?? RarityType.Common,
            _ => RarityType.Common,
        };
    }
}
