using System.Globalization;
using System.Numerics;
using Battle;
using Platform.Loop;
using Platform.Rendering;

namespace Desktop;

/// <summary>The end of a level played from the command line: its outcome over the last battle frame, and how to leave.</summary>
/// <remarks>Main thread only. Draws nothing until the battle has finished.</remarks>
internal sealed class LevelOutcomeOverlay : IOverlayDrawer
{
    /// <summary>Above the battle's own labels, which the level's scene adds at the default order.</summary>
    public const int DrawOrder = 1000;

    public const string QuitHint = "Press Escape to quit";

    private static readonly Rgba Shade = Rgba.FromBytes(10, 12, 20, 190);
    private static readonly Rgba Text = Rgba.FromBytes(240, 240, 250);
    private static readonly Rgba Faint = Rgba.FromBytes(170, 175, 195);

    private string[]? _lines;

    public void Show(BattleResult result) => _lines = Lines(result);

    /// <summary>The title, the figures of the battle and the way out.</summary>
    public static string[] Lines(BattleResult result) =>
    [
        result.ResultType switch
        {
            BattleResult.BattleResultType.Victory => "Victory",
            BattleResult.BattleResultType.Defeat => "Defeat",
            _ => "Battle ended",
        },
        string.Create(CultureInfo.InvariantCulture,
            $"Score {result.ScoreAmount}   Perfect {result.PerfectMovesAmount} of {result.MovesAmount}   Best combo {result.ComboAmount}"),
        QuitHint,
    ];

    public void DrawOverlay(IRenderer renderer)
    {
        if (_lines == null)
            return;
        var screen = renderer.Size;
        renderer.DrawRectangle(new RectF(0, 0, screen.X, screen.Y), Shade);
        var sizes = new[] { 64f, 28f, 22f };
        var y = screen.Y / 2 - 80;
        for (var i = 0; i < _lines.Length; i++)
        {
            var width = renderer.MeasureText(_lines[i], sizes[i]).X;
            renderer.DrawText(_lines[i], new Vector2((screen.X - width) / 2, y), sizes[i], i == 2 ? Faint : Text);
            y += sizes[i] + 24;
        }
    }
}
