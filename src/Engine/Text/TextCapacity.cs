namespace Engine.Text;

/// <summary>
/// How a text's reused storage grows. A text's first layout is sized to it exactly; storage outgrown later (a
/// progress line that gains a digit now and then) is given twice what is needed, so a line that keeps growing
/// a character at a time does not allocate again and again.
/// </summary>
internal static class TextCapacity
{
    /// <summary>The capacity to hold <paramref name="needed"/> items when <paramref name="current"/> are held now.</summary>
    public static int For(int current, int needed)
    {
        if (current >= needed) return current;
        if (current == 0) return needed;
        return (int)Math.Min(Array.MaxLength, Math.Max(2L * needed, 2L * current));
    }

    /// <summary>Grows a list's capacity by the same rule before it is filled with <paramref name="needed"/> items.</summary>
    public static void Reserve<T>(List<T> list, int needed)
    {
        if (list.Capacity < needed) list.Capacity = For(list.Capacity, needed);
    }
}
