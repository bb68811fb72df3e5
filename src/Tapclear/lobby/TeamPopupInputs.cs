using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>What the create and edit popups share: their inputs, the type switch and the minimum-level steps.</summary>
public static class TeamPopupInputs
{
    /// <summary>The minimum level moves in steps of this many levels.</summary>
    public const uint RequiredLevelStep = CommonValue.TeamRequiredLevelNumDiff;

    public static void Prepare(UIInput? input, int limit, string placeholderKey, UIInput.Validation validation, string text = "")
    {
        if (input == null)
            return;
        input.characterLimit = limit;
        input.validation = validation;
        input.defaultText = ExLocalization.Inst?.GetString(placeholderKey) ?? "";
        input.value = text;
    }

    /// <summary>The pencil beside an input shows while the input is not being edited.</summary>
    public static void ShowPencil(UIInput? input, SceneObject? pencil)
    {
        bool show = input == null || !input.isSelected;
        if (pencil != null && pencil.ActiveSelf != show)
            pencil.SetActive(show);
    }

    public static void ShowTypeAndLevel(UILabel? typeLabel, UILabel? levelLabel, CommonValue.TeamType type, uint level)
    {
        if (typeLabel != null)
            typeLabel.text = CommonValue.GetTeamTypeText(type);
        if (levelLabel != null)
            levelLabel.text = level.ToString(CultureInfo.InvariantCulture);
    }

    public static CommonValue.TeamType OtherType(CommonValue.TeamType type) =>
        type == CommonValue.TeamType.Closed ? CommonValue.TeamType.Open : CommonValue.TeamType.Closed;

    public static uint LevelDown(uint level) => level == 0 ? 0 : level - Math.Min(level, RequiredLevelStep);

    /// <summary>One step up, taken back when it passes the player's cleared levels.</summary>
    public static uint LevelUp(uint level) => LevelUp(level, UserData.InstOrNull?.clearLevelNum ?? 0);

    public static uint LevelUp(uint level, long clearedLevels)
    {
        long next = (long)level + RequiredLevelStep;
        return next > clearedLevels ? level : (uint)next;
    }

    /// <summary>Refuses typing a character a narrow text cannot carry.</summary>
    public static char NarrowOnly(string text, int pos, char ch) => ch >= ' ' && ch <= '\u00FF' ? ch : '\0';

    /// <summary>Team names travel one byte per character: only U+0020 to U+00FF.</summary>
    public static bool IsNarrowText(string text)
    {
        foreach (char c in text)
        {
            if (c < ' ' || c > '\u00FF')
                return false;
        }
        return true;
    }

    public static bool HasBadWord(string text) => FilterText.Inst.IsHasFilterText(text);
}
