using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Player;

namespace Tapclear.Tests.Support;

/// <summary>
/// The player data on its own scene object in a headless host with a fake clock, the fixture tables and an
/// in-memory preference store. <see cref="Restart"/> quits and starts again on the same store.
/// </summary>
public sealed class PlayerRig : Rig
{
    public static readonly DateTime Start = new(2026, 1, 10, 12, 0, 0, DateTimeKind.Utc);

    internal PlayerRig(IPreferenceStore? store = null)
    {
        Store = TestContent.Use();
        if (store != null)
            PreferenceStore.Current = store;
        Host = new HeadlessHost(Frame, Start);
        CSVManager.Inst.Init();
        Data = Make();
    }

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
}
