/*
 * Plays a tutor dialogue on a headless host, where time passes only as the tests run frames, so
 * typing, holding and sounds can be checked at known moments. The nested rig builds the content,
 * the localisation and the window service, and opens the window with a sound callback that notes
 * each sound and its time. A phrase goes through typing and then waiting before the next one
 * starts, and after the last the window closes itself. Tests either catch the start of typing
 * frame by frame or skip past the opening animation, then advance time and read the text and the
 * view's state.
 */
using Controllers.Sound;
using Platform.Loop;
using Platform.UI;
using R3;
using UI;
using UI.Windows;
using UI.Windows.FirstSession.TutorialDialogWindow;
using UserContent;

namespace Tests.Windows;

/// <summary>The tutor's dialogue window on hand-run frames of 0.01 s, over a dialogue of two phrases.</summary>
public class TutorialDialogWindowTests
{
    private const float Frame = 0.01f;
    /// <summary>
    /// Forty letters, so that a typing time of 2 s gives 0.05 s a letter.
    /// </summary>
    private const string Forty = "0123456789012345678901234567890123456789";

    private sealed class Rig : IDisposable
    {
        private readonly CompositeDisposable _group = new();

        /// <summary>
        /// The host and the sound list below have initialisers, which run before this body, so the
        /// host is ready for use here.
        /// </summary>
        public Rig(params PhraseData[] phrases)
        {
            // There is a dialogue for FirstLevel alone; asking for another type exercises the path
            // without a dialogue.
            Content = new ContentStorage
            {
                TutorialSettings = new TutorialSettingsContent { dialogs = [new DialogData { dialogType = DialogType.FirstLevel, phrases = [.. phrases] }] },
                Localizations = [new LocalizationContent { id = "hello", english = "Hello there" }, new LocalizationContent { id = "forty", english = Forty }, new LocalizationContent { id = "ten", english = "0123456789" }],
            };
            var localization = new LocalizationService(Content, SystemLanguage.English);
            Windows = new WindowsService(new UiCanvas(), new UiTime(Host.Loop.Frames, Host.Loop.Time),
                new CodeWindowTemplateSource([.. WindowsResolver.CommonTemplates, .. WindowsResolver.FirstSessionTemplates]),
                () => localization, SystemLanguage.English, () => { });
            _group.Add(Windows.Init(new WindowsService.Model()));
            Windows.Initialize(_ => { }).Subscribe();
            // One frame lets the window service tick before a test opens its first window.
            Host.RunFrames(1, Frame);
        }

        public HeadlessHost Host { get; } = new();

        public ContentStorage Content { get; }

        public WindowsService Windows { get; }

        public List<(GameEventType Sound, TimeSpan At)> Sounds { get; } = [];

        /// <summary>
        /// Null when nothing is open and also when the top window is of another type.
        /// </summary>
        public TutorialDialogWindow? Top => Windows.CurrentWindow.CurrentValue as TutorialDialogWindow;

        public TutorialDialogWindow Open(DialogType type = DialogType.FirstLevel)
        {
            // Taken before the window opens, so a sound made during the opening gets a time near
            // zero. The list itself is not cleared between openings.
            var start = Host.Loop.Time.GetUtcNow();
            Windows.Open(new TutorialDialogWindow.Model(type) { Content = Content, Sounds = s => Sounds.Add((s, Host.Loop.Time.GetUtcNow() - start)) });
            return Top ?? throw new InvalidOperationException("The dialogue window did not open.");
        }

        /// <summary>Runs past the window's own opening and the panel's show animation.</summary>
        public TutorialDialogWindow OpenShown()
        {
            var window = Open();
            // The extra half second covers the window's opening, and what is left of it is already
            // typing time. Phrases used after this need to last longer than that.
            Seconds(TutorialDialogView.ShowHideDuration + 0.5);
            return window;
        }

        public void Seconds(double seconds) => Host.RunSeconds(seconds, Frame);

        public void Dispose() => _group.Dispose();
    }

    private static PhraseData Phrase(string code, float typing, float active) => new() { phraseCode = code, typingTime = typing, activeTime = active };

    [Fact]
    public void Phrases_type_out_hold_and_follow_each_other_then_the_window_closes_with_the_finish_sound()
    {
        using var rig = new Rig(Phrase("hello", 1, 1), Phrase("ten", 0.5f, 0.5f));
        // Opening takes the window's animation; the panel's show starts after it.
        var window = rig.Open();
        // The animation's length is not assumed: frames run until typing starts, and the times
        // below count from there.
        rig.Host.RunUntil(() => window.DialogView?.IsTyping == true, 200, Frame);
        // Half of the 1 s typing time should show about half of the 11 letters; the range of 4 to
        // 7 allows for frame steps.
        rig.Seconds(0.5);
        Assert.InRange(window.MessageText.Text.Length, 4, 7);
        // The first argument is the expected start, so this says that the text on screen is a
        // beginning of the phrase.
        Assert.StartsWith(window.MessageText.Text, "Hello there");
        // Now at 1.1 s: typing ended at 1 s and the hold runs until 2 s.
        rig.Seconds(0.6);
        Assert.Equal("Hello there", window.MessageText.Text);
        Assert.True(window.DialogView!.IsWaiting);
        // Now at 2.1 s: the second phrase began at about 2 s and types until about 2.5 s.
        rig.Seconds(1);
        Assert.StartsWith(window.MessageText.Text, "0123456789");
        Assert.True(window.DialogView.IsTyping);
        // Now at 3.3 s: the second hold ended at about 3 s, which leaves about 0.3 s for the
        // window to close.
        rig.Seconds(1.2);

        Assert.Null(rig.Top);
        // Typing sounds lie in between, so just the first and the last entry are compared.
        Assert.Equal(GameEventType.Cat_Miau_Miau_Show, rig.Sounds[0].Sound);
        Assert.Equal(GameEventType.Cat_Miau_Miau_Finish, rig.Sounds[^1].Sound);
    }

    [Fact]
    public void A_first_tap_shows_the_whole_phrase_and_starts_the_hold_a_second_skips_the_hold()
    {
        // Five seconds for typing and for holding are far longer than the test runs, so each
        // change of state comes from a tap.
        using var rig = new Rig(Phrase("hello", 5, 5), Phrase("ten", 5, 5));
        var window = rig.OpenShown();
        Assert.True(window.DialogView!.IsTyping);

        Assert.True(window.DropButton.Click());
        rig.Host.RunFrames(1, Frame);
        Assert.Equal("Hello there", window.MessageText.Text);
        Assert.True(window.DialogView.IsWaiting);
        Assert.True(window.DropButton.Click());
        rig.Host.RunFrames(1, Frame);

        Assert.True(window.DialogView.IsTyping);
        Assert.NotEqual("Hello there", window.MessageText.Text);
    }

    [Fact]
    public void A_tap_during_the_show_animation_does_nothing()
    {
        using var rig = new Rig(Phrase("hello", 1, 1));
        var window = rig.Open();
        // Two frames are enough to create the view but not to finish its show animation, so typing
        // has not begun.
        rig.Host.RunFrames(2, Frame);
        Assert.False(window.DialogView!.IsTyping);

        window.DropButton.Click();
        rig.Host.RunUntil(() => window.DialogView.IsTyping, 200, Frame);
        // At 0.3 s of 1 s only a few letters are due. Had the early tap been remembered, the whole
        // phrase would be showing by now.
        rig.Seconds(0.3);

        Assert.True(window.DialogView.IsTyping);
        Assert.NotEqual("Hello there", window.MessageText.Text);
    }

    [Fact]
    public void A_phrase_without_typing_time_shows_whole_at_once_and_waits()
    {
        // The hold of 1 s is longer than the half second that OpenShown may leave over, so the
        // phrase is still waiting when it is checked.
        using var rig = new Rig(Phrase("hello", 0, 1));
        var window = rig.OpenShown();

        Assert.Equal("Hello there", window.MessageText.Text);
        Assert.True(window.DialogView!.IsWaiting);
    }

    [Fact]
    public void A_type_without_a_dialogue_opens_with_the_show_sound_and_closes_after_a_frame_with_the_finish_sound()
    {
        using var rig = new Rig(Phrase("hello", 1, 1));
        rig.Open(DialogType.ThirdLevel);
        rig.Seconds(1);

        Assert.Null(rig.Top);
        // The whole list is compared, so no typing sound may come between the two.
        Assert.Equal([GameEventType.Cat_Miau_Miau_Show, GameEventType.Cat_Miau_Miau_Finish], rig.Sounds.Select(s => s.Sound));
    }

    [Theory]
    [InlineData("forty", 0.05)]
    [InlineData("ten", 0.1)]
    public void The_typing_sound_sounds_at_the_smaller_of_the_letter_time_and_a_tenth_of_a_second(string code, double interval)
    {
        // Forty letters in 2 s take 0.05 s each, which is the smaller value. Ten letters take 0.2
        // s each, so the tenth of a second applies.
        using var rig = new Rig(Phrase(code, 2, 1));
        rig.OpenShown();
        // Drops the sounds of the opening, so that the gaps are measured in steady typing. The 1 s
        // that follows ends before the 2 s phrase does.
        rig.Sounds.Clear();
        rig.Seconds(1);

        var ticks = rig.Sounds.Where(s => s.Sound == GameEventType.Cat_Miau_Miau).Select(s => s.At.TotalSeconds).ToList();
        var gaps = ticks.Zip(ticks.Skip(1), (a, b) => b - a).ToList();
        // Assert.All passes on an empty list, so this guards against a run without typing sounds.
        Assert.NotEmpty(gaps);
        // A sound can only fall on a frame, so a gap may be up to one frame too long; the 0.001
        // absorbs rounding.
        Assert.All(gaps, g => Assert.InRange(g, interval - 0.001, interval + Frame + 0.001));
    }

    [Fact]
    public void Closing_the_window_mid_phrase_empties_the_text_and_stops_typing()
    {
        using var rig = new Rig(Phrase("hello", 2, 2));
        var window = rig.OpenShown();
        // Kept in a local so that its state can still be read after the window has closed.
        var view = window.DialogView!;

        rig.Windows.Close(window);
        rig.Seconds(1);

        Assert.Equal(string.Empty, window.MessageText.Text);
        Assert.False(view.IsTyping);
        // The finish sound belongs to a dialogue that ends by itself, not to a window closed from
        // outside.
        Assert.DoesNotContain(rig.Sounds, s => s.Sound == GameEventType.Cat_Miau_Miau_Finish);
    }
}
