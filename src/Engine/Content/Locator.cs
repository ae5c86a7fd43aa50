namespace Engine.Content;

/// <summary>Maps content keys to the locations that hold them.</summary>
public abstract class Locator
{
    protected Locator(string id) => Id = id;

    /// <summary>The locator's id; a catalog's locator id.</summary>
    public string Id { get; }

    /// <summary>Every key the locator knows, in its own order.</summary>
    public abstract IReadOnlyList<object> Keys { get; }

    /// <summary>The locations of a key; false when the locator does not know it.</summary>
    public abstract bool TryLocate(object key, out IReadOnlyList<Location> locations);
}
