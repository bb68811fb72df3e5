/*
 * Keeps one sprite per booster kind and, for each flight, shows the one matching the tile and
 * plays its open tween.
 */
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine.UI;
using Tapclear.Tiles;

namespace Tapclear.Effects;

/// <summary>The flying copy of a booster while a booster group combines; one face per booster tile key.</summary>
public class MatchIconTileBooster : MatchIcon
{
    public const int IconCount = 9;

    public UISprite?[] m_icons = new UISprite?[IconCount];
    public TweenController?[] m_iconTweens = new TweenController?[IconCount];

    protected override void ShowFace(ObjectTile tile)
    {
        // A tile without csv is looked up as key 0.
        int idx = CSVObjectTileInfo.GetBoosterTypeIdx((CSVObjectTileInfo.Type)(tile.csv?.key ?? 0));
        for (int i = 0; i < m_icons.Length; i++)
        {
            UISprite? s = m_icons[i];
            if (s == null)
                continue;
            s.depth = tile.depth;
            // Also hides the face of an earlier flight; an index matching no slot hides them all.
            s.SceneObject.SetActive(i == idx);
            if (i == idx)
                (i < m_iconTweens.Length ? m_iconTweens[i] : null)?.PlayTweenOpenAnim();
        }
    }
}
