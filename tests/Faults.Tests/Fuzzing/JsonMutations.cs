using System.Text.Json.Nodes;

namespace Faults.Tests.Fuzzing;

/// <summary>
/// Damage that keeps a JSON file mostly JSON, so the reader gets past the parser: a value of the wrong kind, a key
/// missing, renamed or given twice, an unknown key, hostile numbers and texts, deep nesting; then sometimes bytes.
/// </summary>
internal static class JsonMutations
{
    private const string Hole = "@@fuzz-hole@@";

    // Values of every kind that readers mistake for one another, and numbers and texts at the edges.
    private static readonly string[] Values =
    [
        "null", "true", "false", "0", "-1", "1", "2147483647", "2147483648", "-2147483649", "9223372036854775808",
        "1e309", "-1e309", "3.5", "1E2", "-0", "0.0000001", "\"\"", "\" \"", "\"0\"", "\"1\"", "\"true\"", "\"null\"",
        "\"\\u0000\"", "\"\\ud800\"", "\"\\udc00x\"", "\"..\"", "\"../../etc/passwd\"", "\"/abs\"", "\"C:\\\\x\"",
        "\"a\\\\b\"", "\"\\r\\n\"", "\"\u4e2d\u6587\"", "\"\\ud83d\\ude00\"", "[]", "{}", "[null]", "[{}]", "{\"\":null}",
        "[1,\"a\",null]", "\"remoteCatlog/x\"",
    ];

    /// <summary>Applies one or two structural damages, and sometimes byte damage after them.</summary>
    public static (string Name, byte[] Bytes) Apply(Random random, string sample)
    {
        int roll = random.Next(100);
        if (roll < 12)
        {
            var (name, bytes) = ByteMutations.Apply(random, Encoding.UTF8.GetBytes(sample));
            return (name, bytes);
        }
        string text = sample;
        var names = new List<string>();
        int rounds = 1 + random.Next(2);
        for (int i = 0; i < rounds; i++)
        {
            var (name, damaged) = TryStructural(random, text);
            names.Add(name);
            text = damaged;
        }
        byte[] result = Encoding.UTF8.GetBytes(text);
        if (roll >= 85)
        {
            var (name, bytes) = ByteMutations.Apply(random, result);
            names.Add(name);
            result = bytes;
        }
        return (string.Join(", ", names), result);
    }

    /// <summary>A hostile JSON value as raw text: one of the edge values, a long text, a long list or deep nesting.</summary>
    public static string HostileValue(Random random)
    {
        switch (random.Next(12))
        {
            case 0:
                return "\"" + new string('x', random.Next(2) == 0 ? 300 : 70_000) + "\"";
            case 1:
                {
                    int depth = random.Next(3) switch { 0 => 63, 1 => 65, _ => 20_000 };
                    return new string('[', depth) + new string(']', depth);
                }
            case 2:
                {
                    int depth = random.Next(2) == 0 ? 70 : 5_000;
                    var text = new StringBuilder();
                    for (int i = 0; i < depth; i++) text.Append("{\"a\":");
                    text.Append('1').Append('}', depth);
                    return text.ToString();
                }
            case 3:
                return "[" + string.Join(",", Enumerable.Repeat(random.Next(2) == 0 ? "0" : "\"k\"", random.Next(2) == 0 ? 50 : 20_000)) + "]";
            default:
                return Values[random.Next(Values.Length)];
        }
    }

    private static (string Name, string Text) TryStructural(Random random, string text)
    {
        try
        {
            return Structural(random, text);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or ArgumentException)
        {
            // no longer a tree the node model takes (a key given twice, a broken surrogate): damage the text instead
            return ("value appended", text + HostileValue(random));
        }
    }

    private static (string Name, string Text) Structural(Random random, string text)
    {
        var root = JsonNode.Parse(text);
        var slots = new List<Slot>();
        Collect(root, null, null, -1, slots);
        var slot = slots[random.Next(slots.Count)];
        string value = HostileValue(random);
        switch (random.Next(6))
        {
            case 0 when slot.Parent is JsonObject parent:
                parent.Remove(slot.Key!);
                return ($"\"{slot.Key}\" removed", Write(root, value));
            case 1 when slot.Parent is JsonObject parent:
                {
                    string renamed = random.Next(2) == 0 ? slot.Key!.ToUpperInvariant() : slot.Key + "_";
                    var node = slot.Node;
                    parent.Remove(slot.Key!);
                    if (!parent.ContainsKey(renamed)) parent[renamed] = node;
                    return ($"\"{slot.Key}\" renamed", Write(root, value));
                }
            case 2 when slot.Parent is JsonObject parent:
                {
                    // a key given twice: the object keeps one, and the text gets the other in front of it
                    string written = Write(root, value);
                    int at = written.IndexOf('{', StringComparison.Ordinal);
                    string twice = "\"" + slot.Key + "\":" + value + ",";
                    return ($"\"{slot.Key}\" given twice", written.Insert(at + 1, twice));
                }
            case 3 when slot.Node is JsonObject target:
                target["fuzz" + random.Next(100)] = Hole;
                return ("unknown key added", Write(root, value));
            case 4 when slot.Parent is JsonArray array:
                array.RemoveAt(slot.Index);
                return ("list element removed", Write(root, value));
            default:
                if (slot.Parent == null) return ("whole document replaced", value);
                Replace(slot);
                return ($"value of {slot.Name} replaced", Write(root, value));
        }
    }

    private static string Write(JsonNode? root, string holeValue) =>
        (root?.ToJsonString() ?? "null").Replace("\"" + Hole + "\"", holeValue, StringComparison.Ordinal);

    private static void Replace(Slot slot)
    {
        if (slot.Parent is JsonObject o) o[slot.Key!] = Hole;
        else if (slot.Parent is JsonArray a) a[slot.Index] = Hole;
    }

    private static void Collect(JsonNode? node, JsonNode? parent, string? key, int index, List<Slot> into)
    {
        into.Add(new Slot(node, parent, key, index));
        if (node is JsonObject o)
        {
            foreach (var (k, v) in o.ToArray()) Collect(v, o, k, -1, into);
        }
        else if (node is JsonArray a)
        {
            for (int i = 0; i < a.Count; i++) Collect(a[i], a, null, i, into);
        }
    }

    private sealed record Slot(JsonNode? Node, JsonNode? Parent, string? Key, int Index)
    {
        public string Name => Key != null ? $"\"{Key}\"" : Index >= 0 ? $"element {Index}" : "the root";
    }
}
