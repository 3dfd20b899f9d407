using System.Globalization;
using System.Numerics;
using System.Text;

namespace Platform.Sensors;

/// <summary>One recorded frame: its time in seconds from the start of the trace and its sample.</summary>
public readonly record struct TraceRow(double Time, MotionSample Sample);

/// <summary>Recorded motion as CSV, one row per frame.</summary>
/// <remarks>
/// Columns: time, linear acceleration (x, y, z), angular velocity (x, y, z), user acceleration (x, y, z),
/// gravity (x, y, z), rotation rate (x, y, z), attitude (x, y, z, w). Numbers use the invariant culture;
/// floats are written round-trip so a replay reproduces them bit for bit.
/// </remarks>
public static class MotionTrace
{
    public const string Header =
        "time,lin_x,lin_y,lin_z,ang_x,ang_y,ang_z,user_x,user_y,user_z,grav_x,grav_y,grav_z,rate_x,rate_y,rate_z,att_x,att_y,att_z,att_w";

    private const int Columns = 20;

    public static void Write(TextWriter writer, IEnumerable<TraceRow> rows)
    {
        writer.Write(Header);
        writer.Write('\n');
        var line = new StringBuilder();
        foreach (var row in rows)
        {
            line.Clear();
            line.Append(row.Time.ToString("R", CultureInfo.InvariantCulture));
            var s = row.Sample;
            Append(line, s.LinearAcceleration);
            Append(line, s.AngularVelocity);
            Append(line, s.UserAcceleration);
            Append(line, s.Gravity);
            Append(line, s.RotationRate);
            Append(line, s.Attitude.X);
            Append(line, s.Attitude.Y);
            Append(line, s.Attitude.Z);
            Append(line, s.Attitude.W);
            line.Append('\n');
            writer.Write(line);
        }
    }

    /// <summary>Read a trace; a malformed line is an error naming its line number, and nothing is returned.</summary>
    public static IReadOnlyList<TraceRow> Read(TextReader reader)
    {
        var rows = new List<TraceRow>();
        var number = 0;
        string? line;
        var previous = double.NegativeInfinity;
        while ((line = reader.ReadLine()) != null)
        {
            number++;
            if (line.Length == 0 || (number == 1 && line.StartsWith("time", StringComparison.Ordinal)))
                continue;
            var cells = line.Split(',');
            if (cells.Length != Columns)
                throw new FormatException($"Motion trace line {number}: expected {Columns} values, found {cells.Length}.");
            var v = new float[Columns - 1];
            if (!double.TryParse(cells[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !double.IsFinite(time))
                throw new FormatException($"Motion trace line {number}: '{cells[0]}' is not a time.");
            if (time < previous)
                throw new FormatException($"Motion trace line {number}: time {time} goes back before {previous}.");
            previous = time;
            for (var i = 1; i < Columns; i++)
            {
                if (!float.TryParse(cells[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i - 1]))
                    throw new FormatException($"Motion trace line {number}: '{cells[i]}' is not a number.");
            }
            rows.Add(new TraceRow(time, new MotionSample(
                new Vector3(v[0], v[1], v[2]),
                new Vector3(v[3], v[4], v[5]),
                new Vector3(v[6], v[7], v[8]),
                new Vector3(v[9], v[10], v[11]),
                new Vector3(v[12], v[13], v[14]),
                new Quaternion(v[15], v[16], v[17], v[18]))));
        }
        return rows;
    }

    private static void Append(StringBuilder line, Vector3 v)
    {
        Append(line, v.X);
        Append(line, v.Y);
        Append(line, v.Z);
    }

    private static void Append(StringBuilder line, float value)
    {
        line.Append(',');
        line.Append(value.ToString("R", CultureInfo.InvariantCulture));
    }
}
