using System.Collections;
using Tapclear.Net;
using Tapclear.Engine;

namespace Tapclear.Player;

/// <summary>
/// The player's country as the IP-geolocation services answer it, asked once per run when the object starts: the
/// services are tried in order and the first usable answer wins. Until then <see cref="isEnabled"/> is false and
/// the level progress keeps its country unknown.
/// </summary>
public sealed class GeoData : Component
{
    public static GeoData? Inst { get; private set; }

    public readonly GeoInfo[] m_geoInfo = [new GeoIPAPI(), new GeoIPInfo()];

    private bool m_isLookupDone;

    /// <summary>The code of the first enabled service; empty when none is.</summary>
    public string countryCode
    {
        get
        {
            foreach (GeoInfo info in m_geoInfo)
                if (info.isEnabled)
                    return info.countryCode;
            return "";
        }
    }

    public bool isEnabled => m_geoInfo.Any(i => i.isEnabled);

    /// <summary>The lookup task has ended (enabled or not).</summary>
    public bool isLookupDone => m_isLookupDone;

    protected override void Awake() => Inst = this;

    protected override void Start() => StartCoroutine(GetCountryCode());

    protected override void OnDestroy()
    {
        if (Inst == this)
            Inst = null;
    }

    /// <summary>Asks each service in turn until one answers with a country code.</summary>
    public IEnumerator GetCountryCode()
    {
        foreach (GeoInfo info in m_geoInfo)
        {
            // A service the server kind has no address for is not part of this deployment: skipped quietly.
            string url = info.url;
            if (url.Length == 0)
                continue;
            string? text;
            using (WebDownload request = WebDownload.Get(url, NetworkManager.HasInst ? NetworkManager.Inst.DownloadCheck() : _ => false))
            {
                yield return request.Wait();
                text = request.error == null ? request.text : null;
            }
            info.SetResult(text);
            if (info.isEnabled)
                break;
        }
        m_isLookupDone = true;
    }
}
