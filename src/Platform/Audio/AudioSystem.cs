using Platform.Logging;

namespace Platform.Audio;

/// <summary>The game's audio middleware: banks by name, event instances, global parameters and programmer sounds.</summary>
/// <remarks>Main thread only. Call <see cref="Update"/> once per frame: bank loads, fades, natural ends and releases move on there.
/// Timelines run on the given clock, so a silent system keeps the same time as an audible one.</remarks>
public sealed class AudioSystem : IDisposable
{
    private readonly TimeProvider _time;
    private readonly Dictionary<string, SoundBank> _banks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ParameterState> _parameters = new(StringComparer.Ordinal);
    private readonly List<EventInstance> _instances = [];
    private readonly List<SoundBank> _stepping = [];
    private long _lastUpdate;

    internal AudioSystem(SoundCatalog catalog, TimeProvider time, IAudioOutput output)
    {
        Catalog = catalog;
        _time = time;
        Output = output;
        _lastUpdate = time.GetTimestamp();
        foreach (var p in catalog.Parameters)
            _parameters.Add(p.Name, new ParameterState(p));
    }

    public SoundCatalog Catalog { get; }

    /// <summary>False when no audio device is open: everything runs, nothing is heard.</summary>
    public bool IsAudible => Output.IsAudible;

    /// <summary>Instances not yet destroyed, in creation order.</summary>
    public IReadOnlyList<EventInstance> Instances => _instances;

    internal IAudioOutput Output { get; }

    /// <summary>A system that plays nothing and keeps every timeline on the clock.</summary>
    public static AudioSystem CreateSilent(SoundCatalog catalog, TimeProvider time) => new(catalog, time, new SilentAudioOutput());

    /// <summary>Opens the audio device when there is one; falls back to the silent system when not.</summary>
    public static AudioSystem CreateForDevice(SoundCatalog catalog, TimeProvider time, string cacheFolder)
    {
        var output = RaylibAudioOutput.TryOpen(cacheFolder);
        if (output is null)
            Log.Info("[AudioSystem] No audio device: sound is silent, timelines keep running on the clock.");
        return new AudioSystem(catalog, time, output ?? (IAudioOutput)new SilentAudioOutput());
    }

    /// <summary>Starts loading a bank; it is ready after later updates. A bank the catalogue lacks fails at once with a logged error.</summary>
    public SoundBank LoadBank(string name, bool withSampleData = true)
    {
        if (_banks.TryGetValue(name, out var existing) && existing.LoadingState is BankLoadingState.Loading or BankLoadingState.Loaded)
        {
            if (withSampleData)
                existing.RequestSamples();
            return existing;
        }
        var known = Catalog.TryGetBank(name, out var description);
        var bank = new SoundBank(name, known ? description : null, withSampleData);
        if (!known)
        {
            var error = new SoundBankNotFoundException(name);
            Log.Error($"[AudioSystem] Unable to load a bank: {error.Message}");
            bank.MarkFailed(error);
            return bank;
        }
        _banks[name] = bank;
        return bank;
    }

    /// <summary>Unloads a bank and stops its instances at once; a bank that is not loaded is ignored.</summary>
    public void UnloadBank(string name)
    {
        if (!_banks.Remove(name, out var bank))
            return;
        foreach (var instance in _instances.Where(i => i.Description.Bank == name).ToList())
            instance.Destroy();
        _instances.RemoveAll(i => !i.IsValid);
        if (bank.SampleLoadingState == SampleLoadingState.Loaded && bank.Description is { } description)
            Output.UnloadSamples(description);
        bank.MarkUnloaded();
    }

    public bool IsBankLoaded(string name) => _banks.TryGetValue(name, out var bank) && bank.LoadingState == BankLoadingState.Loaded;

    /// <summary>Creates a stopped instance of an event of a loaded bank.</summary>
    /// <exception cref="SoundEventNotFoundException">No loaded bank holds the event.</exception>
    public EventInstance CreateInstance(EventReference reference)
    {
        var description = FindEvent(reference, loadedOnly: true);
        if (description is null)
        {
            var owner = FindEvent(reference, loadedOnly: false);
            var message = owner is null
                ? $"The event '{reference}' is not in the sound catalogue."
                : $"The event '{reference}' is in the bank '{owner.Bank}', which is not loaded.";
            throw new SoundEventNotFoundException(reference, message);
        }
        var instance = new EventInstance(this, description, _time);
        _instances.Add(instance);
        return instance;
    }

    public EventInstance CreateInstance(string pathOrGuid) => CreateInstance(EventReference.Parse(pathOrGuid));

    /// <summary>Sets a global parameter; it moves toward the value at its seek speed. An unknown name is logged and ignored.</summary>
    public bool SetGlobalParameter(string name, float value)
    {
        if (!_parameters.TryGetValue(name, out var state))
        {
            Log.Warning($"[AudioSystem] Unable to set the global parameter '{name}': it is not in the sound catalogue.");
            return false;
        }
        state.Target = Math.Clamp(value, state.Description.Min, state.Description.Max);
        if (state.Description.SeekSpeed <= 0)
            state.Value = state.Target;
        foreach (var instance in _instances)
            instance.OnGlobalParameter(name, state.Value);
        return true;
    }

    /// <summary>The parameter's current value and the value it is moving to, or false for an unknown name.</summary>
    public bool TryGetGlobalParameter(string name, out float value, out float finalValue)
    {
        var known = _parameters.TryGetValue(name, out var state);
        value = state?.Value ?? 0;
        finalValue = state?.Target ?? 0;
        return known;
    }

    /// <summary>Looks a key up in the audio tables of the loaded banks.</summary>
    public bool TryGetSoundInfo(string key, out AudioTableEntry entry)
    {
        foreach (var bank in _banks.Values)
        {
            if (bank.LoadingState == BankLoadingState.Loaded && bank.Description!.AudioTable.TryGetValue(key, out entry!))
                return true;
        }
        entry = null!;
        return false;
    }

    public AudioSound CreateSound(AudioTableEntry entry) => new(entry.Asset);

    /// <summary>Creates a sound from a WAV file inside the content folder; anything else is logged and refused.</summary>
    public bool TryCreateSound(string path, out AudioSound sound)
    {
        sound = null!;
        var relative = Path.GetRelativePath(Catalog.ContentRoot, Path.GetFullPath(path));
        var full = SoundCatalog.ResolveUnder(Catalog.ContentRoot, relative);
        if (full is null)
        {
            Log.Warning($"[AudioSystem] Unable to create a sound from '{path}': it lies outside the content folder.");
            return false;
        }
        try
        {
            sound = new AudioSound(SoundAsset.FromFile(relative, full));
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"[AudioSystem] Unable to create a sound from '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>The frame's step: banks load, parameters seek, fades and ends happen, released instances go.</summary>
    public void Update()
    {
        var now = _time.GetTimestamp();
        var seconds = (float)_time.GetElapsedTime(_lastUpdate, now).TotalSeconds;
        _lastUpdate = now;
        // A copy: a bank that fails to load leaves the dictionary while it is stepped.
        _stepping.AddRange(_banks.Values);
        foreach (var bank in _stepping)
            StepBank(bank);
        _stepping.Clear();
        foreach (var state in _parameters.Values)
        {
            if (state.Seek(seconds))
            {
                foreach (var instance in _instances)
                    instance.OnGlobalParameter(state.Description.Name, state.Value);
            }
        }
        for (var i = 0; i < _instances.Count; i++)
        {
            if (!_instances[i].Update())
                _instances.RemoveAt(i--);
        }
        Output.Update();
    }

    internal float VolumeOf(EventInstance instance, float fade)
    {
        var volume = instance.Description.Volume * fade;
        if (instance.Description.VolumeParameter is { } name && _parameters.TryGetValue(name, out var p))
            volume *= (p.Value - p.Description.Min) / (p.Description.Max - p.Description.Min);
        return volume;
    }

    public void Dispose()
    {
        foreach (var instance in _instances)
            instance.Destroy();
        _instances.Clear();
        foreach (var name in _banks.Keys.ToList())
            UnloadBank(name);
        Output.Dispose();
    }

    private void StepBank(SoundBank bank)
    {
        switch (bank.LoadingState)
        {
            case BankLoadingState.Loading:
                bank.MarkLoaded();
                break;
            case BankLoadingState.Loaded when bank.SampleLoadingState == SampleLoadingState.Loading:
                try
                {
                    Output.LoadSamples(bank.Description!);
                    bank.MarkSamplesLoaded();
                }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                {
                    Log.Error($"[AudioSystem] Unable to load the sample data of the bank '{bank.Name}': {e.Message}");
                    _banks.Remove(bank.Name);
                    bank.MarkFailed(e);
                }
                break;
        }
    }

    private SoundEventDescription? FindEvent(EventReference reference, bool loadedOnly)
    {
        IEnumerable<SoundBankDescription> banks = loadedOnly
            ? _banks.Values.Where(b => b.LoadingState == BankLoadingState.Loaded).Select(b => b.Description!)
            : Catalog.Banks;
        foreach (var bank in banks)
        {
            foreach (var e in bank.Events)
            {
                if (reference.Path is { } path ? e.Path == path : e.Guid == reference.Guid && e.Guid != Guid.Empty)
                    return e;
            }
        }
        return null;
    }

    private sealed class ParameterState(GlobalParameterDescription description)
    {
        public GlobalParameterDescription Description { get; } = description;

        public float Value { get; set; } = description.Default;

        public float Target { get; set; } = description.Default;

        /// <summary>Moves the value toward the target; true when it changed.</summary>
        public bool Seek(float seconds)
        {
            var step = Description.SeekSpeed * seconds;
            var before = Value;
            Value = Math.Abs(Target - Value) <= step ? Target : Value + MathF.CopySign(step, Target - Value);
            return Value != before;
        }
    }
}
