using System.Globalization;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Tutorial;

/// <summary>One talking figure: rests, or talks for a number of passes of its talking clip and then rests again.</summary>
public sealed class TutorialCharacterAni : Component
{
    public enum CharAniType { None = -1, Default = 0, Talking = 1 }

    public Animator? m_ani;
    public string[] AnimationName = [];

    private CharAniType m_currAniType = CharAniType.None;
    private int m_toDefaultLeft;

    public CharAniType currAniType => m_currAniType;

    public int toDefaultLeft
    {
        get => m_toDefaultLeft;
        set => m_toDefaultLeft = value;
    }

    protected override void Awake()
    {
        if (AnimationName.Length != 2)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture,
                "[TutorialCharacterAni] Error AnimationName.Length != 2({0}/{1})", AnimationName.Length, 2));
        }
    }

    public void Init() => m_currAniType = CharAniType.None;

    public void PlayAni(CharAniType type)
    {
        if (type == m_currAniType)
            return;
        m_currAniType = type;
        int i = (int)type;
        if (m_ani != null && i >= 0 && i < AnimationName.Length)
            m_ani.Play(AnimationName[i], 0, 0f);
    }

    /// <summary>Called by the talking clip each time it passes its check point.</summary>
    public void OnCallbackAniCheckStop()
    {
        int before = m_toDefaultLeft;
        m_toDefaultLeft--;
        if (before <= 1)
            PlayAni(CharAniType.Default);
    }
}
