using System.Collections;
using Tapclear.Engine;

namespace Tapclear.Tiles;

// The fall and the landing bounce as routines a tile keeps and begins again, so that a fall costs no new
// routine object. Each runs the same steps, on the same frames, as the plain resumable task it stands for.
public partial class ObjectTile
{
    /// <summary>The fall: its first step inside the start, then a step a frame until it lands.</summary>
    private sealed class DropRoutine : IEnumerator
    {
        private readonly ObjectTile m_tile;
        private int m_state;

        public DropRoutine(ObjectTile tile) => m_tile = tile;

        /// <summary>Begun and not yet landed; a fall stopped on the way keeps it set, and the stopped task tells it is free.</summary>
        public bool InUse { get; private set; }

        public DropRoutine Begin()
        {
            m_state = 0;
            InUse = true;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            switch (m_state)
            {
                case 0:
                    m_tile.BeginDrop();
                    m_state = 1;
                    return true;
                case 1:
                    if (m_tile.StepDrop())
                        return true;
                    // The landing may start the tile's next fall: this routine is done with before it runs.
                    m_state = 2;
                    InUse = false;
                    m_tile.LandDrop();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>The landing bounce: a step each frame over its length, the time counted after each wait.</summary>
    private sealed class BounceRoutine : IEnumerator
    {
        private readonly ObjectTile m_tile;
        private float m_bounce;
        private float m_time;
        private bool m_begun;

        public BounceRoutine(ObjectTile tile) => m_tile = tile;

        public BounceRoutine Begin(float bounce)
        {
            m_bounce = bounce;
            m_time = 0f;
            m_begun = false;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (m_begun)
                m_time += GameClock.DeltaTime;
            m_begun = true;
            return m_tile.StepBounce(m_bounce, m_time);
        }

        public void Reset() => throw new NotSupportedException();
    }
}
