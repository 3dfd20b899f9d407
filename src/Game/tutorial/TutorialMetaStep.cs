using R3;

namespace Tutorial;

/// <summary>One step of a tutorial list: played once, it delivers its checkpoint flag when it is over.</summary>
public interface ITutorialMetaStep
{
    /// <summary>Runs the start-up action now; the result yields the checkpoint flag once and completes.</summary>
    Observable<bool> PlayStep();
}

/// <summary>
/// A step record: start-up, optional preparation, one condition, optional closing stage, tear-down, checkpoint flag.
/// </summary>
/// <remarks>
/// The stages run one after another; each ends at its first value, and one that completes without a value fails the
/// step. Once the tear-down has started the step always ends, even when the tear-down itself disposes the chain that
/// plays it (a tear-down that starts a battle tears the lobby down inside that call).
/// </remarks>
public sealed class TutorialMetaStep : ITutorialMetaStep
{
    private readonly Observable<Unit> _condition;
    private readonly Action? _startUp;
    private readonly Action? _tearDown;
    private readonly bool _isCheckPoint;
    private readonly Func<Observable<Unit>>? _stepBefore;
    private readonly Func<Observable<Unit>>? _stepAfter;

    public TutorialMetaStep(Observable<Unit> condition, Action? startUp = null, Action? tearDown = null, bool isCheckPoint = false,
        Func<Observable<Unit>>? stepBefore = null, Func<Observable<Unit>>? stepAfter = null)
    {
        _condition = condition;
        _startUp = startUp;
        _tearDown = tearDown;
        _isCheckPoint = isCheckPoint;
        _stepBefore = stepBefore;
        _stepAfter = stepAfter;
    }

    public bool IsCheckPoint => _isCheckPoint;

    public Observable<bool> PlayStep()
    {
        _startUp?.Invoke();
        return Observable.Create<bool, TutorialMetaStep>(this, static (observer, step) =>
            step.Play(flag =>
            {
                observer.OnNext(flag);
                observer.OnCompleted();
            }, error => observer.OnCompleted(Result.Failure(error))));
    }

    /// <summary>
    /// Plays the stages after the start-up (already run by <see cref="PlayStep"/> or the caller). The end callbacks are
    /// plain delegates: disposing the handle during the tear-down still delivers the end.
    /// </summary>
    internal IDisposable Play(Action<bool> onEnd, Action<Exception> onError) => new StagePlay(this, onEnd, onError).Start();

    internal void RunStartUp() => _startUp?.Invoke();

    private sealed class StagePlay(TutorialMetaStep step, Action<bool> onEnd, Action<Exception> onError) : IDisposable
    {
        private enum Stage
        {
            Preparation,
            Condition,
            Closing,
            End,
            Done,
        }

        private readonly CompositeDisposable _waits = new();
        private Stage _stage = Stage.Preparation;
        private bool _disposed;
        private bool _advancing;
        private bool _advanceAgain;

        public IDisposable Start()
        {
            Wait(Stage.Preparation);
            return this;
        }

        public void Dispose()
        {
            _disposed = true;
            _waits.Dispose();
        }

        private Observable<Unit> SourceOf(Stage stage) => stage switch
        {
            Stage.Preparation => step._stepBefore?.Invoke() ?? Observable.Return(Unit.Default),
            Stage.Condition => step._condition,
            _ => step._stepAfter?.Invoke() ?? Observable.Return(Unit.Default),
        };

        private void Wait(Stage stage)
        {
            if (_disposed)
                return;
            Observable<Unit> source;
            try
            {
                source = SourceOf(stage);
            }
            catch (Exception e)
            {
                Fail(e);
                return;
            }
            var passed = false;
            _waits.Add(source.Take(1).Subscribe(_ =>
            {
                if (passed || _stage != stage)
                    return;
                passed = true;
                Advance();
            }, completion =>
            {
                if (passed || _stage != stage)
                    return;
                Fail(completion.IsFailure
                    ? completion.Exception
                    : new InvalidOperationException($"The tutorial step's {stage.ToString().ToLowerInvariant()} stage ended without a value."));
            }));
        }

        // Stages that pass at once loop here instead of nesting calls.
        private void Advance()
        {
            if (_advancing)
            {
                _advanceAgain = true;
                return;
            }
            _advancing = true;
            try
            {
                do
                {
                    _advanceAgain = false;
                    _stage++;
                    if (_stage == Stage.End)
                    {
                        End();
                        return;
                    }
                    Wait(_stage);
                }
                while (_advanceAgain && !_disposed);
            }
            finally
            {
                _advancing = false;
            }
        }

        private void End()
        {
            try
            {
                step._tearDown?.Invoke();
            }
            catch (Exception e)
            {
                _stage = Stage.Done;
                onError(e);
                return;
            }
            _stage = Stage.Done;
            onEnd(step._isCheckPoint);
        }

        private void Fail(Exception error)
        {
            if (_disposed || _stage == Stage.Done)
                return;
            _stage = Stage.Done;
            onError(error);
        }
    }
}
