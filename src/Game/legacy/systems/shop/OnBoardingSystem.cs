/*
 * Shows onboarding pages one after another, fading the clicked page out and the next one in.
 * ToMenu picks the entry point from two hub flags: page 0 until a skin is chosen, then page 1
 * until stats are distributed. ClickBtn is the state machine, and it also raises the hub events
 * that move the game itself along. Awake must run first, since it hides the pages and connects
 * their buttons.
 */
using Platform.Scenes;
using Platform.Tween;
using R3;

/// <summary>Leads a new player through the seven onboarding pages, from the first skin choice to the first stat distribution.</summary>
public sealed class OnBoardingSystem : SystemBase
{
    public const float FadeSeconds = 0.3f;

    /// <summary>Pages 0 to 6.</summary>
    public List<OnboardingComponent> onboardings = [];

    private readonly CompositeDisposable _clicks = new();

    private GameContext Hub => gameContext ?? throw new InvalidOperationException("The onboarding has no hub.");

    protected override void Awake()
    {
        base.Awake();
        for (var i = 0; i < onboardings.Count; i++)
        {
            var page = onboardings[i];
            if (page.canvasGroup != null)
                page.canvasGroup.Active = false;
            // The lambda needs its own copy. The loop variable is shared, so with seven pages each
            // button would otherwise report page 7.
            var index = i;
            page.btn?.OnClick.Subscribe(_ => ClickBtn(index)).AddTo(_clicks);
        }
    }

    protected override void OnDestroy() => _clicks.Dispose();

    public override void ToMenu()
    {
        var hub = Hub;
        if (!hub.FirstSkinChoosen)
            OpenOnboarding(0);
        else if (!hub.FirstStatDistributed)
            OpenOnboarding(1);
    }

    public void OpenOnboarding(int n)
    {
        if (Page(n)?.canvasGroup is not { } group)
            return;
        // Ends a fade-out still running on this page, whose completion would hide it again.
        Tweens?.Kill(group);
        group.Alpha = 0;
        group.Active = true;
        Fade(group, 1, null);
    }

    public void ClickBtn(int page)
    {
        if (Page(page)?.canvasGroup is { } group)
        {
            Tweens?.Kill(group);
            Fade(group, 0, () => group.Active = false);
        }
        // Page 0 has no case: it just fades out, and page 1 comes from a later ToMenu once
        // FirstSkinChoosen is set.
        switch (page)
        {
            case 1:
                OpenOnboarding(2);
                break;
            case 2:
                GameContext.ToTribe.Raise();
                OpenOnboarding(3);
                break;
            case 3:
                OpenOnboarding(4);
                break;
            case 4:
                OpenOnboarding(5);
                break;
            case 5:
                // Set before the purchase is raised, so that ToMenu and OnPlusStat already see
                // onboarding as past this step.
                Hub.FirstStatDistributed = true;
                GameContext.OnBuyStats.Raise();
                OpenOnboarding(6);
                break;
            case 6:
                GameContext.ToMenu.Raise();
                break;
        }
    }

    // The first plus on a stat during onboarding moves on from the page that asks for it.
    public override void OnPlusStat(StatElement se)
    {
        // Acts as a click on page 4, which leads to page 5. The flag set on page 5 ends this.
        if (!Hub.FirstStatDistributed)
            ClickBtn(4);
    }

    /// <summary>
    /// A missing page gives null, so its fade is skipped while ClickBtn still runs the page's step.
    /// </summary>
    private OnboardingComponent? Page(int n) => n >= 0 && n < onboardings.Count ? onboardings[n] : null;

    private TweenManager? Tweens => Scenes?.Tweens ?? TweenManager.Default;

    private void Fade(Platform.UI.Widget group, float to, Action? done)
    {
        if (Tweens is not { } tweens)
        {
            group.Alpha = to;
            done?.Invoke();
            return;
        }
        var tween = tweens.To(() => group.Alpha, a => group.Alpha = a, to, FadeSeconds).SetTarget(group);
        if (done != null)
            tween.OnComplete(done);
    }
}
