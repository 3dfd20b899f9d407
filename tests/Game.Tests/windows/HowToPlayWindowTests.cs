/*
 * Plays the gesture demonstration with real window, resolver and content classes on a headless
 * host whose frames are run by hand. A test makes gesture models, turns them into a window model,
 * opens it through Rig.Open and moves time on with Rig.Seconds before reading lanes, marker,
 * button and countdown. The demonstration repeats in cycles of about three seconds; the first
 * finished cycle brings up the button, and pressing that starts the countdown that ends in
 * closing. The content is shared by the tests, while host, windows and doll belong to one rig.
 */
using System.Numerics;
using Battle;
using Platform.Loop;
using Platform.Scenes;
using Platform.UI;
using PlayerAvatar;
using Presets;
using R3;
using UI;
using UI.Windows;
using UI.Windows.FirstSession.HowToPlayWindow;
using UserContent;

namespace Tests.Windows;

/// <summary>The tutorial battle's gesture demonstration over the shipped lanes (Left 0, Jump 1, Right 2) on hand-run frames.</summary>
public class HowToPlayWindowTests
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Read on first use and then shared, so a test that changed it would affect the others.
    /// </summary>
    private static readonly Lazy<ContentStorage> Content = new(ShippedContent.Read);

    private sealed class Rig : IDisposable
    {
        private readonly CompositeDisposable _group = new();

        /// <summary>
        /// Host and Canvas are set by their property initializers, which run before this body, so
        /// they can be used here although they are declared below. The windows service is
        /// initialised before the resolver and doll are made, and one frame is run before a test
        /// gets the rig.
        /// </summary>
        public Rig()
        {
            var localization = new LocalizationService(Content.Value, SystemLanguage.English);
            Windows = new WindowsService(Canvas, new UiTime(Host.Loop.Frames, Host.Loop.Time),
                new CodeWindowTemplateSource([.. WindowsResolver.CommonTemplates, .. WindowsResolver.FirstSessionTemplates]),
                () => localization, SystemLanguage.English, () => { });
            _group.Add(Windows.Init(new WindowsService.Model()));
            Windows.Initialize(_ => { }).Subscribe();
            Resolver = new WindowsResolver(() => { })
            {
                FirstSession = new WindowsResolver.FirstSessionDependencies { User = new UserModels.UserModel(null), Content = Content.Value, ChangeName = _ => Observable.Return(true) },
            };
            Doll = new SceneObject("Doll").AddComponent<PlayerAvatarDoll>();
            // A place away from the origin, so a test can tell a doll put back where it stood from
            // one reset to zero.
            Doll.Transform.LocalPosition = new Vector3(1, 0, 2);
            Host.RunFrames(1, Frame);
        }

        public HeadlessHost Host { get; } = new();

        public UiCanvas Canvas { get; } = new();

        public WindowsService Windows { get; }

        public WindowsResolver Resolver { get; }

        public PlayerAvatarDoll Doll { get; }

        /// <summary>
        /// Null when no window is open or another type is on top; the closing test relies on that.
        /// </summary>
        public HowToPlayWindow? Top => Windows.CurrentWindow.CurrentValue as HowToPlayWindow;

        /// <summary>
        /// Runs two frames after opening, so a test's time starts about 0.03 seconds into the
        /// demonstration. It throws if the window is not current by then.
        /// </summary>
        public HowToPlayWindow Open(HowToPlayWindow.Model model)
        {
            Windows.Open(model);
            Host.RunFrames(2, Frame);
            return Top ?? throw new InvalidOperationException("The how-to-play window did not open.");
        }

        public void Seconds(double seconds) => Host.RunSeconds(seconds, Frame);

        public void Dispose() => _group.Dispose();
    }

    /// <summary>
    /// The beat sets the order in which gestures are shown. The id plays no part in that, and tests
    /// give ids out of beat order to prove it.
    /// </summary>
    private static LevelGestureModel Gesture(int id, GestureType type, float beat, bool handled = false)
    {
        var model = new LevelGestureModel(id, new GestureLink { type = type, beatIndex = beat });
        if (handled)
            model.SetAsHandled();
        return model;
    }

    [Fact]
    public void Level_gestures_fill_the_lanes_of_their_first_unhandled_gesture_by_beat_and_hide_a_lane_left_with_handled_ones()
    {
        using var rig = new Rig();
        // The handled Right gesture has the lowest beat. It still takes index 0 in the order, so
        // the Left one at beat 2 has index 1, yet its own lane is hidden because nothing unhandled
        // is left in it.
        LevelGestureModel[] gestures = [Gesture(0, GestureType.Jump, 6), Gesture(1, GestureType.Right, 1, handled: true), Gesture(2, GestureType.Left, 4), Gesture(3, GestureType.Left, 2)];

        var window = rig.Open(rig.Resolver.GetHowToPlayWindow(gestures, rig.Doll, null));

        Assert.Equal([true, true, false], window.LaneWidgets.Select(l => l.Active));
        Assert.Equal([false, false, true], window.Views.Select(v => v.LineNotUsed));
        // Ordered by beat: Right(1) Left(2) Left(4) Jump(6); the Left lane shows the beat-2 one.
        Assert.Equal(1, window.Views[0].ActiveModel!.GestureIndexInOrder);
        Assert.Equal(GestureType.Jump, window.Views[1].ActiveModel!.GestureType);
        // The target is the unhandled gesture with the lowest beat, Left at 2, although Jump comes
        // first in the array.
        Assert.Equal(GestureType.Left, window.TargetGesture.ActiveModel.GestureType);
        Assert.False(window.Button.Active);
        Assert.True(window.DemonstrationPanel.Active);
        Assert.False(window.CountdownText.Active);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_shown_preview_carries_its_gestures_sign_in_its_colour_and_on_the_desktop_keys_the_key_under_it(bool keys)
    {
        using var rig = new Rig();
        LevelGestureModel[] gestures = [Gesture(0, GestureType.Jump, 6), Gesture(1, GestureType.Left, 2)];
        var names = new Dictionary<GestureType, string> { [GestureType.Left] = "Left", [GestureType.Jump] = "Space", [GestureType.Right] = "Right" };

        // Built directly and not through the resolver, so that the test decides whether key names
        // are present.
        var window = rig.Open(new HowToPlayWindow.Model(gestures, rig.Doll, null) { Content = Content.Value, KeyNames = keys ? names : null });

        // Only the Left and Jump lanes are in use, hence the first two labels. Lane 2 stays out,
        // and its key label must be off even though a name for Right is supplied.
        Assert.Equal([UI.GamePictures.GestureGlyph(GestureType.Left).Text, UI.GamePictures.GestureGlyph(GestureType.Jump).Text], window.SignLabels.Take(2).Select(l => l.Text));
        Assert.All(window.SignLabels.Take(2), l => Assert.Equal(global::Platform.UI.UiFontStyle.Icons, l.Style));
        Assert.NotEqual(global::Platform.Rendering.Rgba.White, window.LaneWidgets[0].Color);
        Assert.NotEqual(window.LaneWidgets[0].Color, window.LaneWidgets[1].Color);
        Assert.Equal(keys ? ["[Left]", "[Space]"] : ["", ""], window.KeyLabels.Take(2).Select(l => l.Text));
        Assert.Equal([keys, keys, false], window.KeyLabels.Select(l => l.Active));
        // The demonstrated gesture's tile carries its glyph in a colour, never a blank white square.
        Assert.True(window.TargetGesture.Image!.Active);
        Assert.NotEqual(global::Platform.Rendering.Rgba.White, window.TargetGesture.Image.Color);
        Assert.Equal(UI.GamePictures.GestureGlyph(GestureType.Left).Text, window.TargetGesture.Sign!.Text);
        Tests.ui.LayoutCheck.AssertReadable(rig.Canvas, "the how-to-play window");
    }

    [Fact]
    public void One_gesture_model_shows_only_its_lane()
    {
        using var rig = new Rig();

        var window = rig.Open(rig.Resolver.GetHowToPlayWindow(Gesture(12, GestureType.Right, 0), rig.Doll, null));

        Assert.Equal([false, false, true], window.LaneWidgets.Select(l => l.Active));
        Assert.Equal(GestureType.Right, window.Views[2].ActiveModel!.GestureType);
        // The index is the place in the order, 0 for a lone gesture, and not the id 12.
        Assert.Equal(0, window.Views[2].ActiveModel!.GestureIndexInOrder);
        Assert.Equal(GestureType.Right, window.TargetGesture.ActiveModel.GestureType);
    }

    [Fact]
    public void A_jump_cycle_rises_the_marker_plays_the_perfect_effect_at_two_seconds_and_shows_the_button_after_three()
    {
        using var rig = new Rig();
        var window = rig.Open(rig.Resolver.GetHowToPlayWindow(Gesture(12, GestureType.Jump, 0), rig.Doll, null));
        // Y grows downwards here: the marker starts Distance below the lane, and the difference
        // shrinks towards 0 as it rises.
        var lane = window.LaneWidgets[1].Position;

        // Two frames have run since the opening.
        Assert.Equal(lane.Y + HowToPlayWindow.Distance, window.TargetMarker.Position.Y, 10f);
        // Counting the two opening frames, the checks fall at about 1.93, 2.13, 2.93 and 3.13
        // seconds, just before and just after the effect at two seconds and the end of the cycle
        // at three.
        rig.Seconds(1.9);
        Assert.Equal(0f, window.Views[1].PerfectVfxRemaining);
        Assert.InRange(window.TargetMarker.Position.Y - lane.Y, 0f, 20f);
        rig.Seconds(0.2);
        Assert.True(window.Views[1].PerfectVfxRemaining > 0f);
        rig.Seconds(0.8);
        Assert.Equal(0, window.SequenceCount);
        Assert.False(window.Button.Active);
        rig.Seconds(0.2);
        Assert.Equal(1, window.SequenceCount);
        Assert.True(window.Button.Active);
        // The next cycle starts from below once the doll is back.
        rig.Seconds(0.1);
        Assert.True(window.TargetMarker.Position.Y - lane.Y > HowToPlayWindow.Distance * 0.9f);
        // Brings the total to about 6.3 seconds, past the end of the second cycle at six.
        rig.Seconds(3.1);
        Assert.Equal(2, window.SequenceCount);
    }

    [Fact]
    public void The_button_counts_down_then_ends_the_timer_once_and_closes_and_a_reopening_starts_afresh()
    {
        using var rig = new Rig();
        var model = rig.Resolver.GetHowToPlayWindow(Gesture(12, GestureType.Shake, 0), rig.Doll, null);
        var window = rig.Open(model);
        Assert.Equal(140f, SceneMath.EulerAngles(rig.Doll.Transform.LocalRotation).Y, 0.5f);
        // Longer than one cycle, so the button is there to be pressed.
        rig.Seconds(3.2);
        var ended = 0;
        var completed = false;
        // Subscribed before the press, so that both the single value and the completion are seen.
        window.TimerEnded.Subscribe(_ => ended++, _ => completed = true);

        Assert.True(window.Button.Click());
        // One frame lets the countdown write its first text. Each sample after it is a second
        // later, which gives 3, 2, 1 and then an empty text.
        rig.Host.RunFrames(1, Frame);
        var texts = new List<string> { window.CountdownText.Text };
        for (var i = 0; i < 3; i++)
        {
            rig.Seconds(1.0);
            texts.Add(window.CountdownText.Text);
        }

        Assert.Equal(["3", "2", "1", ""], texts);
        Assert.False(window.DemonstrationPanel.Active);
        Assert.Equal(1, ended);
        Assert.True(completed);
        Assert.Equal(new Vector3(1, 0, 2), rig.Doll.Transform.LocalPosition);
        Assert.Equal(140f, SceneMath.EulerAngles(rig.Doll.Transform.LocalRotation).Y, 0.5f);
        // The timer has ended by now, but the window gets another second to finish closing before
        // it must be gone.
        rig.Seconds(1);
        Assert.Null(rig.Top);

        // The same model is opened again, so nothing from the first run may remain in it or in the
        // window: no counted cycle, no button, and the panel back on.
        var again = rig.Open(model);
        Assert.Equal(0, again.SequenceCount);
        Assert.False(again.Button.Active);
        Assert.True(again.DemonstrationPanel.Active);
        var endedAgain = 0;
        again.TimerEnded.Subscribe(_ => endedAgain++);
        rig.Seconds(3.2);
        Assert.True(again.Button.Click());
        rig.Seconds(3.2);
        Assert.Equal(1, endedAgain);
        // The first subscription completed with the first run, so the second countdown must not
        // raise its counter.
        Assert.Equal(1, ended);
    }
}
