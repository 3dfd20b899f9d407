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
    // One step of the count, made at the start and started again each second.
    private CustomTimer.Countdown? _step;
    private GestureType _countType;
    private int _left;

    // The counts a set starts from are a few seconds: their texts are made at the start, not each second of the battle.
    private const int PreparedNumbers = 10;
    private readonly Dictionary<(GestureType Type, int Number), string> _texts = [];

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
        _texts.Clear();
        foreach (var message in ActiveModel.Settings?.tutorialGestureMessages ?? [])
        {
            for (var number = 0; message != null && number < PreparedNumbers; number++)
                _texts.TryAdd((message.gestureId, number), MakeText(message.gestureId, number));
        }
        var step = ActiveModel.CustomTimer.CreateCountdown(OnStep);
        _step = step;
        Group.Add(Disposable.Create(step, static s => s.Stop()));
    }

    /// <summary>
    /// Shows the panel and counts <paramref name="count"/>, count − 1, … 0, one second each, staying on 0; a negative count
    /// shows no number. A count still running from an earlier call ends first. Completes at once.
    /// </summary>
    public Observable<Unit> OpenCountDown(GestureType type, int count)
    {
        var step = _step ?? throw new InvalidOperationException("Call Init on the countdown panel before OpenCountDown.");
        step.Stop();
        _appearAnim.To(1f, AppearDuration);
        CountDownText = string.Empty;
        if (count >= 0)
        {
            _countType = type;
            _left = count;
            Count();
        }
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
        CountDownText = _texts.TryGetValue((type, number), out var text) ? text : MakeText(type, number);
        return CountDownText;
    }

    private string MakeText(GestureType type, int number)
    {
        var code = ActiveModel.Settings.GetGestureMessage(type)?.counterCode;
        return UI.TextExtensions.Format(ActiveModel.Translate(code ?? string.Empty), number);
    }

    private void Count()
    {
        UpdateView(_countType, _left);
        if (_left > 0)
            _step!.Start(1f);
    }

    private void OnStep()
    {
        _left--;
        Count();
    }

    protected override void Update(float deltaTime) => _appearAnim.Tick(deltaTime);
}
