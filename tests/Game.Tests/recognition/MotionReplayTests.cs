/*
 * Checks that a motion trace can stand in for live motion, from its text form up to the gestures
 * recognised in it. Recognise plays a source through MotionSensors into one watcher per gesture
 * type and notes the frame of each recognition, which the fixture test compares between runs, with
 * a stored list and with freshly synthesized motion. The other tests cover the trace format, its
 * refusal of bad lines and the timing of replay.
 */
using Battle;
using Battle.Recognition;
using GestureMatrix;
using Platform.Sensors;
using Presets;
using R3;

namespace Tests.Recognition;

public class MotionReplayTests
{
    private static readonly string FixturePath = Path.Combine(AppContext.BaseDirectory, "recognition", "Fixtures", "session.csv");

    /// <summary>Every watcher type at once over a source; each recognition as (frame, gesture).</summary>
    private static List<(int Frame, GestureType Type)> Recognise(IMotionSource source, int frames)
    {
        var sensors = new MotionSensors(source);
        var provider = new FakeFrameProvider();
        var factory = new CurveGestureFactory(new GameConfig(), null, sensors, provider);
        var found = new List<(int, GestureType)>();
        // Declared outside the loop because the callbacks capture it: each recognition gets the
        // number of the frame being played when it fires.
        var frame = 0;
        using var group = new CompositeDisposable { factory.Init() };
        foreach (var type in Enum.GetValues<GestureType>())
        {
            // The model's id is the type's own number, so the id handed to the callback casts
            // straight back to the gesture.
            var model = new LevelGestureModel((int)type, new GestureLink { type = type });
            group.Add(model);
            group.Add(factory.CreateGestureWatcher(model, id => found.Add((frame, (GestureType)id))));
        }
        for (frame = 1; frame <= frames; frame++)
        {
            // The sensors move on first, so that watchers run by the frame provider read this
            // frame's sample and not the last one's.
            sensors.Advance(1f / 60f);
            provider.Advance();
        }
        return found;
    }

    private static IReadOnlyList<TraceRow> Fixture()
    {
        using var reader = new StreamReader(FixturePath);
        return MotionTrace.Read(reader);
    }

    [Fact]
    public void Replaying_a_recorded_trace_gives_the_same_recognitions_frame_for_frame_every_run()
    {
        var rows = Fixture();

        var first = Recognise(new ReplayMotionSource(rows), rows.Count);
        // Each run needs a source of its own, since a replay source moves on through its rows as
        // it is read.
        var second = Recognise(new ReplayMotionSource(Fixture()), rows.Count);

        Assert.NotEmpty(first);
        Assert.Equal(first, second);
        // Kept beside the trace: a change in what the watchers make of it shows up here.
        var expected = File.ReadAllLines(Path.ChangeExtension(FixturePath, ".recognitions.txt"))
            .Select(line => line.Split(' '))
            .Select(parts => (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), Enum.Parse<GestureType>(parts[1])));
        // Each stored line is a frame number and a gesture name with a space between; frames count
        // from 1, as in Recognise.
        Assert.Equal(expected, first);
        // The trace is the synthesizer's own output, written round-trip: replay equals the live motion.
        Assert.Equal(Recognise(new ReplayMotionSource(Session.Record()), rows.Count), first);
    }

    [Fact]
    public void A_trace_written_and_read_back_is_unchanged()
    {
        var rows = Session.Record(seed: 4);
        var text = new StringWriter();

        MotionTrace.Write(text, rows);
        var back = MotionTrace.Read(new StringReader(text.ToString()));

        // The rows are compared exactly, with no tolerance, so the text must keep every digit a
        // value needs to be read back the same.
        Assert.Equal(rows, back);
    }

    [Fact]
    public void Replay_follows_the_timestamps_not_the_frame_count()
    {
        var rows = new[]
        {
            new TraceRow(0.1, MotionSample.Still with { LinearAcceleration = new(1, 0, 0) }),
            new TraceRow(0.2, MotionSample.Still with { LinearAcceleration = new(2, 0, 0) }),
        };
        var replay = new ReplayMotionSource(rows);

        // The x value tells which row was played, and 0 means stillness.
        var xs = Enumerable.Range(0, 6).Select(_ => replay.Next(0.05f).LinearAcceleration.X).ToArray();

        // Frames at 0.05, 0.10, 0.15, 0.20, 0.25, 0.30 s: nothing yet, row 1 twice, row 2, then still.
        Assert.Equal([0f, 1f, 1f, 2f, 0f, 0f], xs);
    }

    [Theory]
    [InlineData("0.1,1,2", "line 2: expected 20 values, found 3")]
    [InlineData("0.1,1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,x", "line 2: 'x' is not a number")]
    [InlineData("abc,1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,19", "line 2: 'abc' is not a time")]
    public void A_malformed_trace_line_is_refused_with_its_line_number(string line, string message)
    {
        var text = MotionTrace.Header + "\n" + line + "\n";

        var error = Assert.Throws<FormatException>(() => MotionTrace.Read(new StringReader(text)));

        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_trace_whose_time_goes_back_is_refused()
    {
        // Nineteen values, which with the time put in front make the 20 a row must have; only the
        // order of the times can then be refused.
        var row = ",0,0,0,0,0,0,0,0,0,0,-1,0,0,0,0,0,0,0,1";
        var text = MotionTrace.Header + "\n0.2" + row + "\n0.1" + row + "\n";

        var error = Assert.Throws<FormatException>(() => MotionTrace.Read(new StringReader(text)));

        Assert.Contains("line 3", error.Message);
    }
}
