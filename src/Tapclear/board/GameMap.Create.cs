using System.Globalization;
using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Play;
using Tapclear.Tiles;

namespace Tapclear.Board;

public partial class GameMap
{
    /// <summary>The frame template, in the root folder of the scene templates.</summary>
    public const string FrameTemplatePath = CSVObjectBase.TemplateFolder + "/GameStage/UnitFrame";

    public static Vector3 GetLocalPosition(int x, int y) => new(GameValue.Tile_SizeX * x, -GameValue.Tile_SizeY * y, 0f);

    /// <summary>Takes a pooled tile of the row, initialises, parents and places it, links it and reports it.</summary>
    public ObjectTile? CreateTile(int x, int y, int layerIdx, CSVObjectTileInfo csv)
    {
        Transform? parent = layerIdx >= 0 && layerIdx < GameValue.Map_LayerMax ? m_transParentLayer[layerIdx] : null;
        ObjectBase? taken = ObjectPool.Inst?.TakeObject(ObjectPool.Type.Tile, csv, parent);
        if (taken is not ObjectTile tile)
        {
            // The pool hands its objects out switched on and given their row.
            taken?.SceneObject.SetActive(true);
            taken?.GetObject(csv.key);
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[GameMap] CreateTile : no tile for key {0} Pos({1},{2})", csv.key, x, y));
            return null;
        }
        // A tile is set up switched on and then switched off and on again, so that every part of it starts afresh
        // from the new row. A kind whose setup does not depend on being on is set up switched off and switched on
        // once, which ends the same.
        bool once = tile.setsUpSwitchedOff;
        if (!once)
            tile.SceneObject.SetActive(true);
        tile.GetObject(csv.key);
        tile.Init(new Vector2Int(x, y), layerIdx, this);
        GiveBackLayerCells(x, y, layerIdx, tile);
        int drawLayer = Math.Clamp(tile.layerDepthIdx, 0, GameValue.Map_LayerMax - 1);
        tile.Transform.SetParent(m_transParentLayer[drawLayer], false);
        tile.Transform.LocalPosition = GetLocalPosition(x, y);
        if (!once)
            tile.SceneObject.SetActive(false);
        tile.SceneObject.SetActive(true);
        BoardServices.quests.DailyQuestCreateTile(csv.tileType, csv.tileSubType);
        LinkTile(x, y, layerIdx, tile);
        return tile;
    }

    /// <summary>
    /// A new piece takes its block of cells in its layer: whatever piece still lies in one of them goes back to the
    /// pool first, so no piece is left drawn but unlinked.
    /// </summary>
    private void GiveBackLayerCells(int x, int y, int layerIdx, ObjectTile tile)
    {
        if (layerIdx < 0 || layerIdx >= GameValue.Map_LayerMax)
            return;
        for (int cy = y; cy < y + tile.sizeY; cy++)
        {
            for (int cx = x; cx < x + tile.sizeX; cx++)
            {
                ObjectTile? old = GetTileAtLayer(cx, cy, layerIdx);
                if (old == null || old == tile)
                    continue;
                if (old.isObjectOn)
                    old.ReturnObject();
                if (GetTileAtLayer(cx, cy, layerIdx) == old)
                    UnlinkTile(cx, cy, layerIdx);
            }
        }
    }

    /// <summary>The frame of a cell of layer 0, reused from an earlier level or made from the frame template; the caller stores it.</summary>
    public ObjectFrame? CreateFrame(int x, int y, int layerIdx, CSVObjectTileInfo csv)
    {
        if (layerIdx != GameValue.Map_LayerFrame)
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[GameMap] Error LayerIdx({0}/{1})", layerIdx, GameValue.Map_LayerFrame));
        var frame = m_layer[GameValue.Map_LayerFrame].tiles[y][x] as ObjectFrame;
        if (frame == null)
        {
            Transform? parent = m_transParentLayer[GameValue.Map_LayerFrame];
            SceneObject? go = ResourceManager.Inst.LoadResource<Template>(FrameTemplatePath)?.Instantiate(parent);
            frame = go?.GetComponent<ObjectFrame>();
            if (frame == null)
            {
                Debug.LogError("[GameMap] CreateFrame : no frame template " + FrameTemplatePath);
                if (go != null)
                    SceneObject.Destroy(go);
                return null;
            }
        }
        bool use = csv.key == GameMapCreator.KeyFrameUse;
        frame.SceneObject.Name = string.Format(CultureInfo.InvariantCulture, "Frame[{0}][{1}]_{2}", y, x, use ? "USE" : "NOTUSE");
        frame.Transform.LocalPosition = GetLocalPosition(x, y);
        frame.Init(new Vector2Int(x, y), layerIdx, this);
        frame.SetUsable(use);
        MarkDropColumns(x, 1);
        return frame;
    }

    public T? CreateMapUnit<T>(int x, int y, int layerIdx, CSVObjectTileInfo csv) where T : ObjectMapUnit
    {
        if (typeof(T) == typeof(ObjectFrame))
            return CreateFrame(x, y, layerIdx, csv) as T;
        return CreateTile(x, y, layerIdx, csv) as T;
    }

    /// <summary>Gives the cell's layer-1 tile back and creates the tile of the key there.</summary>
    public void ReplaceTile(Vector2Int posTarget, int replaceTileType)
    {
        if (!CheckInMap(posTarget.x, posTarget.y))
            return;
        GetTileAtLayer(posTarget.x, posTarget.y, GameValue.Map_LayerTile)?.ReturnObject();
        CSVObjectTileInfo? row = CSVManager.Inst.GetTileInfo(replaceTileType);
        if (row != null)
            CreateTile(posTarget.x, posTarget.y, GameValue.Map_LayerTile, row);
    }

    public void LinkTile(int x, int y, int layerIdx, ObjectTile tile)
    {
        // Linking over a cell's piece can leave the cell without a piece to land on (a cover in its place).
        MarkDropColumns(x, tile.sizeX);
        m_layer[layerIdx].LinkTile(x, y, tile);
        m_isUpdatePreviewBoosterIcon = true;
    }

    public void UnlinkTile(int x, int y, int layerIdx)
    {
        if (GameValue.IsInMap(x, y) && m_layer[layerIdx].tiles[y][x] is ObjectTile gone)
            MarkDropColumns(gone.pos.x, gone.sizeX);
        m_layer[layerIdx].UnlinkTile(x, y);
        m_isUpdatePreviewBoosterIcon = true;
    }

    /// <summary>The next gravity pass looks at the columns x to x + width - 1 (those on the board).</summary>
    public void MarkDropColumns(int x, int width)
    {
        for (int cx = Math.Max(x, 0); cx < x + width && cx < GameValue.Tile_CountX; cx++)
            m_dropColumns |= 1 << cx;
    }

    public void SetTilePos(ObjectTile tile, Vector2Int to) => LinkTile(to.x, to.y, tile.layerIdx, tile);

    public void SetUpdatePreviewBoosterIcon() => m_isUpdatePreviewBoosterIcon = true;

    /// <summary>Clears the preview refresh flag and tells whether it was set.</summary>
    public bool TakeUpdatePreviewBoosterIcon()
    {
        bool was = m_isUpdatePreviewBoosterIcon;
        m_isUpdatePreviewBoosterIcon = false;
        return was;
    }

    /// <summary>Takes an effect of the row, places it at the cell and lists it; the caller starts it with the kind's Init.</summary>
    public ObjectBase? CreateEffect(int x, int y, CSVObjectEffectInfo csv)
    {
        if (ObjectPool.Inst?.GetObject(ObjectPool.Type.Effect, csv, m_transParentEffect) is not ObjectEffect effect)
        {
            Debug.LogError("[GameMap] CreateEffect : no effect for key " + csv.key.ToString(CultureInfo.InvariantCulture));
            return null;
        }
        effect.Transform.Position = GetWorldPosition(x, y);
        m_effectList.Add(effect);
        return effect;
    }

    /// <summary>Gives back every listed effect that is still on and empties the list.</summary>
    public void InitEffect()
    {
        foreach (ObjectEffect e in m_effectList)
        {
            if (e.isObjectOn)
                e.ReturnObject();
        }
        m_effectList.Clear();
    }
}
