using Tapclear.Data;

namespace Tapclear.Effects;

/// <summary>
/// The arrival target of a board event: a mission counter or a collecting tile. Called once per event; an
/// empty array means one target arrived, one element n means add n.
/// </summary>
public interface IEventEnd
{
    void EndEvent(CSVObjectEventInfo csv, int[] prms);
}
