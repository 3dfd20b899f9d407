/*
 * Plays a generated flip-book on a hand-run clock and reads back the frame index, texture and
 * image alpha. One pass lasts 48 / 24 = 2 s, and the times passed to RunTo are absolute seconds
 * from the start, not durations.
 */
using Platform.Scenes;
using Platform.UI;
using Tutorial;

namespace Tests.Tutorial;

/// <summary>The flip-book over 48 generated frames at 24 per second with a 1 s fade, on 5 ms frames.</summary>
public class ImageSequencePlayerTests
{
    private static (ImageSequencePlayer Player, FakeUiClock Clock) Player()
    {
        var clock = new FakeUiClock();
        var player = new SceneObject("Flipbook").AddComponent(new ImageSequencePlayer
        {
            Time = clock.Time,
            FrameImage = new UiRawImage("Frame"),
            Sequence = ImageSequenceFrames.Generate(48, 8),
        });
        return (player, clock);
    }

    [Fact]
    public void The_image_fades_out_from_frame_24_and_fades_back_in_on_frame_0_after_frame_47_then_plays_again()
    {
        var (player, clock) = Player();
        var fadeStart = -1;
        var shown = new List<int>();
        player.PlaySequence();

        // Stops 10 ms short of the end of the pass, before the image returns to frame 0.
        clock.RunTo(2.0 - 0.01, () =>
        {
            // Records an index only when it changes, since each picture stays up for several clock
            // frames.
            if (shown.Count == 0 || shown[^1] != player.FrameIndex)
                shown.Add(player.FrameIndex);
            // Latches the picture on which alpha first drops below 1; -1 means no fade has been
            // seen yet.
            if (fadeStart < 0 && player.FrameImage.Color.A < 1f)
                fadeStart = player.FrameIndex;
        });
        // The second argument of Range is a count, so the expected indices are 0 to 46.
        Assert.Equal(Enumerable.Range(0, 47), shown);
        Assert.Equal(24, fadeStart);
        Assert.InRange(player.FrameImage.Color.A, 0f, 0.1f);

        clock.RunTo(2.5);
        Assert.Equal(0, player.FrameIndex);
        Assert.Same(player.Sequence[0], player.FrameImage.Texture);
        // Half a second into the 1 s fade-in gives an alpha near 0.5.
        Assert.InRange(player.FrameImage.Color.A, 0.4f, 0.6f);
        clock.RunTo(3.2);
        Assert.Equal(1f, player.FrameImage.Color.A);
        // The fade-in ends at about 3 s, and 0.2 s of play at 24 per second is about 4.8 pictures.
        Assert.InRange(player.FrameIndex, 3, 5);
    }

    [Fact]
    public void A_disabled_object_ends_the_loop_after_the_pass_under_way()
    {
        var (player, clock) = Player();
        player.PlaySequence();
        clock.RunTo(1);

        player.SceneObject.SetActive(false);
        // Far beyond the rest of the pass and its fade-in, so a loop still running would have
        // moved off frame 0.
        clock.RunTo(6);

        Assert.Equal(0, player.FrameIndex);
        Assert.Equal(1f, player.FrameImage.Color.A);
    }
}
