using System.Diagnostics;
using System.Security;
using System.Text;
using Tapclear.App;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Net;

namespace Tapclear.Tests.Support;

/// <summary>
/// The game's first scene on the shipped content with the terms accepted, talking to a web back end at an address
/// (a local server of the test), on a fresh preference store or an earlier run's. Frames run on the fake clock,
/// except while a web call is in flight: those frames last the real time between them, so a real answer is never
/// taken for a time-out.
/// </summary>
public sealed class OnlineRig : StageRig
{
    internal OnlineRig(string baseUrl, MemoryPreferenceStore? store, bool paint = false)
    {
        // A painted start makes its sound effects on worker threads and the boot waits for them: made here first, as
        // the road rig does, so the boot's limit on the fake clock is not raced against the machine's speed.
        if (paint)
        {
            Tapclear.Assets.SoundBank.WarmUpAsync().Wait();
            RoadRig.PaintAtlases();
        }
        LoadStartScene(RepoContent.Built, paint, store, termsAccepted: true, beforeLoad: () =>
            ResourceStore.AddMemory(ServerSettings.ResourcePath, Encoding.UTF8.GetBytes(Settings(baseUrl))));
    }

    private static string Settings(string baseUrl)
    {
        string url = SecurityElement.Escape(baseUrl);
        return $"""<servers selected="LocalTestServer"><server kind="LocalTestServer" url="{url}" ip="{url}" gameServerAllow="127.0.0.0/8 ::1/128" /></servers>""";
    }

    private static bool CallInFlight => StageManager.Inst != null && ProtocolManager.Inst.isWaitingProtocol;

    /// <summary>
    /// Steps frames until the condition holds; false after <paramref name="timeoutSeconds"/> of game time or a
    /// minute of real time.
    /// </summary>
    public bool Run(Func<bool> condition, float timeoutSeconds = 30f)
    {
        var watch = Stopwatch.StartNew();
        float stepped = 0f;
        while (!condition())
        {
            if (stepped > timeoutSeconds || watch.Elapsed > TimeSpan.FromMinutes(1))
                return false;
            float seconds = Frame;
            if (CallInFlight)
            {
                TimeSpan before = watch.Elapsed;
                Thread.Sleep(2);
                seconds = (float)Math.Clamp((watch.Elapsed - before).TotalSeconds, 0.001, 0.1);
            }
            Host.StepFrame(seconds);
            stepped += seconds;
        }
        return true;
    }

    /// <summary>Runs the login through to the lobby, until no web call is left in flight.</summary>
    public void Boot()
    {
        Assert.True(Run(() => StageManager.Inst is { stage: StageManager.Stage.Lobby, isChangingStage: false } && PopupManager.Inst!.isInit
            && Login.state == LoginStage.State.WaitChangeStage && !CallInFlight && LevelPage.csvLevel != null),
            "the login never reached the lobby: " + StageManager.Inst?.stage + " " + string.Join(" | ", Log.Errors.TakeLast(5)));
        // The lobby's entrance plays out before anything is tapped.
        Host.StepSeconds(0.5f);
    }

    /// <summary>Runs until no web call is in flight.</summary>
    public void Settle() => Assert.True(Run(() => !CallInFlight), "a web call never ended");
}
