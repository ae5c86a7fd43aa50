namespace Engine.Content;

/// <summary>What an operation ends with: its result and, for a failure that still has a result, the error.</summary>
internal readonly record struct Outcome<T>(T Value, Exception? Error)
{
    public static Outcome<T> Ok(T value) => new(value, null);
}
