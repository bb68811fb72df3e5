using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Net;

/// <summary>
/// The web transport: sends one message at a time, waits for its answer in real time and keeps the one parsed
/// answer until the answer handler takes it. Everything runs on the main thread as tasks; the HTTP request is
/// only polled.
/// </summary>
public partial class NetworkManagerBase : Component
{
    /// <summary>The end of one request: true when an answer was read (judge it by its code).</summary>
    public delegate void Callback(bool response);

    /// <summary>Seconds of real time a request may take.</summary>
    public const double TimeOutSeconds = 10.0;

    // Answer nodes and attributes that carry a credential: the user key the login hands out, and the password and
    // device ids should an answer echo them.
    private static readonly Regex s_credentialNode = new(@"(<(userkey|accountpw|deviceid|androidid)\b[^>]*>)[^<]*(</\2\s*>)",
        RegexOptions.CultureInvariant | RegexOptions.IgnoreCase);
    private static readonly Regex s_credentialAttr = new(@"(\b(?:userkey|accountpw|deviceid|androidid)\s*=\s*)(""[^""]*""|'[^']*')",
        RegexOptions.CultureInvariant | RegexOptions.IgnoreCase);

    /// <summary>Whole-message encryption; set on the scene object, never by code.</summary>
    public bool m_encrpyt;

    protected NetRequest? m_www;
    protected XmlDocument m_xmlDoc = new();
    protected bool m_waitingServerResponse;
    protected int m_waitingCount;
    protected bool m_response;
    protected ProtocolError m_error = ProtocolError.None;
    protected int m_errorResponseCode;

    public bool response => m_response;
    public bool IsWaiting => m_waitingCount > 0;
    public ProtocolError error => m_error;
    public int errorResponseCode => m_errorResponseCode;

    /// <summary>Runs one request to its end, then hands its result to the callback and releases the answer slot.</summary>
    public IEnumerator SendToURL(Post message, Callback? callback, string serverURL)
    {
        yield return SendPacket(message, serverURL);
        try
        {
            callback?.Invoke(m_response);
        }
        catch (Exception e)
        {
            Debug.LogError("[NetworkManagerBase] Answer handler failed : " + message.GetPHPName() + ", " + e.Message);
        }
        finally
        {
            // Released here rather than by each handler, so a handler that never takes its answer cannot hold
            // every later request.
            m_waitingServerResponse = false;
        }
    }

    /// <summary>One request: waits for the answer slot, sends, polls for the answer with a real-time limit.</summary>
    public IEnumerator SendPacket(Post message, string serverURL)
    {
        m_waitingCount += 1;
        if (m_waitingServerResponse)
        {
            Debug.LogWarning("[NetworkManagerBase] Wait Request:" + message.GetPHPName());
            while (m_waitingServerResponse)
                yield return null;
            Debug.LogWarning("[NetworkManagerBase] Wait End!");
        }
        if (m_waitingCount != 1)
            Debug.LogError("[NetworkManagerBase] Error WaitingCount:" + m_waitingCount.ToString(CultureInfo.InvariantCulture));

        string session = NetworkSession.Inst.m_sessionIdent;
        if (!string.IsNullOrEmpty(session))
            message.SetCookie(session);
        Debug.LogWarning("Request: " + serverURL + message.GetPHPName() + "?" + message.GetAllParamsForLog());

        m_error = ProtocolError.None;
        m_errorResponseCode = 0;
        m_waitingServerResponse = true;
        m_xmlDoc = new XmlDocument();

        message.PackingField(m_encrpyt, m_encrpyt);
        NetRequest www = message.Send(serverURL);
        m_www = www;
        double start = GameClock.RealtimeAsDouble;
        while (!www.isDone && GameClock.RealtimeAsDouble < start + TimeOutSeconds)
            yield return null;

        if (!www.isDone)
        {
            Debug.LogError("[Network] TimeOut!!");
            www.Dispose();
            if (m_www == www)
                m_www = null;
            Debug.LogError("[Network] Network Failed " + ProtocolError.Err_TimeOut);
            m_error = ProtocolError.Err_TimeOut;
            m_response = false;
            m_waitingServerResponse = false;
            m_waitingCount -= 1;
            yield break;
        }

        ReadAnswer(www, message);
        www.Dispose();
        if (m_www == www)
            m_www = null;
        m_waitingCount -= 1;
    }

    private void ReadAnswer(NetRequest www, Post message)
    {
        string text = (www.text ?? "").Trim();
        if (text.Length == 0)
            m_waitingServerResponse = false;
        m_response = true;
        if (www.error != null)
        {
            Debug.LogError("[Network] Network Failed " + ProtocolError.Err_WWWErr + ":" + www.error);
            m_error = ProtocolError.Err_WWWErr;
            m_response = false;
            m_waitingServerResponse = false;
            return;
        }
        if (text.Length == 0)
            return;

        www.responseHeaders.TryGetValue("SET-COOKIE", out string? cookie);
        if (Debug.IsDebugBuild)
            Debug.Log("Response:" + MaskAnswer(text, message, cookie));
        XmlDocument? doc = BaseXmlHelper.Parse(text, "web answer");
        if (doc == null)
        {
            Debug.LogError("[Network] m_xmlDoc.LoadXml is Error!!");
            m_error = ProtocolError.Err_WWWXml;
            m_response = false;
            m_waitingServerResponse = false;
            return;
        }
        m_xmlDoc = doc;
        if (cookie != null)
        {
            NetworkSession.Inst.m_sessionIdent = cookie;
            Debug.Log("Cookie:");
        }
        int code = m_xmlDoc.GetInnerValue("response/code").ToInt();
        m_waitingServerResponse = false;
        if (ResponseCode.IsTransportError(code))
            ResponseFail(code);
        else
            m_waitingServerResponse = true;
    }

    /// <summary>
    /// The answer as it may be logged: credential nodes and attributes masked, and every credential the request
    /// carried or the answer's new cookie masked wherever it shows.
    /// </summary>
    private static string MaskAnswer(string text, Post message, string? newCookie)
    {
        text = s_credentialNode.Replace(text, "$1" + Post.Masked + "$3");
        text = s_credentialAttr.Replace(text, "$1\"" + Post.Masked + "\"");
        text = message.MaskCredentials(text);
        return string.IsNullOrEmpty(newCookie) ? text : Post.MaskCookie(text, newCookie);
    }

    /// <summary>Takes the answer document and frees the answer slot.</summary>
    public XmlDocument GetResponseXml()
    {
        m_waitingServerResponse = false;
        return m_xmlDoc;
    }

    /// <summary>Records a code the back end answered as a failure.</summary>
    public void ResponseFail(int code)
    {
        if (!ResponseCode.IsTransportError(code))
            Debug.LogError("[Network] Forget Code Logic:" + code.ToString(CultureInfo.InvariantCulture));
        m_error = ProtocolError.Err_ResponseFail;
        m_errorResponseCode = code;
        Debug.LogError("[Network] Network Failed " + ProtocolError.Err_ResponseFail + ":" + code.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnDestroy()
    {
        m_www?.Dispose();
        m_www = null;
    }
}
