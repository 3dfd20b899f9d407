/*
 * Checks the backend's locks by key: waiters on one key are served in order, different keys do not
 * block each other, and a request for several keys can neither deadlock nor leave a key held when
 * cancelled. TakeAsync gives a disposable that frees its keys, and UsersOf shows how many requests
 * still concern a key. A free key is granted synchronously, so the tests read a task's completion
 * directly to tell a granted lock from a waiting one.
 */
using LocalBackend;

namespace Tests.Integration;

public class KeyedLocksTests
{
    /// <summary>
    /// Bounds the waits that could hang, so a deadlock ends in a timeout instead of stalling the
    /// run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task One_key_serves_its_waiters_in_the_order_they_came_and_another_key_does_not_wait()
    {
        var locks = new KeyedLocks();
        var first = await locks.TakeAsync(["player:a"]);
        var second = locks.TakeAsync(["player:a"]);
        var third = locks.TakeAsync(["player:a"]);
        var other = locks.TakeAsync(["player:b"]);

        Assert.True(other.IsCompletedSuccessfully);
        Assert.False(second.IsCompleted);
        // The count includes the holder as well as those waiting: one plus two.
        Assert.Equal(3, locks.UsersOf("player:a"));

        // Each lock is released before the next is awaited. Were the third served ahead of the
        // second, the wait for the second would time out, as nobody would have released the third.
        first.Dispose();
        (await second.WaitAsync(Patience)).Dispose();
        (await third.WaitAsync(Patience)).Dispose();
        (await other).Dispose();
        Assert.Equal(0, locks.UsersOf("player:a"));
        Assert.Equal(0, locks.UsersOf("player:b"));
    }

    [Fact]
    public async Task Two_keys_asked_in_opposite_orders_at_once_never_wait_in_a_circle()
    {
        var locks = new KeyedLocks();
        var inside = 0;
        var overlap = false;
        await Task.WhenAll(Enumerable.Range(0, 200).Select(i => Task.Run(async () =>
        {
            // Even and odd tasks name the keys in opposite orders, the classic way for two holders
            // to end up waiting for each other.
            string[] keys = i % 2 == 0 ? ["player:a", "player:b"] : ["player:b", "player:a"];
            using (await locks.TakeAsync(keys))
            {
                // Only ever set, never cleared: a read-then-write here could wipe another thread's finding.
                if (Interlocked.Increment(ref inside) > 1)
                    Volatile.Write(ref overlap, true);
                // Gives up the thread while the locks are held, so another task gets the chance to
                // enter if the locks would let it.
                await Task.Yield();
                Interlocked.Decrement(ref inside);
            }
        }))).WaitAsync(Patience);

        Assert.False(overlap);
        Assert.Equal(0, locks.UsersOf("player:a"));
    }

    [Fact]
    public async Task A_wait_given_up_takes_nothing_and_lets_the_next_one_through()
    {
        var locks = new KeyedLocks();
        var held = await locks.TakeAsync(["player:a"]);
        using var giveUp = new CancellationTokenSource();
        // Holds b, then waits for a: giving up must let b go as well.
        var abandoned = locks.TakeAsync(["player:b", "player:a"], giveUp.Token);
        await giveUp.CancelAsync();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => abandoned);

        // Completes at once only if the abandoned request has let go of b.
        Assert.True(locks.TakeAsync(["player:b"]).IsCompletedSuccessfully);
        held.Dispose();
        // The cancelled wait must also have left the queue for a, or releasing the lock would hand
        // it to a request that nobody will dispose.
        Assert.True(locks.TakeAsync(["player:a"]).IsCompletedSuccessfully);
    }
}
