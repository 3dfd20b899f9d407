/*
 * Tests track previews, which play part of a level's music and raise a start and a finish event
 * through SoundsController. PlayPreview looks up the level's track with the function given here,
 * starts the music at its shift and ends it when the fake clock reaches the preview's length,
 * unless the returned handle or another preview ends it sooner. No preset lists the two events, so
 * the tests read them back from the controller's log lines.
 */
using Controllers.Sound;
using Platform.Audio;
using Presets;
using R3;
using static Tests.Lobby.Sound.SoundTestRig;

namespace Tests.Lobby.Sound;

public sealed class SoundsPreviewControllerTests : IDisposable
{
    private const string Started = "US_TrackPreviewStarted";
    private const string Finished = "US_TrackPreviewFinished";
    private const string Prefix = "[SoundsController] Handle sound event: <color=magenta>";
    private readonly SoundTestRig _rig = new();
    private readonly SoundsPreviewController _preview;

    public SoundsPreviewControllerTests()
    {
        var sounds = _rig.Controller(PresetsOf(Preset(ClickGuid, [])));
        // The window runs from 200 to 700 ms of a 1000 ms sound, so a preview is always cut by its
        // timer and not by the music running out.
        _preview = new SoundsPreviewController(sounds, _rig.Audio, levelId => Observable.Return<TrackPreset?>(
            levelId == "level_missing" ? null : new TrackPreset { music = MusicGuid, previewShiftMs = 200, previewDurationMs = 500 }), _rig.Time);
    }

    public void Dispose()
    {
        _preview.Dispose();
        _rig.Dispose();
    }

    /// <summary>
    /// Cuts the prefix and the closing colour tag off each matching line, which leaves the event
    /// names in the order they were raised.
    /// </summary>
    private string[] Events() => [.. _rig.Lines.Where(l => l.Line.StartsWith(Prefix)).Select(l => l.Line[Prefix.Length..^"</color>".Length])];

    [Fact]
    public void A_preview_plays_from_its_shift_for_its_length_then_fades_out()
    {
        _preview.PlayPreview("level_a");
        var music = Assert.Single(_rig.Live(MusicGuid));
        Assert.Equal(200, music.TimelinePositionMs);
        Assert.Equal([Started], Events());

        _rig.Time.Advance(TimeSpan.FromMilliseconds(499));
        Assert.Equal(PlaybackState.Playing, music.State);
        // The 500th millisecond ends the preview from the clock alone, without an audio update.
        // The music's 300 ms fade then keeps it in Stopping.
        _rig.Time.Advance(TimeSpan.FromMilliseconds(1));

        Assert.Equal(PlaybackState.Stopping, music.State);
        Assert.True(music.IsReleased);
        Assert.Equal([Started, Finished], Events());
    }

    [Fact]
    public void A_second_preview_ends_the_first_before_it_starts()
    {
        _preview.PlayPreview("level_a");
        _rig.Time.Advance(TimeSpan.FromMilliseconds(100));
        _preview.PlayPreview("level_b");
        // Long enough for both timers. A timer left over from the first preview would add a third
        // finish event.
        _rig.Time.Advance(TimeSpan.FromMilliseconds(1000));

        Assert.Equal([Started, Finished, Started, Finished], Events());
    }

    [Fact]
    public void Disposing_the_handle_ends_the_preview_once()
    {
        var handle = _preview.PlayPreview("level_a");
        handle.Dispose();
        // Passes the moment the preview would have ended by itself, so neither the timer nor the
        // second Dispose may raise the finish event again.
        _rig.Time.Advance(TimeSpan.FromMilliseconds(1000));
        handle.Dispose();

        Assert.Equal([Started, Finished], Events());
    }

    [Fact]
    public void A_level_without_a_track_is_logged_and_plays_nothing()
    {
        _preview.PlayPreview("level_missing");
        Assert.Empty(_rig.Live(MusicGuid));
        Assert.Empty(Events());
        Assert.Contains(_rig.Lines, l => l.Line.Contains("Unable to preview the level 'level_missing'"));
    }
}
