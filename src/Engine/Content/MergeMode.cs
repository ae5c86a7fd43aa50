namespace Engine.Content;

/// <summary>How the locations of several keys are combined.</summary>
public enum MergeMode
{
    /// <summary>The locations of the first key that has any.</summary>
    UseFirst = 0,

    /// <summary>Every location of any key, each once.</summary>
    Union = 1,

    /// <summary>Only the locations that every key has.</summary>
    Intersection = 2,
}
