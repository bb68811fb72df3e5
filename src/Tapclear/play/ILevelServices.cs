using Tapclear.Net;

namespace Tapclear.Play;

/// <summary>What the level reports to the quests and reads of them.</summary>
public interface ILevelQuests
{
    /// <summary>The stars of a cleared level (and whether it was cleared now).</summary>
    void SetClearedStarCount(int stars, bool isClear);

    /// <summary>Which losses a give-up would cost: the assist streak and the daily quest.</summary>
    (bool losePobbleAssist, bool loseDailyQuest) IsShowLoseBenefits();

    /// <summary>The step of the player's assist streak.</summary>
    int pobbleAssistStep { get; }

    /// <summary>The daily quest's kind and the count the player has reached (-1 for none).</summary>
    (int kind, int count) GetDailyQuestProgress();
}

/// <summary>The analytics record of a level's result.</summary>
public interface ILevelAnalytics
{
    void LevelClear(int levelNum);
}

/// <summary>Sends a played level's record to the back end.</summary>
public interface IGameLogSender
{
    void Send(GameLog log);
}

/// <summary>What the level asks of the tutorial layer that lies over it.</summary>
public interface ILevelTutorial
{
    /// <summary>A tutorial was started and not stopped (hints stay off meanwhile).</summary>
    bool tutorialActive { get; }

    /// <summary>A tutorial row is running.</summary>
    bool IsPlaying();

    /// <summary>The level has an in-level tutorial for a new player (the character stands aside for it).</summary>
    bool IsExistTutorialGameStage(int levelNum);

    /// <summary>Points the tutorial layer's special arrows at the targets.</summary>
    void ShowSpecialArrow(IReadOnlyList<Tapclear.Engine.SceneObject> targets, Tapclear.Data.TutorialKinds.ArrowType arrowType,
        float arrowSize, (int x, int y) offset);

    void HideSpecialArrow();
}
