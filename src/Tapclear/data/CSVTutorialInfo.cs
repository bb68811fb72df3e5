
/*
 * Carries the settings of one tutorial step as plain public fields, with no checks or logic of its
 * own, so whoever fills or reads a row must keep its values consistent.
 */
namespace Tapclear.Data;

/// <summary>One tutorial step (table "TutorialInfo").</summary>
public class CSVTutorialInfo
{
    /// <summary>
    /// Compile-time constants, so code naming these keys relies on the table using the same
    /// numbers.
    /// </summary>
    public const int Key_SpecialTileTumbo = 11;
    public const int Key_BoosterItem = 12;

    public int key;
    public int level;
    public TutorialKinds.CategoryType categoryType;
    public TutorialKinds.CategorySub1Type sub1Type;
    public TutorialKinds.NewContentSub2Type sub2Type;
    public int step;
    public TutorialKinds.StepType stepType;
    public TutorialKinds.InputType inputType;
    public int textIndex;
    public TutorialKinds.ArrowType arrowType;
    public float arrowSize;
    public int offset_posx;
    public int offset_posy;
    public float delay;
    public float wait;
    /// <summary>
    /// The three parameters start as empty strings, so a step that sets none of them still reads as
    /// non-null.
    /// </summary>
    public string param1 = "";
    public string param2 = "";
    public string param3 = "";
    public int charType;
    public int subCharType;
    public bool charMoveIn;
    public bool charMoveOut;
    public int withTutorial;
    public bool isNoSave;
}
