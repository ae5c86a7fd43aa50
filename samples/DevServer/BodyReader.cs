namespace DevServer;

/// <summary>Reads up to the buffer's length of body bytes at a position of the body; returns how many it read.</summary>
internal delegate ValueTask<int> BodyReader(Memory<byte> buffer, long position, CancellationToken token);
