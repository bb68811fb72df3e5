namespace Tapclear.Engine;

/// <summary>The device used when there is no sound hardware: silent, but voices play and end on time.</summary>
public sealed class NullAudioDevice : ClockedAudioDevice
{
    public NullAudioDevice(Func<double>? realTime = null)
        : base(realTime)
    {
    }

    public override bool HasOutput => false;
}
