using System.Collections;

namespace Engine.Content;

/// <summary>A catalog's internal ids, in catalog order, each held as its text or given by a location whose id it is.</summary>
internal sealed class CatalogInternalIds(object[] slots) : IReadOnlyList<string>
{
    public string this[int index] => slots[index] as string ?? ((Location)slots[index]).InternalId;

    public int Count => slots.Length;

    public IEnumerator<string> GetEnumerator()
    {
        for (int i = 0; i < slots.Length; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// What <see cref="ContentNames.FileNamePartsContaining"/> gives, without the text of an id held around its
    /// location's primary key: such an id is looked at in a buffer, and its file-name part, when that is the key, is
    /// the key's own text.
    /// </summary>
    public List<string> FileNamePartsContaining(string text)
    {
        var names = new List<string>();
        var buffer = new char[256];
        foreach (var slot in slots)
        {
            var location = slot as Location;
            var (before, after) = location?.InternalIdParts ?? ((string)slot, null);
            if (after == null)
            {
                if (before.Contains(text, StringComparison.Ordinal)) names.Add(ContentNames.FileNamePart(before));
                continue;
            }
            string key = location!.PrimaryKey;
            int length = before.Length + key.Length + after.Length;
            if (buffer.Length < length) buffer = new char[Math.Max(length, 2 * buffer.Length)];
            var held = buffer.AsSpan(0, length);
            before.CopyTo(held);
            key.CopyTo(held[before.Length..]);
            after.CopyTo(held[(before.Length + key.Length)..]);
            if (!held.Contains(text, StringComparison.Ordinal)) continue;
            var name = held[ContentNames.FileNamePartStart(held)..];
            names.Add(name.SequenceEqual(key) ? key : name.ToString());
        }
        return names;
    }
}
