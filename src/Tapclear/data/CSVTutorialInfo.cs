using Tapclear.Play;

namespace Tapclear.Data;

/// <summary>One tutorial step (table "TutorialInfo").</summary>
public class CSVTutorialInfo
{
    public const int Key_SpecialTileTumbo = 11;
    public const int Key_BoosterItem = 12;

    public int key;
    public int level;
    public TutorialManager.CategoryType categoryType;
    public TutorialManager.CategorySub1Type sub1Type;
    public TutorialManager.NewContentSub2Type sub2Type;
    public int step;
    public TutorialManager.StepType stepType;
    public TutorialManager.InputType inputType;
    public int textIndex;
    public TutorialManager.ArrowType arrowType;
    public float arrowSize;
    public int offset_posx;
    public int offset_posy;
    public float delay;
    public float wait;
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
