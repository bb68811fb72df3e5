namespace Tapclear.Tiles;

/// <summary>A piece that ripples when a piece of its kind next to it is hit.</summary>
public interface IRippleTile
{
    /// <summary>Plays the ripple (the template's animation calls it too).</summary>
    void OnAnimationImpact();
}
