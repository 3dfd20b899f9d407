using GestureMatrix;
using Platform.Logging;

// Prints the keys against the armed gestures and how soon an on-beat press is recognised; with --clips, which
// watcher recognises which whole clip and when; with --family, the same for one watcher family. With --record-trace
// PATH it writes a synthesized session instead, and with --train-model PATH the gesture model's resource.
Log.SetSinks();
if (args.Length == 2 && args[0] == "--record-trace")
{
    Session.Write(args[1], Session.Record());
    return 0;
}
if (args.Length == 2 && args[0] == "--train-model")
{
    // Gesture files go to a scratch folder; only the model's resource text is kept.
    var scratch = Path.Combine(Path.GetTempPath(), "gesture-model-" + Environment.ProcessId);
    try
    {
        File.WriteAllText(args[1], ModelTraining.Train(scratch));
    }
    finally
    {
        Directory.Delete(scratch, recursive: true);
    }
    Console.Out.WriteLine($"model written to {args[1]} ({ModelTraining.Describe(ModelTraining.Seed, ModelTraining.ClipsPerGesture, ModelTraining.Epochs)})");
    return 0;
}
if (args.Length == 2 && args[0] == "--family")
{
    if (!Battle.Recognition.GestureFamilies.Names.TryGetValue(args[1], out var family))
    {
        Console.Error.WriteLine($"unknown family '{args[1]}': use {string.Join(", ", Battle.Recognition.GestureFamilies.Names.Keys)}");
        return 2;
    }
    Console.Out.Write(FamilyMatrix.Format(family, FamilyMatrix.ShippedResources));
    return 0;
}
if (args.Length == 0)
{
    Console.Out.Write(KeyTable.Format(KeyTable.Compute()));
    Console.Out.Write(KeyTable.FormatDelays());
    return 0;
}
// With --clips world the jump and shake watchers read the comparison chain instead of the live one.
Func<Platform.Sensors.IMotionSensors, Battle.Recognition.IGestureFilterChain>? chain = null;
if (args[0] != "--clips" || args.Length > 2 || (args.Length == 2 && args[1] != "world"))
{
    Console.Error.WriteLine("usage: gesture-matrix [--clips [world] | --family FAMILY | --train-model PATH | --record-trace PATH]");
    return 2;
}
if (args.Length == 2)
    chain = sensors => new WorldFrameChain(sensors);
var counts = Matrix.Compute(chain: chain);
Console.Out.Write(Matrix.Format(counts));
Console.Out.Write(Matrix.FormatTimings(chain: chain));
return 0;
