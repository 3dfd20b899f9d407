/*
 * Exercises the loader that brings sound banks into the audio system, first the initial set and
 * then the second one. A loader is made from bank lists and initialised with a language;
 * subscribing to Load starts a run, which ends with one value and a completion, or with a failure.
 * Time is driven by hand: Frame updates the audio system and then the frame provider the loader
 * waits on. The rig owns the audio system and records the log lines that the failure test reads.
 */
using Controllers.Sound;
using Platform.Audio;
using Platform.Logging;
using R3;

namespace Tests.Lobby.Sound;

public sealed class SoundBankLoaderTests : IDisposable
{
    private readonly SoundTestRig _rig = new();
    private readonly FakeFrameProvider _frames = new();

    public void Dispose() => _rig.Dispose();

    private static SoundBankLoader.Settings Lists(string[] common, string[] second, params (string Language, string Bank)[] languages) => new()
    {
        commonBanks = [.. common],
        secondBanks = [.. second],
        languageBanks = [.. languages.Select(l => new SoundBankLoader.LocalizationPair { language = l.Language, bank = l.Bank })],
    };

    /// <summary>
    /// Init supplies the language that GetInitialBundles chooses by, so it runs before a test gets
    /// the loader.
    /// </summary>
    private SoundBankLoader Loader(SoundBankLoader.Settings lists, string language = "English")
    {
        var loader = new SoundBankLoader(_rig.Audio, lists, _frames);
        loader.Init(new SoundBankLoader.Model(language));
        return loader;
    }

    /// <summary>
    /// The audio system goes first, so the loader's check sees the state reached in this same
    /// frame. The other way round, it would notice a finished load one frame late.
    /// </summary>
    private void Frame()
    {
        _rig.Audio.Update();
        _frames.Advance();
    }

    /// <summary>
    /// Columns are the language, the configured pairs and the expected banks. An exact match wins
    /// wherever it stands in the list; a missing language or an empty bank name falls back to
    /// English; without an English pair just the common banks remain.
    /// </summary>
    public static TheoryData<string, (string, string)[], string[]> LanguageCases => new()
    {
        { "German", [("English", "Voice_EN"), ("German", "Voice_DE")], ["Common", "Voice_DE"] },
        { "German", [("English", "Voice_EN")], ["Common", "Voice_EN"] },
        { "German", [("German", ""), ("English", "Voice_EN")], ["Common", "Voice_EN"] },
        { "English", [("German", "Voice_DE"), ("English", "Voice_EN")], ["Common", "Voice_EN"] },
        { "German", [("French", "Voice_FR")], ["Common"] },
        { "German", [], ["Common"] },
    };

    [Theory]
    [MemberData(nameof(LanguageCases))]
    public void The_initial_banks_are_the_common_ones_and_the_language_bank_or_english(string language, (string, string)[] pairs, string[] expected)
    {
        var loader = Loader(Lists(["Common"], ["Second"], pairs), language);
        Assert.Equal(expected, loader.GetInitialBundles());
    }

    [Fact]
    public void A_run_emits_once_after_the_banks_and_their_sample_data_have_loaded()
    {
        var loader = Loader(Lists(["Common"], ["Second"], ("English", "Voice_EN")));
        var outcome = new List<string>();
        loader.Load(isInitial: true).Subscribe(_ => outcome.Add("next"), r => outcome.Add(r.IsSuccess ? "done" : "failed"));

        Assert.Empty(outcome);
        Frame(); // banks loaded, samples loading
        Assert.Empty(outcome);
        Frame(); // samples loaded
        Assert.Equal(["next", "done"], outcome);
        Assert.True(_rig.Audio.IsBankLoaded("Common"));
        Assert.True(_rig.Audio.IsBankLoaded("Voice_EN"));
        // The second list belongs to runs with isInitial set to false, so an initial run must
        // leave it alone.
        Assert.False(_rig.Audio.IsBankLoaded("Second"));
    }

    [Fact]
    public void An_empty_list_completes_in_the_frame_of_the_subscription()
    {
        var loader = Loader(Lists([], []));
        var outcome = new List<string>();
        loader.Load(isInitial: false).Subscribe(_ => outcome.Add("next"), _ => outcome.Add("done"));
        // Checked without a call to Frame, so the run has to finish inside Subscribe when there is
        // nothing to wait for.
        Assert.Equal(["next", "done"], outcome);
    }

    [Fact]
    public void Two_subscriptions_make_two_runs_that_each_complete()
    {
        var loader = Loader(Lists(["Common"], ["Second"]));
        var first = 0;
        var second = 0;
        // The two runs overlap and ask for the same bank; neither may swallow the other's
        // completion or emit twice.
        loader.Load(isInitial: false).Subscribe(_ => first++);
        loader.Load(isInitial: false).Subscribe(_ => second++);
        Frame();
        Frame();
        Assert.Equal((1, 1), (first, second));
    }

    [Fact]
    public void A_missing_bank_fails_the_run_with_its_name()
    {
        var loader = Loader(Lists(["Common", "NoSuchBank"], []));
        Exception? failure = null;
        // The failure comes through the completion result and arrives during Subscribe, as no
        // frame is run before it is read.
        loader.Load(isInitial: true).Subscribe(_ => Assert.Fail("a failed run must not emit"), r => failure = r.Exception);

        var notFound = Assert.IsType<SoundBankNotFoundException>(failure);
        Assert.Equal("NoSuchBank", notFound.BankName);
        Assert.Contains(_rig.Lines, l => l.Level == LogLevel.Error && l.Line.StartsWith("[SoundBankLoader] Unable to load the sound banks") && l.Line.Contains("NoSuchBank"));
    }

    [Fact]
    public void Disposing_the_loader_unloads_every_bank_it_knows()
    {
        var loader = Loader(Lists(["Common"], ["Second"], ("English", "Voice_EN")));
        loader.Load(isInitial: true).Subscribe();
        loader.Load(isInitial: false).Subscribe();
        Frame();
        Frame();

        // Both runs have finished by now, so the initial, language and second banks are loaded and
        // there is something to unload.
        loader.Dispose();

        Assert.False(_rig.Audio.IsBankLoaded("Common"));
        Assert.False(_rig.Audio.IsBankLoaded("Voice_EN"));
        Assert.False(_rig.Audio.IsBankLoaded("Second"));
    }
}
