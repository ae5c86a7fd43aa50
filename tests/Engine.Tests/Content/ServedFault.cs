/*
 * Pairs a fault kind with the number it needs, if any: a byte count for a reset or stall, a status
 * code for an error reply, and 0 elsewhere.
 */
namespace Engine.Tests.Content;

/// <summary>A failure the test server shows on a path.</summary>
public sealed record ServedFault(ServedFaultKind Kind, long Bytes = 0, int Status = 0)
{
    public static ServedFault ResetAfter(long bytes) => new(ServedFaultKind.Reset, bytes);

    public static ServedFault StallAfter(long bytes) => new(ServedFaultKind.Stall, bytes);

    public static ServedFault WrongBytes() => new(ServedFaultKind.WrongBytes);

    public static ServedFault ErrorStatus(int status) => new(ServedFaultKind.ErrorStatus, Status: status);
}
