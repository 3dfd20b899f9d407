/*
 * Runs the built program on a private X server and checks what it leaves behind: exit code,
 * output, pictures and the files of its data folder. Each test takes a display from DisplayAsync
 * and a folder name from TempFolder, and deletes the folder in a finally block. Tests that need a
 * running game wait in UpAsync before they act; the others pass --smoke and wait for the program
 * to end by itself. RestoreDefault changes signal handling for the test process itself, so it has
 * to run before the game is started.
 */
using Newtonsoft.Json.Linq;
using Platform.Storage;
using UserServices.Network;

namespace Tests.Integration.Desktop;

/// <summary>The real program's window on an X server of the test's own.</summary>
public class WindowStartTests
{
    private const int AtOnce = 24;

    /// <summary>
    /// Limits each wait separately. ExitCodeAsync kills the program and throws when it runs out, so
    /// it only has to be longer than any healthy run.
    /// </summary>
    private static readonly TimeSpan Guard = TimeSpan.FromMinutes(4);

    /// <summary>
    /// A missing X server fails the test with a hint rather than skipping it.
    /// </summary>
    private static async Task<PrivateDisplay> DisplayAsync() =>
        await PrivateDisplay.StartAsync() ?? throw new InvalidOperationException("Xvfb is not installed: ./test installs it (scripts/deps.sh).");

    /// <summary>
    /// Only builds a path; the folder itself is made by the test or by the program.
    /// </summary>
    private static string TempFolder(string what) => Path.Combine(Path.GetTempPath(), $"mb-{what}-{Guid.NewGuid():N}");

    // Each probes the display, closes, and opens the window: with a server that starts over whenever its last client
    // leaves, some of them used to meet it mid-restart and die in the window library (exit 139).
    [Fact]
    public async Task Many_programs_started_at_once_on_one_display_all_open_their_window()
    {
        using var display = await DisplayAsync();
        var folder = TempFolder("parallel");
        // ToArray starts the programs here, once; left lazy, each later pass over runs would start
        // a new set.
        var runs = Enumerable.Range(0, AtOnce)
            .Select(i => DesktopProcess.Start(display.Name, Path.Combine(folder, $"data-{i}"),
                "--environment", "develop", "--scene", "sensor-steps", "--motion", "idle", "--smoke", Path.Combine(folder, $"shot-{i}.png")))
            .ToArray();
        try
        {
            // WhenAll keeps the order of its tasks, so codes[i] belongs to runs[i] and to
            // shot-i.png.
            var codes = await Task.WhenAll(runs.Select(run => run.ExitCodeAsync(Guard)));

            // The index is attached before the filter so that it survives it: codes 0, 139, 0
            // leave (139, 1), and the report shows the output of runs[1].
            var failed = codes.Select((code, i) => (code, i)).Where(r => r.code != 0).ToArray();
            Assert.True(failed.Length == 0,
                $"{failed.Length} of {AtOnce} runs failed:\n" + string.Join("\n", failed.Select(f => $"run {f.i} exited {f.code}:\n{runs[f.i].Tail()}")));
            // An exit code of 0 is not enough; each run must also have written a picture that is
            // not empty.
            Assert.All(Enumerable.Range(0, AtOnce), i => Assert.True(new FileInfo(Path.Combine(folder, $"shot-{i}.png")).Length > 0));
        }
        finally
        {
            // Dispose kills a program that is still running, which has to happen before its folder
            // is deleted.
            foreach (var run in runs)
                run.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    public async Task A_signal_ends_a_running_game_at_once_with_its_data_stored(string signal)
    {
        using var display = await DisplayAsync();
        var folder = TempFolder("signal");
        // A job a script starts in the background inherits SIGINT ignored, and keeps it so (as a shell's background job
        // should): the game is started as a player's terminal starts it, with SIGINT at its default.
        if (signal == "SIGINT")
            RestoreDefault(SigInt);
        using var game = DesktopProcess.Start(display.Name, folder);
        try
        {
            var preferences = Path.Combine(folder, Preferences.FileName);
            var log = Path.Combine(folder, "game.log");
            // The signal must meet a game that is fully up, with its preferences already on disk.
            await UpAsync(game, folder);

            // The slice drops "SIG", so "SIGTERM" becomes the argument "-TERM".
            using (var kill = System.Diagnostics.Process.Start("kill", ["-" + signal[3..], game.Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                await kill.WaitForExitAsync();
            // The clock starts once kill has exited, so its own start-up does not count towards
            // the two seconds.
            var sent = DateTime.UtcNow;
            var code = await game.ExitCodeAsync(Guard);
            var took = DateTime.UtcNow - sent;

            // A process that a signal ends directly reports 128 plus its number, 143 for SIGTERM;
            // 0 shows that the game caught it and quit by itself.
            Assert.Equal(0, code);
            Assert.True(took < TimeSpan.FromSeconds(2), $"The game took {took.TotalSeconds:0.00} s to end after {signal}.");
            Assert.Contains($"[Desktop] {signal} received: quitting.", File.ReadAllText(log), StringComparison.Ordinal);
            // Stored as the close button stores it: the file, its last good copy and the device id's own file agree.
            var stored = JObject.Parse(File.ReadAllText(preferences));
            var deviceId = (string?)stored[NetworkTools.DeviceIdKey];
            // Without this, two empty ids would pass the comparison below.
            Assert.False(string.IsNullOrEmpty(deviceId));
            Assert.Equal(File.ReadAllText(preferences), File.ReadAllText(preferences + ".last-good"));
            Assert.Equal(deviceId, File.ReadAllText(Path.Combine(folder, $"preferences.{NetworkTools.DeviceIdKey}.txt")));
            // The embedded backend closed its database: no journal left behind.
            Assert.False(File.Exists(Path.Combine(folder, "backend", "profiles.db-journal")));
            Assert.DoesNotContain("Exception", game.Output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // A player who starts the game from the desktop sees no terminal: the window itself says the saved game is damaged.
    [Fact]
    public async Task A_damaged_saved_game_is_told_in_the_window_and_kept_aside_untouched()
    {
        using var display = await DisplayAsync();
        var folder = TempFolder("damaged");
        var store = Path.Combine(folder, "backend", "profiles.db");
        Directory.CreateDirectory(Path.GetDirectoryName(store)!);
        // A fixed pattern, so a failure repeats: the bytes run 0, 138, 25 and so on. The remainder
        // stays below 251 and fits a byte, and the largest product, about 65 million, fits an int.
        var garbage = Enumerable.Range(0, 8192).Select(i => (byte)(i * 7919 % 251)).ToArray();
        File.WriteAllBytes(store, garbage);
        var shot = Path.Combine(folder, "shot.png");
        using var game = DesktopProcess.Start(display.Name, folder, "--smoke", shot);
        try
        {
            var code = await game.ExitCodeAsync(Guard);

            Assert.Equal(1, code);
            Assert.True(File.Exists(shot) && new FileInfo(shot).Length > 0, $"No picture of the error window:\n{game.Tail()}");
            // Exactly one copy may be set aside; the wildcard stands for a suffix the test does
            // not know.
            var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(store)!, "profiles.db.damaged-*"));
            Assert.Equal(garbage, File.ReadAllBytes(aside));
            // The damaged store was moved, not copied, and no new one was put in its place.
            Assert.False(File.Exists(store));
            Assert.Contains($"kept them aside as '{aside}'", game.Output, StringComparison.Ordinal);
            Assert.Contains($"kept them aside as '{aside}'", File.ReadAllText(Path.Combine(folder, "game.log")), StringComparison.Ordinal);
            Assert.DoesNotContain("Exception", game.Output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_damaged_game_file_is_named_in_the_window_and_on_the_terminal()
    {
        using var display = await DisplayAsync();
        var folder = TempFolder("content");
        var program = Path.Combine(folder, "program");
        // The whole program is copied because one of its files is about to be damaged; other tests
        // start the program from the base directory.
        foreach (var source in Directory.GetFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the folder tree, so content/collections ends up in the same
            // place below the copy.
            var target = Path.Combine(program, Path.GetRelativePath(AppContext.BaseDirectory, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
        var levels = Path.Combine(program, "content", "collections", "Levels.json");
        // Keeping the first 200 characters cuts the JSON off in the middle. The slice throws if
        // the file is ever shorter than that.
        File.WriteAllText(levels, File.ReadAllText(levels)[..200]);
        var shot = Path.Combine(folder, "shot.png");
        // The program folder is passed explicitly so that the damaged copy runs, with its data in
        // a sibling folder whose absence is checked at the end.
        using var game = DesktopProcess.Start(DesktopProcess.StartInfo(program, display.Name, Path.Combine(folder, "data"), ["--smoke", shot]));
        try
        {
            var code = await game.ExitCodeAsync(Guard);

            Assert.Equal(1, code);
            Assert.StartsWith($"[Desktop] Unable to start: the content file '{levels}' is not valid JSON", game.Output, StringComparison.Ordinal);
            Assert.True(File.Exists(shot) && new FileInfo(shot).Length > 0, $"No picture of the error window:\n{game.Tail()}");
            Assert.DoesNotContain("Exception", game.Output, StringComparison.Ordinal);
            // Nothing was started: no data folder was made.
            Assert.False(Directory.Exists(Path.Combine(folder, "data")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // A second copy would write its own, older preferences over the first's and turn its log over.
    [Fact]
    public async Task A_second_copy_on_the_same_data_folder_says_so_and_leaves_the_first_alone()
    {
        using var display = await DisplayAsync();
        var folder = TempFolder("second");
        using var first = DesktopProcess.Start(display.Name, folder);
        try
        {
            var log = Path.Combine(folder, "game.log");
            // The first copy has to be up, and so using the folder, before the second one tries
            // it.
            await UpAsync(first, folder);
            // Read before the second copy starts, to compare with the stored id afterwards.
            var deviceId = File.ReadAllText(Path.Combine(folder, $"preferences.{NetworkTools.DeviceIdKey}.txt"));
            // Kept outside the shared folder, so the second copy's picture adds nothing there; it
            // therefore needs its own delete.
            var shot = Path.Combine(Path.GetTempPath(), $"mb-second-{Guid.NewGuid():N}.png");

            using var second = DesktopProcess.Start(display.Name, folder, "--smoke", shot);
            var code = await second.ExitCodeAsync(Guard);

            Assert.Equal(1, code);
            Assert.StartsWith($"[Desktop] Unable to start: another copy of the game is using the data folder '{folder}'.", second.Output, StringComparison.Ordinal);
            Assert.True(File.Exists(shot), $"No picture of the error window:\n{second.Tail()}");
            File.Delete(shot);
            Assert.False(first.Process.HasExited);
            // This file would mean that the second copy had turned the first's log over.
            Assert.False(File.Exists(Path.Combine(folder, "game.1.log")));
            // The first goes on writing its own; the second wrote nothing.
            Assert.Equal(deviceId, (string?)JObject.Parse(File.ReadAllText(Path.Combine(folder, Preferences.FileName)))[NetworkTools.DeviceIdKey]);
            // The first copy is still running and may have its log open, hence ReadShared.
            Assert.DoesNotContain("another copy", ReadShared(log), StringComparison.Ordinal);
        }
        finally
        {
            // Kill does not wait for the end, so the exit is awaited before the folder is deleted
            // from under the game.
            if (!first.Process.HasExited)
                first.Process.Kill();
            await first.Process.WaitForExitAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    // Running: its backend answered and the first session's first window is up.
    private static async Task UpAsync(DesktopProcess game, string folder)
    {
        var preferences = Path.Combine(folder, Preferences.FileName);
        var log = Path.Combine(folder, "game.log");
        var deadline = DateTime.UtcNow + Guard;
        // The order matters: the log is opened only once it is known to exist. Preferences and the
        // logged window name must both be there before the game counts as up.
        while (!(File.Exists(preferences) && File.Exists(log) && ReadShared(log).Contains("Preboarding, ConfirmationWindow", StringComparison.Ordinal)))
        {
            // A game that has died fails at once with its last output instead of being polled
            // until the deadline.
            Assert.False(game.Process.HasExited, $"The game ended before it was up:\n{game.Tail()}");
            Assert.True(DateTime.UtcNow < deadline, $"The game did not come up:\n{game.Tail()}");
            await Task.Delay(200);
        }
    }

    private static string ReadShared(string path)
    {
        // Allows other processes to keep writing. File.ReadAllText shares for reading only, which
        // can be refused while the game holds its log open.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    private const int SigInt = 2;

    /// <summary>
    /// Acts on the calling process, here the test runner, and stays in force after the test;
    /// programs started later inherit it.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "signal")]
    private static extern IntPtr SetSignalHandler(int signal, IntPtr handler);

    // SIG_DFL is the null handler.
    private static void RestoreDefault(int signal) => SetSignalHandler(signal, IntPtr.Zero);
}
