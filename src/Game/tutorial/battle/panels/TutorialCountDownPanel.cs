using Battle;
using Core;
using Presets;
using R3;
using UserContent;

namespace Tutorial;

/// <summary>The count of whole seconds to a set's first gesture, on the battle's tutorial timer so help freezes it.</summary>
public sealed class TutorialCountDownPanel : DisposableBehaviour<TutorialCountDownPanel.Model>
{
    public const float AppearDuration = 0.5f;

    private ValueTween _appearAnim = new(0f);
    private SerialDisposable? _count;

    /// <param name="CustomTimer">The battle's timer; the count steps on it.</param>
    public sealed record Model(CustomTimer CustomTimer)
    {
        /// <summary>Where the counter texts of the gesture types are found.</summary>
        public TutorialSettingsContent? Settings { get; init; }

        public Func<string, string> Translate { get; init; } = key => key;
    }

    public string CountDownText { get; private set; } = string.Empty;

    public float Alpha => _appearAnim.Value;

    public bool IsShown => _appearAnim.Target > 0f;

    protected override void OnInit()
    {
        _appearAnim.Set(0f);
        CountDownText = string.Empty;
        _count = new SerialDisposable();
        Group.Add(_count);
    }

    /// <summary>
    /// Shows the panel and counts <paramref name="count"/>, count − 1, … 0, one second each, staying on 0; a negative count
    /// shows no number. A count still running from an earlier call ends first. Completes at once.
    /// </summary>
    public Observable<Unit> OpenCountDown(GestureType type, int count)
    {
        var serial = _count ?? throw new InvalidOperationException("Call Init on the countdown panel before OpenCountDown.");
        var chain = new CompositeDisposable();
        serial.Disposable = chain;
        _appearAnim.To(1f, AppearDuration);
        CountDownText = string.Empty;
        if (count >= 0)
            Count(type, count, count, chain);
        return Observable.Return(Unit.Default);
    }

    /// <summary>Hides the panel and empties the text; a running count goes on writing into the hidden text.</summary>
    public void CloseCountDown()
    {
        _appearAnim.To(0f, AppearDuration);
        CountDownText = string.Empty;
    }

    /// <summary>The counter text of a gesture type for a number; a missing entry or key gives the missing-key text.</summary>
    public string UpdateView(GestureType type, int number)
    {
        var code = ActiveModel.Settings.GetGestureMessage(type)?.counterCode;
        CountDownText = UI.TextExtensions.Format(ActiveModel.Translate(code ?? string.Empty), number);
        return CountDownText;
    }

    private void Count(GestureType type, int count, int left, CompositeDisposable chain)
    {
        UpdateView(type, left);
        if (left <= 0)
            return;
        chain.Add(ActiveModel.CustomTimer.StartTimer(1f, () => Count(type, count, left - 1, chain)).Subscribe());
    }

    protected override void Update(float deltaTime) => _appearAnim.Tick(deltaTime);
}
