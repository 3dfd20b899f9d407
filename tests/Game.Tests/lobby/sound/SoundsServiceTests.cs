/*
 * Tests how SoundsService loads the sound presets and sets audio parameters by key.
 * LoadDependencies requests the presets from the function passed to the constructor, warms up the
 * audio with the first preset and reports success or failure through its completion; reading
 * ComplexPresets before that throws. Most tests go through Load, which prepares the banks and
 * records what the subscriber sees.
 */
using Controllers.Sound;
using Platform.Logging;
using Presets;
using R3;
using UserServices.Sounds;
using static Tests.Lobby.Sound.SoundTestRig;

namespace Tests.Lobby.Sound;

public sealed class SoundsServiceTests : IDisposable
{
    private readonly SoundTestRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private (SoundsService Service, List<string> Outcome) Load(SoundPresets? presets, List<string>? requested = null)
    {
        _rig.LoadCommon();
        var service = new SoundsService(_rig.Audio, id =>
        {
            requested?.Add(id);
            return Observable.Return(presets);
        });
        var outcome = new List<string>();
        // A failure arrives as the result of the completion, not as a thrown exception, so a good
        // load records next and done, and a bad one a single failed entry.
        service.LoadDependencies().Subscribe(_ => outcome.Add("next"), r => outcome.Add(r.IsSuccess ? "done" : "failed: " + r.Exception!.Message));
        return (service, outcome);
    }

    [Fact]
    public void Loading_takes_the_fixed_presets_and_warms_up_with_the_first_preset()
    {
        var requested = new List<string>();
        var (service, outcome) = Load(PresetsOf(Preset(MusicGuid, []), Preset(ClickGuid, [])), requested);

        Assert.Equal(["Presets/Sounds/sound_presets"], requested);
        Assert.Equal(["next", "done"], outcome);
        Assert.Equal([MusicGuid, ClickGuid], service.ComplexPresets.Select(p => p.reference));
        // Load does not update the audio after loading, so the warm-up instance can still be seen
        // here; the next update removes it.
        var warmUp = Assert.Single(_rig.Audio.Instances);
        Assert.Equal(MusicGuid, warmUp.Description.Guid);
        _rig.Audio.Update();
        Assert.Empty(_rig.Audio.Instances);
    }

    [Fact]
    public void All_sounds_come_in_ui_gameplay_tutorial_order()
    {
        // Each group holds a different sound, so the order of the guids shows the order in which
        // AllSounds joins the groups.
        var presets = new SoundPresets
        {
            UI_Sounds = [Preset(ClickGuid, [])],
            Tutorial_Sounds = [Preset(MusicGuid, [])],
        };
        Assert.Equal([ClickGuid, MusicGuid], presets.AllSounds().Select(p => p.reference));
    }

    [Theory]
    [InlineData(false, "were not found")]
    [InlineData(true, "hold no preset")]
    public void Loading_fails_without_presets_to_warm_up_with(bool found, string reason)
    {
        // Null stands for presets that were not found, and an empty object for presets without a
        // single sound to warm up with.
        var (_, outcome) = Load(found ? new SoundPresets() : null);

        var failure = Assert.Single(outcome);
        Assert.StartsWith("failed: ", failure);
        Assert.Contains(reason, failure);
        Assert.Contains(_rig.Lines, l => l.Level == LogLevel.Error && l.Line.StartsWith("[SoundsService] Unable to load the sound presets") && l.Line.Contains(reason));
    }

    [Fact]
    public void A_load_that_ends_without_presets_fails_instead_of_waiting()
    {
        // The source completes without a value. A service that only waited for one would leave the
        // outcome list empty.
        var service = new SoundsService(_rig.Audio, _ => Observable.Empty<SoundPresets?>());
        var outcome = new List<string>();
        service.LoadDependencies().Subscribe(_ => outcome.Add("next"), r => outcome.Add(r.IsSuccess ? "done" : "failed"));
        Assert.Equal(["failed"], outcome);
    }

    [Fact]
    public void Reading_the_presets_before_they_load_names_the_call_to_make()
    {
        // The source neither emits nor completes, and loading is never started, so the property
        // has nothing to return and must say which call is missing.
        var service = new SoundsService(_rig.Audio, _ => Observable.Never<SoundPresets?>());
        var error = Assert.Throws<InvalidOperationException>(() => service.ComplexPresets);
        Assert.Contains("LoadDependencies", error.Message);
    }

    [Theory]
    [InlineData(SoundKey.MusicLevel, "MusicVolume", 4f)]
    [InlineData(SoundKey.EffectsLevel, "EffectsVolume", 2.5f)]
    public void A_parameter_is_set_under_the_name_the_presets_give_its_key(SoundKey key, string name, float value)
    {
        var (service, _) = Load(PresetsOf(Preset(ClickGuid, [])));
        // The value arrives unchanged: 4 is stored as 4, as the scaling by ten belongs to the
        // controller.
        service.SetParameter(key, value);
        _rig.Audio.TryGetGlobalParameter(name, out var actual, out _);
        Assert.Equal(value, actual);
    }

    [Fact]
    public void A_key_the_presets_do_not_name_changes_nothing()
    {
        var (service, _) = Load(PresetsOf(Preset(ClickGuid, [])));
        // The catalogue has a ComboLevel parameter and 7 lies within its range of 0 to 100, so the
        // 0 read back means that nothing was written.
        service.SetParameter(SoundKey.ComboLevel, 7);
        _rig.Audio.TryGetGlobalParameter("ComboLevel", out var combo, out _);
        Assert.Equal(0, combo);
    }
}
