using Platform.Scenes;
using Platform.UI;

/// <summary>One onboarding page; the onboarding system fades its group in and out.</summary>
public sealed class OnboardingComponent : Component
{
    public Animator? animator;

    public UiButton? btn;

    /// <summary>Not read.</summary>
    public int tutorStage;

    public Action? OnEndAction;

    /// <summary>The page's group; its alpha is faded.</summary>
    public Widget? canvasGroup;

    /// <summary>Bound to the page's closing animation.</summary>
    public void OnEnd() => OnEndAction?.Invoke();
}
