namespace DevServer;

/// <summary>
/// One request that reached "/web/GetIOSServerInfo.do", as received. The three values are none when the body is
/// not the expected XML or lacks that element.
/// </summary>
/// <param name="Body">The body text, decoded by the request's charset (UTF-8 when it names none).</param>
/// <param name="ContentType">The Content-Type header as sent, or none.</param>
/// <param name="GameName">The text of ROOT/getServerInfo/gameName.</param>
/// <param name="ClientType">The text of ROOT/getServerInfo/clientType.</param>
/// <param name="GameVersion">The text of ROOT/getServerInfo/gameVersion.</param>
/// <param name="Problem">Why the body was refused, or none when it was the expected XML.</param>
public sealed record ServerInfoRequest(string Body, string? ContentType, string? GameName, string? ClientType, string? GameVersion, string? Problem);
