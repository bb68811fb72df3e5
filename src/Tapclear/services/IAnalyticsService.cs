namespace Tapclear.Services;

/// <summary>One parameter of an analytics event: a name with a text, whole-number or floating-point value.</summary>
public readonly record struct AnalyticsParameter(string name, object value)
{
    public AnalyticsParameter(string name, string value) : this(name, (object)value)
    {
    }

    public AnalyticsParameter(string name, long value) : this(name, (object)value)
    {
    }

    public AnalyticsParameter(string name, double value) : this(name, (object)value)
    {
    }
}

/// <summary>The analytics service: events with parameters, user properties and its two settings.</summary>
public interface IAnalyticsService
{
    /// <summary>The service's own name of its purchase event.</summary>
    string eventPurchase { get; }

    /// <summary>The service's own name of its level-end event.</summary>
    string eventLevelEnd { get; }

    /// <summary>Checks that the service can run; the completion comes on the main thread with whether it can and a status text.</summary>
    void CheckAndFixDependencies(Action<bool, string> completed);

    void LogEvent(string name, AnalyticsParameter[] parameters);

    void SetUserProperty(string name, string property);

    void SetAnalyticsCollectionEnabled(bool enabled);

    void SetSessionTimeoutDuration(TimeSpan timeout);
}
