/*
 * Checks the profile store by writing through its methods and reading back, with the same test
 * body for the memory, file and Postgres kinds. StoreUnderTest supplies the store for the kind
 * named in each row, and Profile builds the small profiles that are saved. The first tests cover
 * lookups, boards, level starts, gesture pages, secrets and deletion. The last two cover
 * InTransactionAsync, where a request's writes must be kept or dropped as a whole.
 */
using LocalBackend;
using Newtonsoft.Json.Linq;

namespace Tests.Integration;

/// <summary>The profile store keeps the same promises on every database it runs on.</summary>
public class ProfileStoreTests
{
    /// <summary>
    /// The event is known by its time, so a profile is on this board only if its event entry
    /// carries exactly this value.
    /// </summary>
    private const long Event = 1_780_000_000_000;

    /// <summary>
    /// Without a score the event list is empty, which stands for a player who is in no event.
    /// </summary>
    private static JObject Profile(string name, int? score = null, long eventTime = Event) => new()
    {
        ["name"] = name,
        ["events"] = new JObject { ["events"] = score == null ? new JArray() : new JArray(new JObject { ["time"] = eventTime, ["score"] = (long)score }) },
    };

    [Theory]
    [InlineData(StoreUnderTest.Memory)]
    [InlineData(StoreUnderTest.File)]
    [PostgresRow]
    public async Task Profiles_devices_links_and_names_are_found_again(string kind)
    {
        await using var under = StoreUnderTest.Of(kind);
        using var store = under.Open();
        var alice = Profile("Ärger Alice");
        alice["social"] = new JObject { ["discordId"] = "discord-alice", ["googleId"] = "" };
        store.Save("p-alice", alice);
        // The quote, the semicolon and the SQL words are part of the name, so they must be stored
        // and compared as plain text.
        store.Save("p-bob", Profile("bob'); DROP TABLE profiles; --"));
        // The devices are bound out of order, b before a, so the sorted list below cannot come
        // from the order of the calls.
        store.BindDevice("device-b", "p-alice");
        store.BindDevice("device-a", "p-alice");
        store.BindDevice("device-c", "p-bob");
        // Binding a device again moves it to the new profile, so device-c ends with p-alice.
        store.BindDevice("device-c", "p-alice");

        Assert.Equal("Ärger Alice", (string?)store.Get("p-alice")!["name"]);
        Assert.Null(store.Get("p-nobody"));
        Assert.Equal("p-alice", store.ProfileIdOfDevice("device-c"));
        Assert.Equal(["device-a", "device-b", "device-c"], store.DevicesOf("p-alice"));
        Assert.Equal("p-alice", store.ProfileIdOfSocial(SocialKind.Discord, "discord-alice"));
        // The same id under another provider finds nothing, because links are kept apart by kind.
        Assert.Null(store.ProfileIdOfSocial(SocialKind.Google, "discord-alice"));
        // Names are one regardless of letter case, beyond ASCII too, but a profile never blocks its own name.
        Assert.True(store.IsNameTaken("ärger ALICE", "p-bob"));
        // The second argument is the profile that is asking, and its own name does not count as
        // taken.
        Assert.False(store.IsNameTaken("ärger ALICE", "p-alice"));
        Assert.True(store.IsNameTaken("BOB'); drop table profiles; --", "p-alice"));
        Assert.Equal(["p-alice", "p-bob"], store.All().Select(p => p.Id));
    }

    [Theory]
    [InlineData(StoreUnderTest.Memory)]
    [InlineData(StoreUnderTest.File)]
    [PostgresRow]
    public async Task A_board_is_best_first_ties_by_name_in_code_point_order_within_its_limit(string kind)
    {
        await using var under = StoreUnderTest.Of(kind);
        using var store = under.Open();
        store.Save("p1", Profile("adam", 300));
        store.Save("p2", Profile("Zed", 300));
        store.Save("p3", Profile("eve", 500));
        store.Save("p4", Profile("ida", 100));
        // The highest score of all, but its event is one unit later, so it must not appear on the
        // board.
        store.Save("p5", Profile("other event", 900, Event + 1));
        store.Save("p6", Profile("left", 800));
        // A later save is the row: a lower score replaces it, leaving the event takes it away.
        store.Save("p4", Profile("ida", 50));
        store.Save("p6", Profile("left"));

        // Eve leads with 500. Zed and adam tie at 300, and Zed comes first because capital Z (90)
        // is below small a (97). The limit of 3 leaves ida out.
        Assert.Equal([("p3", "eve", 500), ("p2", "Zed", 300), ("p1", "adam", 300)], store.Board(Event, 3));
        // A player's own row is found even when it lies beyond the board's limit, and it shows the
        // later score of 50.
        Assert.Equal(("p4", "ida", 50), store.BoardRow(Event, "p4"));
        Assert.Null(store.BoardRow(Event, "p6"));
        Assert.Null(store.BoardRow(Event, "p5"));
    }

    [Theory]
    [InlineData(StoreUnderTest.Memory)]
    [InlineData(StoreUnderTest.File)]
    [PostgresRow]
    public async Task Level_starts_come_oldest_first_and_each_is_taken_once(string kind)
    {
        await using var under = StoreUnderTest.Of(kind);
        using var store = under.Open();
        // The later start is stored first, so the oldest must be found by its time and not by the
        // order of the calls.
        store.OpenLevelStart("p1", "level_a", 2000);
        store.OpenLevelStart("p1", "level_a", 1000);
        store.OpenLevelStart("p1", "level_b", 500);
        store.OpenLevelStart("p2", "level_a", 100);

        // The smaller times, 500 and 100, belong to another level and another player, so they must
        // not be returned here.
        var oldest = store.OldestLevelStart("p1", "level_a")!.Value;
        Assert.Equal(1000, oldest.OpenedAt);
        // The result tells whether this call took the start. The second call gets false, which
        // lets a caller avoid paying twice for one start.
        Assert.True(store.CloseLevelStart(oldest.Seq));
        Assert.False(store.CloseLevelStart(oldest.Seq));
        Assert.Equal(2000, store.OldestLevelStart("p1", "level_a")!.Value.OpenedAt);
        Assert.Null(store.OldestLevelStart("p1", "level_c"));
    }

    [Theory]
    [InlineData(StoreUnderTest.Memory)]
    [InlineData(StoreUnderTest.File)]
    [PostgresRow]
    public async Task Gesture_bytes_count_utf8_and_a_page_stops_before_the_container_that_would_pass_its_bytes(string kind)
    {
        await using var under = StoreUnderTest.Of(kind);
        using var store = under.Open();
        // 11 bytes each: 10 characters, of which "é" takes two.
        string Container(int i) => $"{{\"n\":\"{i}é\"}}";
        // Five containers of 11 bytes make the 55 counted below. Counting characters would give
        // 50.
        store.AddGestures("p1", Enumerable.Range(0, 5).Select(Container));
        store.AddGestures("p2", [Container(5)]);

        Assert.Equal(55, store.GestureBytesOf("p1"));
        Assert.Equal(0, store.GestureBytesOf("p-nobody"));
        // Three containers take 33 bytes and a fourth would make 44, one more than the 43 allowed.
        Assert.Equal(["0é", "1é", "2é"], store.GetGestures(0, 4, maxBytes: 43).Select(g => (string?)g["n"]));
        // A total equal to the limit still fits, so the fourth container is included.
        Assert.Equal(["0é", "1é", "2é", "3é"], store.GetGestures(0, 4, maxBytes: 44).Select(g => (string?)g["n"]));
        // The first argument is a page number: page 1 with four to a page skips four containers.
        // Pages run on across players, so the one from p2 follows.
        Assert.Equal(["4é", "5é"], store.GetGestures(1, 4, maxBytes: 1000).Select(g => (string?)g["n"]));
    }

    [Theory]
    [InlineData(StoreUnderTest.Memory)]
    [InlineData(StoreUnderTest.File)]
    [PostgresRow]
    public async Task A_sign_in_secret_is_set_once_and_a_dropped_profile_leaves_nothing_behind(string kind)
    {
        await using var under = StoreUnderTest.Of(kind);
        using var store = under.Open();
        // The hash ends in a zero byte, which must come back as well and not be cut off.
        Assert.True(store.AddSignInSecret("discord", "alice", [1, 2], [3, 4, 0], 1000));
        // The second call is refused, and the values read next show that it changed nothing.
        Assert.False(store.AddSignInSecret("discord", "alice", [9], [9], 1));
        var (salt, hash, iterations) = store.SignInSecret("discord", "alice")!.Value;
        Assert.Equal([1, 2], salt);
        Assert.Equal([3, 4, 0], hash);
        Assert.Equal(1000, iterations);
        Assert.Null(store.SignInSecret("google", "alice"));

        // The profile p1 gets data of several sorts before it is deleted, while p2 shows that the
        // deletion touches nobody else.
        store.Save("p1", Profile("gone", 10));
        store.Save("p2", Profile("kept", 20));
        store.BindDevice("device-1", "p1");
        store.OpenLevelStart("p1", "level_a", 1);
        store.AddGestures("p1", ["{}"]);
        store.Delete("p1");

        Assert.Null(store.Get("p1"));
        Assert.Null(store.ProfileIdOfDevice("device-1"));
        Assert.Null(store.OldestLevelStart("p1", "level_a"));
        Assert.Equal(0, store.GestureBytesOf("p1"));
        Assert.Equal([("p2", "kept", 20)], store.Board(Event, 10));
    }

    /// <summary>
    /// The outcomes are a request that ends normally but is turned down, one that fails halfway,
    /// and one that succeeds. Only the last may leave a trace.
    /// </summary>
    [Theory]
    [InlineData(StoreUnderTest.Memory, "refused")]
    [InlineData(StoreUnderTest.Memory, "thrown")]
    [InlineData(StoreUnderTest.Memory, "kept")]
    [InlineData(StoreUnderTest.File, "refused")]
    [InlineData(StoreUnderTest.File, "thrown")]
    [InlineData(StoreUnderTest.File, "kept")]
    [PostgresRow("refused")]
    [PostgresRow("thrown")]
    [PostgresRow("kept")]
    public async Task A_requests_writes_are_stored_all_together_or_not_at_all(string kind, string outcome)
    {
        await using var under = StoreUnderTest.Of(kind);
        using var store = under.Open();
        store.Save("p1", Profile("before", 10));

        var work = store.InTransactionAsync(() =>
        {
            store.Save("p1", Profile("after", 20));
            store.BindDevice("device-1", "p1");
            store.OpenLevelStart("p1", "level_a", 1);
            store.AddGestures("p1", ["{}"]);
            // The exception is thrown after all four writes, so there is something to undo.
            // Otherwise the returned text goes to the function below, which keeps the writes only
            // for "kept".
            return outcome == "thrown" ? throw new InvalidOperationException("halfway") : outcome;
        }, result => result == "kept", ["profile:p1"]);

        // The exception must reach the caller as it is, and the checks after it still run to see
        // that the store is unchanged.
        if (outcome == "thrown")
            await Assert.ThrowsAsync<InvalidOperationException>(() => work);
        else
            await work;
        var kept = outcome == "kept";
        Assert.Equal(kept ? "after" : "before", (string?)store.Get("p1")!["name"]);
        Assert.Equal(kept ? 20 : 10, store.BoardRow(Event, "p1")!.Value.Score);
        Assert.Equal(kept, store.ProfileIdOfDevice("device-1") != null);
        Assert.Equal(kept, store.OldestLevelStart("p1", "level_a") != null);
        // The stored container "{}" is two bytes long, so the count is 2 when kept and 0
        // otherwise.
        Assert.Equal(kept ? 2 : 0, store.GestureBytesOf("p1"));
    }

    [Theory]
    [InlineData(StoreUnderTest.Memory)]
    [InlineData(StoreUnderTest.File)]
    [PostgresRow]
    public async Task A_start_taken_meanwhile_by_another_connection_is_never_taken_twice(string kind)
    {
        await using var under = StoreUnderTest.Of(kind);
        using var store = under.Open();
        store.Save("p1", Profile("before", 10));
        store.OpenLevelStart("p1", "level_a", 1);

        var work = store.InTransactionAsync(() =>
        {
            // The start is read inside the transaction before the other thread closes it, so the
            // number held here is out of date when it is used.
            var start = store.OldestLevelStart("p1", "level_a")!.Value;
            // Another backend takes it first, on a connection of its own.
            var other = new Thread(() => store.CloseLevelStart(start.Seq));
            // UnsafeStart does not pass the execution context on, so async-local state of the
            // running transaction does not reach the thread and its call stands outside it.
            other.UnsafeStart();
            // The wait is bounded, so a thread blocked by the open transaction would fail the test
            // and not hang it.
            Assert.True(other.Join(TimeSpan.FromSeconds(20)));
            if (!store.CloseLevelStart(start.Seq))
                return false;
            // Reached only if this request's own close reported success. The transaction must then
            // fail at its end, or the start would have been paid for twice.
            store.Save("p1", Profile("paid", 10_000));
            return true;
        }, taken => taken);

        // Told at once (the start is gone), or at the end, where nothing of the request is stored.
        try
        {
            // Both endings are accepted, a result of false or a StoreConflictException, since a
            // store may notice the clash at the close or only when it commits.
            Assert.False(await work);
        }
        catch (StoreConflictException)
        {
        }
        // Whichever ending came, the name must still be the old one, which proves that the paying
        // save was not stored.
        Assert.Equal("before", (string?)store.Get("p1")!["name"]);
    }
}
