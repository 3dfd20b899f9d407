/*
 * Maps game events onto audio presets, plays tutorial voice lines and keeps the volume parameters
 * in step with the user's settings. HandleGameEvent is the centre: it scans the service's presets,
 * and gesture results reach it after being turned into an event name. Started presets are kept in
 * a dictionary by event reference, so that a later event can stop them. Voice lines bypass that
 * dictionary and get their audio through a callback. Load the presets first, then call Init, which
 * also registers the stopping of tracked sounds on Dispose.
 */
using Battle;
using Platform.Audio;
using Platform.Haptics;
using Platform.Logging;
using Presets;
using R3;
using UserModels;
using UserServices.Sounds;

namespace Controllers.Sound;

/// <summary>Turns game events into sounds: each preset listing an event is started or stopped.</summary>
/// <remarks>Main thread only.</remarks>
public sealed class SoundsController : IDisposable
{
    public const int MusicMaxLevel = 10;
    public const int EffectMaxLevel = 10;
    public const string DialogueEventPath = "event:/Dialogues/Dialogue";

    private readonly UserModel _user;
    private readonly SoundsService _soundsService;
    private readonly AudioSystem _audio;
    private readonly IHaptics _haptics;
    private readonly string _readOnlyDataFolder;
    /// <summary>
    /// Keyed by event reference, not by preset: two presets with the same reference share one slot,
    /// and starting one cuts off the other.
    /// </summary>
    private readonly Dictionary<Guid, EventInstance> _playingSounds = [];
    private readonly CompositeDisposable _disposables = [];

    /// <param name="readOnlyDataFolder">Where voice keys that name a file ("x.wav") are read from.</param>
    public SoundsController(UserModel user, SoundsService soundsService, AudioSystem audio, IHaptics haptics, string readOnlyDataFolder)
    {
        _user = user;
        _soundsService = soundsService;
        _audio = audio;
        _haptics = haptics;
        _readOnlyDataFolder = readOnlyDataFolder;
    }

    /// <summary>Binds the volume settings to their global parameters; the presets must be loaded.</summary>
    public IDisposable Init()
    {
        // SetParameter does nothing while the presets are not loaded, so a level pushed before
        // then would be lost until the setting changes again.
        _user.Settings.MusicLevel
            .Subscribe(v => _soundsService.SetParameter(SoundKey.MusicLevel, ScaleNormalizedValue(v, 0, MusicMaxLevel)))
            .AddTo(_disposables);
        _user.Settings.EffectsLevel
            .Subscribe(v => _soundsService.SetParameter(SoundKey.EffectsLevel, ScaleNormalizedValue(v, 0, EffectMaxLevel)))
            .AddTo(_disposables);
        // Ties the tracked sounds to Dispose; the handle returned below is the controller itself,
        // so disposing either ends the same things.
        Disposable.Create(TerminateAll).AddTo(_disposables);
        return this;
    }

    /// <summary>
    /// Maps 0..1 linearly onto from..to: 0.5 with 0 and 10 gives 5. Nothing is clamped, so 1.2
    /// gives 12.
    /// </summary>
    public static float ScaleNormalizedValue(float value, float from, float to) => (to - from) * value + from;

    /// <summary>
    /// Reading ComplexPresets throws InvalidOperationException until the service has loaded its
    /// presets.
    /// </summary>
    public void HandleGameEvent(GameEventType eventType)
    {
        Log.Info($"[SoundsController] Handle sound event: <color=magenta>{eventType}</color>");
        foreach (var preset in _soundsService.ComplexPresets)
        {
            // Start is checked before finish, so a preset listing the event in both is started and
            // then stopped at once.
            if (preset.startDatas.Any(d => d.gameEventType == eventType))
                StartPreset(preset);
            // Only the first matching finish entry counts; its flag decides between a fade and a
            // hard stop.
            var finish = preset.finishDatas.FirstOrDefault(d => d.gameEventType == eventType);
            if (finish is not null)
                StopPreset(preset, finish.isFadeout);
        }
    }

    /// <summary>Raises "GS_" + type + "GestureHandled" + Good, Perfect or Miss for a judged gesture.</summary>
    /// <remarks>A state without an event (a gesture still in its pre zone) is logged and ignored.</remarks>
    public void HandleGestureSoundEvent(GestureType type, GestureState state)
    {
        var name = GestureSoundEventName(type, state);
        if (!Enum.TryParse<GameEventType>(name, ignoreCase: false, out var eventType) || !Enum.IsDefined(eventType))
        {
            Log.Warning($"[SoundsController] Unable to raise a gesture sound. Invalid event type: {name}");
            return;
        }
        HandleGameEvent(eventType);
    }

    /// <summary>
    /// The result must match a GameEventType member letter for letter, so renaming a gesture type
    /// or an event silences the sound. Jump in the perfect zone gives
    /// "GS_JumpGestureHandledPerfect"; a state without a judgement gives "GS_JumpGestureHandled".
    /// </summary>
    public static string GestureSoundEventName(GestureType type, GestureState state)
    {
        var judgement = state switch
        {
            GestureState.InCommonZone => "Good",
            GestureState.InPerfectZone => "Perfect",
            GestureState.InPostZone => "Miss",
            _ => "",
        };
        return "GS_" + type + "GestureHandled" + judgement;
    }

    /// <summary>Plays one voice line through the dialogue event; the key picks its sound when the event asks for it.</summary>
    public void PlayLocalizedTutorialSoundByKey(string key)
    {
        EventInstance instance;
        try
        {
            instance = _audio.CreateInstance(DialogueEventPath);
        }
        catch (SoundEventNotFoundException e)
        {
            Log.Error($"[SoundsController] Unable to play the voice line '{key}': {e.Message}");
            return;
        }
        Log.Info($"[SoundsController] Handle soundKey event: <color=red>{key}</color>");
        // The key and the callback are set before Start because the callback reads the key when
        // the event asks for its sound.
        instance.UserData = key;
        instance.SetCallback(OnDialogueCallback, EventCallbackType.All);
        instance.Start();
        // No field keeps this instance, so its handle is given up here; a voice line cannot be
        // stopped through this class once it has started.
        instance.Release();
    }

    public void Dispose() => _disposables.Dispose();

    private void StartPreset(SoundPresets.ComplexPreset preset)
    {
        // A repeated start replaces the running sound instead of layering a second one over it.
        Terminate(preset.reference);
        // Comes before the instance is created, so a preset whose event is missing still vibrates.
        if (_user.Settings.IsVibrationActive.CurrentValue)
            _haptics.Play(preset.hapticType);
        EventInstance instance;
        try
        {
            instance = _audio.CreateInstance(EventReference.FromGuid(preset.reference));
        }
        catch (SoundEventNotFoundException e)
        {
            // A preset whose event is missing stays silent; the others still play.
            Log.Error($"[SoundsController] Unable to start the sound '{preset.Name}': {e.Message}");
            return;
        }
        instance.Start();
        _playingSounds[preset.reference] = instance;
    }

    /// <summary>
    /// Does nothing for a preset that was never started, so finish events may arrive without a
    /// matching start.
    /// </summary>
    private void StopPreset(SoundPresets.ComplexPreset preset, bool isFadeout)
    {
        if (!_playingSounds.TryGetValue(preset.reference, out var instance))
            return;
        instance.Stop(isFadeout ? StopMode.AllowFadeout : StopMode.Immediate);
        instance.Release();
    }

    private void Terminate(Guid reference)
    {
        if (!_playingSounds.TryGetValue(reference, out var instance))
            return;
        instance.Stop(StopMode.Immediate);
        instance.Release();
    }

    private void TerminateAll()
    {
        foreach (var reference in _playingSounds.Keys.ToList())
            Terminate(reference);
        _playingSounds.Clear();
    }

    private void OnDialogueCallback(EventCallbackType type, EventInstance instance, ProgrammerSoundProperties? properties)
    {
        switch (type)
        {
            case EventCallbackType.Destroyed:
                instance.UserData = null;
                break;
            case EventCallbackType.CreateProgrammerSound when properties is not null && instance.UserData is string key:
                // A dot marks a file name: "intro.wav" is read from the data folder, while
                // "Tutorial_Voice_Welcome" is looked up in the audio system's sound table. If
                // either lookup fails, no sound is assigned.
                if (key.Contains('.'))
                {
                    if (_audio.TryCreateSound(_readOnlyDataFolder + "/" + key, out var fileSound))
                    {
                        properties.Sound = fileSound;
                        properties.SubsoundIndex = -1;
                    }
                }
                else if (_audio.TryGetSoundInfo(key, out var entry))
                {
                    properties.Sound = _audio.CreateSound(entry);
                    properties.SubsoundIndex = entry.SubsoundIndex;
                }
                break;
            // Counterpart of the creation case: the sound made there for this instance is owned
            // here and must be released once the event is done with it.
            case EventCallbackType.DestroyProgrammerSound when properties?.Sound is { } sound:
                sound.Release();
                break;
        }
    }
}
