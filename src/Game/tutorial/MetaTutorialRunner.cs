using Platform.Logging;
using R3;
using UserServices;

namespace Tutorial;

/// <summary>
/// The hub tutorial's runner: plays the steps in order, counts each finished step in the tutorial service and stores
/// the count after a checkpoint; the next step starts once the count is stored.
/// </summary>
/// <remarks>
/// Written as explicit stages: a step whose tear-down disposes the run (a battle starting tears the lobby down) still
/// counts as finished within that call, and nothing after it starts.
/// </remarks>
public static class MetaTutorialRunner
{
    /// <summary>The steps still to play; completes after the last one, at once for none; fails at the first failing step.</summary>
    public static Observable<Unit> Play(IReadOnlyList<ITutorialMetaStep> steps, TutorialService tutorialService, Func<int> storedStepIndex) =>
        Observable.Create<Unit, (IReadOnlyList<ITutorialMetaStep> Steps, TutorialService Service, Func<int> Stored)>(
            (steps, tutorialService, storedStepIndex),
            static (observer, state) => new Run(state.Steps, state.Service, state.Stored, observer).Start());

    private sealed class Run(IReadOnlyList<ITutorialMetaStep> steps, TutorialService service, Func<int> stored, Observer<Unit> observer) : IDisposable
    {
        private readonly SerialDisposable _current = new();
        private readonly SerialDisposable _store = new();
        private int _next;
        private bool _disposed;
        private bool _finished;
        private bool _looping;
        private bool _loopAgain;

        public IDisposable Start()
        {
            PlayNext();
            return this;
        }

        public void Dispose()
        {
            _disposed = true;
            _current.Dispose();
            _store.Dispose();
        }

        // Steps that end at once loop here instead of nesting calls.
        private void PlayNext()
        {
            if (_looping)
            {
                _loopAgain = true;
                return;
            }
            _looping = true;
            try
            {
                do
                {
                    _loopAgain = false;
                    if (_disposed || _finished)
                        return;
                    if (_next >= steps.Count)
                    {
                        _finished = true;
                        observer.OnNext(Unit.Default);
                        observer.OnCompleted();
                        return;
                    }
                    StartStep(steps[_next++]);
                }
                while (_loopAgain);
            }
            finally
            {
                _looping = false;
            }
        }

        private void StartStep(ITutorialMetaStep step)
        {
            Log.Info($"::Tutor step {stored()} play");
            var handled = false;
            void OnEnd(bool isCheckPoint)
            {
                if (handled)
                    return;
                handled = true;
                OnStepEnded(isCheckPoint);
            }

            try
            {
                if (step is TutorialMetaStep meta)
                {
                    meta.RunStartUp();
                    if (_disposed)
                        return;
                    _current.Disposable = meta.Play(OnEnd, Fail);
                }
                else
                {
                    var flags = step.PlayStep();
                    if (_disposed)
                        return;
                    _current.Disposable = flags.Take(1).Subscribe(OnEnd, completion =>
                    {
                        if (completion.IsFailure)
                            Fail(completion.Exception);
                        else if (!handled)
                            Fail(new InvalidOperationException("The tutorial step ended without its checkpoint flag."));
                    });
                }
            }
            catch (Exception e)
            {
                Fail(e);
            }
        }

        private void OnStepEnded(bool isCheckPoint)
        {
            var index = service.IncrementStep();
            Log.Info($"::Tutor step {index - 1} completed");
            if (!isCheckPoint)
            {
                PlayNext();
                return;
            }
            var store = service.SetCheckPoint();
            if (_disposed)
                return;
            var passed = false;
            _store.Disposable = store.Take(1).Subscribe(_ =>
            {
                passed = true;
                PlayNext();
            }, completion =>
            {
                if (completion.IsFailure)
                    Fail(completion.Exception);
                else if (!passed)
                    PlayNext();
            });
        }

        private void Fail(Exception error)
        {
            if (_disposed || _finished)
                return;
            _finished = true;
            observer.OnCompleted(Result.Failure(error));
        }
    }
}
