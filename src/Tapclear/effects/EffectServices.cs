namespace Tapclear.Effects;

/// <summary>What the board effects report to services outside the board; absent services are skipped.</summary>
public static class EffectServices
{
    /// <summary>Daily-quest count of rockets made by an effect.</summary>
    public static Action<int>? dailyQuestCreateRocket;

    public static void Reset() => dailyQuestCreateRocket = null;
}
