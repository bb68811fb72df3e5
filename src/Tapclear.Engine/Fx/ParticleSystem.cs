using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>
/// Emits and draws particles: a rate and bursts over a duration (looping or once), lifetime, speed,
/// size, rotation and colour picked per particle, gravity and drag, size and colour over life. Units
/// are interface units (y up); the system draws just in front of or behind its depth widget.
/// Particles live in a fixed array, so a running system allocates nothing.
/// </summary>
public sealed class ParticleSystem : FxRenderer
{
    public enum Shape { Point, Circle, Cone, Box }
    public enum SimulationSpace { Local, World }

    public struct Burst
    {
        public float time;
        public int count;

        public Burst(float time, int count)
        {
            this.time = time;
            this.count = count;
        }
    }

    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Lifetime, Size, Rotation, AngularVelocity;
        public Color Color;
    }

    private static Random s_random = new(7919);

    public float duration = 1f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startDelay;
    public Vector2 startLifetime = new(1f, 1f);
    public Vector2 startSpeed = new(100f, 100f);
    public Vector2 startSize = new(30f, 30f);
    /// <summary>Multiplies every new particle's size (screen scaling, effect size).</summary>
    public float startSizeMultiplier = 1f;
    public Vector2 startRotation;
    public Vector2 angularVelocity;
    public Color startColor = Color.white;
    /// <summary>A second start colour: each particle picks a colour between the two.</summary>
    public Color startColor2 = Color.white;
    public Vector2 gravity;
    /// <summary>Fraction of the speed lost per second.</summary>
    public float drag;
    public float emissionRate = 10f;
    public Burst[] bursts = [];
    public int maxParticles = 100;
    public Shape shape = Shape.Cone;
    /// <summary>Direction of emission in degrees (90 = up).</summary>
    public float direction = 90f;
    /// <summary>Cone: half the opening angle in degrees.</summary>
    public float shapeAngle = 25f;
    public float shapeRadius;
    public Vector2 shapeBox;
    public AnimationCurve? sizeOverLifetime;
    public Gradient? colorOverLifetime;
    public SimulationSpace simulationSpace = SimulationSpace.Local;
    public bool useUnscaledTime;
    public readonly FxLook look = new();

    private Particle[] m_particles = [];
    private int m_count;
    private bool m_playing;
    private bool m_paused;
    private bool m_emitting;
    private float m_time;
    private float m_emitCarry;
    private int m_nextBurst;
    private Matrix4x4 m_spawnToRoot;
    private bool m_hasSpawnToRoot;

    public static void SeedRandom(int seed) => s_random = new Random(seed);

    public int particleCount => m_count;

    /// <summary>Seconds since the (re)start, within the current loop.</summary>
    public float time => m_time;

    /// <summary>True from Play until Stop, or, without looping, until the last particle has died.</summary>
    public bool isPlaying => m_playing;

    public bool isEmitting => m_emitting;

    /// <summary>True after <see cref="Simulate"/>: the particles hold still until <see cref="Play"/> resumes them.</summary>
    public bool isPaused => m_paused;

    protected override void Start()
    {
        if (playOnAwake && !m_playing)
            Play(false);
    }

    /// <summary>
    /// Sizes the particle buffer for <see cref="maxParticles"/> now, so that a system made ahead of use (a
    /// preloaded effect) allocates nothing on its first play.
    /// </summary>
    public void Reserve() => EnsureCapacity();

    private void EnsureCapacity()
    {
        int cap = Math.Max(1, maxParticles);
        if (m_particles.Length != cap)
        {
            Array.Resize(ref m_particles, cap);
            m_count = Math.Min(m_count, cap);
        }
    }

    /// <summary>Restarts emission from time 0 (particles alive stay); a paused system resumes where it was.</summary>
    public void Play(bool withChildren = true)
    {
        EnsureCapacity();
        if (withChildren)
            foreach (ParticleSystem p in Children())
                p.Play(false);
        if (m_paused)
        {
            m_paused = false;
            m_playing = m_emitting || m_count > 0 || loop;
            return;
        }
        m_playing = true;
        m_emitting = true;
        m_time = 0f;
        m_emitCarry = 0f;
        m_nextBurst = 0;
    }

    /// <summary>Stops emitting; particles alive fade out on their own unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        m_playing = false;
        m_paused = false;
        m_emitting = false;
        if (clear)
            m_count = 0;
        if (withChildren)
            foreach (ParticleSystem p in Children())
                p.Stop(false, clear);
    }

    public void Clear(bool withChildren = true)
    {
        m_count = 0;
        if (withChildren)
            foreach (ParticleSystem p in Children())
                p.Clear(false);
    }

    /// <summary>
    /// Advances the system by <paramref name="t"/> seconds at once (from a fresh start when
    /// <paramref name="restart"/>) and leaves it paused there; <see cref="Play"/> resumes it.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        if (restart)
        {
            m_count = 0;
            m_paused = false;
            Play(false);
        }
        else if (!m_playing && !m_paused)
        {
            Play(false);
        }
        m_paused = false;
        const float step = 1f / 60f;
        float left = t;
        while (left > 0f)
        {
            float d = MathF.Min(step, left);
            Step(d);
            left -= d;
        }
        m_paused = true;
        m_playing = false;
        if (withChildren)
            foreach (ParticleSystem p in Children())
                p.Simulate(t, false, restart);
    }

    // The systems under this one, found again on each call into a list each system keeps, so that playing and
    // stopping a tree allocates nothing; a child's own call never touches its parent's list.
    private readonly List<ParticleSystem> m_children = new();

    private List<ParticleSystem> Children()
    {
        SceneObject.GetComponentsInChildren(m_children, true);
        m_children.Remove(this);
        return m_children;
    }

    /// <summary>Emits particles now, whatever the rate.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        m_hasSpawnToRoot = false;
        for (int i = 0; i < count; i++)
            SpawnOne();
    }

    protected override void Update()
    {
        if (m_paused)
            return;
        float dt = useUnscaledTime ? GameClock.UnscaledDeltaTime : GameClock.DeltaTime;
        if (dt > 0f)
            Step(dt);
    }

    private void Step(float dt)
    {
        EnsureCapacity();
        m_hasSpawnToRoot = false;
        if (m_emitting)
        {
            float before = m_time;
            m_time += dt;
            float from = before - startDelay, to = m_time - startDelay;
            if (to > 0f)
            {
                float a = MathF.Max(from, 0f), b = MathF.Min(to, duration);
                if (b > a)
                {
                    m_emitCarry += (b - a) * emissionRate;
                    int n = (int)m_emitCarry;
                    m_emitCarry -= n;
                    for (int i = 0; i < n; i++)
                        SpawnOne();
                }
                while (m_nextBurst < bursts.Length && bursts[m_nextBurst].time <= MathF.Min(to, duration))
                {
                    for (int i = 0; i < bursts[m_nextBurst].count; i++)
                        SpawnOne();
                    m_nextBurst++;
                }
                if (to >= duration)
                {
                    if (loop)
                    {
                        m_time -= duration;
                        m_nextBurst = 0;
                    }
                    else
                    {
                        m_emitting = false;
                    }
                }
            }
        }

        float keep = MathF.Max(0f, 1f - drag * dt);
        for (int i = 0; i < m_count;)
        {
            ref Particle p = ref m_particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                m_particles[i] = m_particles[--m_count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Velocity *= keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
        if (!m_emitting && !loop && m_count == 0)
            m_playing = false;
    }

    private static float Range(Vector2 r) => r.X == r.Y ? r.X : r.X + (float)s_random.NextDouble() * (r.Y - r.X);

    private void SpawnOne()
    {
        if (m_count >= m_particles.Length)
            return;
        float angle = direction * MathF.PI / 180f;
        Vector2 pos = Vector2.Zero;
        // The direction of emission, worked out once per particle: the place on a circle or cone and the
        // velocity share it.
        Vector2 heading;
        switch (shape)
        {
            case Shape.Circle:
                angle = (float)s_random.NextDouble() * MathF.PI * 2f;
                heading = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                pos = heading * (shapeRadius * MathF.Sqrt((float)s_random.NextDouble()));
                break;
            case Shape.Cone:
                angle += ((float)s_random.NextDouble() * 2f - 1f) * shapeAngle * MathF.PI / 180f;
                heading = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                pos = heading * (shapeRadius * (float)s_random.NextDouble());
                break;
            case Shape.Box:
                pos = new Vector2(((float)s_random.NextDouble() - 0.5f) * shapeBox.X, ((float)s_random.NextDouble() - 0.5f) * shapeBox.Y);
                heading = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                break;
            default:
                heading = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                break;
        }
        Vector2 vel = heading * Range(startSpeed);
        if (simulationSpace == SimulationSpace.World)
        {
            // World particles live in the root's space, so they stay where they were emitted. The system does
            // not move while it emits one step's particles, so the matrix is formed once for them.
            if (!m_hasSpawnToRoot)
            {
                m_spawnToRoot = LocalToRoot();
                m_hasSpawnToRoot = true;
            }
            Matrix4x4 m = m_spawnToRoot;
            Vector3 rp = Vector3.Transform(new Vector3(pos, 0f), m);
            Vector3 rv = Vector3.TransformNormal(new Vector3(vel, 0f), m);
            pos = new Vector2(rp.X, rp.Y);
            vel = new Vector2(rv.X, rv.Y);
        }
        m_particles[m_count++] = new Particle
        {
            Position = pos,
            Velocity = vel,
            Lifetime = MathF.Max(0.0001f, Range(startLifetime)),
            Size = Range(startSize) * startSizeMultiplier,
            Rotation = Range(startRotation),
            AngularVelocity = Range(angularVelocity),
            Color = Color.LerpUnclamped(startColor, startColor2, (float)s_random.NextDouble()),
        };
    }

    private Matrix4x4 LocalToRoot()
    {
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        UIRoot? root = UIRoot.current;
        return root != null ? m * root.Transform.WorldToLocalMatrix : m;
    }

    internal override void OnFill(UIDrawContext ctx)
    {
        if (m_count == 0)
            return;
        EngineTexture? tex = look.Resolve(out Vector2 uv0, out Vector2 uv1);
        bool world = simulationSpace == SimulationSpace.World;
        for (int i = 0; i < m_count; i++)
        {
            ref Particle p = ref m_particles[i];
            float t = p.Age / p.Lifetime;
            float size = p.Size * (sizeOverLifetime?.Evaluate(t) ?? 1f);
            if (size <= 0f)
                continue;
            Color c = p.Color;
            if (colorOverLifetime != null)
                c *= colorOverLifetime.Evaluate(t);
            Color32 col = ctx.Tint(c);
            if (col.A == 0)
                continue;
            float h = size * 0.5f;
            float rad = p.Rotation * MathF.PI / 180f;
            float cs = MathF.Cos(rad) * h, sn = MathF.Sin(rad) * h;
            // Corners top-left, top-right, bottom-right, bottom-left of the rotated square.
            Vector2 ax = new(cs, sn), ay = new(-sn, cs);
            Vector2 tl = p.Position - ax + ay, tr = p.Position + ax + ay, br = p.Position + ax - ay, bl = p.Position - ax - ay;
            if (world)
                ctx.List.AddQuad(tex, ctx.RootToPixel(tl), ctx.RootToPixel(tr), ctx.RootToPixel(br), ctx.RootToPixel(bl), uv0, uv1, col);
            else
                ctx.List.AddQuad(tex, ctx.ToPixel(tl.X, tl.Y), ctx.ToPixel(tr.X, tr.Y), ctx.ToPixel(br.X, br.Y), ctx.ToPixel(bl.X, bl.Y), uv0, uv1, col);
        }
    }
}
