namespace Engine.Render;

/// <summary>How an entry of the clip stack clips.</summary>
internal enum ClipKind
{
    Scissor,
    Mask,
}
