/*
 * Runs synthesized gestures against armed watchers and checks that each is recognised by its own
 * watcher, not by the opposite one, and that a still phone triggers nothing. Matrix.Run returns
 * the frames of recognition, so an empty result means silence. The last test starts the
 * GestureMatrix program as a separate process and parses its printed tables, so it depends on
 * their headings, row names and column width.
 */
using GestureMatrix;
using Platform.Sensors;
using Presets;

namespace Tests.Recognition;

public class RecognitionMatrixTests
{
    public static TheoryData<GestureType, int> OwnWatcherCases()
    {
        var data = new TheoryData<GestureType, int>();
        foreach (var gesture in Matrix.Gestures)
        {
            // The case carries the variant's index, which the test uses both to look the variant
            // up and to form its seed: variant 2 runs with seed 102.
            for (var v = 0; v < Matrix.Variants.Length; v++)
                data.Add(gesture, v);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(OwnWatcherCases))]
    public void Each_performed_gesture_is_recognised_by_its_own_watcher_within_the_clip(GestureType gesture, int variant)
    {
        var frames = Matrix.Run(gesture, Matrix.Variants[variant], gesture, seed: 100 + variant);

        Assert.NotEmpty(frames);
        // The cast needs both enums to give a gesture the same number. A 0.6 s clip at scale 1.5
        // lasts 0.9 s, which is then divided into frames and rounded up below.
        var clipFrames = MotionClips.Get((MotionClipKind)(int)gesture).Duration
            * Matrix.Variants[variant].Parameters.DurationScale / WatcherRig.FrameTime;
        Assert.InRange(frames[0], 1, (int)MathF.Ceiling(clipFrames));
    }

    [Theory]
    [InlineData(GestureType.Backward, GestureType.Forward)]
    [InlineData(GestureType.Left, GestureType.Right)]
    [InlineData(GestureType.TurnLeft, GestureType.TurnRight)]
    public void A_motion_is_never_taken_for_the_opposite_one_on_its_own_axis(GestureType a, GestureType b)
    {
        foreach (var variant in Matrix.Variants)
        {
            Assert.Empty(Matrix.Run(a, variant, b, seed: 3));
            Assert.Empty(Matrix.Run(b, variant, a, seed: 3));
        }
    }

    [Fact]
    public void A_still_phone_for_a_minute_is_recognised_as_nothing()
    {
        foreach (var gesture in Matrix.Gestures)
        {
            using var rig = new WatcherRig(gesture, new IdleMotionSource(SensorNoise.Typical, seed: 5));

            rig.Step(60 * 60);

            // The message is built even when the check passes, so FirstOrDefault is needed: First
            // would throw on the empty list.
            Assert.True(rig.RecognitionFrames.Count == 0, $"{gesture} recognised a still phone at frame {rig.RecognitionFrames.FirstOrDefault()}");
        }
    }

    [Fact]
    public void The_matrix_tool_prints_a_diagonal_key_table_and_a_recognition_within_two_frames_of_every_on_beat_press()
    {
        // Its own process: the tool silences the shared log for its output.
        var app = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "GestureMatrix.exe" : "GestureMatrix");
        var start = new System.Diagnostics.ProcessStartInfo(app) { RedirectStandardOutput = true, UseShellExecute = false };
        using var tool = System.Diagnostics.Process.Start(start)!;
        // Reading to the end comes before waiting, since a tool blocked on a full output pipe
        // would never exit.
        var output = tool.StandardOutput.ReadToEnd();
        Assert.True(tool.WaitForExit(120_000), "the matrix tool did not finish");

        Assert.Equal(0, tool.ExitCode);
        var lines = output.Split('\n');
        var delays = Array.FindIndex(lines, l => l.StartsWith("frames from an on-beat press", StringComparison.Ordinal));
        var ready = Array.FindIndex(lines, l => l.StartsWith("frames between the wind-up", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing heading; the key table must also come before the first
        // heading, and the two headings in this order.
        Assert.True(delays > 0 && ready > delays, output);
        foreach (var gesture in Matrix.Gestures)
        {
            // Padding to 12 matches the width of the name column, which the slices below cut off.
            var name = gesture.ToString().PadRight(12);
            var row = lines.Take(delays).First(l => l.StartsWith(name, StringComparison.Ordinal));
            var cells = row[12..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
            // The row must hold the number of tempos in the gesture's own column and 0 elsewhere,
            // in the order of Matrix.Gestures.
            Assert.Equal(Matrix.Gestures.Select(armed => armed == gesture ? KeyRig.Tempos.Length : 0), cells);

            // Each tempo's cell is "frames, a blank or the too-late mark, (seconds after the beat)".
            var timing = lines.Skip(delays).Take(ready - delays).First(l => l.StartsWith(name, StringComparison.Ordinal));
            // A cell such as "2 (+0.033)" yields 2, a blank and the seconds. The pattern accepts
            // the mark too, so a late cell still counts and fails in the check of its second
            // group.
            var timings = System.Text.RegularExpressions.Regex.Matches(timing[12..], @"(\d+)([ *])\(([+-]\d\.\d{3})\)");
            Assert.True(timings.Count == KeyRig.Tempos.Length, timing);
            Assert.All(timings, m => Assert.True(int.Parse(m.Groups[1].Value) <= KeyRig.MaxFramesAfterPress && m.Groups[2].Value == " ", timing));

            var margins = lines.Skip(ready).First(l => l.StartsWith(name, StringComparison.Ordinal))[12..]
                .Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // TryParse turns a cell that is not a number into a failure showing the row, instead
            // of an exception.
            Assert.True(margins.Length == KeyRig.Tempos.Length && margins.All(m => int.TryParse(m, out var frames) && frames >= 1), $"{gesture}: {string.Join(' ', margins)}");
        }
        Assert.DoesNotContain("armed too late", output);
    }
}
