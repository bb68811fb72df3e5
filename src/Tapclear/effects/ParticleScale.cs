using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Effects;

/// <summary>Scales the start size of the particle system on its object by the screen's width ratio, once.</summary>
public class ParticleScale : Component
{
    protected override void Start()
    {
        ParticleSystem? ps = SceneObject.GetComponent<ParticleSystem>();
        if (ps != null)
            ps.startSizeMultiplier *= UIRoot.multiRatio;
    }
}
