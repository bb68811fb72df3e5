using System.Numerics;

namespace Tapclear.Play;

/// <summary>Receives the touches on the board.</summary>
public interface IGamePlayInput
{
    void Press(bool pressOn, Vector3 worldPos, Vector3 localPos);

    void Drag(Vector3 worldPos, Vector3 localPos);
}
