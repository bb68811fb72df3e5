using Tapclear.Engine;

namespace Tapclear.Player;

/// <summary>
/// The player's country as the IP-based lookups answered it. <see cref="isEnabled"/> turns true once a lookup has
/// answered; until then the level progress keeps its country unknown.
/// </summary>
public sealed class GeoData : Component
{
    public static GeoData? Inst { get; private set; }

    private string m_countryCode = "";
    private bool m_isEnabled;

    public bool isEnabled => m_isEnabled;

    /// <summary>The two-letter code of the first lookup that answered, as the service spelled it; empty before.</summary>
    public string countryCode => m_countryCode;

    protected override void Awake() => Inst = this;

    protected override void OnDestroy()
    {
        if (Inst == this)
            Inst = null;
    }

    /// <summary>Takes a lookup's answer; only the first answer counts.</summary>
    public void SetCountryCode(string code)
    {
        if (m_isEnabled)
            return;
        m_countryCode = code ?? "";
        m_isEnabled = true;
    }
}
