/*
 * Provokes one refused request and one failed boot, then checks the two audiences separately: the
 * error window for the player's sentence and the captured log for the technical detail. The log
 * capture is opened before the game so that boot messages are included.
 */
using Platform.Logging;
using R3;
using UI.Windows;

namespace Tests.Integration;

/// <summary>A request the backend refuses, or one that never reaches it, tells the player a translated sentence; the raw text goes to the log.</summary>
public class RequestErrorWindowTests
{
    [Fact]
    public async Task A_refused_request_shows_the_refusal_sentence_and_logs_the_status_and_the_servers_reason()
    {
        using var log = new LogCapture();
        await using var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        var error = game.Windows.ErrorWindow;

        // Both callbacks drop what they receive, so the window has to come from the game's own
        // handling of failed requests.
        using var start = game.Root.NetworkService!.StartLevel("level_missing").Subscribe(_ => { }, _ => { });
        await game.RunUntilAsync(() => error.IsShown, "the error window");

        Assert.Equal(game.Root.LocalizationService!.Translate(RequestErrorText.RefusedKey), error.ErrorText);
        // The literal pins the wording; comparing with Translate alone would still pass if the key
        // had no proper translation.
        Assert.Equal("The server did not accept this action, so nothing has changed.", error.ErrorText);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Line.StartsWith("[GameRoot] A backend request failed: HTTP/1.1 400", StringComparison.Ordinal)
            && l.Line.Contains("level_missing", StringComparison.Ordinal));
    }

    [Fact]
    public async Task With_the_router_down_the_player_reads_that_the_server_cannot_be_reached()
    {
        using var log = new LogCapture();
        await using var game = BootHarness.StartWithoutRouter(out _);
        var error = game.Windows.ErrorWindow;

        await game.RunUntilAsync(() => error.IsShown, "the error window");

        // The expected sentence is looked up by system language in BaseLocals, not through the
        // root's localization service as in the refused case.
        Assert.Equal(BaseLocals.RequestFailed(game.Windows.SystemLanguage), error.ErrorText);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Line.StartsWith("[GameRoot] Unable to boot", StringComparison.Ordinal)
            && l.Line.Contains(Platform.Http.HttpErrors.CannotConnect, StringComparison.Ordinal));
    }
}
