using Newtonsoft.Json;
using Platform.Audio;
using Platform.Logging;
using R3;

namespace Controllers.Sound;

/// <summary>Loads the sound banks: at boot the common banks and the voice bank of the language, later the second banks.</summary>
/// <remarks>Main thread only; runs are polled once per frame of the given frame provider.</remarks>
public sealed class SoundBankLoader : IDisposable
{
    public const string EnglishLanguage = "English";

    private readonly AudioSystem _audio;
    private readonly Settings _settings;
    private readonly FrameProvider _frames;
    private CompositeDisposable _disposables = [];
    private Model? _model;

    public SoundBankLoader(AudioSystem audio, Settings settings, FrameProvider frames)
    {
        _audio = audio;
        _settings = settings;
        _frames = frames;
    }

    /// <summary>Keeps the model; disposing the returned handle unloads every bank the loader knows.</summary>
    /// <remarks>The loader outlives a boot: each Init starts a fresh group, so a restart can load again.</remarks>
    public IDisposable Init(Model model)
    {
        _model = model;
        _disposables = [];
        Disposable.Create(UnloadAll).AddTo(_disposables);
        return _disposables;
    }

    /// <summary>One loading run per subscription: emits once and completes when every bank and its samples are in; fails on a bank that cannot load.</summary>
    /// <remarks>Disposing the subscription does not cancel the run.</remarks>
    public Observable<Unit> Load(bool isInitial) => Observable.Create<Unit>(observer =>
    {
        var names = isInitial ? GetInitialBundles() : GetPartialBundles();
        var banks = names.Select(name => _audio.LoadBank(name, withSampleData: true)).ToList();
        var run = new SingleAssignmentDisposable();
        if (Check(banks, observer))
            return Disposable.Empty;
        run.Disposable = Observable.EveryUpdate(_frames).Subscribe(_ =>
        {
            if (Check(banks, observer))
                run.Dispose();
        });
        _disposables.Add(run);
        return Disposable.Empty;
    });

    /// <summary>The common banks, then the voice bank of the model's language, or English's when it has none.</summary>
    public IReadOnlyList<string> GetInitialBundles()
    {
        var language = _model?.Language;
        var pair = _settings.languageBanks.FirstOrDefault(p => p.language == language && !string.IsNullOrEmpty(p.bank))
            ?? _settings.languageBanks.FirstOrDefault(p => p.language == EnglishLanguage && !string.IsNullOrEmpty(p.bank));
        return pair is null ? [.. _settings.commonBanks] : [.. _settings.commonBanks, pair.bank];
    }

    public IReadOnlyList<string> GetPartialBundles() => _settings.secondBanks;

    public void Dispose() => _disposables.Dispose();

    public static Settings LoadSettings(string path)
    {
        try
        {
            return JsonConvert.DeserializeObject<Settings>(File.ReadAllText(path))
                ?? throw new InvalidDataException($"'{path}' is empty.");
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            throw new InvalidDataException($"Unable to read the sound bank lists '{path}': {e.Message}", e);
        }
    }

    private static bool Check(List<SoundBank> banks, Observer<Unit> observer)
    {
        var failed = banks.FirstOrDefault(b => b.LoadingState is BankLoadingState.Failed or BankLoadingState.Unloaded);
        if (failed is not null)
        {
            var error = failed.Error ?? new InvalidOperationException($"The bank '{failed.Name}' was unloaded while loading.");
            Log.Error($"[SoundBankLoader] Unable to load the sound banks: {error.Message}");
            observer.OnCompleted(Result.Failure(error));
            return true;
        }
        // Banks first, then their sample data, as the audio system reports them.
        if (banks.Any(b => b.LoadingState != BankLoadingState.Loaded) || banks.Any(b => b.SampleLoadingState != SampleLoadingState.Loaded))
            return false;
        observer.OnNext(Unit.Default);
        observer.OnCompleted();
        return true;
    }

    private void UnloadAll()
    {
        foreach (var name in GetInitialBundles().Concat(GetPartialBundles()))
            _audio.UnloadBank(name);
    }

    /// <summary>The language of the current localisation.</summary>
    public sealed record Model(string Language);

    /// <summary>The bank lists, from content/sounds/sound_bank_loader.json.</summary>
    public sealed class Settings
    {
        public List<string> commonBanks = [];
        public List<string> secondBanks = [];
        public List<LocalizationPair> languageBanks = [];
    }

    public sealed class LocalizationPair
    {
        public string language = "";
        public string bank = "";
    }
}
