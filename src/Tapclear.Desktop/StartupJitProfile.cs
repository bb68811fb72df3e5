using System.Runtime;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Desktop;

/// <summary>
/// The methods the runtime still compiles while the game starts (the game's own code is compiled ahead of time;
/// left are mostly the collections over the game's types and the libraries' code), recorded in the user's data folder.
/// The next start has the runtime compile them on a worker from that record before the game asks for them, so the
/// start's frames do not wait for the compiler. A record made by other builds of the assemblies is passed over by the
/// runtime assembly by assembly; each start writes the record anew.
/// </summary>
public static class StartupJitProfile
{
    public const string FileName = "start.jitprofile";

    /// <summary>The folder of the record: the cache folder of the user's data folder.</summary>
    public static string Folder => Path.Combine(Application.PersistentDataPath, "cache", "jit");

    /// <summary>Starts the recording, and the compiling from the last start's record when there is one. Call it once, first thing.</summary>
    public static void Begin()
    {
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The start goes on without the record; only its compiling waits on the frames as before.
            Debug.LogWarning("[StartupJitProfile] Begin : no cache folder for the start's record, " + e.Message);
            return;
        }
        ProfileOptimization.SetProfileRoot(Folder);
        ProfileOptimization.StartProfile(FileName);
    }
}
