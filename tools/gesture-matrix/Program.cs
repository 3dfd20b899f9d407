using GestureMatrix;
using Platform.Logging;

// Prints which watcher recognises which performed gesture, and when each is recognised by its own watcher.
// With --record-trace PATH it writes a synthesized session as a motion trace instead.
Log.SetSinks();
if (args.Length == 2 && args[0] == "--record-trace")
{
    Session.Write(args[1], Session.Record());
    return 0;
}
if (args.Length != 0)
{
    Console.Error.WriteLine("usage: gesture-matrix [--record-trace PATH]");
    return 2;
}
var counts = Matrix.Compute();
Console.Out.Write(Matrix.Format(counts));
Console.Out.Write(Matrix.FormatTimings());
return 0;
