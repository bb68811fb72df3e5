#if DEBUG
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Play;

namespace Tapclear.DevTools;

/// <summary>
/// The scene pieces of the developer tools in debug builds: the level-test page and its buttons, the lobby's test
/// editor, the board overlay's cell labels and the frame-time display.
/// </summary>
public static class DevToolTemplates
{
    public static readonly string TestLevelItemPath = StageManager.TemplatePath(LobbyTemplates.PageFolder + "TestLevelItem");
    public static readonly string TestMapTilePath = StageManager.TemplatePath("Game\\TestMapTile");

    /// <summary>Panel depth of the test editor: above the lobby's bars, below the screen cover and the popups.</summary>
    public const int TestEditorDepth = 45;

    /// <summary>Panel depth of the frame-time display: over everything.</summary>
    public const int FpsDepth = 1000;

    /// <summary>Panel depth of the board overlay: above the board, below the popups.</summary>
    public const int MapOverlayDepth = 48;

    public static readonly string KeyEditorTitle = Const.StringKey(1900);
    public static readonly string KeyReset = Const.StringKey(1901);
    public static readonly string KeySave = Const.StringKey(1902);
    public static readonly string KeyLevelTestTitle = Const.StringKey(1903);
    public static readonly string KeyGo = Const.StringKey(1904);
    public static readonly string KeyLevelNumber = Const.StringKey(1905);

    private static readonly Color PanelColor = new(0.07f, 0.08f, 0.2f, 0.92f);
    private static readonly Color RowColor = new(1f, 1f, 1f, 0.08f);

    public static void Register()
    {
        Templates.Register(LobbyTemplates.PageLevelTestPath, BuildPageLevelTest);
        Templates.Register(TestLevelItemPath, BuildTestLevelItem);
        Templates.Register(LobbyTemplates.TestEditorPath, BuildTestEditor);
        Templates.Register(TestMapTilePath, BuildTestMapTile);
    }

    // ---- level-test page ---------------------------------------------------------------------------------------

    public static SceneObject BuildPageLevelTest()
    {
        SceneObject root = LobbyTemplates.PageRoot("PageLevelTest", out PageLevelTest page);
        Atlas? game = GameAtlases.Main;
        FrameUi.Sprite(root, "Bg", game, LobbyStagePainter.PageBg[(int)LobbyStage.Page.Level], LobbyTemplates.ScreenWidth + 8, LobbyTemplates.ScreenHeight, 0);
        FrameUi.Sprite(root, "Ribbon", game, "popup_title", 700, 140, 4, 0f, 660f, UISprite.Type.Sliced);
        LobbyUi.Key(root, "Title", KeyLevelTestTitle, 58, 520, 96, 5, 0f, 668f, Color.white, 4f);

        SceneObject grid = FrameUi.Child(root, "Grid", -392f, 500f);
        UIGrid layout = grid.AddComponent<UIGrid>();
        layout.cellWidth = 196f;
        layout.cellHeight = 118f;
        layout.maxPerLine = 5;
        page.m_goGridItem = layout;
        page.m_goParentItem = grid;
        page.m_itemTemplate = TestLevelItemPath;

        LobbyUi.IconButton(root, "Pre", FramePainter.Main, FramePainter.IconPlay, 120, 6, -410f, -520f, page, nameof(PageLevelTest.OnClickedEpisodePre))
            .SceneObject.GetComponent<UISprite>()!.flip = UISprite.Flip.Horizontally;
        LobbyUi.IconButton(root, "Next", FramePainter.Main, FramePainter.IconPlay, 120, 6, 410f, -520f, page, nameof(PageLevelTest.OnClickedEpisodeNext));

        SceneObject inputGo = FrameUi.Child(root, "InputLevel", -90f, -520f);
        UISprite field = FrameUi.Sprite(inputGo, "Field", game, LobbyStagePainter.TopSlot, 420, 110, 6, 0f, 0f, UISprite.Type.Sliced);
        field.autoResizeBoxCollider = true;
        inputGo.AddComponent<BoxCollider>().size = new Vector3(420f, 110f, 1f);
        UIInput input = inputGo.AddComponent<UIInput>();
        input.label = FrameUi.Label(inputGo, "Text", "", 52, 380, 90, 7, 0f, 0f, Color.white, 3f);
        input.validation = UIInput.Validation.Integer;
        input.characterLimit = 6;
        input.onSubmit.Add(new EventDelegate(page, nameof(PageLevelTest.OnInputSubmitEnter)));
        UILabel hint = LobbyUi.Key(inputGo, "Hint", KeyLevelNumber, 40, 380, 90, 7, 0f, 0f, new Color(1f, 1f, 1f, 0.6f));
        hint.SceneObject.AddComponent<InputHint>().m_input = input;
        page.m_goInputLevel = input;
        UIButton go = FrameUi.Button(root, "Enter", "green", 200, 110, 6, 200f, -520f, page, nameof(PageLevelTest.OnClickedEnter));
        LobbyUi.Key(go.SceneObject, "Text", KeyGo, 46, 170, 80, 7, 0f, 4f, Color.white, 3f);
        return root;
    }

    public static SceneObject BuildTestLevelItem()
    {
        var root = new SceneObject("TestLevelItem");
        TestLevelItem item = root.AddComponent<TestLevelItem>();
        UISprite plate = FrameUi.Sprite(root, "Plate", GameAtlases.Main, LobbyStagePainter.Row, 184, 104, 8, 0f, 0f, UISprite.Type.Sliced);
        LobbyUi.Touch(plate, item, nameof(TestLevelItem.OnClickedItem));
        UISprite selected = FrameUi.Sprite(root, "Selected", GameAtlases.Main, LobbyStagePainter.RowCurrent, 192, 112, 9, 0f, 0f, UISprite.Type.Sliced);
        item.m_goSelected = selected.SceneObject;
        item.m_goLevelNum = FrameUi.Label(root, "LevelNum", "", 40, 170, 80, 10, 0f, 2f, LobbyUi.Brown);
        item.m_goLevelNum.SceneObject.AddComponent<ExLocalize>().m_key = TestEditor.PlainTextKey;
        selected.SceneObject.SetActive(false);
        return root;
    }

    // ---- test editor -------------------------------------------------------------------------------------------

    public static SceneObject BuildTestEditor()
    {
        var root = new SceneObject("TestEditor");
        LobbyUi.Panel(root, TestEditorDepth);
        var editor = new TestEditorBuild(root);
        return editor.Build();
    }

    private sealed class TestEditorBuild(SceneObject root)
    {
        private readonly TestEditor m_editor = root.AddComponent<TestEditor>();

        public SceneObject Build()
        {
            // The whole screen is the panel's backdrop; its taps stop here.
            UISprite bg = FrameUi.Rect(root, "Bg", 1700, 3000, 0, PanelColor);
            bg.SceneObject.AddComponent<BoxCollider>().size = new Vector3(1700f, 3000f, 1f);
            LobbyUi.Key(root, "Title", KeyEditorTitle, 56, 700, 80, 2, 0f, 830f, LobbyUi.Gold, 4f);
            m_editor.m_goTestFrameRate = Value(root, "FrameRate", -200f, 720f, 320);
            Small(root, "FrameRateMinus", "-10", 120f, 720f, nameof(TestEditor.OnClickedFrameRateMinus), "red");
            Small(root, "FrameRatePlus", "+10", 260f, 720f, nameof(TestEditor.OnClickedFrameRatePlus), "green");

            var names = new UILabel[TestEditor.RowCount];
            var counts = new UILabel[TestEditor.RowCount];
            var plus01 = new UIButton[TestEditor.RowCount];
            var plus10 = new UIButton[TestEditor.RowCount];
            var minus01 = new UIButton[TestEditor.RowCount];
            var minus10 = new UIButton[TestEditor.RowCount];
            for (int i = 0; i < TestEditor.RowCount; i++)
            {
                float y = 590f - i * 118f;
                SceneObject row = FrameUi.Child(root, "Row" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), 0f, y);
                FrameUi.Rect(row, "Bg", 1040, 108, 1, RowColor);
                names[i] = LobbyUi.Left(FrameUi.Label(row, "Name", "", 36, 330, 80, 2, -505f, 0f, Color.white));
                names[i].SceneObject.AddComponent<ExLocalize>().m_key = TestEditor.PlainTextKey;
                counts[i] = Value(row, "Count", -75f, 0f, 170);
                (string small, string big) = i == 2 ? ("10", "100") : ("1", "10");
                minus10[i] = Small(row, "Minus10", "-" + big, 70f, 0f, null, "red");
                minus01[i] = Small(row, "Minus01", "-" + small, 190f, 0f, null, "red");
                plus01[i] = Small(row, "Plus01", "+" + small, 310f, 0f, null, "green");
                plus10[i] = Small(row, "Plus10", "+" + big, 430f, 0f, null, "green");
            }
            m_editor.m_goName = names;
            m_editor.m_goCount = counts;
            m_editor.m_goPlus01 = plus01;
            m_editor.m_goPlus10 = plus10;
            m_editor.m_goMinus01 = minus01;
            m_editor.m_goMinus10 = minus10;
            // Row 0's two extra buttons.
            UILabel extra = LobbyUi.Left(FrameUi.Label(root, "ExtraName", "", 32, 250, 60, 2, -505f, -620f, LobbyUi.Gold));
            extra.SceneObject.AddComponent<ExLocalize>().m_key = TestEditor.PlainTextKey;
            extra.SetParam(TestEditor.NameText[0] + " 100");
            m_editor.m_goMinus100_First = Small(root, "Minus100", "-100", -200f, -620f, null, "red");
            m_editor.m_goPlus100_First = Small(root, "Plus100", "+100", -75f, -620f, null, "green");

            m_editor.m_goReset = FrameUi.Button(root, "Reset", "red", 230, 120, 3, 125f, -620f, m_editor, nameof(TestEditor.OnClickedReset));
            m_editor.m_goReset.onClick.Clear();
            LobbyUi.Key(m_editor.m_goReset.SceneObject, "Text", KeyReset, 44, 200, 80, 4, 0f, 4f, Color.white, 3f);
            m_editor.m_goSave = FrameUi.Button(root, "Save", "green", 260, 120, 3, 390f, -620f, m_editor, nameof(TestEditor.OnClickedEmptySpace));
            m_editor.m_goSave.onClick.Clear();
            LobbyUi.Key(m_editor.m_goSave.SceneObject, "Text", KeySave, 44, 230, 80, 4, 0f, 4f, Color.white, 3f);

            m_editor.m_goTime = LobbyUi.Left(FrameUi.Label(root, "Time", "", 34, 900, 150, 2, -505f, -780f, Color.white));
            m_editor.m_goTime.overflowMethod = UILabel.Overflow.ResizeHeight;
            m_editor.m_goTime.SceneObject.AddComponent<ExLocalize>().m_key = TestEditor.PlainTextKey;
            return root;
        }

        private static UILabel Value(SceneObject parent, string name, float x, float y, int width)
        {
            UILabel label = FrameUi.Label(parent, name, "", 40, width, 80, 2, x, y, LobbyUi.Gold, 3f);
            label.SceneObject.AddComponent<ExLocalize>().m_key = TestEditor.PlainTextKey;
            return label;
        }

        /// <summary>A small button with a number on it; its handler is bound by the editor when it opens (or here, for the frame rate).</summary>
        private UIButton Small(SceneObject parent, string name, string caption, float x, float y, string? method, string colour)
        {
            UIButton b = FrameUi.Button(parent, name, colour, 112, 92, 3, x, y, m_editor, method ?? nameof(TestEditor.OnClickedFrameRatePlus));
            if (method == null)
                b.onClick.Clear();
            FrameUi.Label(b.SceneObject, "Text", caption, 38, 100, 70, 4, 0f, 3f, Color.white, 3f);
            return b;
        }
    }

    // ---- board overlay -----------------------------------------------------------------------------------------

    public static SceneObject BuildTestMapTile()
    {
        var root = new SceneObject("TestMapTile");
        TestMapTile tile = root.AddComponent<TestMapTile>();
        UISprite empty = FrameUi.Rect(root, "Empty", 70, 70, 1, new Color(0.3f, 1f, 0.45f, 0.35f));
        tile.m_goEmpty = empty.SceneObject;
        tile.m_goLock = FrameUi.Sprite(root, "Lock", GameAtlases.Main, LobbyStagePainter.Lock, 44, 44, 2, 30f, 30f).SceneObject;
        tile.m_goPos = FrameUi.Label(root, "Pos", "", 22, 110, 60, 3, 0f, 0f, Color.white, 2f);
        tile.m_goPos.overflowMethod = UILabel.Overflow.ResizeFreely;
        return root;
    }
}

/// <summary>Shows a field's hint while the field is empty and not being typed in.</summary>
public sealed class InputHint : Component
{
    public UIInput? m_input;

    protected override void LateUpdate()
    {
        if (m_input == null || SceneObject.GetComponent<UILabel>() is not { } label)
            return;
        label.Enabled = !m_input.isSelected && m_input.value.Length == 0;
    }
}

/// <summary>
/// Places the board overlay's cell labels on the level in play while the map switch is on: one per cell of the
/// board's grid, in a panel of their own above the board.
/// </summary>
public sealed class TestMapTileLayer : Component
{
    private GameMap? m_builtFor;
    public readonly List<TestMapTile> m_tiles = new();

    protected override void LateUpdate()
    {
        if (Const.Inst == null || !Const.Inst.testShowMapTile)
            return;
        GameStage? stage = GameStage.Inst;
        GameMap? map = stage?.gameSlot?.gameMap;
        if (stage == null || map == null || map == m_builtFor || map.SceneObject.IsDestroyed || stage.state != GameStage.State.Play)
            return;
        m_builtFor = map;
        m_tiles.Clear();
        var layer = new SceneObject("TestMapTiles", stage.SceneObject.Transform);
        LobbyUi.Panel(layer, MapOverlayDepthOf());
        for (int y = 0; y < GameValue.Tile_CountY; y++)
        {
            for (int x = 0; x < GameValue.Tile_CountX; x++)
            {
                TestMapTile? tile = Templates.Instantiate(DevToolTemplates.TestMapTilePath, layer.Transform)?.GetComponent<TestMapTile>();
                if (tile == null)
                    return;
                tile.Init(x, y, map);
                m_tiles.Add(tile);
            }
        }
    }

    private static int MapOverlayDepthOf() => DevToolTemplates.MapOverlayDepth;
}
#endif
