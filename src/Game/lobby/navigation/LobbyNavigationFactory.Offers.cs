using Platform.Logging;
using R3;
using UI.Windows;
using UserContent;

namespace Controllers.Hub;

public sealed partial class LobbyNavigationFactory
{
    public const string SpecialOfferSource = "special_offer";

    /// <summary>The special offer's announcement, not displacing; whether the player accepted, once it has fully closed.</summary>
    public Observable<bool> OpenSpecialOfferWindow()
    {
        var model = _windowsResolver.GetGameSpecialOfferWindowModel();
        _windowsService.Open(model);
        if (_windowsService.CurrentWindow.CurrentValue is not GameSpecialOfferWindow)
            return Observable.Throw<bool>(new InvalidOperationException($"Unable to open {nameof(GameSpecialOfferWindow)}."));
        return FullClose<GameSpecialOfferWindow>().Select(model, static (_, m) => m.IsConfirmed);
    }

    /// <summary>
    /// The shop on the offer's category with the offer's source tag, not displacing; one value once the shop has left
    /// the stack. A shop that did not open leaves the player where they were, with a log line.
    /// </summary>
    public Observable<Unit> OpenShopForOffer(ShopCategoryType category)
    {
        var model = _windowsResolver.GetShopWindowModel(category, SpecialOfferSource);
        _windowsService.Open(model);
        if (_windowsService.CurrentWindow.CurrentValue is not { } shop || shop.ModelType != model.GetType())
        {
            Log.Error($"[LobbyNavigationFactory] Unable to open the shop on {category} for the special offer.");
            return Observable.Return(Unit.Default);
        }
        var closed = new ReplaySubject<Unit>(1);
        _extras.LobbyGroup.Add(_windowsService.CurrentWindow
            .Where(_ => !_windowsService.Stack.Contains(shop))
            .Take(1)
            .Select(_ => Unit.Default)
            .Subscribe(closed.AsObserver()));
        return closed;
    }
}
