using System.Globalization;
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Lobby;

/// <summary>
/// The winding road of the current episode's levels on the level page: cleared levels, the level to play
/// (lifted, glowing and bobbing) and the levels still locked.
/// </summary>
public sealed class LevelRoad : Component
{
    public const string NodeClear = LobbyStagePainter.RoadNodeClear;
    public const string NodeCurrent = LobbyStagePainter.RoadNodeCurrent;
    public const string NodeLocked = LobbyStagePainter.RoadNodeLocked;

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
    /// <summary>The dotted trail between node i and node i + 1.</summary>
    public SceneObject[] m_dots = [];
    /// <summary>The lowest and the highest place of the road, and how far its stones swing sideways.</summary>
    public float m_bottom = -330f;
    public float m_top = 470f;
    public float m_swing = 175f;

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
        // A long episode shows the stretch of its road that holds the level to play.
        int shown = Math.Min(m_nodes.Length, Math.Max(1, count));
        if (count > shown)
        {
            first += Math.Max(0, level - first) / shown * shown;
            count = Math.Min(shown, (episode?.levelMax ?? first) - first + 1);
        }
        Layout(Math.Min(count, shown));
        for (int i = 0; i < m_nodes.Length; i++)
        {
            Node node = m_nodes[i];
            bool used = i < count && i < shown;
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
            m_dots[i].SetActive(i < Math.Min(count, shown) - 1);
    }

    /// <summary>Spreads n stones from the bottom to the top of the road, swinging left and right, with their trails.</summary>
    private void Layout(int n)
    {
        int places = Math.Min(n, m_nodes.Length);
        if (m_positions.Length < m_nodes.Length)
            m_positions = new Vector3[m_nodes.Length];
        for (int i = 0; i < places; i++)
        {
            float t = places == 1 ? 0f : i / (float)(places - 1);
            float x = (i % 2 == 0 ? -1f : 1f) * m_swing * (0.85f + 0.15f * MathF.Sin(i * 1.7f));
            m_positions[i] = new Vector3(x, m_bottom + (m_top - m_bottom) * t, 0f);
            m_nodes[i].root!.Transform.LocalPosition = m_positions[i];
        }
        for (int i = 0; i < m_dots.Length && i + 1 < places; i++)
        {
            Transform seg = m_dots[i].Transform;
            Vector3 a = m_positions[i], b = m_positions[i + 1];
            int k = seg.ChildCount;
            for (int d = 0; d < k; d++)
            {
                float t = (d + 1) / (float)(k + 1);
                // A slight bow keeps the trail from looking ruled.
                float bow = MathF.Sin(t * MathF.PI) * 40f * (i % 2 == 0 ? 1f : -1f);
                seg.GetChild(d).LocalPosition = new Vector3(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t + bow, 0f);
            }
        }
    }
}
