using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Player;
using Tapclear.Tests.Support;

namespace Tapclear.Tests.Player;

/// <summary>
/// The player data on its own scene object in a headless host with a fake clock, the fixture tables and an
/// in-memory preference store. <see cref="Restart"/> quits and starts again on the same store.
/// </summary>
internal sealed class PlayerRig : IDisposable
{
    public static readonly DateTime Start = new(2026, 1, 10, 12, 0, 0, DateTimeKind.Utc);

    public PlayerRig(IPreferenceStore? store = null)
    {
        BoardHooks.Connect();
        Log = new LogCapture();
        Store = TestContent.Use();
        if (store != null)
            PreferenceStore.Current = store;
        Host = new HeadlessHost(1f / 60f, Start);
        CSVManager.Inst.Init();
        Data = Make();
    }

    public HeadlessHost Host { get; }
    public MemoryPreferenceStore Store { get; }
    public LogCapture Log { get; }
    public UserData Data { get; private set; }

    public int Now => Help.GetUnixTimeNowUTC();

    private static UserData Make() => new SceneObject("UserData").AddComponent<UserData>();

    /// <summary>Quits (the object goes away, nothing is saved) and makes a new player data that loads the store.</summary>
    public UserData Restart()
    {
        SceneObject.DestroyImmediate(Data.SceneObject);
        Data = Make();
        Data.Load();
        return Data;
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        UserQuestData.isLockQuest = null;
    }
}
