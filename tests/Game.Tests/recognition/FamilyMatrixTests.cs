/*
 * Runs the GestureMatrix command-line tool as a child process and checks the confusion matrices it
 * prints, one family at a time. RunTool returns the tool's output, Read turns the table under a
 * given header into a 9 by 9 array indexed by clip and then by column, and Diagonal and Column
 * pick the cells that a family's rule speaks about. Two further tests cover the refusal of an
 * unknown family and the exact reproduction of the shipped model by retraining.
 */
using System.Diagnostics;
using Battle.Recognition;
using GestureMatrix;
using Presets;

namespace Tests.Recognition;

public class FamilyMatrixTests
{
    private static readonly int Variants = Matrix.Variants.Length;

    // Its own process: the tool silences the shared log for its output.
    private static string RunTool(params string[] args)
    {
        var app = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "GestureMatrix.exe" : "GestureMatrix");
        var start = new ProcessStartInfo(app) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var tool = Process.Start(start)!;
        // The output is drained before waiting for the exit, because a child that fills the pipe
        // while nobody reads it would block and never finish.
        var output = tool.StandardOutput.ReadToEnd();
        Assert.True(tool.WaitForExit(300_000), "the matrix tool did not finish");
        Assert.True(tool.ExitCode == 0, output);
        return output;
    }

    /// <summary>The nine rows of counts under the header line that starts with <paramref name="header"/>.</summary>
    private static int[,] Read(string output, string header)
    {
        var lines = output.Split('\n');
        var at = Array.FindIndex(lines, l => l.StartsWith(header, StringComparison.Ordinal));
        Assert.True(at >= 0, output);
        var counts = new int[9, 9];
        foreach (var clip in Matrix.Gestures)
        {
            // Rows start two lines below the header and follow the enum's numeric order, so the
            // clip with value 3 is at index at + 5.
            var row = lines[at + 2 + (int)clip];
            Assert.StartsWith(clip.ToString().PadRight(12), row, StringComparison.Ordinal);
            // The name fills a fixed 12 columns, as checked just above, so the counts begin at
            // index 12.
            var cells = row[12..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
            Assert.Equal(9, cells.Length);
            for (var w = 0; w < 9; w++)
            {
                Assert.InRange(cells[w], 0, Variants);
                counts[(int)clip, w] = cells[w];
            }
        }
        return counts;
    }

    private static IEnumerable<int> Diagonal(int[,] m) => Matrix.Gestures.Select(g => m[(int)g, (int)g]);

    private static IEnumerable<int> Column(int[,] m, GestureType watched) => Matrix.Gestures.Select(g => m[(int)g, (int)watched]);

    public static TheoryData<string> Families() => [.. GestureFamilies.Names.Keys];

    [Theory]
    [MemberData(nameof(Families))]
    public void The_matrix_tool_prints_each_familys_confusion_matrix(string family)
    {
        var output = RunTool("--family", family);

        Assert.StartsWith($"family {family}\n", output, StringComparison.Ordinal);
        var matrix = Read(output, "clip \\ watcher");
        // A family without a case here is checked by Read alone: nine named rows of nine counts,
        // each from 0 to Variants.
        switch (GestureFamilies.Names[family])
        {
            // Each clip must be recognised in all its variants by its own watcher; the cells off
            // the diagonal are left open.
            case GestureFamily.Curve:
                Assert.All(Diagonal(matrix), n => Assert.Equal(Variants, n));
                break;
            // Casting a two-dimensional array walks it row by row, which matches the expected
            // sequence with clips outside and watchers inside.
            case GestureFamily.Editor:
                // Its clip is its key: each key is exactly its own gesture.
                Assert.Equal(Matrix.Gestures.SelectMany(c => Matrix.Gestures.Select(w => c == w ? Variants : 0)), matrix.Cast<int>());
                break;
            case GestureFamily.Fuzzy:
                // The backward watcher's rule always matches.
                Assert.All(Column(matrix, GestureType.Backward), n => Assert.Equal(Variants, n));
                break;
            case GestureFamily.Nn:
                // A watcher judges the recorder's last closed record, and a fresh recorder has none.
                Assert.All(matrix.Cast<int>(), n => Assert.Equal(0, n));
                var model = Read(output, "clip \\ prediction");
                foreach (var clip in Matrix.Gestures.Where(g => g is not (GestureType.TurnLeft or GestureType.TurnRight)))
                    Assert.Equal(Variants, model[(int)clip, (int)clip]);
                // A turn's file also trains its side step, so a turn reads as a turn or a step to its own side.
                Assert.Equal(Variants, model[(int)GestureType.TurnLeft, (int)GestureType.Left] + model[(int)GestureType.TurnLeft, (int)GestureType.TurnLeft]);
                Assert.Equal(Variants, model[(int)GestureType.TurnRight, (int)GestureType.Right] + model[(int)GestureType.TurnRight, (int)GestureType.TurnRight]);
                break;
        }
    }

    [Fact]
    public void An_unknown_family_is_refused_with_the_known_ones()
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "GestureMatrix")) { RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("--family");
        start.ArgumentList.Add("neural");
        using var tool = Process.Start(start)!;
        // The refusal goes to standard error with exit code 2, so RunTool, which insists on exit
        // code 0, can't be used here.
        var error = tool.StandardError.ReadToEnd();
        Assert.True(tool.WaitForExit(60_000));

        Assert.Equal(2, tool.ExitCode);
        Assert.Contains("unknown family 'neural': use curve, mobile, editor, old, fuzzy, nn", error);
    }

    [Fact]
    public void The_shipped_gesture_model_is_what_the_training_tool_makes_from_its_seed()
    {
        using var folder = new TempFolder();
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "resources", "grm.txt"));

        // The whole text is compared, so training must be repeatable to the last character, and a
        // change that alters its result needs a regenerated file. Assert.True puts the command for
        // that in the failure message.
        Assert.True(ModelTraining.Train(folder.File("clips")) == shipped, "the shipped model differs: run GestureMatrix --train-model content/resources/grm.txt");
    }
}
