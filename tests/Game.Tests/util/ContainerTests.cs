/*
 * Checks the small containers: a least-recently-used cache, a ring buffer, a read-only dictionary,
 * a thread-safe queue, an object pool and a serializable map. The tests are independent, and most
 * pin down the edges: what is dropped when a container is full, what an empty one returns and in
 * which order items come out. Discards and pool hooks are observed through callbacks and counters.
 */
using Game.Util;

namespace Game.Tests.Util;

public class ContainerTests
{
    [Fact]
    public void LruEvictsLeastRecentAndReadsTakeOut()
    {
        var discarded = new List<string>();
        var cache = new LRUCache<string, string>(2);
        // The third callback receives each value the cache discards.
        cache.SetOperation(null, null, v => discarded.Add(v));
        cache.Set("a", "A");
        cache.Set("b", "B");
        cache.Set("c", "C");
        Assert.Equal(new[] { "A" }, discarded);
        Assert.True(cache.TryGet("b", out var b));
        Assert.Equal("B", b);
        // Reading removes the entry, so the count drops from 2 to 1 and a second read of b fails.
        Assert.Equal(1, cache.Count);
        Assert.False(cache.TryGet("b", out _));
    }

    [Fact]
    public void LruSetOfExistingKeyRefreshesWithoutDiscard()
    {
        var discarded = new List<int>();
        var cache = new LRUCache<int, int>(2);
        cache.SetOperation(null, null, discarded.Add);
        cache.Set(1, 10);
        cache.Set(2, 20);
        // Setting key 1 again makes it the newest, so adding key 3 evicts key 2. The overwritten
        // 10 isn't reported as discarded.
        cache.Set(1, 11);
        Assert.Empty(discarded);
        cache.Set(3, 30);
        Assert.Equal(new[] { 20 }, discarded);
        Assert.True(cache.TryGet(1, out var v) && v == 11);
    }

    [Fact]
    public void LruLoweringCapacityDiscardsOldestFirst()
    {
        var discarded = new List<int>();
        var cache = new LRUCache<int, int>(5);
        cache.SetOperation(null, null, discarded.Add);
        for (int i = 1; i <= 5; i++) cache.Set(i, i);
        cache.Capacity = 2;
        Assert.Equal(new[] { 1, 2, 3 }, discarded);
        // A capacity of 0 isn't kept; the cache falls back to 255.
        Assert.Equal(255, new LRUCache<int, int>(0).Capacity);
    }

    [Fact]
    public void RingBufferKeepsNewest()
    {
        var rb = new RingBuffer<int>(4);
        // Five items go into four slots, so 1 is overwritten: the head is the newest, 5, and the
        // tail the oldest left, 2.
        for (int i = 1; i <= 5; i++) rb.Add(i);
        Assert.Equal(4, rb.Count());
        Assert.Equal(5, rb.GetHead());
        Assert.Equal(2, rb.GetTail());
        rb.Reset();
        Assert.Equal(0, rb.Count());
        // An empty buffer returns the default value instead of throwing.
        Assert.Equal(0, rb.GetHead());
        var one = new RingBuffer<string>(1);
        one.Add("x");
        one.Add("y");
        Assert.Equal((1, "y", "y"), (one.Count(), one.GetHead(), one.GetTail()));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RingBuffer<int>(0));
    }

    [Fact]
    public void ReadOnlyDictionaryRefusesWrites()
    {
        var inner = new Dictionary<string, int> { ["a"] = 1 };
        IDictionary<string, int> ro = new Game.Util.ReadOnlyDictionary<string, int>(inner);
        var ex = Assert.Throws<NotSupportedException>(() => ro["a"] = 2);
        Assert.Equal("This dictionary is read-only", ex.Message);
        Assert.Throws<NotSupportedException>(() => ro.Clear());
        Assert.Equal(1, ro["a"]);
        // The wrapper is a live view, so a key added to the inner dictionary shows through it.
        inner["b"] = 2;
        Assert.True(ro.ContainsKey("b"));
    }

    [Fact]
    public void ThreadSafeQueueDeliversEveryItemOnceInOrder()
    {
        var q = new ThreadSafeQueue(4);
        var got = new List<object?>();
        Assert.Null(q.Dequeue());
        var old = new List<object?> { "stale" };
        // The target list is cleared even when the queue is empty, so stale items don't remain.
        q.DequeueAll(old);
        Assert.Empty(old);
        var writers = Enumerable.Range(0, 2).Select(w => Task.Run(() =>
        {
            for (int i = 0; i < 1000; i++) q.Eequeue((w, i));
        })).ToArray();
        var batch = new List<object?>();
        // The writers are checked before the count. Once they are done nothing more can arrive, so
        // a count of 0 is final; in the other order an item could slip in between the two checks.
        while (!Task.WhenAll(writers).IsCompleted || q.Count() > 0)
        {
            q.DequeueAll(batch);
            got.AddRange(batch);
        }
        Assert.Equal(2000, got.Count);
        for (int w = 0; w < 2; w++)
        {
            // Order is guaranteed for each writer on its own; the two sequences may interleave.
            var mine = got.Cast<(int, int)>().Where(t => t.Item1 == w).Select(t => t.Item2).ToList();
            Assert.Equal(Enumerable.Range(0, 1000), mine);
        }
    }

    private sealed class Item : IPoolItem
    {
        public int Inits, Releases;
        public void OnInit() => Inits++;
        public void OnRelease() => Releases++;
    }

    [Fact]
    public void PoolReusesFirstReleasedFirst()
    {
        var pool = new CommonPool<Item>();
        var fresh = pool.Get();
        // An empty pool makes a new item without calling OnInit; the hook runs when a released
        // item is handed out again.
        Assert.Equal(0, fresh.Inits);
        var a = new Item();
        var b = new Item();
        pool.Release(a);
        pool.Release(b);
        Assert.Same(a, pool.Get());
        Assert.Same(b, pool.Get());
        Assert.Equal((1, 1), (a.Inits, a.Releases));
    }

    [Fact]
    public void SerializationMapRoundTripAndShortLists()
    {
        var map = new Serialization<string, int>(new Dictionary<string, int> { ["x"] = 1, ["y"] = 2 });
        var json = System.Text.Json.JsonSerializer.Serialize(map);
        var back = System.Text.Json.JsonSerializer.Deserialize<Serialization<string, int>>(json)!;
        Assert.Equal(map.ToDictionary(), back.ToDictionary());
        // The shorter list decides: three keys and two values give two entries, and c is dropped.
        var uneven = System.Text.Json.JsonSerializer.Deserialize<Serialization<string, int>>("{\"keys\":[\"a\",\"b\",\"c\"],\"values\":[1,2]}")!;
        Assert.Equal(2, uneven.ToDictionary().Count);
    }
}
