/*
 * Tells apart the failures that a ServedFault can carry.
 */
namespace Engine.Tests.Content;

public enum ServedFaultKind
{
    Reset,
    Stall,
    WrongBytes,
    ErrorStatus,
}
