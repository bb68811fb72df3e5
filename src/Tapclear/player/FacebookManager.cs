using System.Collections;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Net;

namespace Tapclear.Player;

/// <summary>
/// The social sign-in placeholder: no network traffic; its sign-in waits a second and then reports success with a
/// fixed test user and ten made-up friends. Its one real piece is the address of a user's public profile picture,
/// on the picture host of the server settings.
/// </summary>
public sealed class FacebookManager : BaseManager
{
    public const string TestUserId = "ojbjCvbjedrl";
    public const int TestFriendFirst = 1000;
    public const int TestFriendCount = 10;
    public const float LoginSeconds = 1f;

    public static FacebookManager? Inst { get; private set; }

    private string m_facebookUniqueId = "";
    private readonly List<FriendFacebookData> m_friendList = new();
    public EngineTexture? m_goTextureDefault;

    public string facebookUniqueId => m_facebookUniqueId;
    public List<FriendFacebookData> friendList => m_friendList;

    /// <summary>The picture shown while no profile picture is available (painted on first use).</summary>
    public EngineTexture goTextureDefault => m_goTextureDefault ??= PlayerServices.pictures.PaintDefault();

    public bool isInit => true;

    /// <summary>The id of test friend n (1000 to 1009): "112233" and the four digits of n.</summary>
    public static string TestFriendId(int n) => "112233" + n.ToString("000", System.Globalization.CultureInfo.InvariantCulture);

    protected override void Awake() => Inst = this;

    protected override void OnDestroy()
    {
        if (Inst == this)
            Inst = null;
    }

    public override void Init()
    {
        base.Init();
        m_facebookUniqueId = "";
        m_friendList.Clear();
        m_isInitComplete = true;
    }

    /// <summary>Begins the sign-in; the callback gets 1 on success.</summary>
    public void LoginFacebook(Action<int>? callback) => StartCoroutine(CoLogin(callback));

    private IEnumerator CoLogin(Action<int>? callback)
    {
        yield return new WaitForSecondsRealtime(LoginSeconds);
        m_facebookUniqueId = TestUserId;
        m_friendList.Clear();
        for (int n = TestFriendFirst; n < TestFriendFirst + TestFriendCount; n++)
            m_friendList.Add(new FriendFacebookData { id = TestFriendId(n) });
        callback?.Invoke(1);
    }

    public void LogoutFacebook()
    {
        m_facebookUniqueId = "";
        m_friendList.Clear();
    }

    public FriendFacebookData? GetFacebookData(string facebookId) => m_friendList.Find(f => f.id == facebookId);

    /// <summary>
    /// The public 300 x 300 picture of a user on the picture host; the id is escaped into the path. Empty when the
    /// server kind has no picture host.
    /// </summary>
    public static string GetProfileUrl(string id)
    {
        string host = NetworkManager.HasInst ? NetworkManager.Inst.PictureHost : "";
        if (host.Length == 0)
            return "";
        return host + "/" + Uri.EscapeDataString(id ?? "") + "/picture?width=300&height=300";
    }
}
