namespace Tapclear.Engine;

/// <summary>
/// Marks the object that hears the game's sounds. All sources are mixed to the one output, so the
/// listener carries no position; it exists so that scenes say where hearing happens.
/// </summary>
public sealed class AudioListener : Component
{
}
