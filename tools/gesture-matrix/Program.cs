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
// With --chain world the jump and shake watchers read the comparison chain instead of the live one.
Func<Platform.Sensors.IMotionSensors, Battle.Recognition.IGestureFilterChain>? chain = null;
if (args.Length == 2 && args[0] == "--chain" && args[1] == "world")
    chain = sensors => new WorldFrameChain(sensors);
else if (args.Length != 0)
{
    Console.Error.WriteLine("usage: gesture-matrix [--record-trace PATH | --chain world]");
    return 2;
}
var counts = Matrix.Compute(chain: chain);
Console.Out.Write(Matrix.Format(counts));
Console.Out.Write(Matrix.FormatTimings(chain: chain));
return 0;
