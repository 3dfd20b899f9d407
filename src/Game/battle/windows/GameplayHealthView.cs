/*
 * Mirrors the player's health as a bar of nine points, with a low-health backdrop and an
 * invulnerability countdown. OnInit sets up the points and subscribes to health, misses, boosters
 * and the low-health flag; _health remembers the last value shown, so a change can be read as a
 * loss or a gain. CheckInvulnerability runs at the start and after each booster change, and
 * EndInvulnerability takes the overlay off when the timer ends.
 */
using System.Numerics;
using Battle;
using Platform.UI;
using R3;
using UserContent;
using UserModels;

namespace UI.Windows;

/// <summary>The health bar: a point per health, booster points on top, a warning blink before a miss costs a point.</summary>
public sealed class GameplayHealthView : DisposableView<GameplayHealthView.Model>
{
    public const int PointCount = 9;
    public const int MinUsedPoints = 6;

    public sealed record Model(IBattleModelHealth BattleModelHealth, BoostersController? BoostersController, Func<float>? SecondsPassedResolver,
        string LevelId, int InspirationAmount, ContentStorage Content, UserModel User);

    private readonly IWindowRoot _root;
    private readonly List<BattleBarPoint> _points = [];
    /// <summary>
    /// Assigning a new timer binding disposes the one before it, so one countdown at most writes to
    /// the label.
    /// </summary>
    private readonly SerialDisposable _invulnerability = new();
    private GenericTimer _timer = null!;
    private int _health;

    public GameplayHealthView(Widget parent, IWindowRoot root)
    {
        _root = root;
        View = parent.Add(new Widget("HealthView"));
        for (var i = 0; i < PointCount; i++)
            _points.Add(new BattleBarPoint(View, root.Time, "Health" + i, new Vector2(i * 58, 0), new Vector2(50, 50), UiStyle.Danger));
        DangerImage = View.Add(new UiPanel("Danger", UiStyle.Danger.WithAlpha(0.35f)) { CornerRadius = 20 });
        DangerImage.Place(UiAnchor.TopLeft, new Vector2(-10, -10), new Vector2(PointCount * 58 + 12, 70));
        DangerImage.Active = false;
        TimerText = UiStyle.Body(View, string.Empty, "InvulnerabilityTimer", UiStyle.SmallSize);
        TimerText.Color = UiStyle.Cyan;
        TimerText.Place(UiAnchor.TopLeft, new Vector2(0, 60), new Vector2(300, 40));
        TimerText.Active = false;
    }

    public Widget View { get; }

    public IReadOnlyList<BattleBarPoint> Points => _points;

    public UiPanel DangerImage { get; }

    public UiLabel TimerText { get; }

    public bool IsInvulnerabilityShown { get; private set; }

    protected override void OnInit()
    {
        var model = ActiveModel!;
        _timer = new GenericTimer(_root.Time, TimerText);
        var health = model.BattleModelHealth;
        var level = model.Content.GetLevelContentById(model.LevelId);
        var missesPerOneHp = level?.missesPerOneHp ?? 0;
        _health = health.PlayerHealth.Value;
        var max = health.MaxHealth;
        // At least 6 and at most 9 points are in use. With a maximum of 4, points 0 to 3 start lit
        // and points 4 and 5 are in use but empty.
        var used = Math.Max(Math.Min(max, PointCount), MinUsedPoints);
        for (var i = 0; i < _points.Count; i++)
            Disposables.Add(_points[i].Init(new BattleBarPoint.Model(i < used, i < max, i >= max - model.InspirationAmount)));

        Disposables.Add(health.PlayerHealth.Subscribe(h =>
        {
            // Health h lights points 0 to h - 1, so a drop from 5 to 4 removes point 4 and a rise
            // from 3 to 4 sets point 3. An unchanged value matches neither branch.
            if (h < _health)
            {
                if (h > 0)
                {
                    _health = h;
                    At(h)?.RemovePoint();
                    At(h)?.ClearFadeLoop();
                }
            }
            else if (h > _health && h <= health.MaxHealth)
            {
                _health = h;
                At(h - 1)?.SetPoint();
                At(h - 1)?.ClearFadeLoop();
            }
        }));
        Disposables.Add(health.MissesCount.Subscribe(misses =>
        {
            // With 3 misses per health point, the last lit point blinks at 2 misses and is calmed
            // at 0 or 1. If the level is not found the limit is 0 and neither branch applies.
            if (misses + 1 == missesPerOneHp)
                At(health.PlayerHealth.Value - 1)?.BeforeMissAnimation();
            else if (misses < missesPerOneHp - 1 && health.PlayerHealth.Value > 0)
                At(health.PlayerHealth.Value - 1)?.ClearFadeLoop();
        }));
        Disposables.Add(model.User.BoosterActiveModel.ObserveChange().Subscribe(_ => CheckInvulnerability()));
        Disposables.Add(health.IsLowHealth.Subscribe(low => DangerImage.Active = low));
        Disposables.Add(Disposable.Create(() =>
        {
            DangerImage.Active = false;
            // Setting null stops the running countdown but keeps the holder usable for the next
            // Init.
            _invulnerability.Disposable = null;
            IsInvulnerabilityShown = false;
            TimerText.Active = false;
        }));
        CheckInvulnerability();
    }

    private BattleBarPoint? At(int index) => index >= 0 && index < _points.Count ? _points[index] : null;

    private void CheckInvulnerability()
    {
        var model = ActiveModel!;
        var boosters = model.BoostersController;
        var seconds = model.SecondsPassedResolver?.Invoke() ?? 0;
        // Returning here leaves a countdown already on show untouched; it ends through its own
        // timer or with the view.
        if (boosters == null || !boosters.EvaluateAsInvulnerability(seconds) || !boosters.IsInvulnerabilityActive(out var duration))
            return;
        IsInvulnerabilityShown = true;
        TimerText.Active = true;
        foreach (var point in _points)
            point.ShowOverlap();
        var endSeconds = duration;
        _invulnerability.Disposable = _timer.Init(new GenericTimer.Model(
            () => (long)Math.Max(0, (int)(endSeconds - (model.SecondsPassedResolver?.Invoke() ?? 0))) * 1000,
            TextExtensions.FormatDuration,
            EndInvulnerability));
    }

    private void EndInvulnerability()
    {
        IsInvulnerabilityShown = false;
        TimerText.Active = false;
        foreach (var point in _points)
            point.HideOverlap();
    }
}
