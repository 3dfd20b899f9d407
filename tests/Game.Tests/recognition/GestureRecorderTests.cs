/*
 * Checks the path of gesture samples from the sensors to the upload. A GestureRecorder is started,
 * fed one sample per frame and stopped with a gesture type, which appends a labelled container to
 * its list; SaveData then hands that list to a saver. The first class drives the recorder with
 * samples that carry their frame number, so dropped, repeated or resampled frames can be read off
 * the x values. The second class checks how ServerGestureDataSaver removes confirmed records from
 * the same list, keeps failed ones and leaves out those still on their way.
 */
using System.Numerics;
using NeuralNetwork;
using NeuralNetwork.Interfaces;
using Platform.Logging;
using Platform.Sensors;
using Presets;
using R3;

namespace Tests.Recognition;

public class GestureRecorderTests
{
    /// <summary>
    /// Keeps the argument arrays themselves, without copying, so a test can check the identity of
    /// the list that was handed over.
    /// </summary>
    private sealed class ListSaver : IDataSaver
    {
        public List<object[]> Calls { get; } = [];

        public string FilePath { get; set; } = string.Empty;

        public void SaveData(object[] par) => Calls.Add(par);
    }

    /// <summary>
    /// Wires a recorder to scripted sensors. The field and property initialisers run before the
    /// constructor body, so the motion source and the saver exist when the sensors and the recorder
    /// are built from them.
    /// </summary>
    private sealed class Recorder
    {
        private readonly ScriptedMotion _motion = new();

        public Recorder(int bufferSize = 60, int patternLength = 32)
        {
            Sensors = new MotionSensors(_motion);
            Sensors.Gyro.Enabled = true;
            Value = new GestureRecorder(Saver, bufferSize, patternLength, Sensors);
        }

        public MotionSensors Sensors { get; }

        public ListSaver Saver { get; } = new();

        public GestureRecorder Value { get; }

        /// <summary>Record frames whose samples carry their frame number in x.</summary>
        public void RecordFrames(int count, int from = 0)
        {
            for (var i = from; i < from + count; i++)
            {
                // Acceleration is recorded in units of standard gravity, so the frame number is
                // scaled up here to come out unchanged: frame 2 is recorded as 2. The angular
                // value needs no scaling.
                _motion.Linear = new Vector3(i * MotionSample.StandardGravity, 0, 0);
                _motion.Angular = new Vector3(i, 0, 0);
                // The sensors must advance before Record, otherwise the recorder would take the
                // previous frame's sample.
                Sensors.Advance(1f / 60f);
                Value.Record();
            }
        }
    }

    [Fact]
    public void A_long_recording_is_resampled_to_the_pattern_length_keeping_first_and_last()
    {
        var r = new Recorder();
        r.Value.StartRecording();
        r.RecordFrames(45);

        r.Value.StopRecording(GestureType.Jump);

        var data = r.Value.GestureContainers.Single().gestureData;
        Assert.Equal(32, data.GyroData.Count);
        // 45 samples, numbered 0 to 44, shrink to 32. The inner ones are picked at floor(44 / 31 *
        // k), without blending: k = 1, 2, 3 gives frames 1, 2, 4, so frame 3 is skipped. First and
        // last are set apart so that rounding can't lose them.
        var expected = new List<float> { 0f };
        for (var k = 1; k <= 30; k++)
            expected.Add(MathF.Floor(44f / 31f * k));
        expected.Add(44f);
        Assert.Equal(expected, data.GyroData.Select(v => v.x));
        Assert.Same(data, r.Value.CurrentData);
        // 32 samples times two vectors of three components make 192 values.
        Assert.Equal(192, data.TransformDataInToList().Count);
    }

    [Fact]
    public void A_short_recording_keeps_its_samples_and_leaves_the_current_data()
    {
        var r = new Recorder();
        r.Value.StartRecording();
        r.RecordFrames(45);
        r.Value.StopRecording(GestureType.Jump);
        var previous = r.Value.CurrentData;

        r.Value.StartRecording();
        // 20 samples are fewer than the pattern length of 32, so they are stored as they are,
        // without upsampling, and CurrentData still points to the last full pattern.
        r.RecordFrames(20);
        r.Value.StopRecording(GestureType.Jump);

        Assert.Equal(20, r.Value.GestureContainers[1].gestureData.AccData.Count);
        Assert.Same(previous, r.Value.CurrentData);
    }

    [Fact]
    public void The_accelerometer_sample_includes_gravity()
    {
        var r = new Recorder();
        r.Value.StartRecording();
        r.RecordFrames(1, from: 2);

        // The scripted linear motion has no y part, so the -1 in y is gravity itself, added to the
        // sample.
        var acc = r.Value.AccelerationData.Single();

        Assert.Equal(2f, acc.x, 4);
        Assert.Equal(-1f, acc.y, 4);
    }

    [Fact]
    public void The_buffer_keeps_only_the_latest_samples()
    {
        var r = new Recorder();
        r.Value.StartRecording();
        r.RecordFrames(70);

        // 70 frames into a buffer of 60 push out frames 0 to 9, so the oldest sample left is frame
        // 10.
        Assert.Equal(60, r.Value.GyroData.Count);
        Assert.Equal(10f, r.Value.GyroData[0].x);
        Assert.True(r.Value.IsAndyBufferFull());
    }

    /// <summary>
    /// The label is the argument of StopRecording; StartRecording is called without a type here.
    /// </summary>
    [Fact]
    public void Each_record_is_labelled_with_the_gesture_that_was_recognised()
    {
        var r = new Recorder();
        r.Value.StartRecording();
        r.RecordFrames(5);
        r.Value.StopRecording(GestureType.Shake);
        r.Value.StartRecording();
        r.RecordFrames(5);
        r.Value.StopRecording(GestureType.Jump);

        Assert.Equal([GestureType.Shake, GestureType.Jump], r.Value.GestureContainers.Select(c => c.gestureType));
    }

    /// <summary>
    /// StopRecording leaves the samples in the buffer and appends a container even when nothing is
    /// being recorded. A second stop therefore stores the same ten samples once more, while the
    /// frames from 100 on never enter the buffer.
    /// </summary>
    [Fact]
    public void A_repeated_recognition_while_nothing_records_appends_the_same_samples_again()
    {
        var r = new Recorder();
        r.Value.StartRecording();
        r.RecordFrames(10);
        r.Value.StopRecording(GestureType.Jump);
        r.RecordFrames(5, from: 100); // not recording: ignored

        r.Value.StopRecording(GestureType.Jump);

        var first = r.Value.GestureContainers[0].gestureData.GyroData.Select(v => v.x);
        var second = r.Value.GestureContainers[1].gestureData.GyroData.Select(v => v.x);
        Assert.Equal(first, second);
    }

    [Fact]
    public void NaN_components_reach_the_record_as_zero_and_infinities_stay()
    {
        var data = new GestureData(
            [new SimpleVector(float.NaN, 1f, float.PositiveInfinity)],
            [new SimpleVector(2f, float.NaN, 3f)]);

        // The flat list holds x, y and z of the acceleration and then of the gyroscope. Just the
        // NaN components turn into zero; infinity passes through to whoever reads the list.
        Assert.Equal([0f, 1f, float.PositiveInfinity, 2f, 0f, 3f], data.TransformDataInToList());
    }

    [Fact]
    public void Cancelling_clears_the_samples_and_stops_recording()
    {
        var r = new Recorder();
        r.Value.StartRecording(GestureType.Squat);
        r.RecordFrames(5);

        // Unlike StopRecording, cancelling empties the buffer, so a later stop has no old samples
        // to store.
        r.Value.CancelRecording();

        Assert.False(r.Value.IsRecording);
        Assert.Empty(r.Value.AccelerationData);
    }

    [Fact]
    public void Upsampling_blends_by_the_position_in_the_whole_list()
    {
        var data = new List<SimpleVector> { new(0, 0, 0), new(10, 0, 0), new(20, 0, 0) };

        // The position t = k / 4 picks the pair of neighbours and also serves as the blend weight,
        // so the inner results aren't evenly spaced. The two ends keep their exact values.
        var result = NeuralNetworkUtils.NormalizedData(data, 5);

        // k = 1: t = 0.25, i = 0, j = 1 -> 2.5; k = 2: t = 0.5, i = 1, j = 2 -> 15; k = 3: t = 0.75, i = 1 -> 17.5
        Assert.Equal([0f, 2.5f, 15f, 17.5f, 20f], result.Select(v => v.x));
    }

    [Fact]
    public void Simple_vectors_compare_by_value_with_NaN_equal_to_itself()
    {
        Assert.True(new SimpleVector(1, 2, 3) == new SimpleVector(1, 2, 3));
        Assert.False(new SimpleVector(1, 2, 3) == new SimpleVector(1, 2, 3.0001f));
        // This goes through Equals, where NaN matches NaN, unlike the comparison of plain floats
        // with ==. The last line shows that Lerp clamps its factor: 7 gives the end point.
        Assert.Equal(new SimpleVector(float.NaN, 0, 0), new SimpleVector(float.NaN, 0, 0));
        Assert.Equal(new SimpleVector(1.5f, 1.5f, 1.5f), SimpleVector.Lerp(new SimpleVector(1, 1, 1), new SimpleVector(2, 2, 2), 0.5f));
        Assert.Equal(new SimpleVector(2, 2, 2), SimpleVector.Lerp(new SimpleVector(1, 1, 1), new SimpleVector(2, 2, 2), 7f));
    }

    /// <summary>
    /// Sharing the list matters: a saver that removes confirmed records changes the recorder's own
    /// list, so a copy would make old records go out again.
    /// </summary>
    [Fact]
    public void Saving_hands_the_live_list_to_the_saver()
    {
        var r = new Recorder();
        r.Value.StopRecording(GestureType.Jump);

        r.Value.SaveData();

        Assert.Same(r.Value.GestureContainers, r.Saver.Calls.Single()[0]);
    }
}

public class ServerGestureDataSaverTests
{
    /// <summary>A backend whose replies the test completes by hand.</summary>
    private sealed class Backend : IGestureDataSender
    {
        public List<(List<GestureContainer> Sent, Subject<Unit> Reply)> Requests { get; } = [];

        public Observable<Unit> SendGestureData(IReadOnlyList<GestureContainer> gestures)
        {
            var reply = new Subject<Unit>();
            // The list is copied at the time of the call, because the saver takes confirmed
            // records out of the original later and the counts asserted here would shrink with it.
            Requests.Add((gestures.ToList(), reply));
            return reply;
        }

        public void Confirm(int i)
        {
            Requests[i].Reply.OnNext(Unit.Default);
            Requests[i].Reply.OnCompleted();
        }

        /// <summary>
        /// In R3 a failed stream ends through OnCompleted with a failure result; there is no
        /// separate terminating error call.
        /// </summary>
        public void Fail(int i) => Requests[i].Reply.OnCompleted(Result.Failure(new InvalidOperationException("offline")));
    }

    /// <summary>
    /// Appends to the list it is given and returns that same list, so it serves both to create a
    /// list and to grow one between two saves.
    /// </summary>
    private static List<GestureContainer> Jumps(List<GestureContainer> list, int count)
    {
        for (var i = 0; i < count; i++)
            list.Add(new GestureContainer(new GestureData(), GestureType.Jump));
        return list;
    }

    [Fact]
    public void A_confirmed_upload_leaves_the_list_so_the_next_battle_sends_only_its_own_records()
    {
        var backend = new Backend();
        var saver = new ServerGestureDataSaver(backend);
        var list = Jumps([], 3);

        saver.SaveData([list]);
        backend.Confirm(0);
        // The first three records are gone by now, so the second request holds just the four new
        // ones. Without the removal it would hold seven.
        Jumps(list, 4);
        saver.SaveData([list]);
        backend.Confirm(1);

        Assert.Equal([3, 4], backend.Requests.Select(r => r.Sent.Count));
        Assert.Empty(list);
    }

    [Fact]
    public void A_failed_upload_keeps_its_records_for_the_next_one()
    {
        using var log = new LogRecorder();
        var backend = new Backend();
        var saver = new ServerGestureDataSaver(backend);
        var list = Jumps([], 3);

        saver.SaveData([list]);
        backend.Fail(0);
        Jumps(list, 4);
        saver.SaveData([list]);

        // The three failed records stay and go out again with the four new ones, hence 7. The
        // second request is never answered, so all seven are still in the list at the end.
        Assert.Equal([3, 7], backend.Requests.Select(r => r.Sent.Count));
        Assert.Equal(7, list.Count);
        Assert.Contains(log.Entries, l => l.Level == LogLevel.Error && l.Line == "[ServerGestureDataSaver] Unable to send gesture data. Reason: offline");
    }

    [Fact]
    public void Records_on_their_way_are_not_sent_again_and_records_made_meanwhile_stay()
    {
        var backend = new Backend();
        var saver = new ServerGestureDataSaver(backend);
        var list = Jumps([], 2);

        saver.SaveData([list]);
        Jumps(list, 1);
        // The first request is still open here, so its two records are left out and the third
        // travels alone. Confirming request 0 then removes those two, which moves the third record
        // to index 0.
        saver.SaveData([list]);
        backend.Confirm(0);

        Assert.Equal([2, 1], backend.Requests.Select(r => r.Sent.Count));
        Assert.Same(list[0], backend.Requests[1].Sent[0]);
    }

    [Theory]
    [InlineData(false, "lastData is NULL")]
    [InlineData(true, "lastData.Count==0")]
    public void A_missing_or_empty_list_is_logged_and_not_sent(bool present, string line)
    {
        using var log = new LogRecorder();
        var backend = new Backend();
        var saver = new ServerGestureDataSaver(backend);

        // The null case is an array with one null element, not a null array: the saver reads its
        // list from the first element.
        saver.SaveData(present ? [new List<GestureContainer>()] : [null!]);

        Assert.Empty(backend.Requests);
        Assert.Contains((LogLevel.Error, line), log.Entries);
    }

    [Fact]
    public void Records_travel_in_the_upload_request_with_the_gesture_type_named()
    {
        var container = new GestureContainer(new GestureData([new SimpleVector(1, 2, 3)], []), GestureType.Jump);

        // Pins the wire format: the type travels as its name and not as a number, and an empty
        // sample list is written as [] instead of being left out.
        var body = UserServices.Network.NetworkClient.SerializeBody(new UserServices.Network.NetworkProtocol.SendGestureData([container]));

        var gestures = Newtonsoft.Json.Linq.JObject.Parse(body)["gestures"]!;
        Assert.Equal(
            "[{\"gestureData\":{\"AccData\":[{\"x\":1.0,\"y\":2.0,\"z\":3.0}],\"GyroData\":[]},\"gestureType\":\"Jump\"}]",
            gestures.ToString(Newtonsoft.Json.Formatting.None));
    }
}
