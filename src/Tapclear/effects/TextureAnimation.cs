/*
 * Counts fixed steps down in m_frame and, at zero, moves on to the next entry of m_texture.
 * Enabling the component or calling Play restarts from the first texture through InitTexture. Past
 * the end of the array the run either restarts or stops, leaving the last texture showing.
 */
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Effects;

/// <summary>Flips a texture widget through its frames, a fixed number of engine fixed steps per frame.</summary>
public class TextureAnimation : FixedStepComponent
{
    public UITexture? m_goTexture;
    public EngineTexture?[] m_texture = [];
    /// <summary>
    /// Needs to be at least 1, because FixedUpdate decrements before testing for exactly zero.
    /// </summary>
    public int m_nextTextureFrame = 1;
    public bool m_loop;
    public int m_loopWaitFrame;
    public int m_textureIdx;
    public int m_frame;
    public bool m_isPlay;

    protected override void OnEnable()
    {
        base.OnEnable();
        InitTexture();
    }

    public void Play() => InitTexture();

    private void InitTexture()
    {
        m_textureIdx = 0;
        m_frame = m_nextTextureFrame;
        Show(0);
        m_isPlay = true;
    }

    private void Show(int idx)
    {
        if (m_goTexture != null && idx < m_texture.Length)
            m_goTexture.mainTexture = m_texture[idx];
    }

    protected override void FixedUpdate()
    {
        if (!m_isPlay)
            return;
        m_frame--;
        if (m_frame == 0)
            SetNextTexture();
    }

    private void SetNextTexture()
    {
        m_textureIdx++;
        if (m_textureIdx < m_texture.Length)
        {
            Show(m_textureIdx);
            // The last texture is held longer: with 3 steps per frame and a wait of 10 it stays
            // for 13, also when not looping.
            m_frame = m_textureIdx == m_texture.Length - 1 ? m_nextTextureFrame + m_loopWaitFrame : m_nextTextureFrame;
        }
        else if (m_loop)
        {
            InitTexture();
        }
        else
        {
            m_isPlay = false;
        }
    }
}
