/*
 * Damages one content reply during a boot and checks both sides of the failure: a readable
 * sentence for the player and the exact reason in the log. The harness passes replies through a
 * filter, which swaps the body of the first Levels reply and leaves later ones alone, so pressing
 * the error window's button can lead to a sound second boot.
 */
using Platform.Logging;

namespace Tests.Integration;

public class ContentReplyBootTests
{
    [Theory]
    [InlineData("[]", "the reply is not an object")]
    [InlineData("""{"data":{"id":"level_easy_1"}}""", "its data is an object where a list of items is read")]
    [InlineData("""{"data":7}""", "its data is a number where a list of items is read")]
    public async Task A_collection_reply_of_the_wrong_shape_shows_the_error_window_and_a_restart_reaches_the_lobby(string body, string reason)
    {
        using var log = new LogCapture();
        await using var game = await BootHarness.StartAsync();
        var damaged = 0;
        // Only the first matching reply is replaced: the counter goes to 1 and the body is
        // swapped; on the restart it goes to 2 and the real reply passes. The URL test comes
        // first, so other requests do not use up the count, and Interlocked keeps it exact should
        // replies arrive in parallel.
        game.Replies.Filter = (request, reply) =>
            request.Url.Contains("/items/Levels", StringComparison.Ordinal) && Interlocked.Increment(ref damaged) == 1
                ? reply with { Body = body }
                : reply;
        var error = game.Windows.ErrorWindow;

        await game.RunUntilAsync(() => error.IsShown, "the error window");

        // The player reads a sentence; the technical reason is in the log.
        Assert.Equal(UI.Windows.BaseLocals.LoadFailed(game.Windows.SystemLanguage), error.ErrorText);
        Assert.Null(game.Root.GameMachine);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("[GameRoot] Unable to boot", StringComparison.Ordinal)
            && l.Line.Contains($"[DirectusContentService] Unable to get items of Levels collection. Reason: {reason}.", StringComparison.Ordinal));

        Assert.True(error.Button.Click());
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby after the restart");

        Assert.Equal(2, game.Root.BootCount);
        Assert.NotEmpty(game.Root.Content!.Levels!);
    }
}
