using Platform.Audio;
using Platform.Logging;
using Presets;
using R3;

namespace Controllers.Sound;

/// <summary>Plays a short piece of a level's track: from its preview start, for its preview length.</summary>
/// <remarks>Main thread only. One preview at a time: a new one ends the one still playing.</remarks>
public sealed class SoundsPreviewController : IDisposable
{
    private readonly SoundsController _sounds;
    private readonly AudioSystem _audio;
    private readonly Func<string, Observable<TrackPreset?>> _loadTrackOfLevel;
    private readonly TimeProvider _time;
    private CompositeDisposable _previewDisposable = [];

    /// <param name="loadTrackOfLevel">The track preset of a level: level record, its track record, that track's preset.</param>
    public SoundsPreviewController(SoundsController sounds, AudioSystem audio, Func<string, Observable<TrackPreset?>> loadTrackOfLevel, TimeProvider time)
    {
        _sounds = sounds;
        _audio = audio;
        _loadTrackOfLevel = loadTrackOfLevel;
        _time = time;
    }

    /// <summary>Starts a preview; disposing the handle (or starting another) ends it.</summary>
    public IDisposable PlayPreview(string levelId)
    {
        _previewDisposable.Dispose();
        var group = new CompositeDisposable();
        _previewDisposable = group;
        _loadTrackOfLevel(levelId).Take(1).Subscribe(track =>
        {
            if (track is null)
            {
                Log.Error($"[SoundsPreviewController] Unable to preview the level '{levelId}': its track was not found.");
                return;
            }
            Start(track, group);
        }).AddTo(group);
        return group;
    }

    public void Dispose() => _previewDisposable.Dispose();

    private void Start(TrackPreset track, CompositeDisposable group)
    {
        _sounds.HandleGameEvent(GameEventType.US_TrackPreviewStarted);
        EventInstance? instance = null;
        try
        {
            instance = _audio.CreateInstance(EventReference.FromGuid(track.music));
            instance.Start();
            instance.SetTimelinePosition(track.previewShiftMs);
        }
        catch (SoundEventNotFoundException e)
        {
            Log.Error($"[SoundsPreviewController] Unable to play the preview: {e.Message}");
        }
        var ended = false;
        var end = Disposable.Create(() =>
        {
            if (ended)
                return;
            ended = true;
            instance?.Stop(StopMode.AllowFadeout);
            instance?.Release();
            _sounds.HandleGameEvent(GameEventType.US_TrackPreviewFinished);
        });
        group.Add(end);
        Observable.Timer(TimeSpan.FromMilliseconds(track.previewDurationMs), _time).Subscribe(_ => end.Dispose()).AddTo(group);
    }
}
