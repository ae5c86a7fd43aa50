namespace Engine.Content;

/// <summary>What a download attempt left: whether its bytes joined an earlier partial file and whether a resume record is on disk.</summary>
internal readonly record struct PartialFileState(bool Resumed, bool HasRecord);
