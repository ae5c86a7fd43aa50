namespace Engine.Content;

/// <summary>What a download attempt left: whether its bytes joined an earlier partial file and whether a resume record is on disk.</summary>
/// <remarks>A class: the task of an asynchronous method over a structure has its machinery compiled at run time.</remarks>
internal sealed record PartialFileState(bool Resumed, bool HasRecord);
