using System.Collections;
using System.Diagnostics;
using Tapclear.Engine;
using Tapclear.Net;
using Version = Tapclear.Net.Version;

namespace Tapclear.Tests.Support;

/// <summary>Result of one web call as its callback saw it.</summary>
public sealed record CallResult(int Ret, ProtocolError Error, int ErrorCode);

/// <summary>A component the tests start their call tasks on, as a screen would.</summary>
public sealed class CallOwner : Component
{
}

/// <summary>
/// A headless engine with the web transport and the call catalogue pointed at a server. Frames are stepped with a
/// short real pause so real answers arrive within the transport's real-time limit.
/// </summary>
public sealed class WebRig : Rig
{
    public readonly NetworkManager Net;
    public readonly ProtocolManager Protocol;
    public readonly CallOwner Owner;

    internal WebRig(string baseUrl, bool encrypt, IUserDataSync? userData)
    {
        Store = TestContent.Use();
        Host = new HeadlessHost();
        Version.Inst.MajorVersion = 1;
        Version.Inst.BinaryVersion = 100;
        ProtocolManager.userData = userData ?? new FakeUserData();
        var go = new SceneObject("Net");
        using (SceneBuild.Begin())
        {
            Net = go.AddComponent<NetworkManager>();
            Net.m_loadServerSettings = false;
            Net.m_encrpyt = encrypt;
            Net.m_gameServerType = NetworkManager.GameServerType.LocalTestServer;
            SetAddress(baseUrl);
            Protocol = go.AddComponent<ProtocolManager>();
            Owner = go.AddComponent<CallOwner>();
        }
    }

    public FakeUserData Data => (FakeUserData)ProtocolManager.userData!;

    public void SetAddress(string baseUrl)
    {
        Array.Fill(Net.m_serverURL, baseUrl);
        Array.Fill(Net.m_serverURLGetVersion, baseUrl);
        Array.Fill(Net.m_serverIP, baseUrl);
        Array.Fill(Net.m_serverIPGetVersion, baseUrl);
    }

    /// <summary>
    /// Frames last as long as the real time between them, so a slow answer is not taken for a time-out; with
    /// <see cref="FastClock"/> every frame lasts 1/60 s whatever the real time (the time-out tests).
    /// </summary>
    public bool FastClock { get; set; }

    /// <summary>Steps frames until the condition holds; fails the test after 20 s of real time.</summary>
    public void Pump(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        TimeSpan last = watch.Elapsed;
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the call did not end");
            Thread.Sleep(FastClock ? 1 : 2);
            TimeSpan now = watch.Elapsed;
            Host.StepFrame(FastClock ? Host.FrameSeconds : (float)Math.Clamp((now - last).TotalSeconds, 0.001, 0.1));
            last = now;
        }
    }

    /// <summary>Starts a call on the owner object and returns a holder its callback fills.</summary>
    public Func<CallResult?> Start(Func<ProtocolManager.Callback, IEnumerator> call)
    {
        CallResult? result = null;
        Owner.StartCoroutine(call((ret, error, code) => result = new CallResult(ret, error, code)));
        return () => result;
    }

    /// <summary>Runs one call to its callback.</summary>
    public CallResult Call(Func<ProtocolManager.Callback, IEnumerator> call)
    {
        Func<CallResult?> result = Start(call);
        Pump(() => result() != null);
        return result()!;
    }
}
