namespace Tapclear.Effects;

/// <summary>A jelly spread: the mission counter grows by one.</summary>
public class ObjectEventMissionAddJelly : ObjectEventMissionAdd
{
}
