using System.Numerics;

namespace Engine.Content;

/// <summary>
/// A locator's keys, in their order, and each key's locations: two arrays in key order and a hash index into them.
/// At the scale of a game's catalog (hundreds of thousands of keys) a dictionary beside the key order would hold each
/// key and its list twice, and every reference held is one the collector follows.
/// </summary>
internal sealed class KeyTable
{
    private readonly string[] keys;
    private readonly IReadOnlyList<Location>[] located;
    // the first key of each hash's bucket plus one (0: none), and the next key of the same bucket plus one
    private readonly int[] buckets;
    private readonly int[] next;
    private int count;

    public KeyTable(int capacity)
    {
        keys = new string[capacity];
        located = new IReadOnlyList<Location>[capacity];
        buckets = new int[BitOperations.RoundUpToPowerOf2((uint)Math.Clamp(capacity, 1, 1 << 30))];
        next = new int[capacity];
    }

    /// <summary>The keys in the order they were added; the table is made for as many as it will hold, and filled.</summary>
    public IReadOnlyList<object> Keys => keys;

    /// <summary>Each key's locations, in key order.</summary>
    public IReadOnlyList<IReadOnlyList<Location>> Located => located;

    public int Count => count;

    /// <summary>Adds the key at the end; false when it is already listed (nothing is added).</summary>
    public bool TryAdd(string key, IReadOnlyList<Location> locations)
    {
        if (count == keys.Length) throw new InvalidOperationException($"the key table holds its {keys.Length} keys already");
        ref int bucket = ref buckets[Bucket(key)];
        for (int i = bucket - 1; i >= 0; i = next[i] - 1)
        {
            if (string.Equals(keys[i], key, StringComparison.Ordinal)) return false;
        }
        keys[count] = key;
        located[count] = locations;
        next[count] = bucket;
        bucket = ++count;
        return true;
    }

    /// <summary>Sets the locations of the key added last: a reader adds a key, checks it, then builds its list.</summary>
    public void SetLast(IReadOnlyList<Location> locations) => located[count - 1] = locations;

    public bool TryGet(string key, out IReadOnlyList<Location> locations)
    {
        for (int i = buckets[Bucket(key)] - 1; i >= 0; i = next[i] - 1)
        {
            if (string.Equals(keys[i], key, StringComparison.Ordinal))
            {
                locations = located[i];
                return true;
            }
        }
        locations = Array.Empty<Location>();
        return false;
    }

    private int Bucket(string key) => key.GetHashCode() & (buckets.Length - 1);
}
