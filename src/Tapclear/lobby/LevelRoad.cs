using System.Globalization;
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear;

/// <summary>
/// The winding road of the current episode's levels on the level page: cleared levels, the level to play
/// (lifted, glowing and bobbing) and the levels still locked.
/// </summary>
public sealed class LevelRoad : Component
{
    public const string NodeClear = "lobby_road_node_clear";
    public const string NodeCurrent = "lobby_road_node_current";
    public const string NodeLocked = "lobby_road_node_locked";

    public sealed class Node
    {
        public SceneObject? root;
        public UISprite? plate;
        public UILabel? number;
        public SceneObject? glow;
        public SceneObject? lockIcon;
        public SceneObject? check;
    }

    public Node[] m_nodes = [];
    /// <summary>The places of the nodes, first level at the bottom.</summary>
    public Vector3[] m_positions = [];
    public SceneObject[] m_dots = [];

    private int m_shownLevel = -1;
    private int m_shownEpisode = -1;

    public void Show(CSVEpisodeInfo? episode, int level)
    {
        int key = episode?.key ?? 0;
        if (key == m_shownEpisode && level == m_shownLevel)
            return;
        m_shownEpisode = key;
        m_shownLevel = level;
        int first = episode?.levelMin ?? level;
        int count = episode != null ? Math.Max(0, episode.levelMax - episode.levelMin + 1) : 1;
        for (int i = 0; i < m_nodes.Length; i++)
        {
            Node node = m_nodes[i];
            bool used = i < count && i < m_positions.Length;
            node.root?.SetActive(used);
            if (!used)
                continue;
            int num = first + i;
            bool current = num == level;
            bool cleared = num < level;
            if (node.plate != null)
                node.plate.spriteName = current ? NodeCurrent : cleared ? NodeClear : NodeLocked;
            if (node.number != null)
            {
                node.number.text = num.ToString(CultureInfo.InvariantCulture);
                node.number.SceneObject.SetActive(!(!current && !cleared));
            }
            node.glow?.SetActive(current);
            node.lockIcon?.SetActive(!current && !cleared);
            node.check?.SetActive(cleared);
        }
        for (int i = 0; i < m_dots.Length; i++)
            m_dots[i].SetActive(i < count - 1);
    }
}
