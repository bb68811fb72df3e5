using System.Numerics;

namespace Tapclear.Tiles;

/// <summary>
/// A tile fed by charges: every normal tile of its colour that dies may send it one charge flight, which takes
/// one hit point when it lands (through the tile's <see cref="Effects.IEventEnd"/>).
/// </summary>
public interface IObjectTileSpecialGather
{
    /// <summary>How many more charges the tile accepts now.</summary>
    int eventDuration { get; set; }

    /// <summary>Where charge flights land (world space).</summary>
    Vector3 eventPos { get; }

    /// <summary>One charge flight has just been sent to the tile.</summary>
    void SetEventGather();
}
