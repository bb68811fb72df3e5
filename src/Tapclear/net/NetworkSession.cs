namespace Tapclear.Net;

/// <summary>
/// The session cookie the web back end hands out ("SET-COOKIE"), kept in memory for the whole run and sent back
/// as the field "PS" of every later message. Never saved.
/// </summary>
public sealed class NetworkSession
{
    private static NetworkSession? s_inst;

    public string m_sessionIdent = "";

    public static NetworkSession Inst => s_inst ??= new NetworkSession();

    public void Reset() => m_sessionIdent = "";

    public void SetSessionCookie(string? s) => m_sessionIdent = s ?? "";

    public string GetSessionCookie() => m_sessionIdent;
}
