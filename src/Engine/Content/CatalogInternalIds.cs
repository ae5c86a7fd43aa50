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
}
