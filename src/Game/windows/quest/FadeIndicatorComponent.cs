/*
 * Animates two bars, a pointer and a label with two independent tweens: one scales the bars
 * vertically, the other sets the alpha of the pointer and label. Show and Hide only choose the
 * target and delays; Play does the work, starting from the values now on the widgets, so reversing
 * midway does not jump. A tween started by Play replaces its predecessor through a
 * SerialDisposable, which disposes the old subscription on assignment.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Tween;
using Platform.UI;
using R3;

namespace UI;

/// <summary>Two bars that grow in from the top and bottom, then a pointer and a label that fade in; and back out.</summary>
public sealed class FadeIndicatorComponent : DisposableView<Unit>
{
    public const float FadeTime = 0.7f;
    public const float TextTime = 0.4f;
    public const float TextDelay = 0.6f;

    private readonly UiTime _time;
    private readonly Widget _bottomFade;
    private readonly Widget _topFade;
    private readonly IUiGraphic _pointer;
    private readonly IUiGraphic _label;
    private readonly SerialDisposable _fades = new();
    private readonly SerialDisposable _texts = new();

    public FadeIndicatorComponent(UiTime time, Widget bottomFade, Widget topFade, IUiGraphic pointer, IUiGraphic label)
    {
        _time = time;
        _bottomFade = bottomFade;
        _topFade = topFade;
        _pointer = pointer;
        _label = label;
    }

    /// <summary>The enable callback: both bars flat, the pointer and the label white and clear.</summary>
    protected override void OnInit()
    {
        SetFades(0);
        SetAlpha(0);
        Disposables.Add(_fades);
        Disposables.Add(_texts);
    }

    /// <summary>
    /// The texts start at 0.6 s, while the bars still have 0.1 s to grow, and are fully opaque at
    /// 1.0 s.
    /// </summary>
    public void Show() => Play(1, 0, TextDelay);

    public void Hide() => Play(0, 0, 0);

    private void Play(float to, float fadeDelay, float textDelay)
    {
        // One bar and one graphic can stand for their pairs because the setters write both alike.
        // Hiding at scale 0.4 runs from 0.4 to 0 over the full FadeTime, not a shortened one.
        var fromScale = _topFade.Scale.Y;
        var fromAlpha = _pointer.Color.A;
        _fades.Disposable = _time.Tween(FadeTime, fadeDelay, Ease.Linear, t => SetFades(fromScale + (to - fromScale) * t)).Subscribe();
        _texts.Disposable = _time.Tween(TextTime, textDelay, Ease.Linear, t => SetAlpha(fromAlpha + (to - fromAlpha) * t)).Subscribe();
    }

    private void SetFades(float y)
    {
        _bottomFade.Scale = new Vector2(1, y);
        _topFade.Scale = new Vector2(1, y);
    }

    private void SetAlpha(float alpha)
    {
        _pointer.Color = Rgba.White.WithAlpha(alpha);
        _label.Color = Rgba.White.WithAlpha(alpha);
    }
}
