/*
 * Drives three stacked images through separate channels: the fill amount by a tweener, the fill's
 * alpha by a per-frame blink and the overlap's alpha by its own tween, so a point can blink while
 * it fills. The constructor builds the widgets; OnInit applies the model and registers the cleanup
 * that stops running effects and empties the point. SetPoint and RemovePoint meet in PlayAnim,
 * ShowOverlap and HideOverlap in Overlap.
 */
using Platform.Tween;
using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using R3;

namespace UI.Windows;

/// <summary>One point of the HUD's health or combo bar: empty frame, fill, booster look, warning blink and overlap.</summary>
public sealed class BattleBarPoint : DisposableView<BattleBarPoint.Model>
{
    public const float FillDuration = 0.2f;
    public const float OverlapDuration = 0.3f;

    public sealed record Model(bool IsUsed, bool IsActive, bool IsBuff);

    private readonly UiTime _time;
    private readonly Rgba _filledColor;
    private readonly UiTime.Tweener _fill;
    private readonly Action<float> _applyFill;
    /// <summary>
    /// The ends of the current fill run, read by the one reused _applyFill delegate, so PlayAnim
    /// must set both before it starts the tweener.
    /// </summary>
    private float _fillFrom;
    private float _fillTo;
    /// <summary>
    /// Assigning a new subscription disposes the previous one, so a restarted blink or overlap
    /// replaces the running one instead of competing with it.
    /// </summary>
    private readonly SerialDisposable _blink = new();
    private readonly SerialDisposable _overlap = new();

    public BattleBarPoint(Widget parent, UiTime time, string name, Vector2 position, Vector2 size, Rgba filledColor)
    {
        _time = time;
        _filledColor = filledColor;
        EmptyImage = parent.Add(new UiImage(name + "Empty") { Color = new Rgba(0.05f, 0.04f, 0.14f, 0.85f), CornerRadius = size.Y / 3 });
        EmptyImage.Place(UiAnchor.TopLeft, position, size);
        PointImage = EmptyImage.Add(new UiImage(name + "Point") { Color = filledColor, CornerRadius = size.Y / 3 - 3, FillAmount = 0 });
        PointImage.Fill(4, 4, 4, 4);
        OverlapImage = EmptyImage.Add(new UiImage(name + "Overlap") { Color = UiStyle.Cyan.WithAlpha(0.8f), CornerRadius = size.Y / 3 });
        OverlapImage.Fill(-4, -4, -4, -4);
        OverlapImage.Alpha = 0;
        _fill = time.CreateTweener();
        _applyFill = t => PointImage.FillAmount = _fillFrom + (_fillTo - _fillFrom) * t;
    }

    public UiImage EmptyImage { get; }

    public UiImage PointImage { get; }

    public UiImage OverlapImage { get; }

    public bool IsBlinking { get; private set; }

    /// <summary>True while the point is filled or filling.</summary>
    public bool IsSet { get; private set; }

    protected override void OnInit()
    {
        var model = ActiveModel!;
        EmptyImage.Active = model.IsUsed;
        // Registered before the early return, so an unused point is reset on disposal as well.
        Disposables.Add(Disposable.Create(() =>
        {
            ClearFadeLoop();
            _fill.Kill();
            _overlap.Disposable = null;
            PointImage.FillAmount = 0;
            OverlapImage.Alpha = 0;
            IsSet = false;
        }));
        if (!model.IsUsed)
            return;
        PointImage.Color = model.IsBuff ? Rgba.White : _filledColor;
        PointImage.FillAmount = 0;
        if (model.IsActive)
            SetPoint();
    }

    public void SetPoint() => PlayAnim(true);

    public void RemovePoint() => PlayAnim(false);

    /// <summary>The warning before a miss costs this point: the fill fades out and back until stopped.</summary>
    public void BeforeMissAnimation() => StartBeforeMissesAnimation(0, 0.5f);

    public void StartBeforeMissesAnimation(float endAlpha, float fadeDuration)
    {
        IsBlinking = true;
        var elapsed = 0f;
        _blink.Disposable = _time.EveryFrameDelta.Subscribe(dt =>
        {
            elapsed += dt;
            // A triangle wave: phase runs from 0 to 2 and t folds it back after 1. With a fade of
            // 0.5 and 0.75 seconds elapsed, phase is 1.5 and t is 0.5, so an end alpha of 0 gives
            // alpha 0.5.
            var phase = elapsed % (2 * fadeDuration) / fadeDuration;
            var t = phase <= 1 ? phase : 2 - phase;
            PointImage.Alpha = 1 + (endAlpha - 1) * t;
        });
    }

    public void ClearFadeLoop()
    {
        IsBlinking = false;
        _blink.Disposable = null;
        PointImage.Alpha = 1;
    }

    public void ShowOverlap() => Overlap(true);

    public void HideOverlap() => Overlap(false);

    private void Overlap(bool show)
    {
        var model = ActiveModel;
        if (model == null || !(model.IsUsed || model.IsActive))
            return;
        var (from, to) = show ? (0f, 1f) : (1f, 0f);
        _overlap.Disposable = _time.Tween(OverlapDuration, 0, Ease.Linear, t => OverlapImage.Alpha = from + (to - from) * t).Subscribe();
    }

    private void PlayAnim(bool fill)
    {
        IsSet = fill;
        // Starts from the fill shown now, not from 0 or 1, so reversing a half-finished run
        // continues without a jump.
        _fillFrom = PointImage.FillAmount;
        _fillTo = fill ? 1f : 0f;
        _fill.Start(FillDuration, 0, Ease.Linear, _applyFill);
    }
}
