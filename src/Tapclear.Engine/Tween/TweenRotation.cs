using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>Rotates the object between two sets of Euler angles (degrees).</summary>
public class TweenRotation : UITweener
{
    public Vector3 from;
    public Vector3 to;
    /// <summary>Turn along the shortest way between the two rotations instead of by the angles.</summary>
    public bool quaternionLerp;

    public Quaternion value
    {
        get => Transform.LocalRotation;
        set => Transform.LocalRotation = value;
    }

    /// <summary>The rotation of Euler angles in degrees (z, then x, then y).</summary>
    public static Quaternion Euler(Vector3 degrees)
    {
        const float k = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * k, degrees.X * k, degrees.Z * k);
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        value = quaternionLerp
            ? Quaternion.Slerp(Euler(from), Euler(to), factor)
            : Euler(from + (to - from) * factor);
    }

    public override void SetStartToCurrentValue() => from = Transform.LocalEulerAngles;
    public override void SetEndToCurrentValue() => to = Transform.LocalEulerAngles;

    public static TweenRotation Begin(SceneObject go, float duration, Vector3 euler)
    {
        TweenRotation t = Begin<TweenRotation>(go, duration);
        t.from = go.Transform.LocalEulerAngles;
        t.to = euler;
        if (duration <= 0f)
        {
            t.Sample(1f, true);
            t.Enabled = false;
        }
        return t;
    }
}
