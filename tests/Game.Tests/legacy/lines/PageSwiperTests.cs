/*
 * Drives a PageSwiper by calling its drag handlers directly and lets the headless loop run the
 * snap that follows. The constructor builds one scene per test, with a swiper on a shared panel
 * and a dots switcher that listens to that swiper. Tests then set the current page, release a
 * swipe and run frames before reading the panel, the recorded events or the animator state.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.UI;

namespace Tests.legacy.lines;

[Collection(LegacyHubCollection.Name)]
public sealed class PageSwiperTests : IDisposable
{
    private const float Width = 1920;

    private readonly MiniScene _scene;
    /// <summary>
    /// At rest the panel stands at -(page - 1) * Width, so this start is the place of page 2. Y is
    /// 40 to show that swipes leave it alone.
    /// </summary>
    private readonly UiPanel _panel = new("Pages") { Position = new Vector2(-Width, 40) };
    private readonly List<string> _events = [];
    private PageSwiper _swiper = null!;
    private Animator _dots = null!;

    public PageSwiperTests()
    {
        // The builder runs inside the MiniScene constructor, so _swiper and _dots are set before
        // any test body starts.
        _scene = new MiniScene(scene =>
        {
            _swiper = scene.CreateObject("Swiper").AddComponent(new PageSwiper { panel = _panel, totalPages = 4, screenWidth = () => Width });
            _swiper.PageUp += page => _events.Add("up " + page);
            _swiper.PageDown += page => _events.Add("down " + page);
            var dots = scene.CreateObject("Dots");
            _dots = LinesScene.TriggerAnimator(dots, "Dots", ["Page1", "Page2", "Page3", "Page4", "Page5", "Page6"], idle: "Page1", returns: false);
            dots.AddComponent(new TutorialDotsSwitcher { pageSwiper = _swiper, animator = _dots });
        });
    }

    public void Dispose() => _scene.Dispose();

    [Theory]
    // page before, swipe as a fraction of the width (positive to the left), page after, event, panel x after the snap
    [InlineData(2, 0.15f, 2, "", -Width)]
    [InlineData(2, -0.15f, 2, "", -Width)]
    [InlineData(2, 0.2f, 3, "up 3", -2 * Width)]
    [InlineData(2, 0.25f, 3, "up 3", -2 * Width)]
    [InlineData(2, -0.25f, 1, "down 1", 0)]
    [InlineData(4, 0.25f, 4, "", -Width)]
    [InlineData(1, -0.4f, 1, "", -Width)]
    public void A_swipe_past_the_threshold_turns_one_page_within_the_pages(int page, float fraction, int after, string raised, float x)
    {
        // Setting the page does not move the panel, which is why the rows for pages 4 and 1 also
        // end at -Width: a refused turn snaps back to where the panel rested.
        _swiper.currentPage = page;
        var press = new Vector2(1000, 500);
        // A fraction of 0.25 releases 480 to the left: the drag shows x = -2400 and the snap ends
        // at -3840. The 30 of vertical movement must have no effect.
        var release = press - new Vector2(fraction * Width, 30);

        _swiper.OnDrag(press, release);
        Assert.Equal(new Vector2(-Width - fraction * Width, 40), _panel.Position);
        _swiper.OnEndDrag(press, release);
        _scene.RunSeconds(0.6);

        Assert.Equal(after, _swiper.currentPage);
        Assert.Equal(raised, string.Join(",", _events));
        Assert.Equal(new Vector2(x, 40), _panel.Position);
        Assert.Equal(new Vector2(x, 40), _swiper.panelLocation);
    }

    [Fact]
    public void The_snap_eases_in_and_out_over_its_half_second()
    {
        var press = new Vector2(1000, 500);
        var release = new Vector2(500, 500);
        _swiper.OnDrag(press, release);
        _swiper.OnEndDrag(press, release);
        var from = -Width - 500;
        var to = -2 * Width;

        // The first step runs with the release; 15 more frames make a quarter of a second.
        _scene.Run(15);
        Assert.Equal(from + (to - from) * 0.5f, _panel.Position.X, 1);
        _scene.Run(4);
        // One step on release plus 15 and 4 frames make 20, so t = 0.625 and the smoothstep 3t² -
        // 2t³ gives about 0.684 of the way.
        var t = 20 / 64f / 0.5f;
        Assert.Equal(from + (to - from) * (3 * t * t - 2 * t * t * t), _panel.Position.X, 1);
    }

    [Theory]
    [InlineData(2, "Page2")]
    [InlineData(6, "Page6")]
    [InlineData(7, "Page1")]
    [InlineData(0, "Page1")]
    public void The_dots_follow_pages_one_to_six_only(int page, string state)
    {
        // Ten pages let the swiper reach page 7, beyond the last dot.
        _swiper.totalPages = 10;
        // Starts one page lower, since the half-width swipe below turns one page forward: 6
        // becomes 7, and the dots stay on the idle Page1.
        _swiper.currentPage = page - 1;
        var press = new Vector2(1000, 500);
        _swiper.OnEndDrag(press, press - new Vector2(Width / 2, 0));
        _scene.Run(1);

        Assert.Equal(state, _dots.GetCurrentStateName(0));
    }
}
