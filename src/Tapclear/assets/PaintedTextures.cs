using Tapclear.Engine;

namespace Tapclear.Assets;

/// <summary>
/// The one texture loader the resource manager asks: the episode scenes and the team emblems, each painter
/// answering only its own paths.
/// </summary>
public static class PaintedTextures
{
    public static void RegisterLoader() =>
        ResourceStore.RegisterLoader(typeof(EngineTexture), path => EpisodeArt.LoadBackground(path) ?? TeamIconArt.Load(path));
}
