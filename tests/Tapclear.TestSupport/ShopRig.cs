using System.Diagnostics;
using System.Text;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Services;

namespace Tapclear.Tests.Support;

/// <summary>
/// The game's first scene on the shipped content with the terms accepted, talking to a web back end of the
/// local test kind at the given address (offline without one), its user data folder a private temporary one.
/// A billing or notification service given stands for the platform's; otherwise the game connects its own.
/// Frames run at the pace of real time, so web answers arrive as in play.
/// </summary>
public sealed class ShopRig : StageRig, IDisposable
{
    private readonly string m_dataDir;

    internal ShopRig(string? baseUrl, IBillingPlugin? billing, INotificationPlugin? notifications, MemoryPreferenceStore? store, string? dataDir,
        Action? beforeBoot)
    {
        m_dataDir = dataDir ?? TestContent.NewTempDir();
        Application.PersistentDataPath = m_dataDir;
        LoadStartScene(RepoContent.Built, paint: false, store, termsAccepted: true, beforeLoad: () =>
        {
            if (baseUrl != null)
                ResourceStore.AddMemory(ServerSettings.ResourcePath, Encoding.UTF8.GetBytes(ServersXml(baseUrl)));
            if (billing != null)
                ThirdPartyServices.billing = billing;
            if (notifications != null)
                ThirdPartyServices.notifications = notifications;
            beforeBoot?.Invoke();
        });
    }

    /// <summary>A server list whose selected local test kind is at the address.</summary>
    public static string ServersXml(string baseUrl) =>
        "<servers selected=\"LocalTestServer\"><server kind=\"LocalTestServer\" url=\"" + baseUrl + "\" ip=\"" + baseUrl + "\" gameServerAllow=\"127.0.0.0/8 ::1/128\" /></servers>";

    /// <summary>The private user data folder of this run.</summary>
    public string DataDir => m_dataDir;

    public ThirdPartyManager Manager => ThirdPartyManager.Inst!;
    public ThirdPartyPaywick Paywick => Manager.m_thirdPartyPaywick!;

    /// <summary>Steps frames of real duration until the condition holds; false after the timeout in real seconds.</summary>
    public bool Pump(Func<bool> done, double timeout = 20)
    {
        var watch = Stopwatch.StartNew();
        TimeSpan last = watch.Elapsed;
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > timeout)
                return false;
            Thread.Sleep(2);
            TimeSpan now = watch.Elapsed;
            Host.StepFrame((float)Math.Clamp((now - last).TotalSeconds, 0.001, 0.1));
            last = now;
        }
        return true;
    }

    /// <summary>Runs real time for the seconds.</summary>
    public void PumpFor(double seconds)
    {
        var watch = Stopwatch.StartNew();
        Pump(() => watch.Elapsed.TotalSeconds >= seconds, seconds + 5);
    }

    /// <summary>Runs until the lobby is the stage, no switch runs and no notice waits.</summary>
    public void BootToLobby()
    {
        Assert.True(Pump(() => StageManager.Inst is { stage: StageManager.Stage.Lobby, isChangingStage: false }),
            "never reached the lobby: " + StageManager.Inst?.stage + " " + string.Join(" | ", Log.Errors.TakeLast(5)));
        PumpFor(0.3);
    }

    /// <summary>The text the open notice shows ("" when none is open).</summary>
    public string NoticeText => IsOpen(PopupManager.PopupType.Notice) ? Popup<NoticePopup>(PopupManager.PopupType.Notice).m_goMessage?.text ?? "" : "";

    /// <summary>Waits for the notice to be open and closes it with its button; gives its text.</summary>
    public string CloseNotice()
    {
        Assert.True(Pump(() => IsOpen(PopupManager.PopupType.Notice)), "no notice opened: " + string.Join(" | ", Log.Errors.TakeLast(5)));
        PumpFor(0.5);
        string text = NoticeText;
        Popup<NoticePopup>(PopupManager.PopupType.Notice).OnClickedOk();
        Assert.True(Pump(() => !IsOpen(PopupManager.PopupType.Notice) || NoticeText != text));
        return text;
    }

    /// <summary>Answers the open yes/no popup (the test store's dialog) with yes or no.</summary>
    public void AnswerDialog(bool yes)
    {
        Assert.True(Pump(() => IsOpen(PopupManager.PopupType.NoticeYesNo)), "the store dialog never opened: " + string.Join(" | ", Log.Errors.TakeLast(5)));
        PumpFor(0.5);
        var dialog = Popup<NoticeYesNoPopup>(PopupManager.PopupType.NoticeYesNo);
        if (yes)
            dialog.OnClickedYes();
        else
            dialog.OnClickedNo();
    }

    /// <summary>Ends the run as every rig does and gives the user data folder back.</summary>
    public new void Dispose()
    {
        // Given back first: the reset of the ending run leaves this run's files for a later one.
        Application.PersistentDataPath = null;
        base.Dispose();
    }
}
