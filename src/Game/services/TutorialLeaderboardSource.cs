/*
 * Plays a leaderboard locally, without a server. The board is built on first use from the player's
 * name and the bot names in the tutorial settings, then kept in one list that GetBoard hands out
 * and UpdateBoard changes in place. Each update adds the level's score to the player and then
 * redraws every rival's score relative to the new total.
 */
using R3;
using UserContent;
using UserModels;
using UserServices.Network;

namespace UserServices;

/// <summary>The board used until the tutorial is completed: the player and generated rivals, kept in memory for one boot.</summary>
public sealed class TutorialLeaderboardSource : ILeaderboardSource
{
    public const int BotsCount = 10;
    public const int MinScoreToPassLevel = 65;

    private readonly UserModel _user;
    private readonly ContentStorage _content;
    private readonly Random _random;
    private readonly FrameProvider _frames;
    /// <summary>
    /// Null until the first GetBoard or UpdateBoard; the player's name is read at that moment and
    /// not refreshed later.
    /// </summary>
    private List<NetworkProtocol.EventUser>? _board;

    public TutorialLeaderboardSource(UserModel user, ContentStorage content, Random random, FrameProvider frames)
    {
        _user = user;
        _content = content;
        _random = random;
        _frames = frames;
    }

    /// <summary>The board list itself, the same object every time, one frame later.</summary>
    public Observable<IReadOnlyList<NetworkProtocol.EventUser>> GetBoard()
    {
        var board = EnsureBoard();
        return ServiceTimers.NextFrame(_frames).Select(_ => (IReadOnlyList<NetworkProtocol.EventUser>)board);
    }

    public Observable<Unit> UpdateBoard(string levelId, int score, int perfects)
    {
        var board = EnsureBoard();
        var self = board.First(u => u.self);
        // Must be read before the score is added: zero here means no level has scored yet, and a
        // level worth 0 leaves the next one still counting as the first.
        var isUserLeading = self.score != 0;
        self.score += score;
        SyncBotScores(board, isUserLeading, _random);
        return ServiceTimers.NextFrame(_frames);
    }

    public static List<NetworkProtocol.EventUser> GenerateBoard(string userName, int botsCount, IEnumerable<string> botNames, Random random)
    {
        var board = new List<NetworkProtocol.EventUser> { new() { name = userName, self = true, score = 0 } };
        var names = botNames.ToList();
        // The shuffle works on the list made by ToList, so the caller's sequence keeps its order;
        // with fewer names than botsCount the board is simply shorter.
        names.Shuffle(random);
        board.AddRange(names.Take(Math.Min(botsCount, names.Count)).Select(n => new NetworkProtocol.EventUser { name = n, self = false, score = 0 }));
        return board;
    }

    /// <summary>After the first scored level every rival lies 1 to 65 points above the player; later each closes in on one below.</summary>
    public static void SyncBotScores(List<NetworkProtocol.EventUser> board, bool isUserLeading, Random random)
    {
        var self = board.First(u => u.self);
        foreach (var rival in board.Where(u => !u.self))
        {
            // With the player at 40 after the first scored level, rivals land in 41 to 105. Later,
            // with the player at 100, a rival at 70 and r = 0.5, the result is 84.5, cut to 84. A
            // rival above the player is drawn down by the same formula.
            var (from, to) = isUserLeading
                ? (rival.score, self.score - 1)
                : (self.score + 1, self.score + MinScoreToPassLevel);
            var r = (float)random.NextDouble();
            rival.score = (int)(from + ((to - from) * r));
        }
    }

    private List<NetworkProtocol.EventUser> EnsureBoard() =>
        _board ??= GenerateBoard(
            _user.Name.CurrentValue ?? "",
            BotsCount,
            (_content.TutorialSettings?.bots ?? []).Where(b => b?.name != null).Select(b => b.name!),
            _random);
}
