using GestureMatrix;
using Platform.Logging;

// Prints which watcher recognises which performed gesture, and when each is recognised by its own watcher.
Log.SetSinks();
var counts = Matrix.Compute();
Console.Out.Write(Matrix.Format(counts));
Console.Out.Write(Matrix.FormatTimings());
return 0;
