using Controllers.Sound;
using Platform.Audio;
using Platform.Logging;
using Presets;
using R3;

namespace UserServices.Sounds;

/// <summary>Holds the sound presets and sets the global sound parameters by key.</summary>
public sealed class SoundsService : IDisposable
{
    public const string SoundPresetsAddress = "Presets/Sounds/sound_presets";

    private readonly AudioSystem _audio;
    private readonly Func<string, Observable<SoundPresets?>> _loadPreset;
    private readonly CompositeDisposable _disposables = [];
    private SoundPresets? _soundPresets;

    /// <param name="loadPreset">Loads a preset by id; the subscription holds the asset for as long as it lives.</param>
    public SoundsService(AudioSystem audio, Func<string, Observable<SoundPresets?>> loadPreset)
    {
        _audio = audio;
        _loadPreset = loadPreset;
    }

    public bool IsLoaded => _soundPresets is not null;

    /// <summary>The presets in their fixed order: UI, gameplay, tutorial.</summary>
    public IReadOnlyList<SoundPresets.ComplexPreset> ComplexPresets =>
        (_soundPresets ?? throw new InvalidOperationException("Call LoadDependencies and wait for it before reading the sound presets.")).AllSounds();

    /// <summary>Loads the presets, warms the audio system up with the first preset's event and emits once.</summary>
    /// <remarks>Fails when the presets are missing or hold no preset: the boot cannot go on without them.</remarks>
    public Observable<Unit> LoadDependencies() => Observable.Create<Unit>(observer =>
    {
        var done = false;
        void Fail(Exception e)
        {
            Log.Error($"[SoundsService] Unable to load the sound presets: {e.Message}");
            observer.OnCompleted(Result.Failure(e));
        }
        var load = _loadPreset(SoundPresetsAddress).Subscribe(
            presets =>
            {
                if (done)
                    return;
                done = true;
                try
                {
                    _soundPresets = presets ?? throw new InvalidOperationException($"The sound presets '{SoundPresetsAddress}' were not found.");
                    WarmUp(presets);
                    observer.OnNext(Unit.Default);
                    observer.OnCompleted();
                }
                catch (Exception e) when (e is InvalidOperationException or SoundEventNotFoundException)
                {
                    Fail(e);
                }
            },
            result =>
            {
                // A load that ends without a preset would leave the boot waiting for ever.
                if (done)
                    return;
                done = true;
                Fail(result.Exception ?? new InvalidOperationException($"The sound presets '{SoundPresetsAddress}' ended without a value."));
            });
        // The preset stays loaded for the service's lifetime, not the caller's.
        _disposables.Add(load);
        return Disposable.Empty;
    });

    /// <summary>Sets the global parameter the presets name for the key; a key without a name changes nothing.</summary>
    public void SetParameter(SoundKey key, float value)
    {
        var parameter = _soundPresets?.parameters.FirstOrDefault(p => p.key == key);
        if (parameter is not null)
            _audio.SetGlobalParameter(parameter.value, value);
    }

    public void Dispose() => _disposables.Dispose();

    private void WarmUp(SoundPresets presets)
    {
        var first = presets.AllSounds().FirstOrDefault()
            ?? throw new InvalidOperationException("The sound presets hold no preset to warm the audio system up with.");
        var instance = _audio.CreateInstance(EventReference.FromGuid(first.reference));
        instance.Start();
        instance.Stop(StopMode.Immediate);
        instance.Release();
    }
}
