using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;

namespace Tapclear.Services;

/// <summary>A user property an event sets after it is logged.</summary>
public sealed class FirebaseAnalyticsProperty(string name, string property)
{
    public string name { get; set; } = name;
    public string property { get; set; } = property;
}

/// <summary>
/// The analytics adapter: a start marker once the service is usable, a purchase with its price, and the
/// clearing of a beginner level or of an episode's last level.
/// </summary>
public sealed class ThirdPartyFirebase : ThirdPartyBase
{
    public enum LogType
    {
        GameResult = 0,
        Purcahse = 1,
        GameLevelBeginner = 2,
        GameLevelEpisodeUnlock = 3,
    }

    public enum LogPurchaseType
    {
        Coin = 0,
        Package = 1,
    }

    public const string const_log_value_clear_level = "Level_{0:D4}";
    public const int const_log_value_clear_level_beginner_end = 20;
    public const string const_log_purchase_coin = "Coin";
    public const string const_log_purchase_package = "Package";
    public const int const_firebase_timeout = 30;

    private static IAnalyticsService service => ThirdPartyServices.analytics;

    /// <summary>Data collection on and a 30-minute session time-out.</summary>
    public override void Set()
    {
        service.SetAnalyticsCollectionEnabled(true);
        service.SetSessionTimeoutDuration(TimeSpan.FromMinutes(const_firebase_timeout));
    }

    protected override void Starting()
    {
        // The settings are applied at start, so the service does not run on its own defaults.
        Set();
        service.CheckAndFixDependencies(OnDependencyChecked);
    }

    private void OnDependencyChecked(bool available, string status)
    {
        if (available)
            SetLogEvent("CheckDependency", null, []);
        else if (m_debug)
            Debug.LogError("[ThirdPartyFirebase] Could not resolve all dependencies: " + status);
        m_init = true;
    }

    /// <summary>A beginner level, or the last level of an episode that has a next one, logs its clear.</summary>
    public void SetLogEventLevelClear(int levelNum)
    {
        if (levelNum < const_log_value_clear_level_beginner_end)
        {
            SetLogEvent(LogType.GameLevelBeginner, [levelNum]);
            return;
        }
        CSVManager? csv = CSVManager.Inst;
        CSVEpisodeInfo? episode = csv?.GetEpisodeByLevelNum(levelNum);
        CSVEpisodeInfo? next = csv?.GetEpisodeByLevelNum(levelNum + 1);
        if (episode != null && next != null && episode.key < next.key)
            SetLogEvent(LogType.GameLevelEpisodeUnlock, [levelNum]);
    }

    public void SetLogEventLevelClearBeginner(int levelNum)
    {
        if (levelNum < const_log_value_clear_level_beginner_end)
            SetLogEvent(LogType.GameLevelBeginner, [levelNum]);
    }

    public void SetLogEventLevelClearEpisodeUnlock(int levelNum) => SetLogEvent(LogType.GameLevelEpisodeUnlock, [levelNum]);

    public void SetLogEventPurchase(bool isPackage, float price)
    {
        string name = isPackage ? const_log_purchase_package : const_log_purchase_coin;
        // The price as the table writes it (4.99, not 4.98999...).
        double value = double.Parse(price.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        SetLogEvent(LogType.Purcahse, null, [new AnalyticsParameter(name, value)]);
    }

    public void SetUserProperty(string name, string property) => service.SetUserProperty(name, property);

    public void SetLogEvent(LogType logType, object[] prm)
    {
        if (logType != LogType.GameLevelBeginner && logType != LogType.GameLevelEpisodeUnlock)
            return;
        if (prm.Length == 0)
            return;
        SetLogEvent(string.Format(CultureInfo.InvariantCulture, const_log_value_clear_level, prm[0]), null, []);
    }

    public void SetLogEvent(LogType logType, List<FirebaseAnalyticsProperty>? properties, AnalyticsParameter[] parameters)
    {
        string name = logType switch
        {
            LogType.Purcahse => service.eventPurchase,
            LogType.GameResult => service.eventLevelEnd,
            _ => "",
        };
        if (name.Length == 0)
        {
            Debug.LogError("[ThirdPartyFirebase] SetLogEvent : no event name for " + logType);
            return;
        }
        SetLogEvent(name, properties, parameters);
    }

    public void SetLogEvent(string logName, List<FirebaseAnalyticsProperty>? properties, AnalyticsParameter[] parameters)
    {
        service.LogEvent(logName, parameters);
        if (properties == null)
            return;
        foreach (FirebaseAnalyticsProperty p in properties)
            service.SetUserProperty(p.name, p.property);
    }
}
