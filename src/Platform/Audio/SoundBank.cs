using R3;

namespace Platform.Audio;

/// <summary>A bank being loaded, loaded or unloaded; its states move on the audio system's update.</summary>
public sealed class SoundBank
{
    private readonly ReplaySubject<Unit> _loaded = new();

    internal SoundBank(string name, SoundBankDescription? description, bool withSampleData)
    {
        Name = name;
        Description = description;
        WithSampleData = withSampleData;
    }

    public string Name { get; }

    internal SoundBankDescription? Description { get; }

    internal bool WithSampleData { get; private set; }

    public BankLoadingState LoadingState { get; private set; } = BankLoadingState.Loading;

    public SampleLoadingState SampleLoadingState { get; private set; } = SampleLoadingState.NotLoaded;

    public Exception? Error { get; private set; }

    /// <summary>Whether the bank and, when asked for, its sample data are in memory.</summary>
    public bool IsReady => LoadingState == BankLoadingState.Loaded && (!WithSampleData || SampleLoadingState == SampleLoadingState.Loaded);

    /// <summary>Emits once and completes when ready; completes with the failure when the bank cannot load.</summary>
    public Observable<Unit> WhenLoaded => _loaded;

    /// <summary>A bank loaded without its samples is asked again with them: they load at the next update.</summary>
    internal void RequestSamples()
    {
        if (WithSampleData)
            return;
        WithSampleData = true;
        if (LoadingState == BankLoadingState.Loaded)
            SampleLoadingState = SampleLoadingState.Loading;
    }

    internal void MarkLoaded()
    {
        LoadingState = BankLoadingState.Loaded;
        if (WithSampleData)
            SampleLoadingState = SampleLoadingState.Loading;
        else
            Complete();
    }

    internal void MarkSamplesLoaded()
    {
        SampleLoadingState = SampleLoadingState.Loaded;
        Complete();
    }

    internal void MarkFailed(Exception error)
    {
        LoadingState = BankLoadingState.Failed;
        Error = error;
        _loaded.OnCompleted(Result.Failure(error));
    }

    internal void MarkUnloaded()
    {
        var wasPending = !IsReady && LoadingState != BankLoadingState.Failed;
        LoadingState = BankLoadingState.Unloaded;
        SampleLoadingState = SampleLoadingState.NotLoaded;
        if (wasPending)
            _loaded.OnCompleted(Result.Failure(new InvalidOperationException($"The bank '{Name}' was unloaded before it finished loading.")));
    }

    private void Complete()
    {
        _loaded.OnNext(Unit.Default);
        _loaded.OnCompleted();
    }
}
