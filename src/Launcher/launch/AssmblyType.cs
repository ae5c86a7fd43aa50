/// <summary>The kind of an entry of the assembly list.</summary>
public enum AssmblyType
{
    /// <summary>Compiled ahead of time into the app; the launcher loads supplementary metadata for it.</summary>
    AOT = 0,

    /// <summary>Downloaded code; the launcher loads only the entry assembly, the rest stays as bytes for the game.</summary>
    HotUpdate = 1,
}
