/*
 * Plays a sorted list of sprite names by writing them to the object's UISprite. Rebuild caches
 * that list, and ResetToBeginning, SetFrame and Update call it before using the names. Update
 * gathers time in m_delta and spends it in whole frames. Pausing leaves the index and the gathered
 * time alone, so Play resumes from the same point.
 */
namespace Tapclear.Engine.UI;

/// <summary>Flip-book of the atlas sprites whose names start with <see cref="namePrefix"/> (in name order) on the sprite of its object.</summary>
public sealed class UISpriteAnimation : Component
{
    public string namePrefix = string.Empty;
    public int framesPerSecond = 30;
    public bool loop = true;
    public bool useUnscaledTime;

    private readonly List<string> m_names = new();
    private UISprite? m_sprite;
    private Atlas? m_atlas;
    private string? m_prefix;
    private float m_delta;
    private int m_index;
    private bool m_active = true;

    public bool isPlaying => m_active;
    public int frames => m_names.Count;

    public void Play() => m_active = true;
    public void Pause() => m_active = false;

    public void ResetToBeginning()
    {
        m_active = true;
        m_index = 0;
        m_delta = 0f;
        Rebuild();
        if (m_sprite != null && m_names.Count > 0)
            m_sprite.spriteName = m_names[0];
    }

    /// <summary>Shows the frame at the index (wrapped into the strip) and carries on from there.</summary>
    public void SetFrame(int index)
    {
        Rebuild();
        m_delta = 0f;
        if (m_names.Count == 0)
        {
            m_index = 0;
            return;
        }
        // The double remainder wraps negative indexes too: with 5 names, -1 becomes 4. The playing
        // state is left unchanged.
        m_index = ((index % m_names.Count) + m_names.Count) % m_names.Count;
        if (m_sprite != null)
            m_sprite.spriteName = m_names[m_index];
    }

    public int frameIndex => m_index;

    private void Rebuild()
    {
        // The lookup is repeated on later calls until a sprite is found.
        m_sprite ??= SceneObject.GetComponent<UISprite>();
        if (m_sprite?.atlas == null)
            return;
        // Compares the atlas by reference and the prefix by value, so sprites changed inside the
        // same atlas don't trigger a rebuild.
        if (ReferenceEquals(m_atlas, m_sprite.atlas) && m_prefix == namePrefix)
            return;
        m_atlas = m_sprite.atlas;
        m_prefix = namePrefix;
        m_names.Clear();
        foreach (AtlasSprite s in m_atlas.Sprites)
            if (string.IsNullOrEmpty(namePrefix) || s.Name.StartsWith(namePrefix, StringComparison.Ordinal))
                m_names.Add(s.Name);
        // Ordinal order compares characters, not numbers: "run10" sorts before "run2", so numbered
        // frames need leading zeros.
        m_names.Sort(StringComparer.Ordinal);
    }

    protected override void Update()
    {
        if (!m_active || framesPerSecond <= 0)
            return;
        Rebuild();
        if (m_sprite == null || m_names.Count < 2)
            return;
        m_delta += useUnscaledTime ? GameClock.UnscaledDeltaTime : GameClock.DeltaTime;
        float rate = 1f / framesPerSecond;
        // A long frame can advance several sprites, and the remainder carries over: at 4 frames
        // per second, 0.6 s gives two steps and leaves 0.1 s.
        while (m_delta >= rate)
        {
            m_delta -= rate;
            m_index++;
            if (m_index >= m_names.Count)
            {
                if (!loop)
                {
                    // Without looping, the index stays on the last frame, and the assignment after
                    // the loop still shows it.
                    m_index = m_names.Count - 1;
                    m_active = false;
                    break;
                }
                m_index = 0;
            }
        }
        m_sprite.spriteName = m_names[m_index];
    }
}
