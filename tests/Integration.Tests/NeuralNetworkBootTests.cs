/*
 * Boots the game to the lobby under three setups and checks what becomes of the gesture
 * classifier. With recording on it must hold the shipped network; with recording on but no
 * resources folder it must stay without layers while the boot still reaches the lobby; with
 * recording off it must not exist. The log is captured before the boot starts, because the load
 * messages are written on the way.
 */
using Platform.Logging;

namespace Tests.Integration;

/// <summary>With the recording switch on, the boot builds the gesture classifier, which loads the shipped model.</summary>
public class NeuralNetworkBootTests
{
    [Fact]
    public async Task The_boot_with_recording_on_loads_the_shipped_model()
    {
        using var log = new LogCapture();
        await using var game = await BootHarness.StartAsync(recording: true);
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");

        var network = game.Root.NNController!.Network;
        // The first and last sizes are the 192 inputs and 9 outputs that the log line below
        // reports.
        Assert.Equal([192, 384, 24, 9], network.Layers.Select(l => l.Size));
        var lines = log.Lines.Select(l => l.Line).ToList();
        Assert.Contains(lines, l => l.StartsWith("NN <color=green>Model load successfully! Network of 4 layers, 192 inputs, 9 outputs", StringComparison.Ordinal));
        Assert.Contains("NN <color=green>Model is ready</color>.", lines);
    }

    [Fact]
    public async Task Without_the_model_resource_the_missing_model_is_logged_and_the_boot_goes_on()
    {
        // The shipped content without its resources folder.
        var content = Path.Combine(Path.GetTempPath(), "mb-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(content);
        try
        {
            // Links stand in for copies: every top-level content folder except the resources one
            // appears in the temporary root.
            foreach (var folder in Directory.GetDirectories(BootHarness.ContentRoot).Where(f => Path.GetFileName(f) != Platform.Storage.TextResources.FolderName))
                Directory.CreateSymbolicLink(Path.Combine(content, Path.GetFileName(folder)), folder);
            using var log = new LogCapture();
            await using var game = await BootHarness.StartAsync(recording: true, contentRoot: content);
            await game.RunUntilAsync(() => game.IsInLobby, "the lobby");

            Assert.Empty(game.Root.NNController!.Network.Layers);
            Assert.Contains((LogLevel.Info, "NN <color=red>Can't load model!</color>"), log.Lines);
        }
        finally
        {
            // Runs after the game and log are disposed at the end of the try block. The recursive
            // delete removes the links themselves and leaves the shipped folders they point to.
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public async Task With_recording_off_no_classifier_is_built()
    {
        await using var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");

        Assert.Null(game.Root.NNController);
    }
}
