/*
 * Steps a headless host frame by frame to pin when a delayed callback fires, that it fires once,
 * and that a new one replaces it.
 */
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Tests.Core;

public class WaitAndCallbackTests
{
    [Theory]
    [InlineData(1f, 4)]
    [InlineData(2f, 2)]
    public void CallsBackOnceAfterTheDelayInGameTime(float timeScale, int framesToWait)
    {
        using var host = new HeadlessHost(0.125f);
        GameClock.TimeScale = timeScale;
        var wait = new SceneObject("Wait").AddComponent<WaitAndCallback>();
        var calls = new List<float>();

        wait.SetCallback(0.5f, 0.7f, calls.Add);
        // A frame adds 0.125 times the time scale: 0.5 takes four frames at scale 1 and two at
        // scale 2.
        host.StepFrames(framesToWait - 1);
        Assert.Empty(calls);
        host.StepFrame();
        Assert.Equal([0.7f], calls);
        host.StepFrames(10);
        Assert.Single(calls);
    }

    [Fact]
    public void ANewCallbackReplacesTheRunningWait()
    {
        using var host = new HeadlessHost(0.125f);
        var wait = new SceneObject("Wait").AddComponent<WaitAndCallback>();
        var calls = new List<string>();

        wait.SetCallback(0.5f, 1f, _ => calls.Add("first"));
        host.StepFrames(2);
        wait.SetCallback(0.5f, 2f, v => calls.Add("second " + v));
        host.StepFrames(3);
        // By now 0.625 has passed since the first call but only 0.375 since the second, so neither
        // may have fired.
        Assert.Empty(calls);
        host.StepFrames(10);
        Assert.Equal(["second 2"], calls);
    }
}
