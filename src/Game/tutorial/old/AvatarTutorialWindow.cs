/*
 * Shows onboarding pages one at a time, driven by a reactive page index. Awake builds a view, a
 * button and a page model for each delay entry, so the three lists share their indexes. A click
 * goes through the page model's next signal to SwapPages, which moves the index; that change runs
 * OnPageSwapped for the sounds and the last page's timeline, and ShowPages then leaves one view
 * active.
 */
using System.Numerics;
using Controllers.Sound;
using Core;
using Platform.Scenes;
using Platform.Timeline;
using Platform.Tween;
using Platform.UI;
using R3;
using Tutorial;

namespace UI.Windows.OldTutorial;

/// <summary>
/// The older avatar onboarding: swiped pages, each with a next button; the last page plays the scene's timeline with
/// the onboarding picture fading out and in at each loop, and its next button closes the window.
/// </summary>
public sealed class AvatarTutorialWindow : AnimatedWindow<AvatarTutorialWindow.Model>
{
    public const string TitleKeyPrefix = "UI_avatar_tutorial_page_";
    public const string NextKey = "UI_avatar_tutorial_next";
    public const float FadeBackDelaySec = 0.3f;

    public sealed record Model(TimelinePlayer Timeline);

    private readonly ReactiveProperty<int> _currentPageIndex = new(0);
    private readonly List<Widget> _pageViews = [];
    /// <summary>
    /// Kept apart from Disposables so that the fade can be restarted without dropping the click and
    /// page subscriptions.
    /// </summary>
    private readonly CompositeDisposable _fadeCycle = new();
    private UiImage _onboardingImage = null!;

    public List<AvatarTutorialPage> Pages { get; } = [];

    /// <summary>
    /// The number of entries sets the number of pages when Awake runs; each value is the wait in
    /// seconds before that page's button sound.
    /// </summary>
    public List<float> NextButtonDelaysSec { get; } = [1f, 1f, 1.5f];

    public float FadeDuration { get; set; } = 1f;

    public ReadOnlyReactiveProperty<int> CurrentPageIndex => _currentPageIndex;

    public UiImage OnboardingImage => _onboardingImage;

    public IReadOnlyList<UiButton> NextButtons { get; private set; } = [];

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1300, 860), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _onboardingImage = card.Add(new UiImage("OnboardingImage") { Color = UiStyle.Violet });
        _onboardingImage.Place(UiAnchor.Top, new Vector2(0, 190), new Vector2(900, 420));
        var buttons = new List<UiButton>();
        for (var i = 0; i < NextButtonDelaysSec.Count; i++)
        {
            var page = card.Add(new Widget($"Page{i}"));
            page.Fill();
            // The title has to stay the page's first child, because OnOpen reaches it as
            // Children[0] and casts it to a label.
            var title = UiStyle.Title(page, string.Empty, "PageTitle");
            title.Place(UiAnchor.Top, new Vector2(0, 50), new Vector2(1160, 120));
            var next = UiStyle.PrimaryButton(page, string.Empty, new Vector2(440, 120), "NextButton");
            next.Place(UiAnchor.Bottom, new Vector2(0, -50), new Vector2(440, 120));
            _pageViews.Add(page);
            buttons.Add(next);
            var model = new SceneObject($"AvatarTutorialPage{i}").AddComponent<AvatarTutorialPage>();
            Pages.Add(model);
        }
        NextButtons = buttons;
    }

    protected override void OnOpen()
    {
        for (var i = 0; i < Pages.Count; i++)
        {
            // The click handlers run after the loop has ended, when i equals Pages.Count, so each
            // needs its own copy. With three pages, index 2 finds no successor and passes null,
            // which closes the window.
            var index = i;
            var page = Pages[i];
            Disposables.Add(page.Init(Unit.Default));
            ((UiLabel)_pageViews[i].Children[0]).Text = Translate(TitleKeyPrefix + (i + 1));
            NextButtons[i].Label!.Text = Translate(NextKey);
            Disposables.Add(NextButtons[i].OnClick.Subscribe(_ => page.PressNext()));
            Disposables.Add(page.ObserveNext().Subscribe(_ => SwapPages(page, index + 1 < Pages.Count ? Pages[index + 1] : null)));
        }
        // Subscribing delivers the current index at once, so on the first open page 0's sound and
        // delay start here, and setting the equal value 0 below emits nothing.
        Disposables.Add(_currentPageIndex.Subscribe(OnPageSwapped));
        Disposables.Add(Disposable.Create(() =>
        {
            _fadeCycle.Clear();
            ActiveModel?.Timeline.Stop();
        }));
        _currentPageIndex.Value = 0;
        Pages[0].PlayInAnimation();
        ShowPages();
    }

    public void SwapPages(AvatarTutorialPage current, AvatarTutorialPage? next)
    {
        current.PlayOutAnimation();
        if (next == null)
        {
            Root.WindowsService.Close(Root.WindowsService.CurrentWindow.CurrentValue ?? this);
            return;
        }
        // The assignment runs OnPageSwapped before it returns, so the sound and timeline start
        // ahead of the page's in-animation.
        _currentPageIndex.Value = Pages.IndexOf(next);
        next.PlayInAnimation();
        ShowPages();
    }

    private void ShowPages()
    {
        for (var i = 0; i < _pageViews.Count; i++)
            _pageViews[i].Active = i == _currentPageIndex.Value;
    }

    public void OnPageSwapped(int index)
    {
        Sound(FromPageIndexToGameEventType(index));
        if (index == Pages.Count - 1)
        {
            ActiveModel!.Timeline.Play();
            _fadeCycle.Clear();
            _fadeCycle.Add(FadeCycle().Subscribe());
        }
        var delay = index < NextButtonDelaysSec.Count ? NextButtonDelaysSec[index] : 0f;
        Disposables.Add(Root.Time.Delay(delay).Subscribe(_ => Sound(GameEventType.US_BoardingScreenButtonShown)));
    }

    // Out just before each loop of the timeline ends, back in shortly after it starts again; repeats while open.
    private Observable<Unit> FadeCycle()
    {
        var timeline = ActiveModel!.Timeline;
        // With a 10 s timeline and a 1 s fade the wait is 9 s, so the picture is gone just as the
        // loop ends. A timeline shorter than the fade gives 0 instead of a negative delay.
        var wait = Math.Max(0, timeline.Duration - FadeDuration);
        return Root.Time.Delay(wait)
            .Then("fade out", _ => Root.Time.Tween(FadeDuration, 0, Ease.Linear, k => _onboardingImage.Alpha = 1 - k))
            .Then("fade in", _ =>
            {
                _fadeCycle.Add(Root.Time.Tween(FadeDuration, FadeBackDelaySec, Ease.Linear, k => _onboardingImage.Alpha = k).Subscribe());
                // The next round starts alongside the fade-in, not after it, which keeps the
                // period at the timeline's length. Waiting for the fade-in would make every round
                // 1.3 s later with the default values.
                _fadeCycle.Add(FadeCycle().Subscribe());
                return Observable.Return(Unit.Default);
            });
    }

    public static GameEventType FromPageIndexToGameEventType(int pageIndex) => GameEventType.FirstLaunch_US_ConfirmButton;

    private static void Sound(GameEventType type) => GameRoot.Instance?.SoundsController?.HandleGameEvent(type);

    /// <summary>
    /// Without a localization service the key itself is shown.
    /// </summary>
    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
}
