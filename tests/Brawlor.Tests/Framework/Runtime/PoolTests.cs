/*
 * Covers three reuse helpers: ObjectPool with its get and release callbacks, the static ListPool,
 * and QueueAsync, which passes items from producing threads to a consumer. The queue's consumer
 * calls Switch to bring over what has been enqueued and then empties it with TryDequeue.
 */
using qzmk;
using VqExtension;

namespace Brawlor.Tests.Framework;

public class PoolTests
{
    private sealed class Thing { }

    [Fact]
    public void ObjectPool_reuses_and_refuses_a_release_of_what_is_already_on_top()
    {
        using var g = new GameRuntime();
        int gets = 0, releases = 0;
        var pool = new ObjectPool<Thing>(_ => gets++, _ => releases++);
        var a = pool.Get();
        var b = pool.Get();
        Assert.Equal(2, pool.countAll);
        pool.Release(a);
        pool.Release(a);
        Assert.Equal(new[] { "Internal error. Trying to destroy object that is already released to pool." }, g.Errors);
        Assert.Same(a, pool.Get());
        Assert.NotSame(a, pool.Get()); // handed out once, not twice
        // Four gets and one release: the refused second release does not run the callback. Three
        // objects exist because the last Get found the pool empty and made one.
        Assert.Equal((4, 1, 3), (gets, releases, pool.countAll));
        Assert.Equal(3, pool.countActive);
        GC.KeepAlive(b);
    }

    [Fact]
    public void ListPool_empties_released_lists()
    {
        var l = ListPool<int>.Get();
        l.Add(3);
        ListPool<int>.Release(l);
        var again = ListPool<int>.Get();
        Assert.Same(l, again);
        Assert.Empty(again);
        ListPool<int>.Release(again);
    }

    [Fact]
    public async Task QueueAsync_hands_items_over_in_order_across_threads()
    {
        var q = new QueueAsync<int>();
        const int perThread = 20_000;
        var producers = Enumerable.Range(0, 3).Select(p => Task.Run(() =>
        {
            // The value carries its producer: 2_000_005 is item 5 of producer 2. With 20,000 items
            // each, the ranges cannot overlap.
            for (int i = 0; i < perThread; i++) q.Enqueue(p * 1_000_000 + i);
        })).ToArray();
        var last = new[] { -1, -1, -1 };
        int received = 0;
        void Drain()
        {
            q.Switch();
            while (q.TryDequeue(out var v))
            {
                int p = v / 1_000_000, i = v % 1_000_000;
                // Strictly greater, so a repeated item fails as well as one out of order.
                Assert.True(i > last[p], "items of one producer arrive in order");
                last[p] = i;
                received++;
            }
        }
        // Runs until every item is in; once the producers are done, two more switches must bring the rest.
        while (received < 3 * perThread)
        {
            // Sampled before draining: if it is true, nothing more can be enqueued, so the drains
            // that follow must find the rest.
            bool allIn = producers.All(t => t.IsCompleted);
            Drain();
            if (allIn) { Drain(); Drain(); break; }
        }
        await Task.WhenAll(producers);
        Assert.Equal(3 * perThread, received);
    }

    [Fact]
    public void QueueAsync_switch_counter_wraps_to_one_keeping_parity_alternating()
    {
        // Starts two below int.MaxValue. The first switch gives an even count; the next goes to 1
        // instead of the odd maximum, so odd and even still alternate.
        var q = new QueueAsync<string>(2147483645);
        q.Enqueue("a");
        q.Switch();
        Assert.Equal(2147483646, q.SwitchCount);
        Assert.True(q.TryDequeue(out var a));
        Assert.Equal("a", a);
        q.Enqueue("b");
        q.Switch();
        Assert.Equal(1, q.SwitchCount);
        Assert.True(q.TryDequeue(out var b));
        Assert.Equal("b", b);
        Assert.False(q.TryDequeue(out _));
    }
}
