using System.Collections;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;

namespace Tapclear.Services;

/// <summary>
/// The one entry point to the outside services: it owns the analytics adapter and the store billing adapter,
/// hands them the debug flag, and forwards the boot's inventory query, the player data's purchases, the price
/// currency, the waiting purchases and the level-clear and purchase events to them.
/// </summary>
public sealed class ThirdPartyManager : Component
{
    public static ThirdPartyManager? Inst { get; private set; }

    public ThirdPartyFirebase? m_thirdPartyFirebase;
    public ThirdPartyPaywick? m_thirdPartyPaywick;
    public readonly List<ThirdPartyBase> m_listThirdParty = new();
    public bool m_init;

    /// <summary>Copied into every adapter's debug flag at creation.</summary>
    public bool debugMode = true;

    protected override void Awake()
    {
        Inst = this;
        m_init = false;
        m_thirdPartyFirebase = SceneObject.AddComponent<ThirdPartyFirebase>();
        m_listThirdParty.Add(m_thirdPartyFirebase);
        m_thirdPartyPaywick = SceneObject.AddComponent<ThirdPartyPaywick>();
        m_listThirdParty.Add(m_thirdPartyPaywick);
        foreach (ThirdPartyBase adapter in m_listThirdParty)
            adapter.debug = debugMode;
    }

    protected override void OnDestroy()
    {
        if (Inst == this)
            Inst = null;
    }

    protected override void Start()
    {
        // The platform's game-services sign-in has no service on this platform: the account part's sign-in keeps
        // answering false.
        StartCoroutine(CoCheckInit());
    }

    private IEnumerator CoCheckInit()
    {
        while (true)
        {
            if (!m_init && initAll)
                m_init = true;
            // Local notifications kept by the game fall due while it runs.
            (ThirdPartyServices.notifications as ScheduledNotifications)?.PostDue();
            yield return null;
        }
    }

    /// <summary>True when no adapter reports that it is not ready.</summary>
    public bool initAll
    {
        get
        {
            foreach (ThirdPartyBase adapter in m_listThirdParty)
                if (!adapter.init)
                    return false;
            return true;
        }
    }

    public ThirdPartyPaywick.PriceCountryCode priceCountryCode =>
        m_thirdPartyPaywick != null ? m_thirdPartyPaywick.priceCountryCode : ThirdPartyPaywick.PriceCountryCode.USD;

    /// <summary>Asks the store for the inventory of every product of the purchase table (once, at boot).</summary>
    public void InitIAP()
    {
        if (m_thirdPartyPaywick == null)
        {
            Debug.LogError("[ThirdPartyManager] InitIAP : no billing adapter");
            return;
        }
        m_thirdPartyPaywick.AddProducts();
    }

    public void Purchase(CSVInAppPurchaseInfo csv, ThirdPartyPaywick.Callback callback)
    {
        if (m_thirdPartyPaywick == null)
        {
            Debug.LogError("[ThirdPartyManager] Purchase : no billing adapter");
            callback(false, "no billing");
            return;
        }
        m_thirdPartyPaywick.Purchase(csv, callback);
    }

    public void Consume() => m_thirdPartyPaywick?.Consume("", null);

    public string GetProducID() => m_thirdPartyPaywick?.processPurchaseKey ?? "";

    /// <summary>True while a purchase found at inventory time waits to be credited.</summary>
    public bool GetUnprocessPurchase() => m_thirdPartyPaywick != null && m_thirdPartyPaywick.unprocessPurchase;

    public void SetFirebaseLogEventLevelClear(int levelNum) => m_thirdPartyFirebase?.SetLogEventLevelClear(levelNum);

    public void SetFirebaseLogEventLevelClearBeginner(int levelNum) => m_thirdPartyFirebase?.SetLogEventLevelClearBeginner(levelNum);

    public void SetFirebaseLogEventLevelClearEpisodeUnlock(int levelNum) => m_thirdPartyFirebase?.SetLogEventLevelClearEpisodeUnlock(levelNum);

    public void SetFirebaseLogEventPurchase(bool isPackage, float price) => m_thirdPartyFirebase?.SetLogEventPurchase(isPackage, price);

    public void SetFirebaseAnalyticsUserProperty(string name, string property) => m_thirdPartyFirebase?.SetUserProperty(name, property);

    public void Set()
    {
    }
}
