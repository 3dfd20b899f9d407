using System.Numerics;
using Core;
using Platform.UI;
using R3;
using UI.Windows;

namespace UI.Rewards;

/// <summary>
/// Makes the view of a reward model for a place: a fresh copy of the template the model's class and the place
/// choose, initialised with the model, handed back with one disposable that tears it down and destroys it.
/// </summary>
/// <remarks>Main thread only. Initialised once per boot by the root before any window opens; nothing is pooled.</remarks>
public sealed class RewardViewFactory : DisposableBehaviour<Unit>
{
    private readonly Func<RewardView> _clickableWrapper = () => new RewardClickableView();
    private readonly Func<RewardView> _loadableView = () => new RewardLoadableView();
    private readonly Func<RewardView> _rewardMoneyView = () => new RewardMoneyView();
    private readonly Func<RewardView> _rewardCustomizationView = () => new RewardCustomizationView();
    private readonly Func<RewardView> _rewardBoosterView = () => new RewardBoosterView();
    private readonly Func<RewardView> _rewardHubView = () => new RewardHubCustomizationView();
    private readonly Func<RewardView> _rewardPinView = () => new RewardPinView();
    private readonly Func<RewardView> _impactBoxView = () => new RewardImpactBoxView();

    // The shop kit window's rows.
    private readonly Func<RewardView> _shopKitMoneyView = () => new UI.Windows.ShopKitMoneyView();
    private readonly Func<RewardView> _shopKitCharacterCustomizationView = () => new UI.Windows.ShopKitCharacterCustomizationView();
    private readonly Func<RewardView> _shopKitBoosterView = () => new UI.Windows.ShopKitBoosterView();
    private readonly Func<RewardView> _shopKitHubCustomizationView = () => new UI.Windows.ShopKitHubCustomizationView();
    private readonly Func<RewardView> _shopKitBoostBoxView = () => new UI.Windows.ShopKitBoostBoxView();

    private readonly Dictionary<Type, Dictionary<RewardPlaceType, Func<RewardView>>> _viewMap = [];

    /// <summary>What the views read; set by the root when it adds the factory, before it initialises it.</summary>
    public IRewardViewDependencies? Dependencies { get; set; }

    public bool IsInitialized => _viewMap.Count > 0;

    protected override void OnInit()
    {
        if (Dependencies == null)
            throw new InvalidOperationException("RewardViewFactory needs its Dependencies before it is initialised.");
        _viewMap.Clear();
        Map<RewardMoneyView.Model>(_rewardMoneyView, _shopKitMoneyView);
        Map<RewardCustomizationView.Model>(_rewardCustomizationView, _shopKitCharacterCustomizationView);
        Map<RewardBoosterView.Model>(_rewardBoosterView, _shopKitBoosterView);
        Map<RewardHubCustomizationView.Model>(_rewardHubView, _shopKitHubCustomizationView);
        Map<RewardPinView.Model>(_rewardPinView, null);
        Map<RewardImpactBoxView.Model>(_impactBoxView, _shopKitBoostBoxView);
        Group.Add(Disposable.Create(_viewMap.Clear));
    }

    /// <summary>Creates the view and places it under <paramref name="anchor"/> at its centre, unscaled.</summary>
    public IDisposable CreateAndAnchorRewardView(IRewardModel model, Widget anchor, out IRewardView view, RewardPlaceType place)
    {
        var disposable = CreateRewardView(model, place, out view);
        Anchor(anchor, view.Anchor);
        return disposable;
    }

    /// <summary>Creates the view inside a wrapper that shows a spinner until the view has loaded; hands back the real view.</summary>
    public IDisposable CreateAndAnchorLoadableView(IRewardModel model, Widget anchor, out IRewardView view, RewardPlaceType place)
    {
        var real = CreateRewardView(model, place, out view);
        var (wrapper, wrapperGroup) = CreateWrapper(_loadableView, view, real);
        var loadable = (RewardLoadableView)wrapper;
        Anchor(anchor, loadable);
        Anchor(loadable.ViewAnchor, view.Anchor, resetRotation: true);
        return Disposable.Create(() =>
        {
            real.Dispose();
            wrapperGroup.Dispose();
            DestroyItem(wrapper);
        });
    }

    /// <summary>Creates the view inside a pressable wrapper and places the wrapper under <paramref name="anchor"/>.</summary>
    public IDisposable CreateAndAnchorClickableRewardView(IRewardModel model, Widget anchor, out IClickableRewardView view, RewardPlaceType place)
    {
        var disposable = CreateClickableRewardView(model, out view, place);
        Anchor(anchor, view.Anchor);
        return disposable;
    }

    /// <summary>Creates the view with no parent.</summary>
    /// <exception cref="NotSupportedException">No view shows that model in that place.</exception>
    public IDisposable CreateRewardView(IRewardModel model, RewardPlaceType place, out IRewardView view)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (!IsInitialized)
            throw new InvalidOperationException("RewardViewFactory is not initialised: the root initialises it during the boot, before any view is made.");
        if (!_viewMap.TryGetValue(model.GetType(), out var places) || !places.TryGetValue(place, out var template))
            throw new NotSupportedException("Reward model of type " + model.GetType().Name + " is not supported.");
        return CreateView(template, model, out view);
    }

    /// <summary>Creates the view inside a pressable wrapper, with no parent.</summary>
    public IDisposable CreateClickableRewardView(IRewardModel model, out IClickableRewardView view, RewardPlaceType place)
    {
        var real = CreateRewardView(model, place, out var realView);
        var (wrapper, wrapperGroup) = CreateWrapper(_clickableWrapper, Unit.Default, real);
        view = (IClickableRewardView)wrapper;
        Anchor(view.Anchor, realView.Anchor, resetRotation: true);
        return Disposable.Create(() =>
        {
            wrapperGroup.Dispose();
            DestroyItem(wrapper);
            real.Dispose();
        });
    }

    private IDisposable CreateView(Func<RewardView> template, object model, out IRewardView view)
    {
        var copy = GetView(template);
        IDisposable group;
        try
        {
            group = copy.Init(model, Dependencies!);
        }
        catch
        {
            // A view that cannot show its model leaves nothing behind.
            DestroyItem(copy);
            throw;
        }
        view = copy;
        return Disposable.Create(() =>
        {
            group.Dispose();
            DestroyItem(copy);
        });
    }

    private (RewardView Wrapper, IDisposable Group) CreateWrapper(Func<RewardView> template, object model, IDisposable real)
    {
        var wrapper = GetView(template);
        try
        {
            return (wrapper, wrapper.Init(model, Dependencies!));
        }
        catch
        {
            DestroyItem(wrapper);
            real.Dispose();
            throw;
        }
    }

    private static RewardView GetView(Func<RewardView> template) => template();

    private static void DestroyItem(Widget item) => item.Destroy();

    private static void Anchor(Widget parent, Widget child, bool resetRotation = false)
    {
        parent.Add(child);
        child.Position = Vector2.Zero;
        child.Scale = Vector2.One;
        if (resetRotation)
            child.Rotation = 0;
    }

    private void Map<TModel>(Func<RewardView> common, Func<RewardView>? shop)
        where TModel : IRewardModel
    {
        var places = new Dictionary<RewardPlaceType, Func<RewardView>> { [RewardPlaceType.Common] = common };
        if (shop != null)
            places[RewardPlaceType.Shop] = shop;
        _viewMap[typeof(TModel)] = places;
    }
}
