namespace Platform.Sensors;

/// <summary>Plays a recorded trace back by timestamp; after its last row the phone lies still.</summary>
/// <remarks>Each frame reports the last row whose time the frame has reached, so frame rates need not match.</remarks>
public sealed class ReplayMotionSource : IMotionSource
{
    // Keeps a trace replayed at its own frame times from slipping a row.
    private const double Tolerance = 1e-6;

    private readonly IReadOnlyList<TraceRow> _rows;
    private double _time;
    private int _next;
    private MotionSample _current = MotionSample.Still;

    public ReplayMotionSource(IReadOnlyList<TraceRow> rows) => _rows = rows;

    public static ReplayMotionSource FromFile(string path)
    {
        using var reader = new StreamReader(path);
        return new ReplayMotionSource(MotionTrace.Read(reader));
    }

    public bool Finished => _next >= _rows.Count;

    public MotionSample Next(float deltaTime)
    {
        _time += deltaTime;
        while (_next < _rows.Count && _rows[_next].Time <= _time + Tolerance)
            _current = _rows[_next++].Sample;
        if (Finished && _rows.Count > 0 && _time > _rows[^1].Time + Tolerance)
            _current = MotionSample.Still;
        return _current;
    }
}
