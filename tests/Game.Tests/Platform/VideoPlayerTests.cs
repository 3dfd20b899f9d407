/*
 * Drives a video player component inside a headless scene and checks which paths it accepts, what
 * it draws and when it reports its end. Scene builds a one-object scene around the player; a test
 * then sets a source, calls Play and runs frames or seconds on the host. Results are read from the
 * player's state, its events, the log and the texts and draw records of the headless renderer.
 * Since there is no real picture, the clip's file name among the drawn texts shows that it plays.
 */
using Platform.Loop;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Tests.Platform;

/// <summary>The video stand-in: content-only paths, the clip's name in its picture, and its end.</summary>
public class VideoPlayerTests
{
    /// <summary>
    /// The setup runs while the scene is being built, so targets and handlers are in place before
    /// the first frame. One frame is run after LoadScene before the player is looked up in the
    /// loaded scene.
    /// </summary>
    private static (HeadlessHost Host, VideoPlayer Player) Scene(Action<VideoPlayer> setup)
    {
        var registry = new SceneRegistry();
        registry.Register("Videos", scene => setup(scene.CreateObject("Player").AddComponent<VideoPlayer>()));
        var host = new HeadlessHost(registry);
        host.Scenes.LoadScene("Videos");
        host.RunFrames(1);
        return (host, host.Scenes.FindObjectOfType<VideoPlayer>()!);
    }

    /// <summary>
    /// Backslashes count as slashes, and empty and "." segments drop out. A ".." removes the
    /// segment before it: "./videos/../clips//squat.mp4" becomes "clips/squat.mp4". A path is
    /// refused when ".." climbs above the start, when it is rooted or has a drive or scheme, and
    /// when nothing is left, as in "videos/..".
    /// </summary>
    [Theory]
    [InlineData("videos/jump.mp4", "videos/jump.mp4")]
    [InlineData(@"videos\turn left.mp4", "videos/turn left.mp4")]
    [InlineData("./videos/../clips//squat.mp4", "clips/squat.mp4")]
    [InlineData("../secret.mp4", null)]
    [InlineData("videos/../../secret.mp4", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData(@"\\server\share\a.mp4", null)]
    [InlineData("C:/videos/a.mp4", null)]
    [InlineData("file:///tmp/a.mp4", null)]
    [InlineData("", null)]
    [InlineData("videos/..", null)]
    public void Only_paths_that_stay_inside_the_content_folder_are_taken(string path, string? expected)
    {
        var taken = VideoPlayer.TryContentPath(path, out var normalized, out var reason);

        Assert.Equal(expected != null, taken);
        if (taken)
            Assert.Equal(expected, normalized);
        else
            Assert.NotEmpty(reason);
    }

    [Fact]
    public void A_clip_draws_its_name_into_the_image_it_plays_on_and_ends_once_at_its_length()
    {
        var image = new UiRawImage("video");
        var ends = 0;
        var (host, player) = Scene(p =>
        {
            p.TargetImage = image;
            p.Clip = new VideoClip(@"videos\Jump.mp4", Length: 1f);
            p.LoopPointReached += _ => ends++;
        });

        player.Play();
        host.RunFrames(1);

        Assert.True(player.IsPlaying);
        Assert.Equal("videos/Jump.mp4", player.PreparedPath);
        Assert.Contains("Jump", host.Renderer.Texts);
        // The test gave the image no texture, so the render target found here was put there by the
        // player; the record shows that a draw went into it.
        var target = Assert.IsAssignableFrom<RenderTarget>(image.Texture);
        Assert.Contains(host.Renderer.LastFrameRecords, r => r.Kind == RenderRecordKind.Target && r.Destination == target.Name);

        host.RunSeconds(1.2);
        Assert.False(player.IsPlaying);
        Assert.Equal(1, ends);
        Assert.DoesNotContain("Jump", host.Renderer.Texts);

        // Played again from its end, it starts over; looping, it passes its end every second.
        player.IsLooping = true;
        player.Play();
        // From 0, 2.5 s pass the one-second end twice, which adds two to the end already counted.
        host.RunSeconds(2.5);
        Assert.True(player.IsPlaying);
        Assert.Equal(3, ends);
    }

    [Theory]
    [InlineData("../../home/player/.ssh/id_rsa")]
    [InlineData("/tmp/clip.mp4")]
    public void A_refused_address_is_logged_and_nothing_plays(string url)
    {
        // The recorder must exist before Play, since it is the refusal during playback that it has
        // to catch.
        using var log = new LogRecorder();
        var texture = new HeadlessRenderer().CreateRenderTarget(64, 36, 0);
        var prepared = 0;
        var (host, player) = Scene(p =>
        {
            p.TargetTexture = texture;
            p.PrepareCompleted += _ => prepared++;
        });

        player.Url = url;
        player.Play();
        host.RunFrames(2);

        Assert.False(player.IsPlaying);
        Assert.False(player.IsPrepared);
        Assert.Null(player.PreparedPath);
        Assert.Equal(0, prepared);
        // Two frames have run since Play, yet the refusal is logged once and not again per frame.
        var line = Assert.Single(log.Errors);
        Assert.Contains(url, line);
        Assert.Contains("content folder", line);
    }

    [Fact]
    public void A_stop_rewinds_and_blanks_the_picture_and_a_new_source_must_be_prepared_again()
    {
        var (host, player) = Scene(p => p.TargetImage = new UiRawImage("video"));
        var prepared = new List<string?>();
        player.PrepareCompleted += p => prepared.Add(p.PreparedPath);

        player.Url = "videos/left.mp4";
        player.Play();
        host.RunFrames(30);
        player.Stop();
        // Texts shows what was drawn, so a frame has to run after Stop before the name can be gone
        // from it.
        host.RunFrames(1);

        Assert.Equal(0, player.Time);
        Assert.DoesNotContain("left", host.Renderer.Texts);
        // Setting a clip replaces the address set before. Play then prepares the new source, which
        // gives the second entry in prepared; without that the old path would go on playing.
        player.Clip = new VideoClip("videos/right.mp4");
        player.Play();
        host.RunFrames(1);
        Assert.Equal(["videos/left.mp4", "videos/right.mp4"], prepared);
        Assert.Contains("right", host.Renderer.Texts);
    }
}
