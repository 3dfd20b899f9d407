/*
 * Checks the made-up rivals on the tutorial leaderboard, whose scores follow the player's. Source
 * fills the bot names and builds the leaderboard with a seeded Random, UpdateBoard adds a level's
 * points, and Board reads the result one frame later. Because the scores are random, the tests
 * assert ranges that must hold for the seed in use.
 */
using R3;
using UserContent;
using UserServices;
using UserServices.Network;

namespace Tests.Services;

public class TutorialLeaderboardSourceTests
{
    private static TutorialLeaderboardSource Source(ServiceFixture fixture, int seed, params string[] bots)
    {
        fixture.Content.TutorialSettings!.bots = bots.Select(n => new BotData { name = n }).ToList();
        return new TutorialLeaderboardSource(fixture.User, fixture.Content, new Random(seed), fixture.Frames);
    }

    private static List<NetworkProtocol.EventUser> Board(ServiceFixture fixture, TutorialLeaderboardSource source)
    {
        // The recorder has to subscribe before the frame advances, since the board is delivered on
        // the next frame. Single also demands that it is delivered exactly once.
        using var board = new Tests.Data.Network.Recorder<IReadOnlyList<NetworkProtocol.EventUser>>(source.GetBoard());
        fixture.Frames.Advance();
        return (List<NetworkProtocol.EventUser>)board.Values.Single();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_first_scored_level_puts_every_rival_one_to_sixty_five_points_above(int seed)
    {
        var fixture = new ServiceFixture();
        var source = Source(fixture, seed, Enumerable.Range(0, 12).Select(i => $"bot_{i}").ToArray());

        source.UpdateBoard("level_tutorial", 80, 3);
        var board = Board(fixture, source);

        Assert.Equal(TutorialLeaderboardSource.BotsCount + 1, board.Count);
        Assert.Equal(80, board.Single(u => u.self).score);
        // The player has 80, so one to 65 points above is 81 to 145.
        Assert.All(board.Where(u => !u.self), rival => Assert.InRange(rival.score, 81, 145));
    }

    [Fact]
    public void A_first_level_of_zero_points_keeps_the_rivals_ahead_on_the_next()
    {
        var fixture = new ServiceFixture();
        var source = Source(fixture, 4, "a", "b", "c");

        // Zero points do not use up the opening spread: the next level brings the player to 50,
        // and the rivals land on 51 to 115.
        source.UpdateBoard("level_tutorial", 0, 0);
        source.UpdateBoard("level_tutorial", 50, 0);
        var board = Board(fixture, source);

        Assert.All(board.Where(u => !u.self), rival => Assert.InRange(rival.score, 51, 115));
    }

    [Fact]
    public void Later_levels_pull_the_rivals_towards_one_below_the_player()
    {
        var fixture = new ServiceFixture();
        var source = Source(fixture, 5, "a", "b", "c", "d");
        source.UpdateBoard("level_tutorial", 80, 0);
        // The scores are copied into a list of their own, because GetBoard hands out one shared
        // list.
        var before = Board(fixture, source).Where(u => !u.self).Select(u => u.score).ToList();

        source.UpdateBoard("level_tutorial", 200, 0);
        var board = Board(fixture, source);

        Assert.Equal(5, board.Count);
        var after = board.Where(u => !u.self).Select(u => u.score).ToList();
        // The player's total is now 80 + 200 = 280, so the target is 279. A rival may stop
        // anywhere between its old score and that target, but may neither drop nor pass it.
        for (var i = 0; i < after.Count; i++)
            Assert.InRange(after[i], Math.Min(before[i], 279), 279);
    }

    [Fact]
    public void The_board_is_one_list_shown_one_frame_later()
    {
        var fixture = new ServiceFixture();
        var source = Source(fixture, 6, "a");

        using var first = new Tests.Data.Network.Recorder<IReadOnlyList<NetworkProtocol.EventUser>>(source.GetBoard());
        Assert.Empty(first.Values);
        fixture.Frames.Advance();

        Assert.Same(first.Values.Single(), Board(fixture, source));
        Assert.Equal("Player", first.Values.Single()[0].name);
    }
}
