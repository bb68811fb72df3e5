/*
 * Checks that log lines keep or lose their place by level. Engine lines go through the routed sink
 * into the game's log, and a capture object collects what arrives, so each test compares levels,
 * texts and order in one list.
 */
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Tests.Core;

public class DebugTests
{
    [Fact]
    public void EngineLinesArriveAtTheirLevel()
    {
        // The sink is static state shared with other tests, so it is saved here and put back in
        // the finally block even when an assertion throws.
        Action<EngineLogLevel, string>? saved = EngineLog.Sink;
        try
        {
            Debug.RouteEngineLog();
            using var log = new LogCapture();
            EngineLog.Info("[Templates] a");
            EngineLog.Warning("[Templates] b");
            EngineLog.Error("[Templates] c");
            Assert.Equal([(LogType.Log, "[Templates] a"), (LogType.Warning, "[Templates] b"), (LogType.Error, "[Templates] c")], log.Lines);
        }
        finally
        {
            EngineLog.Sink = saved;
        }
    }

    [Fact]
    public void AReleaseBuildPassesOnWarningsAndErrorsButNoPlainLinesAndStillAsserts()
    {
        using var log = new LogCapture();
        Debug.IsDebugBuild = false;
        Debug.Log("a");
        Debug.LogWarning("b");
        Debug.LogError("c");
        Assert.Equal([(LogType.Warning, "b"), (LogType.Error, "c")], log.Lines);
        Assert.ThrowsAny<Exception>(() => Debug.Assert(false));
    }
}
