using System.Runtime;
using System.Runtime.InteropServices;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Desktop;

/// <summary>
/// Gives memory back to the system once loading is over: a compacting collection of the whole managed heap (its
/// large objects too) and, on Linux with glibc, the free pages of the native heap. Painting the atlases, making the
/// sounds and building a scene leave tens of megabytes of free space in both heaps that a game whose frames
/// allocate nothing would otherwise hold for the whole run. It runs when a burst of allocation (or a large release,
/// <see cref="Request"/>) has been followed by quiet frames, so one load is reclaimed once and a frame of play never
/// pays for it. The end of a load the game reports (<see cref="Application.NotifyLoadFinished"/>) asks for a run too,
/// so what the load's last part allocated after an earlier run is given back however the load fell around it.
/// </summary>
internal sealed class MemoryReclaim
{
    /// <summary>Managed bytes allocated since the last run that make a run worth its pause.</summary>
    public const long BurstBytes = 16L << 20;

    /// <summary>Frames in a row that must allocate less than <see cref="QuietBytes"/> each before a run.</summary>
    public const int QuietFrames = 30;

    public const long QuietBytes = 64 << 10;

    /// <summary>Managed bytes allocated since the last run that make a run worth it once a load has ended.</summary>
    public const long LoadEndBytes = 1L << 20;

    private readonly Func<long> m_allocated;
    private readonly Action m_collect;
    private readonly Action m_trim;
    private readonly Func<int> m_loads;
    private int m_lastLoads;
    private bool m_trimRequested;
    private long m_sinceRun;
    private long m_last;
    private int m_quiet;
    private bool m_requested;
    private bool m_loadEnded;

    /// <param name="allocated">Managed bytes allocated so far by the process (a counter that only grows).</param>
    /// <param name="collect">What a run does; the compacting collection and the native trim unless given.</param>
    /// <param name="trim">What a trim alone does; the native heap's free pages back unless given.</param>
    /// <param name="loadsFinished">
    /// The loads reported finished so far; the engine's count when the allocation counter is the process's own, none
    /// otherwise.
    /// </param>
    public MemoryReclaim(Func<long>? allocated = null, Action? collect = null, Action? trim = null, Func<int>? loadsFinished = null)
    {
        m_loads = loadsFinished ?? (allocated == null ? new Func<int>(static () => Application.LoadsFinished) : NoLoads);
        m_allocated = allocated ?? (() => GC.GetTotalAllocatedBytes(false));
        m_collect = collect ?? Collect;
        m_trim = trim ?? (() => TrimNativeHeap());
        m_last = m_allocated();
        m_lastLoads = m_loads();
    }

    private static int NoLoads() => 0;

    /// <summary>Runs so far.</summary>
    public int Runs { get; private set; }

    /// <summary>Asks for a run at the next quiet spell: something large was let go (the painted pixels of an atlas).</summary>
    public void Request() => m_requested = true;

    /// <summary>
    /// Asks for the native heap's free pages to go back at the next quiet spell, without a collection: GPU copies
    /// were let go, which a software renderer holds in the process's own heap.
    /// </summary>
    public void RequestTrim() => m_trimRequested = true;

    /// <summary>Trims alone so far (a run trims too and is not counted here).</summary>
    public int Trims { get; private set; }

    /// <summary>Once a frame: runs when a burst or a request has been followed by quiet frames; true when it ran.</summary>
    public bool Tick()
    {
        long now = m_allocated();
        long frame = now - m_last;
        m_last = now;
        m_sinceRun += frame;
        m_quiet = frame < QuietBytes ? m_quiet + 1 : 0;
        int loads = m_loads();
        if (loads != m_lastLoads)
        {
            m_lastLoads = loads;
            m_loadEnded = true;
            m_quiet = 0;   // the quiet that counts is the one after the load
        }
        if (m_quiet < QuietFrames)
            return false;
        // A load that is over owes a run for what it allocated since the last one, short of a burst or not.
        bool loadEnd = m_loadEnded && m_sinceRun >= LoadEndBytes;
        m_loadEnded = false;
        if (!m_requested && !loadEnd && m_sinceRun < BurstBytes)
        {
            if (m_trimRequested)
            {
                m_trimRequested = false;
                m_trim();
                Trims++;
            }
            return false;
        }
        bool burst = loadEnd || m_sinceRun >= BurstBytes;
        m_collect();
        m_requested = false;
        m_trimRequested = false;
        // A run a release asked for in the middle of a load does not end the load's count: what the load allocates
        // after it still adds up to the run the load itself is owed once it is over.
        if (burst)
            m_sinceRun = 0;
        m_last = m_allocated();
        Runs++;
        return true;
    }

    /// <summary>The compacting collection of every generation, then the native heap's free pages back to the system.</summary>
    public static void Collect()
    {
        long before = GC.GetTotalMemory(false);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        bool trimmed = TrimNativeHeap();
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Debug.Log("[MemoryReclaim] managed heap " + (before >> 20) + " MB -> " + (GC.GetTotalMemory(false) >> 20) + " MB"
            + (trimmed ? ", native heap trimmed" : "") + ", " + ms.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " ms");
    }

    private static bool s_noTrim;

    /// <summary>Hands the native heap's free pages back (glibc only); false where there is no such call.</summary>
    public static bool TrimNativeHeap()
    {
        if (s_noTrim || !OperatingSystem.IsLinux())
            return false;
        try
        {
            malloc_trim(0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl has no trim): its heap stays as it is.
            s_noTrim = true;
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
