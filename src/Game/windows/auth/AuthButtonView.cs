using Platform.UI;
using R3;
using UserModels;
using UserServices;

namespace UI;

/// <summary>A sign-in provider's button: shows whether the provider is linked and reports that state on each click.</summary>
public sealed class AuthButtonView : DisposableView<AuthButtonView.Model>
{
    public sealed record Model(AuthType AuthType);

    /// <summary>A provider's pair of icons; kept as the layout data declares it, read by nothing.</summary>
    public sealed record AuthPairData(AuthType authType, UiSprite? connectedIcon, UiSprite? disconnectedIcon);

    private readonly Func<UserSocialModel?> _social;
    private readonly Subject<bool> _clicks = new();

    /// <param name="social">The profile's social section of the moment (the root's profile in the game).</param>
    public AuthButtonView(UiButton button, Widget onStateObject, Widget offStateObject, Func<UserSocialModel?> social)
    {
        Button = button;
        OnStateObject = onStateObject;
        OffStateObject = offStateObject;
        _social = social;
    }

    public UiButton Button { get; }

    /// <summary>Shown while the provider is linked.</summary>
    public Widget OnStateObject { get; }

    /// <summary>Shown while the provider is not linked.</summary>
    public Widget OffStateObject { get; }

    /// <summary>On each click, whether the provider was linked at that moment.</summary>
    public Observable<bool> ObserveClick() => _clicks;

    protected override void OnInit()
    {
        var social = _social();
        if (social != null)
            Disposables.Add(social.AuthChanged.Subscribe(this, static (_, view) => view.OnAuthChanged()));
        Disposables.Add(Button.OnClick.Subscribe(this, static (_, view) => view._clicks.OnNext(view.IsLinked())));
        OnAuthChanged();
    }

    private void OnAuthChanged()
    {
        var linked = IsLinked();
        OnStateObject.Active = linked;
        OffStateObject.Active = !linked;
    }

    private bool IsLinked() => ActiveModel != null && _social()?.IsLinked(ActiveModel.AuthType) == true;
}
