using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>
/// A member's profile picture from the player data's picture cache: the default picture until the member's own
/// is in the cache, looked up again every frame while the default shows.
/// </summary>
public sealed class FacebookIconUI : Component
{
    public SceneObject? m_goIconOff;
    public SceneObject? m_goIconOn;
    public UITexture? m_goIconProfileDefault;
    public UITexture? m_goIconProfileUser;
    public string m_facebookId = "";

    private EngineTexture? m_default;

    public void Init(string facebookId)
    {
        m_facebookId = facebookId ?? "";
        m_default = FacebookManager.Inst?.goTextureDefault;
        if (m_goIconProfileDefault != null)
            m_goIconProfileDefault.mainTexture = m_default;
        if (m_goIconProfileUser != null)
            m_goIconProfileUser.mainTexture = m_default;
        UpdateIcon();
    }

    protected override void LateUpdate() => UpdateIcon();

    /// <summary>Stops looking only once the member's own picture shows (the default picture is no reason to stop).</summary>
    public void UpdateIcon()
    {
        if (m_goIconProfileUser?.mainTexture is { } shown && !ReferenceEquals(shown, m_default))
            return;
        EngineTexture? picture = m_facebookId.Length > 0 ? UserData.InstOrNull?.facebookIcon.GetProfileTexture(m_facebookId) : null;
        if (picture == null)
        {
            SetActive(m_goIconOff, true);
            SetActive(m_goIconOn, false);
            return;
        }
        SetActive(m_goIconOff, false);
        SetActive(m_goIconOn, true);
        if (m_goIconProfileUser != null)
            m_goIconProfileUser.mainTexture = picture;
    }

    private static void SetActive(SceneObject? go, bool on)
    {
        if (go != null && go.ActiveSelf != on)
            go.SetActive(on);
    }
}
