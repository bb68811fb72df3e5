using System.Collections;
using System.Globalization;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Tiles;

/// <summary>
/// The coloured tile the player taps. It previews the booster its group would make, glows when a group
/// is suggested, feeds gathering specials of its colour when it dies, can be recoloured and replaced in place.
/// </summary>
public class ObjectTileNormal : ObjectTile
{
    public static readonly string[] HelperSpriteName =
    [
        "glow_hint_n_blue", "glow_hint_n_green", "glow_hint_n_orange",
        "glow_hint_n_purple", "glow_hint_n_red", "glow_hint_n_yellow",
    ];

    public UISprite? m_goIcon;
    protected GameValue.TileBoosterType m_previewBooster = GameValue.TileBoosterType.None;
    public UISprite? m_goIconHelper;
    public TweenAlpha? m_goIconHelperTween;

    public GameValue.TileBoosterType previewBooter => m_previewBooster;
    public string currSpriteName => m_goIcon?.spriteName ?? "";

    // Its face, shake, helper and pulse have no switch-on or switch-off work, and its setup starts no task.
    protected override bool SetsUpAlikeSwitchedOff => true;

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        base.Init(pos, layerIdx, parent);
        if (m_csv == null)
            return;
        if (m_goIcon != null)
        {
            m_goIcon.SceneObject.SetActive(true);
            m_goIcon.spriteName = m_csv.spriteName;
            m_goIcon.alpha = 1f;
        }
        SetPreviewBooster(GameValue.TileBoosterType.None);
    }

    protected override void InitDamage()
    {
        m_isDamage[(int)GameValue.DamageType.TabPos] = true;
        m_isDamage[(int)GameValue.DamageType.Booster] = true;
        m_isDamage[(int)GameValue.DamageType.Near] = false;
        m_isDamage[(int)GameValue.DamageType.Special] = false;
        m_isDamage[(int)GameValue.DamageType.CreateSupportBooster] = true;
    }

    protected override void InitEffect()
    {
        InitEffectDestroy(color == GameValue.TileColor.None
            ? GameValue.EffectType.None
            : (GameValue.EffectType)((int)color + 1));
    }

    /// <summary>Shows the plain face for None, else the preview sprite of the booster this tile's group would make.</summary>
    public void SetPreviewBooster(GameValue.TileBoosterType type)
    {
        m_previewBooster = type;
        if (m_goIcon == null || m_csv == null)
            return;
        m_goIcon.spriteName = type == GameValue.TileBoosterType.None ? m_csv.spriteName : PreviewSpriteName(m_csv.spriteName, type);
    }

    // The preview sprite names of each face, made once: the previews are set again after every move.
    private static readonly Dictionary<string, string[]> s_previewNames = new(StringComparer.Ordinal);

    private static string PreviewSpriteName(string face, GameValue.TileBoosterType type)
    {
        if (!s_previewNames.TryGetValue(face, out string[]? names))
        {
            names = new string[GameValue.TileBoosterPreviewIconName.Length];
            for (int i = 0; i < names.Length; i++)
                names[i] = string.Format(CultureInfo.InvariantCulture, GameValue.TileBoosterPreviewIconName[i], face);
            s_previewNames[face] = names;
        }
        return names[(int)type];
    }

    public override bool SetDestroy(GameValue.DamageType damageType)
    {
        if (!base.SetDestroy(damageType))
            return false;
        PlayDestroySound(damageType);
        StartPooledCoroutine(CoUpdateDestroy(damageType));
        return true;
    }

    /// <summary>Destroys the tile, then puts a tile of the key at the target cell.</summary>
    public bool SetDestroyAndCreateTile(GameValue.DamageType damageType, Vector2Int posTarget, CSVObjectTileInfo.Type key)
    {
        if (!base.SetDestroy(damageType))
            return false;
        PlayDestroySound(damageType);
        StartPooledCoroutine(CoUpdateDestroyAndCreateTile(damageType, posTarget, key));
        return true;
    }

    private static void PlayDestroySound(GameValue.DamageType damageType)
    {
        if (damageType == GameValue.DamageType.CreateSupportBooster)
            return;
        BoardServices.PlaySound(EngineRandom.Range(0, 2) == 0 ? CSVSoundInfo.Key.TileDestroy1 : CSVSoundInfo.Key.TileDestroy2);
    }

    private void BeginDestroy()
    {
        m_isDestroying = true;
        m_goIcon?.SceneObject.SetActive(false);
        SetPreviewBooster(GameValue.TileBoosterType.None);
        m_parent?.CheckGatherTile(Transform.Position, m_csv);
        m_parent?.SetLockTime(m_pos.x, m_pos.y, GameValue.Tile_DestroyTime);
    }

    /// <summary>The face hidden and the cell locked for a moment, then back to the pool and the board told to refill.</summary>
    public IEnumerator CoUpdateDestroy(GameValue.DamageType damageType)
    {
        // A tile dies once at a time: the routine of its last death serves again once that one has ended.
        if (m_destroyRoutine == null || m_destroyRoutine.InUse)
            m_destroyRoutine = new DestroyRoutine(this);
        return m_destroyRoutine.Begin();
    }

    private void EndDestroy()
    {
        GameMap? map = m_parent;
        m_isDestroying = false;
        ReturnObject();
        map?.CheckDropTile();
    }

    private DestroyRoutine? m_destroyRoutine;

    /// <summary>The steps of <see cref="CoUpdateDestroy"/> as a routine the tile keeps and begins again.</summary>
    private sealed class DestroyRoutine : IEnumerator
    {
        private readonly ObjectTileNormal m_tile;
        private int m_state;

        public DestroyRoutine(ObjectTileNormal tile) => m_tile = tile;

        /// <summary>Begun and not yet ended; one stopped on the way keeps it set and is not used again.</summary>
        public bool InUse { get; private set; }

        public DestroyRoutine Begin()
        {
            m_state = 0;
            InUse = true;
            return this;
        }

        public object? Current => m_state == 1 ? s_waitTileDestroy : null;

        public bool MoveNext()
        {
            switch (m_state)
            {
                case 0:
                    m_tile.BeginDestroy();
                    m_state = 1;
                    return true;
                case 1:
                    // Going back to the pool stops this routine's task from inside this step, and the refill may
                    // hand the tile out again: nothing of the routine is touched after that.
                    m_state = 2;
                    InUse = false;
                    m_tile.EndDestroy();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }

    public IEnumerator CoUpdateDestroyAndCreateTile(GameValue.DamageType damageType, Vector2Int posTarget, CSVObjectTileInfo.Type key)
    {
        BeginDestroy();
        yield return s_waitTileDestroy;
        GameMap? map = m_parent;
        m_isDestroying = false;
        map?.ReplaceTile(posTarget, (int)key);
        // Replacing another cell leaves this tile in place: it still leaves the board.
        if (m_isObjectOn)
        {
            ReturnObject();
            map?.CheckDropTile();
        }
    }

    /// <summary>Takes the other tile's row (colour, key and face); hit points and cell stay.</summary>
    public void SetChangeColor(ObjectTile objectTile)
    {
        CSVObjectTileInfo? row = objectTile.csv;
        if (row == null)
            return;
        ChangeRowInPlace(row);
        if (m_goIcon != null)
            m_goIcon.spriteName = row.spriteName;
        SetPreviewBooster(GameValue.TileBoosterType.None);
        InitEffect();
    }

    public override void ShowHelper()
    {
        int c = (int)color;
        if (c < 0 || c >= HelperSpriteName.Length || m_goIconHelper == null)
            return;
        m_goIconHelper.spriteName = HelperSpriteName[c];
        m_goIconHelper.SceneObject.SetActive(true);
        if (m_goIconHelperTween != null)
        {
            m_goIconHelperTween.enabled = true;
            m_goIconHelperTween.ResetToBeginning();
        }
    }

    public override void StopHelper()
    {
        if (m_goIconHelperTween != null)
            m_goIconHelperTween.enabled = false;
        m_goIconHelper?.SceneObject.SetActive(false);
    }

    public override List<Vector2Int> GetHelpfulMissionByTabPosTileNormal() => new() { m_pos };

    public override bool IsHelpfulMissionByBoosterDamage(List<Vector2Int> posList) => posList.Contains(m_pos);

    public override bool IsHelpfulMissionByNearDamage(List<Vector2Int> posList, GameValue.TileColor color) => false;
}
