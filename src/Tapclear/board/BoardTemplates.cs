/*
 * Builds the board's scene objects in code and registers each builder with Templates under its
 * path. Register is the entry: it covers the level session, frame cell, normal tile and outline
 * pieces here, then calls the other template classes. Each Build method starts a new root, adds
 * the component that drives it, creates the children and writes them into that component's fields,
 * which is how GameMap, GameSlot, ObjectFrame and ObjectTileNormal come to know their parts. The
 * class holds only constants and the folder list, so builds share no state.
 */
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Play;
using Tapclear.Tiles;

namespace Tapclear.Board;

/// <summary>
/// The scene templates of the board: the level session with its board, the cell frame, the outline pieces and
/// the normal tiles, registered as factories under the template folder.
/// </summary>
public static class BoardTemplates
{
    public const string GameSlotPath = CSVObjectBase.TemplateFolder + "/GameStage/GameSlot";
    public const string TileNormalPath = CSVObjectBase.TemplateFolder + "/Tile/TileNormal";

    /// <summary>Depth of the backdrop texture: under every board unit.</summary>
    public const int FrameTextureDepth = -100;

    /// <summary>Depth of the outline pieces: above the frame band, under the tile band.</summary>
    public const int FrameLineDepth = 900;

    /// <summary>
    /// One above TileHelperDepth, so the tile's face draws over its hint sprite.
    /// </summary>
    public const int TileIconDepth = 5;

    /// <summary>Looks of the hint pulse and the no-group shake.</summary>
    public const float HelperPulseTime = 0.6f;
    /// <summary>
    /// Duration of the whole shake, out and back: the peak comes at 0.125 and the rest scale is
    /// reached again at 0.25.
    /// </summary>
    public const float NoMatchTime = 0.25f;
    /// <summary>
    /// Peak factor for width and height; depth stays at 1.
    /// </summary>
    public const float NoMatchScale = 1.12f;
    public const int TileHelperDepth = 4;

    /// <summary>Height above the centre of row 0 at which new tiles enter the board.</summary>
    public const float DropStartHeight = 114f;

    /// <summary>The folders every template of the board lies in: its pieces, tiles, effects and events.</summary>
    public static readonly string[] Folders =
    [
        CSVObjectBase.TemplateFolder + "/GameStage", CSVObjectBase.TemplateFolder + "/Tile", CSVObjectBase.TemplateFolder + "/Effect",
        CSVObjectBase.TemplateFolder + "/Event", CSVObjectBase.TemplateFolder + "/MapFrameLine", EffectManager.EFFECT_PATH,
    ];

    /// <summary>
    /// A template class left out of this list has no factories registered by this call, so a new
    /// one has to be added here.
    /// </summary>
    public static void Register()
    {
        Templates.Register(GameSlotPath, () => BuildGameSlot());
        Templates.Register(GameMap.FrameTemplatePath, BuildFrame);
        Templates.Register(TileNormalPath, BuildTileNormal);
        BoardExtraTemplates.Register();
        BoardPlayTemplates.Register();
        SpecialTileTemplates.Register();
        SpecialEffectTemplates.Register();
        MissionFlightTemplates.Register();
        StageTileTemplates.Register();
        CreatureTileTemplates.Register();
        ChangeTileTemplates.Register();
        StageBlockerEffectTemplates.Register();
        CreatureEffectTemplates.Register();
        GeneratorTileTemplates.Register();
        MachineTileTemplates.Register();
        GeneratorEventTemplates.Register();
        GatherTileTemplates.Register();
        GatherEffectTemplates.Register();
        // Each value from 1 to 255 gets a path of its own. Value 0 is left out, so no outline
        // template exists for it here.
        for (int v = 1; v <= 255; v++)
        {
            // The lambda needs a copy made inside the loop. A for loop has one shared variable, so
            // capturing v itself would make every factory that runs after the loop build value
            // 256.
            int value = v;
            Templates.Register(GameMapFrameLine.LineFolder + GameMapFrameLine.GetLineTemplateName(value), () => BuildFrameLine(value));
        }
    }

    /// <summary>
    /// Makes a child of the parent with one sprite from the main atlas and returns the sprite, so
    /// that the caller can store or move it. The child's position is not set here.
    /// </summary>
    private static UISprite AddSprite(SceneObject parent, string name, string sprite, int w, int h, int depth)
    {
        var go = new SceneObject(name, parent.Transform);
        UISprite s = go.AddComponent<UISprite>();
        s.atlas = GameAtlases.Main;
        s.spriteName = sprite;
        s.SetDimensions(w, h);
        s.depth = depth;
        return s;
    }

    /// <summary>The level session with its board centred on the session's origin.</summary>
    public static SceneObject BuildGameSlot()
    {
        var root = new SceneObject("GameSlot");
        UIPanel panel = root.AddComponent<UIPanel>();
        panel.depth = 10;
        GameSlot slot = root.AddComponent<GameSlot>();

        var mapGo = new SceneObject("GameMap", root.Transform);
        // Cell (0,0) lies at the map's origin and cells run right and down, so this shift puts
        // cell (4,4), the middle of a nine by nine board, on the session's origin: 4 - 4 = 0 cells
        // on both axes.
        mapGo.Transform.LocalPosition = new Vector3(-4 * GameValue.Tile_SizeX, 4 * GameValue.Tile_SizeY, 0f);
        GameMap map = mapGo.AddComponent<GameMap>();
        GameMapFrameLine line = mapGo.AddComponent<GameMapFrameLine>();

        var textureGo = new SceneObject("FrameTexture", mapGo.Transform);
        UITexture texture = textureGo.AddComponent<UITexture>();
        texture.depth = FrameTextureDepth;
        texture.SetDimensions(GameMap.FrameTextureWidth, GameMap.FrameTextureHeight);
        textureGo.Transform.LocalPosition = GameMap.FrameTextureLocalPosition;

        // The index is the layer number: GameMap parents a piece by its layer index, so the order
        // of this array must match the Map_Layer constants.
        var layers = new SceneObject[GameValue.Map_LayerMax];
        for (int i = 0; i < layers.Length; i++)
            layers[i] = new SceneObject("Layer" + i, mapGo.Transform);
        var effect = new SceneObject("Effect", mapGo.Transform);
        var drop = new SceneObject("DropTile", mapGo.Transform);
        // Row 0 has its centre at the map's height 0, so this height is measured directly from
        // that row.
        drop.Transform.LocalPosition = new Vector3(0f, DropStartHeight, 0f);
        var tileDepth = new SceneObject("TileDepth", mapGo.Transform).AddComponent<UIWidget>();
        // These marker widgets get only a depth here. This one sits at the start of the tile
        // layer's depth band.
        tileDepth.depth = GameValue.Map_LayerTile * GameValue.Map_DepthPerLayer;
        var effectDepth = new SceneObject("EffectDepth", mapGo.Transform).AddComponent<UIWidget>();
        // The last layer has index Map_LayerMax - 1, so this is the first band above all layers.
        effectDepth.depth = GameValue.Map_LayerMax * GameValue.Map_DepthPerLayer;

        map.m_goPanelList = [panel];
        map.m_parentLayer = layers;
        map.m_parentEffect = effect;
        map.m_goTileDepthWidget = tileDepth;
        map.m_goEffectDepthWidget = effectDepth;
        map.m_goFrameLine = line;
        map.m_goFrameTexture = texture;
        map.m_goTransDropTile = drop.Transform;
        BoardExtraTemplates.AddItemMarkers(mapGo, map);

        var slotEffect = new SceneObject("SlotEffect", root.Transform);
        var events = new SceneObject("Event", root.Transform);
        var eventDepth = new SceneObject("EventDepth", root.Transform).AddComponent<UIWidget>();
        // One band above the effects marker, which puts events in front of effects.
        eventDepth.depth = (GameValue.Map_LayerMax + 1) * GameValue.Map_DepthPerLayer;
        slot.m_goGameMap = map;
        slot.m_goParentEffect = slotEffect;
        slot.m_transEventParent = events.Transform;
        slot.m_goEventDepthWidget = eventDepth;
        return root;
    }

    /// <summary>
    /// The ObjectFrame must sit on the root, where GameMap.CreateFrame looks for it after
    /// instantiating this template. The nine pieces are only created and handed over here; none is
    /// given a position.
    /// </summary>
    public static SceneObject BuildFrame()
    {
        var root = new SceneObject("UnitFrame");
        ObjectFrame frame = root.AddComponent<ObjectFrame>();
        var pieces = new SceneObject("TileParent", root.Transform);
        frame.m_goTileParent = pieces;
        frame.m_goTileTopLeft = AddSprite(pieces, "TopLeft", "ingame_frame_cell", 57, 57, 1);
        frame.m_goTileTop = AddSprite(pieces, "Top", "ingame_frame_cell", 57, 57, 1);
        frame.m_goTileTopRight = AddSprite(pieces, "TopRight", "ingame_frame_cell", 57, 57, 1);
        frame.m_goTileLeft = AddSprite(pieces, "Left", "ingame_frame_cell", 57, 57, 1);
        frame.m_goTileCenter = AddSprite(pieces, "Center", "ingame_frame_cell", 57, 57, 1);
        frame.m_goTileRight = AddSprite(pieces, "Right", "ingame_frame_cell", 57, 57, 1);
        frame.m_goTileBottomLeft = AddSprite(pieces, "BottomLeft", "ingame_frame_cell", 57, 57, 1);
        frame.m_goTileBottom = AddSprite(pieces, "Bottom", "ingame_frame_cell", 57, 57, 1);
        frame.m_goTileBottomRight = AddSprite(pieces, "BottomRight", "ingame_frame_cell", 57, 57, 1);
        // A child of the root, not of TileParent, so switching that holder off leaves the icon
        // alone. Depth 0 keeps it under the pieces at depth 1.
        frame.m_goIcon = AddSprite(root, "Icon", "ingame_frame_cell", (int)ObjectFrame.FRAME_IN_SIZE_W, (int)ObjectFrame.FRAME_IN_SIZE_H, 0);
        return root;
    }

    /// <summary>An outline piece: up to four quarter sprites, each 57 x 57 at its quarter of the position.</summary>
    public static SceneObject BuildFrameLine(int lineValue)
    {
        var root = new SceneObject(GameMapFrameLine.GetLineTemplateName(lineValue));
        // The centre of a quarter lies a quarter of the cell's width from the cell's centre; the
        // same offset serves both axes.
        float q = GameValue.Tile_SizeX / 4f;
        for (int corner = 0; corner < 4; corner++)
        {
            // A null name means this corner has nothing to draw, so a piece may end up with fewer
            // than four sprites.
            string? sprite = FrameLinePieces.QuarterSprite(lineValue, corner);
            if (sprite == null)
                continue;
            UISprite s = AddSprite(root, sprite, sprite, 57, 57, FrameLineDepth);
            // Corners run 0 top left, 1 top right, 2 bottom left, 3 bottom right. Corner 2 is even
            // and not below 2, so it lands at (-q, -q).
            bool left = corner % 2 == 0;
            bool top = corner < 2;
            s.Transform.LocalPosition = new Vector3(left ? -q : q, top ? q : -q, 0f);
        }
        return root;
    }

    /// <summary>
    /// GameMap.CreateTile places the root at its cell, while the shake scales the holder beneath
    /// it. Keeping the two apart lets face and helper animate together without changing the root's
    /// transform.
    /// </summary>
    public static SceneObject BuildTileNormal()
    {
        var root = new SceneObject("TileNormal");
        ObjectTileNormal tile = root.AddComponent<ObjectTileNormal>();
        var holder = new SceneObject("Icon", root.Transform);
        tile.m_goTweenDropEndPos = holder.Transform;
        tile.m_goIcon = AddSprite(holder, "Face", "", (int)GameValue.Tile_IconSizeX, (int)GameValue.Tile_IconSizeY, TileIconDepth);
        tile.m_goIconHelper = AddSprite(holder, "Helper", "", 136, 136, TileHelperDepth);
        // Starts switched off, so a new tile shows no hint.
        tile.m_goIconHelper.SceneObject.SetActive(false);

        // Fades between 0.35 and full alpha, so the hint dims but does not vanish; PingPong runs
        // back down instead of jumping to the start.
        TweenAlpha pulse = tile.m_goIconHelper.SceneObject.AddComponent<TweenAlpha>();
        pulse.from = 0.35f;
        pulse.to = 1f;
        pulse.duration = HelperPulseTime;
        pulse.style = UITweener.Style.PingPong;
        pulse.method = UITweener.Method.EaseInOut;
        // Built disabled, so the pulse waits until it is started through the tile's field.
        pulse.enabled = false;
        tile.m_goIconHelperTween = pulse;

        TweenScale shake = holder.AddComponent<TweenScale>();
        shake.from = Vector3.One;
        shake.to = new Vector3(NoMatchScale, NoMatchScale, 1f);
        shake.duration = NoMatchTime;
        // Out and back within one play: the curve peaks halfway and returns to the rest scale.
        shake.animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        // Disabled like the pulse, otherwise a new tile would shake as soon as it appeared.
        shake.enabled = false;
        tile.m_goTweenNoMatch = shake;
        return root;
    }
}
