/*
 * Builds a fixed scene for a benchmark from one sprite atlas, under a single UI root. Build is the
 * entry point: the small helpers create one object per widget, and the finished screen keeps
 * references to the parts a caller works with. Three panels are stacked by depth: the stage at 0,
 * the popup at 60 and its list at 61. The popup is laid out downwards from its top edge, so the
 * measured paragraph heights decide where the list, the buttons and the background's lower edge
 * fall. The particle burst is only configured, and it is left to the caller to play it.
 */
using System.Numerics;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Benchmarks;

/// <summary>
/// One busy screen of the game's look: a board of painted tiles with boosters and a particle burst, a
/// move counter in image digits, and over it a 9-slice popup with a title, a paragraph in each of the
/// nine languages, a clipped list of twenty rows and three buttons.
/// </summary>
public sealed class CompositionScreen
{
    /// <summary>
    /// Twenty rows of 96 units make 1920, against a clip region 400 high, so most rows lie outside
    /// it.
    /// </summary>
    public const int ListRows = 20;
    public const float RowHeight = 96f;
    /// <summary>The list's clip region in root units (centre x, centre y, width, height), set by <see cref="Build"/>.</summary>
    public Vector4 ListClip;
    public static readonly Color RowTint = new(0.35f, 0.85f, 1f, 1f);
    /// <summary>A heart of the stage panel that peeks out above the popup's top edge (centre x, centre y, size).</summary>
    public static readonly Vector4 MarkerRect = new(-440f, 410f, 80f, 80f);
    /// <summary>
    /// The marker heart spans y 370 to 450, so its upper 50 units show above this edge; moving
    /// either one changes that.
    /// </summary>
    public const float PopupTop = 400f;

    /// <summary>
    /// Build makes one label for each entry, and a longer text pushes everything below it down.
    /// </summary>
    public static readonly string[] Paragraphs =
    [
        "Clear two or more touching blocks of the same colour.",
        "Touchez deux blocs voisins de la même couleur pour les effacer.",
        "Tippe auf zwei benachbarte Blöcke derselben Farbe, um sie zu entfernen.",
        "Tocca due blocchi vicini dello stesso colore per eliminarli.",
        "同じ色のブロックが二つ以上つながっていたらタップして消そう。",
        "같은 색 블록이 두 개 이상 붙어 있으면 눌러서 없애 보세요.",
        "Toque em dois blocos vizinhos da mesma cor para eliminá-los.",
        "Нажми на два соседних блока одного цвета, чтобы убрать их.",
        "Toca dos bloques vecinos del mismo color para eliminarlos.",
    ];

    /// <summary>
    /// Parts of the atlas sprite names; the board's colour formula yields 0 to 5, one index for
    /// each entry.
    /// </summary>
    private static readonly string[] TileColors = ["blue", "green", "orange", "purple", "red", "yellow"];

    /// <summary>
    /// Null until Build has filled it, like the other references here.
    /// </summary>
    public SceneObject Root = null!;
    public UIPanel ListPanel = null!;
    public ParticleSystem Burst = null!;
    public UILabel Title = null!;
    public readonly List<UILabel> ParagraphLabels = new();

    /// <summary>
    /// Made on first use and shared by the screens built afterwards.
    /// </summary>
    private static EngineTexture? s_white;

    /// <summary>A 2 x 2 white texture for plain colour rectangles.</summary>
    public static EngineTexture White
    {
        get
        {
            if (s_white == null)
            {
                // Four pixels of four bytes, all at full value, so the widget's own colour is what
                // shows.
                var px = new byte[16];
                Array.Fill(px, (byte)255);
                s_white = new EngineTexture("white", 2, 2, px);
            }
            return s_white;
        }
    }

    private static T Add<T>(string name, Transform parent) where T : Component, new() =>
        new SceneObject(name, parent).AddComponent<T>();

    /// <summary>
    /// The name serves both as the object's name and as the sprite looked up in the atlas. The
    /// position is local to the parent, so it follows the parent's scale.
    /// </summary>
    private static UISprite Sprite(Transform parent, Atlas atlas, string name, int w, int h, int depth, float x, float y,
        UISprite.Type type = UISprite.Type.Simple)
    {
        UISprite s = Add<UISprite>(name, parent);
        s.atlas = atlas;
        s.spriteName = name;
        s.type = type;
        s.SetDimensions(w, h);
        s.depth = depth;
        s.Transform.LocalPosition = new Vector3(x, y, 0f);
        return s;
    }

    /// <summary>
    /// The rectangle is given as centre x, centre y, width and height; the sizes lose their
    /// fractions.
    /// </summary>
    private static UITexture Plain(Transform parent, string name, Vector4 rect, Color color, int depth)
    {
        UITexture t = Add<UITexture>(name, parent);
        t.mainTexture = White;
        t.color = color;
        t.SetDimensions((int)rect.Z, (int)rect.W);
        t.depth = depth;
        t.Transform.LocalPosition = new Vector3(rect.X, rect.Y, 0f);
        return t;
    }

    /// <summary>
    /// Sets no width or overflow; callers that need wrapped text set those afterwards.
    /// </summary>
    private static UILabel Label(Transform parent, string name, string text, int size, Color color, int depth, float x, float y)
    {
        UILabel l = Add<UILabel>(name, parent);
        l.fontSize = size;
        l.color = color;
        l.text = text;
        l.depth = depth;
        l.Transform.LocalPosition = new Vector3(x, y, 0f);
        return l;
    }

    /// <summary>
    /// The atlas must hold the sprites named below. Each call builds a new, separate tree.
    /// </summary>
    public static CompositionScreen Build(Atlas atlas)
    {
        var screen = new CompositionScreen();
        var rootObj = new SceneObject("UI Root");
        rootObj.AddComponent<UIRoot>();
        screen.Root = rootObj;
        Transform root = rootObj.Transform;

        // Stage: background, board, counter, burst.
        UIPanel stage = Add<UIPanel>("Stage", root);
        stage.depth = 0;
        Plain(stage.Transform, "Background", new Vector4(0, 0, 1080, 1920), new Color(0.16f, 0.22f, 0.42f, 1f), -10);

        var board = new SceneObject("Board", stage.Transform);
        board.Transform.LocalPosition = new Vector3(0f, 620f, 0f);
        // The 1060-unit board becomes 636 units wide and high at this scale. Centred at y 620 it
        // reaches down to 302, so its lowest 98 units lie behind the popup.
        board.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        Sprite(board.Transform, atlas, "popup_bg_inner", 1060, 1060, 0, 0, 0, UISprite.Type.Sliced).color = new Color(0.1f, 0.12f, 0.3f, 0.85f);
        UISprite? centreTile = null;
        for (int y = 0; y < 9; y++)
        {
            for (int x = 0; x < 9; x++)
            {
                // A formula instead of random numbers gives the same board on each build. Cell 4,
                // 4 gives (28 + 12 + 1) % 6 = 5, yellow.
                int color = (x * 7 + y * 3 + (x * y) % 5) % 6;
                string name = "ingame_icon_n_" + TileColors[color];
                // Picks the cells that hold a booster or a bomb tile. Cell x 5, y 0 gives 155 % 23
                // = 17, a disco in that cell's colour, while cell 4, 4 gives 8 and stays a plain
                // tile.
                int k = (x * 31 + y * 17) % 23;
                if (k == 0) name = "ingame_icon_b_rocket_lr";
                else if (k == 5) name = "ingame_icon_b_rocket_ud";
                else if (k == 11) name = "ingame_icon_b_bomb";
                else if (k == 17) name = "ingame_icon_b_disco_" + TileColors[color];
                else if (k == 20) name += "_bomb";
                // Cells are centred on the board, from -456 to 456, with row 0 at the top. The
                // tile drawn over the cell is 108 wide, which leaves a border of 3 on each side.
                UISprite cell = Sprite(board.Transform, atlas, "ingame_frame_cell", 114, 114, 1, (x - 4) * 114f, (4 - y) * 114f);
                cell.color = new Color(1f, 1f, 1f, 0.35f);
                UISprite tile = Sprite(board.Transform, atlas, name, 108, 108, 2, (x - 4) * 114f, (4 - y) * 114f);
                if (x == 4 && y == 4)
                    centreTile = tile;
            }
        }
        Sprite(stage.Transform, atlas, "icon_heart", (int)MarkerRect.Z, (int)MarkerRect.W, 5, MarkerRect.X, MarkerRect.Y);

        ParticleSystem burst = Add<ParticleSystem>("Burst", board.Transform);
        burst.playOnAwake = false;
        burst.loop = false;
        // With no steady rate and no loop, the 48 particles of the single burst at time 0 are all
        // that one play emits.
        burst.emissionRate = 0f;
        burst.bursts = [new ParticleSystem.Burst(0f, 48)];
        burst.shape = ParticleSystem.Shape.Circle;
        burst.shapeRadius = 30f;
        burst.startSpeed = new Vector2(250f, 700f);
        burst.startLifetime = new Vector2(0.8f, 1.2f);
        burst.startSize = new Vector2(26f, 54f);
        burst.angularVelocity = new Vector2(-180f, 180f);
        burst.startColor = new Color(1f, 0.95f, 0.6f, 1f);
        burst.startColor2 = new Color(1f, 0.6f, 0.9f, 1f);
        burst.gravity = new Vector2(0f, -900f);
        burst.drag = 1.5f;
        // Particles shrink to a fifth over their life, so one that starts at 50 ends at 10.
        burst.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.2f);
        burst.look.atlas = atlas;
        burst.look.spriteName = "icon_star";
        // The loop above passes cell 4, 4, so the target is set by now.
        burst.SetDepthTarget(centreTile, true);
        screen.Burst = burst;

        var counter = new SceneObject("Counter", stage.Transform);
        counter.Transform.LocalPosition = new Vector3(-424f, 700f, 0f);
        Sprite(counter.Transform, atlas, "popup_bg_inner", 190, 150, 3, 0, 0, UISprite.Type.Sliced).color = new Color(0.95f, 0.9f, 1f, 1f);
        Label(counter.Transform, "MovesCaption", "Moves", 30, new Color(0.3f, 0.25f, 0.5f, 1f), 4, 0, 45);
        var glyph = new SceneObject("GlyphTemplate", counter.Transform);
        using (SceneBuild.Begin())
        {
            UIImageChar ch = glyph.AddComponent<UIImageChar>();
            ch.m_spriteScale = 0.6f;
            ch.m_goSprite = Sprite(glyph.Transform, atlas, "num_0", 10, 10, 0, 0, 0);
            ch.m_goSpriteOutline = Sprite(glyph.Transform, atlas, "num_0_strok", 10, 10, 0, 0, 0);
            ch.m_goSpriteOutline02 = Sprite(glyph.Transform, atlas, "num_0_outline", 10, 10, 0, 0, 0);
        }
        // The template serves only as the pattern for the digits and must not show as a digit
        // itself.
        glyph.SetActive(false);
        var digits = new SceneObject("Digits", counter.Transform);
        digits.Transform.LocalPosition = new Vector3(0f, -20f, 0f);
        UIImageLabel moves = digits.AddComponent<UIImageLabel>();
        moves.m_parent = digits;
        moves.m_template = glyph;
        // Matches the start of the template's sprite names, such as num_0.
        moves.m_tag = "num_";
        moves.m_depth = 5;
        moves.m_margin = -4;
        moves.m_outline = true;
        moves.m_outline02 = true;
        moves.m_color = new Color(1f, 0.85f, 0.2f, 1f);
        moves.m_outlineColor = new Color(0.55f, 0.2f, 0.05f, 1f);
        moves.m_outline02Color = Color.white;
        moves.text = "25";

        // Popup: laid out from its top edge (local y 0) downwards.
        UIPanel popup = Add<UIPanel>("Popup", root);
        popup.depth = 60;
        popup.Transform.LocalPosition = new Vector3(0f, PopupTop, 0f);
        // The height of 100 is provisional; the real one is set at the end of the method. The top
        // pivot makes it grow downwards from local y 0.
        UISprite bg = Sprite(popup.Transform, atlas, "popup_bg", 1000, 100, 0, 0, 0, UISprite.Type.Sliced);
        bg.rawPivot = UIWidget.Pivot.Top;
        UISprite ribbon = Sprite(popup.Transform, atlas, "popup_title", 640, 110, 2, 0, -22, UISprite.Type.Sliced);
        screen.Title = Label(ribbon.Transform, "Title", "How to play", 54, Color.white, 3, 0, 4);
        screen.Title.effectStyle = UILabel.Effect.Outline;
        screen.Title.effectColor = new Color(0.45f, 0.15f, 0.05f, 1f);
        screen.Title.effectDistance = new Vector2(3f, 3f);

        UISprite inner = Sprite(popup.Transform, atlas, "popup_bg_inner", 900, 100, 1, 0, -110, UISprite.Type.Sliced);
        // As with the background, the top stays at -110 when the height is set after the
        // paragraphs.
        inner.rawPivot = UIWidget.Pivot.Top;
        float py = -140f;
        for (int i = 0; i < Paragraphs.Length; i++)
        {
            // From x -415 a width of 830 ends at 415, which leaves 35 units on each side inside
            // the 900-wide inner box.
            UILabel p = Label(popup.Transform, "Paragraph" + i, Paragraphs[i], 30, new Color(0.22f, 0.2f, 0.35f, 1f), 3, -415f, py);
            p.overflowMethod = UILabel.Overflow.ResizeHeight;
            p.rawPivot = UIWidget.Pivot.TopLeft;
            p.width = 830;
            p.spacingY = 6;
            // The height read below must be that of the wrapped text, so overflow, width and
            // spacing are set before the text is processed.
            p.ProcessText();
            py -= p.height + 14f;
            screen.ParagraphLabels.Add(p);
        }
        // The last step already left a gap of 14, so adding 16 gives the same 30 units below the
        // text as above it. If py ends at -900, the height is 806.
        inner.height = (int)(-110f - py + 16f);

        float listTop = -110f - inner.height - 24f;
        const float listHeight = 400f;
        UIPanel list = Add<UIPanel>("List", popup.Transform);
        list.depth = 61;
        list.clipping = UIPanel.Clipping.SoftClip;
        list.SetRect(0f, listTop - listHeight * 0.5f, 860f, listHeight);
        // The same rectangle as the panel's, moved from popup to root units by adding PopupTop.
        // With listTop at -940 the centre is 400 - 940 - 200 = -740.
        screen.ListClip = new Vector4(0f, PopupTop + listTop - listHeight * 0.5f, 860f, listHeight);
        UIScrollView view = list.SceneObject.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        for (int i = 0; i < ListRows; i++)
        {
            // Rows hang from the list's top edge at steps of 96: four fit whole into the 400
            // units, and only a strip of the fifth shows.
            float cy = listTop - RowHeight * 0.5f - i * RowHeight;
            // Ten units less than the row height, leaving a gap between neighbouring rows.
            UISprite row = Sprite(list.Transform, atlas, "popup_bg_inner", 840, (int)RowHeight - 10, 0, 0, cy, UISprite.Type.Sliced);
            row.color = i % 2 == 0 ? RowTint : new Color(RowTint.r * 0.8f, RowTint.g * 0.8f, RowTint.b * 0.9f, 1f);
            row.SceneObject.AddComponent<BoxCollider>();
            row.autoResizeBoxCollider = true;
            // Fits the new collider to the sprite now, so the whole row can be hit and dragged.
            row.ResizeCollider();
            row.SceneObject.AddComponent<UIDragScrollView>();
            Sprite(row.Transform, atlas, "icon_coin", 64, 64, 1, -360, 0);
            Label(row.Transform, "Text", "Reward row " + (i + 1), 32, new Color(0.1f, 0.2f, 0.35f, 1f), 2, -300, 0).rawPivot = UIWidget.Pivot.Left;
            // The right pivot keeps the right edge at 380 while the text grows from x10 to x200;
            // the bracketed code colours it.
            UILabel value = Label(row.Transform, "Value", "[b04000]x" + (i + 1) * 10 + "[-]", 34, Color.white, 2, 380, 0);
            value.rawPivot = UIWidget.Pivot.Right;
        }
        screen.ListPanel = list;

        // 100 below the list's lower edge; as a button is 116 high, 42 units stay free between
        // them.
        float buttonsY = listTop - listHeight - 100f;
        (string color, string text)[] buttons = [("grey", "Close"), ("blue", "Help"), ("green", "Play")];
        for (int i = 0; i < buttons.Length; i++)
        {
            // Centres at -310, 0 and 310 with a width of 280 leave gaps of 30, and the outer edges
            // at 450 line up with the inner box.
            UISprite b = Sprite(popup.Transform, atlas, "popup_button_" + buttons[i].color + "_00", 280, 116, 2, -310 + i * 310, buttonsY, UISprite.Type.Sliced);
            b.SceneObject.AddComponent<BoxCollider>();
            b.autoResizeBoxCollider = true;
            b.ResizeCollider();
            UIButton button = b.SceneObject.AddComponent<UIButton>();
            // The pressed picture has the same name as the normal one, ending in _01 instead of
            // _00.
            button.pressedSprite = "popup_button_" + buttons[i].color + "_01";
            UILabel l = Label(b.Transform, "Label", buttons[i].text, 44, Color.white, 3, 0, 6);
            l.effectStyle = UILabel.Effect.Outline;
            l.effectColor = new Color(0f, 0f, 0f, 0.45f);
        }
        // Half a button (58) and a margin of 44 below the button centres, negated because the
        // popup runs downwards: buttonsY at -1440 gives 1542. It has to come last, once the layout
        // above is known.
        bg.height = (int)(-(buttonsY - 58f - 44f));
        return screen;
    }
}
