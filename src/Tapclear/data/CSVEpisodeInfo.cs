using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Data;

/// <summary>An episode (table "EpisodeInfo"): its level range, visibility and artwork.</summary>
public class CSVEpisodeInfo
{
    public int key;
    public int levelMin;
    public int levelMax;
    public bool isShow;
    public string nameKey = "";
    public string bgTexturePath = "";
    public int thumbnailAltasIdx;
    public string thumbnailSpriteName = "";
    public int gameBgAtlasIdx;
    public string gameBgSpriteName = "";

    private EngineTexture? m_textureGameBg;

    public int episodeNum => key;

    /// <summary>The in-game background, loaded on first read; none (logged) when it does not load.</summary>
    public EngineTexture? textureGameBg
    {
        get
        {
            if (m_textureGameBg == null)
                LoadGameBg();
            return m_textureGameBg;
        }
    }

    public void LoadGameBg()
    {
        if (m_textureGameBg != null)
            return;
        m_textureGameBg = ResourceManager.Inst.LoadResource<EngineTexture>(bgTexturePath);
        if (m_textureGameBg == null)
            Debug.LogError("[CSVEpisodeInfo] Invalid TextureGameBg:" + bgTexturePath);
    }
}
