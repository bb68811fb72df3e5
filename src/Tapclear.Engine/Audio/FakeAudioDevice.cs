/*
 * Records each playback request as one line of text, in the order the calls arrive, so a test can
 * compare the list with what it expects. The base class calls the On... hooks, and each hook only
 * appends to the shared event list.
 */
namespace Tapclear.Engine;

/// <summary>A silent device for tests that records what the sources asked of it.</summary>
public sealed class FakeAudioDevice : ClockedAudioDevice
{
    private readonly List<string> m_events = new();

    public FakeAudioDevice(Func<double>? realTime = null)
        : base(realTime)
    {
    }

    public override bool HasOutput => false;

    /// <summary>One line per request, e.g. "play 0 Click at 0.00 loop=False vol=1.00", "stop 0".</summary>
    public IReadOnlyList<string> Events => m_events;

    /// <summary>
    /// Empties the same list that Events exposes, so a reference taken earlier is emptied too.
    /// </summary>
    public void ClearEvents() => m_events.Clear();

    /// <summary>
    /// Invariant formatting keeps a volume of 0.5 as "0.50" on a machine whose culture writes a
    /// decimal comma.
    /// </summary>
    protected override void OnPlay(int voice, AudioClip clip, float startSeconds, bool loop, float volume) =>
        m_events.Add(FormattableString.Invariant($"play {voice} {clip.Name} at {startSeconds:0.00} loop={loop} vol={volume:0.00}"));

    protected override void OnStop(int voice) => m_events.Add(FormattableString.Invariant($"stop {voice}"));
    protected override void OnPause(int voice) => m_events.Add(FormattableString.Invariant($"pause {voice}"));
    protected override void OnResume(int voice) => m_events.Add(FormattableString.Invariant($"resume {voice}"));
    protected override void OnVolume(int voice, float volume) => m_events.Add(FormattableString.Invariant($"volume {voice} {volume:0.00}"));
    protected override void OnLoop(int voice, bool loop) => m_events.Add(FormattableString.Invariant($"loop {voice} {loop}"));
}
