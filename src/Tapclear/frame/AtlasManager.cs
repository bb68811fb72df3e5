using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Frame;

/// <summary>
/// Holds the episode atlases: the thumbnails of the episode list and the level page, and the level backgrounds.
/// Episode rows index into them.
/// </summary>
public sealed class AtlasManager : BaseManager
{
    public static AtlasManager? Inst { get; private set; }

    public Atlas?[] m_goEpisodeThumbnail = [];
    public Atlas?[] m_goEpisodeGameBg = [];

    public Atlas?[] goEpisodeThumbnail => m_goEpisodeThumbnail;
    public Atlas?[] goEpisodeGameBg => m_goEpisodeGameBg;

    protected override void Awake() => Inst = this;

    protected override void OnDestroy()
    {
        if (Inst == this)
            Inst = null;
    }

    public override void Init() => m_isInitComplete = true;
}
