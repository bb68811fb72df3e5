using Tapclear.Engine;

namespace Tapclear.Tests.Support;

/// <summary>
/// The real first scene on the shipped content, painted, offline, in a headless host with a fake clock and an
/// in-memory preference store (a second rig may boot on the store of the first). Everything is reached through
/// touches at the screen position of what a player would tap.
/// </summary>
public sealed class RoadRig : StageRig
{
    internal RoadRig(MemoryPreferenceStore? store) => LoadStartScene(RepoContent.Built, paint: true, store);
}
