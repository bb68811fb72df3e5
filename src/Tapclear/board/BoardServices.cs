using System.Numerics;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Board;

/// <summary>
/// What the board asks of the services around it (sound, particles, daily quests, player data). The
/// owning services plug themselves in here when they start; while one is absent the board goes on silently.
/// </summary>
public static class BoardServices
{
    /// <summary>Plays a sound by key.</summary>
    public static Action<CSVSoundInfo.Key>? playSound;

    /// <summary>Fades the music out over the given seconds.</summary>
    public static Action<float>? fadeOutBgm;

    /// <summary>Plays a particle effect at a world position under a parent with a size scale.</summary>
    public static Action<GameValue.EffectType, Vector3, Transform?, float>? playEffect;

    /// <summary>Registers a depth reference widget for particles of a depth type.</summary>
    public static Action<UIWidget?, GameValue.EffectDepthType>? initDepthWidget;

    /// <summary>Daily-quest report of a created tile: its type and sub-type.</summary>
    public static Action<GameValue.TileType, int>? dailyQuestCreateTile;

    /// <summary>Daily-quest report of the moves left after a won level.</summary>
    public static Action<int>? dailyQuestCollectMoves;

    /// <summary>The player's count of consecutive lost tries at the current level.</summary>
    public static Func<int>? loseCount;

    public static void PlaySound(CSVSoundInfo.Key key) => playSound?.Invoke(key);

    public static void PlayEffect(GameValue.EffectType type, Vector3 worldPos, Transform? parent, float scale) =>
        playEffect?.Invoke(type, worldPos, parent, scale);

    public static int GetLoseCount() => loseCount?.Invoke() ?? 0;

    /// <summary>Forgets every plugged service (tests).</summary>
    public static void Reset()
    {
        playSound = null;
        fadeOutBgm = null;
        playEffect = null;
        initDepthWidget = null;
        dailyQuestCreateTile = null;
        dailyQuestCollectMoves = null;
        loseCount = null;
    }
}
