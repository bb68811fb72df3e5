using Tapclear.Engine;

namespace Tapclear.Tests.Support;

/// <summary>
/// The real first scene on the shipped content, painted, offline, in a headless host with a fake clock and an
/// in-memory preference store (a second rig may boot on the store of the first). Everything is reached through
/// touches at the screen position of what a player would tap.
/// </summary>
public sealed class RoadRig : StageRig
{
    internal RoadRig(MemoryPreferenceStore? store, bool paintFirst = true)
    {
        // The start makes its sound effects and paints its atlases on worker threads, and the boot waits for them;
        // made here first, so a boot on the fake clock is not timed against the machine's speed (unless the test
        // watches the painting itself).
        Tapclear.Assets.SoundBank.WarmUpAsync().Wait();
        if (paintFirst)
            PaintAtlases();
        LoadStartScene(RepoContent.Built, paint: true, store);
    }

    /// <summary>Paints (or loads) the atlases a painted start builds, so its boot finds them made.</summary>
    internal static void PaintAtlases()
    {
        Tapclear.Frame.FramePainter.Build();
        Tapclear.Assets.GameAtlases.Build();
        Tapclear.Assets.LevelPainter.Build();
    }
}
