/*
 * Samples the object's position in LateUpdate and, in OnFill, turns the stored points into a strip
 * of quads. Positions and times share one ring: m_head is the newest entry and the m_count entries
 * ending there are live. While emitting, OnFill adds the object's present position as an extra
 * head, so the ribbon reaches the object between samples. PointAt hides that extra point from the
 * drawing loop.
 */
using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>
/// Leaves a ribbon behind its moving object: points are dropped as it moves and fade out after
/// <see cref="time"/> seconds; the ribbon narrows from <see cref="startWidth"/> at the head to
/// <see cref="endWidth"/> at the tail. Points are kept in the root's space in a fixed ring.
/// </summary>
public sealed class TrailRenderer : FxRenderer
{
    private const int Capacity = 128;

    public float time = 0.5f;
    public float startWidth = 20f;
    public float endWidth;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = new(1f, 1f, 1f, 0f);
    public float minVertexDistance = 4f;
    public bool emitting = true;
    public bool useUnscaledTime;
    public readonly FxLook look = new();

    private readonly Vector2[] m_points = new Vector2[Capacity];
    private readonly float[] m_times = new float[Capacity];
    private int m_head;
    private int m_count;

    public int positionCount => m_count;

    private float Now => useUnscaledTime ? GameClock.UnscaledTime : GameClock.Time;

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        m_count = 0;
        m_head = 0;
    }

    /// <summary>
    /// Falls back to the world position when there is no current root.
    /// </summary>
    private Vector2 RootPosition()
    {
        Vector3 w = Transform.Position;
        UIRoot? root = UIRoot.current;
        Vector3 r = root != null ? root.Transform.InverseTransformPoint(w) : w;
        return new Vector2(r.X, r.Y);
    }

    protected override void LateUpdate()
    {
        float now = Now;
        // Drop points older than the trail's time from the tail.
        while (m_count > 0 && now - m_times[(m_head - m_count + 1 + Capacity) % Capacity] > time)
            m_count--;
        // Expiry comes before this check, so a trail that has stopped emitting still shrinks away.
        if (!emitting)
            return;
        Vector2 pos = RootPosition();
        if (m_count > 0 && Vector2.Distance(m_points[m_head], pos) < minVertexDistance)
            return;
        // The head advances before the write. Once the ring is full this overwrites the oldest
        // point, and the count stays at Capacity.
        m_head = (m_head + 1) % Capacity;
        m_points[m_head] = pos;
        m_times[m_head] = now;
        if (m_count < Capacity)
            m_count++;
    }

    internal override void OnFill(UIDrawContext ctx)
    {
        Vector2 headNow = emitting ? RootPosition() : Vector2.Zero;
        int n = m_count + (emitting ? 1 : 0);
        if (n < 2)
            return;
        EngineTexture? tex = look.Resolve(out Vector2 uv0, out Vector2 uv1);
        float now = Now;
        for (int s = 0; s < n - 1; s++)
        {
            // Point 0 is the head (the object now when emitting), higher indices are older.
            Vector2 a = PointAt(s, headNow, out float ta, now);
            Vector2 b = PointAt(s + 1, headNow, out float tb, now);
            Vector2 d = b - a;
            float len = d.Length();
            // Skips near-coincident points, whose length would make the division for the normal
            // blow up.
            if (len < 0.0001f)
                continue;
            Vector2 normal = new(-d.Y / len, d.X / len);
            // The age fraction runs from 0 at the head to 1 at the tail and drives width, colour
            // and texture position; a time of zero or less gives the tail look throughout.
            float fa = time > 0f ? Math.Clamp(ta / time, 0f, 1f) : 1f;
            float fb = time > 0f ? Math.Clamp(tb / time, 0f, 1f) : 1f;
            // Half the width, since the quad extends to both sides of the centre line: widths 20
            // to 0 at fraction 0.5 give 5.
            float wa = (startWidth + (endWidth - startWidth) * fa) * widthMultiplier * 0.5f;
            float wb = (startWidth + (endWidth - startWidth) * fb) * widthMultiplier * 0.5f;
            // Each quad has a single colour, taken at the mean age of its two ends.
            Color c = Color.LerpUnclamped(startColor, endColor, (fa + fb) * 0.5f);
            Color32 col = ctx.Tint(c);
            if (col.A == 0)
                continue;
            float ua = uv0.X + (uv1.X - uv0.X) * fa, ub = uv0.X + (uv1.X - uv0.X) * fb;
            ctx.List.AddQuad(tex, ctx.RootToPixel(a + normal * wa), ctx.RootToPixel(b + normal * wb),
                ctx.RootToPixel(b - normal * wb), ctx.RootToPixel(a - normal * wa),
                new Vector2(ua, uv0.Y), new Vector2(ub, uv1.Y), col);
        }
    }

    private Vector2 PointAt(int index, Vector2 headNow, out float age, float now)
    {
        if (emitting)
        {
            if (index == 0)
            {
                age = 0f;
                return headNow;
            }
            // The live head took index 0, so stored points shift by one.
            index--;
        }
        // Adding Capacity keeps the operand of the remainder from going negative: head 2, index 4
        // gives slot 126.
        int i = (m_head - index + Capacity) % Capacity;
        age = now - m_times[i];
        return m_points[i];
    }
}
