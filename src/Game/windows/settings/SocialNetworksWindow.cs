/*
 * Lists five social pages as buttons and opens the chosen one in the browser. Awake builds one
 * button view per SocialType value; OnOpen pairs each view with its address, subscribes to its
 * clicks and enables the buttons only if the link opener says it can open pages. A click travels
 * from the button through the view's stream to OpenLink, which reports it to analytics and then
 * tries the page, with LinkFailedPopup as the fallback.
 */
using System.Numerics;
using Platform.Tween;
using Platform.UI;
using R3;
using UserServices;

namespace UI.Windows;

/// <summary>
/// The values double as indexes into the window's views and addresses, so they must run from 0
/// without gaps and keep the order of both. The member names are also shown to the player as button
/// texts.
/// </summary>
public enum SocialType
{
    Discord = 0,
    Twitter = 1,
    TikTok = 2,
    Instagram = 3,
    YouTube = 4,
}

/// <summary>One social network's button: shows the network's name and yields its type and address on each click.</summary>
public sealed class SocialNetworkWindowView(UiButton button, UiLabel text) : DisposableView<SocialNetworkWindowView.Model>
{
    public sealed record Model(SocialType SocialType, string Url);

    /// <summary>
    /// Outlives a single opening; each click reads the type and address from the model active at
    /// that moment.
    /// </summary>
    private readonly Subject<(SocialType Type, string Url)> _clicks = new();

    public UiButton Button => button;

    public UiLabel Text => text;

    public Observable<(SocialType Type, string Url)> ObserveClick() => _clicks;

    protected override void OnInit()
    {
        text.Text = ActiveModel!.SocialType.ToString();
        Disposables.Add(button.OnClick.Subscribe(_ => OnClick()));
    }

    private void OnClick() => _clicks.OnNext((ActiveModel!.SocialType, ActiveModel.Url));
}

/// <summary>The game's pages on five social networks; a click reports the network and opens its page in the browser.</summary>
public sealed class SocialNetworksWindow : AnimatedWindow<SocialNetworksWindow.Model>
{
    public const string TitleCode = "UI_settings_socials";

    /// <param name="Links">The game's addresses and the https-only opener; without it nothing opens.</param>
    public sealed record Model(AnalyticsWrapper? AnalyticsWrapper, Core.LinkOpener? Links);

    private UiLabel _title = null!;
    private UiButton _exitButton = null!;
    private UITweenAnimation _animation = null!;
    /// <summary>
    /// The length drives each loop over the networks, so it has to match the SocialType values and
    /// the address array in OnOpen.
    /// </summary>
    private readonly SocialNetworkWindowView[] _views = new SocialNetworkWindowView[5];

    public UiButton ExitButton => _exitButton;

    /// <summary>The views in the order Discord, Twitter, TikTok, Instagram, YouTube.</summary>
    public IReadOnlyList<SocialNetworkWindowView> Views => _views;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1000, 900), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _title = UiStyle.Title(card, string.Empty);
        _title.Place(UiAnchor.Top, new Vector2(0, 40), new Vector2(800, 90));
        _exitButton = UiStyle.CloseButton(card);
        var list = card.Add(new Widget("List"));
        list.Place(UiAnchor.Top, new Vector2(0, 160), new Vector2(640, 680));
        for (var i = 0; i < _views.Length; i++)
        {
            var button = UiStyle.SecondaryButton(list, string.Empty, new Vector2(640, 110), ((SocialType)i) + "Button");
            // With a step of 135 the fifth button starts at 540 and ends at 650, inside the list's
            // height of 680.
            button.Place(UiAnchor.Top, new Vector2(0, i * 135), new Vector2(640, 110));
            _views[i] = new SocialNetworkWindowView(button, button.Label!);
        }
        _animation = new UITweenAnimScale(Root.Time, list, new Vector2(0.9f), Vector2.One) { Ease = Ease.OutBack };
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        _title.Text = Root.LocalizationService?.Translate(TitleCode) ?? TitleCode;
        Disposables.Add(_exitButton.OnClick.Subscribe(_ => Root.WindowsService.Close(this)));
        // Default addresses stand in when there is no opener, so each view still gets a model; its
        // button is then disabled below.
        var links = model.Links?.Links ?? Core.GameLinks.Default;
        // Must follow the SocialType order: index 2, for example, is both TikTok and
        // links.TikTokUrl. A swap here would open the wrong page under a correct name.
        string[] addresses = [links.DiscordUrl, links.TwitterUrl, links.TikTokUrl, links.InstagramUrl, links.YouTubeUrl];
        for (var i = 0; i < _views.Length; i++)
            Disposables.Add(_views[i].Init(new SocialNetworkWindowView.Model((SocialType)i, addresses[i])));
        Disposables.Add(_animation.Init(new UITweenAnimation.Model(0.5f, 0.5f, 0.1f)));
        foreach (var view in _views)
            Disposables.Add(view.ObserveClick().Subscribe(click => OpenLink(click.Type, click.Url)));
        // Without a browser no page can open: the buttons say so by their look.
        var canOpen = model.Links?.CanOpen == true;
        foreach (var view in _views)
            view.Button.Interactable = canOpen;
        // The buttons live on between openings, so the disabled look is undone when this opening's
        // subscriptions are disposed, and the next opening decides afresh.
        Disposables.Add(R3.Disposable.Create(() =>
        {
            foreach (var view in _views)
                view.Button.Interactable = true;
        }));
        _animation.Play();
    }

    /// <summary>
    /// The analytics event goes out before the attempt, so it counts clicks and not opened pages.
    /// With an opener, a refused page brings up the notice with the address; without one, only the
    /// log tells.
    /// </summary>
    public void OpenLink(SocialType type, string address)
    {
        ActiveModel?.AnalyticsWrapper?.SendSocialButtonEvent(type);
        if (ActiveModel?.Links is { } links)
            LinkFailedPopup.OpenOrTell(Root.WindowsService, links, address);
        else
            Platform.Logging.Log.Error($"[SocialNetworksWindow] Unable to open {address}: this run has no link opener.");
    }
}
