namespace Launch.Bench;

/// <summary>The kinds of renderer call a captured frame holds.</summary>
internal enum CapturedDrawKind
{
    Quads,
    Scissor,
    BeginMask,
    EndMask,
    PopClip,
}
