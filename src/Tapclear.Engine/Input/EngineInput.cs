using System.Numerics;

namespace Tapclear.Engine;

public enum PointerPhase : byte { Press, Move, Release }

/// <summary>A pointer (mouse or touch) event in virtual screen pixels (origin top-left, y down).</summary>
public readonly record struct PointerEvent(PointerPhase Phase, Vector2 Position, int PointerId = 0);

/// <summary>The keys besides the back key and typed text (enter arrives as a typed new line) that the game reads.</summary>
public enum EngineKey : byte { Left, Right }

/// <summary>
/// Input gathered by the host between frames and handed out in the frame's input phase. The host
/// (the desktop window, or a test) enqueues; the UI toolkit registers handlers that route the events.
/// </summary>
public static class EngineInput
{
    private static readonly List<PointerEvent> s_pending = new(16);
    private static readonly List<PointerEvent> s_frame = new(16);
    private static readonly System.Text.StringBuilder s_pendingText = new();
    private static string s_frameText = string.Empty;
    private static bool s_pendingBack;
    private static int s_pendingKeys;
    private static int s_frameKeys;
    private static readonly object s_lock = new();

    /// <summary>Handlers called once per pointer event of the frame, in order, during the input phase.</summary>
    public static event Action<PointerEvent>? PointerHandlers;

    /// <summary>True during the frame in which the back key (Escape) was pressed.</summary>
    public static bool IsBackKeyDown { get; private set; }

    /// <summary>Characters typed since the last frame (control keys: '\b' backspace, '\n' enter).</summary>
    public static string TextThisFrame => s_frameText;

    public static Vector2 PointerPosition { get; private set; }
    public static bool IsPointerDown { get; private set; }

    /// <summary>Pointer events of the current frame (valid during and after the input phase).</summary>
    public static IReadOnlyList<PointerEvent> FrameEvents => s_frame;

    public static void EnqueuePointer(PointerEvent e)
    {
        lock (s_lock)
            s_pending.Add(e);
    }

    public static void EnqueueBackKey()
    {
        lock (s_lock)
            s_pendingBack = true;
    }

    /// <summary>A key pressed (once per press; the host leaves out a held key's repeats).</summary>
    public static void EnqueueKey(EngineKey key)
    {
        lock (s_lock)
            s_pendingKeys |= 1 << (int)key;
    }

    /// <summary>True during the frame in which the key was pressed.</summary>
    public static bool IsKeyDown(EngineKey key) => (s_frameKeys & (1 << (int)key)) != 0;

    public static void EnqueueText(char c)
    {
        lock (s_lock)
            s_pendingText.Append(c);
    }

    /// <summary>Moves the pending input into the frame and dispatches it; called by the frame loop.</summary>
    internal static void RunInputPhase()
    {
        lock (s_lock)
        {
            s_frame.Clear();
            s_frame.AddRange(s_pending);
            s_pending.Clear();
            IsBackKeyDown = s_pendingBack;
            s_pendingBack = false;
            s_frameKeys = s_pendingKeys;
            s_pendingKeys = 0;
            s_frameText = s_pendingText.Length == 0 ? string.Empty : s_pendingText.ToString();
            s_pendingText.Clear();
        }
        for (int i = 0; i < s_frame.Count; i++)
        {
            PointerEvent e = s_frame[i];
            PointerPosition = e.Position;
            IsPointerDown = e.Phase != PointerPhase.Release;
            PointerHandlers?.Invoke(e);
        }
    }

    internal static void Reset()
    {
        lock (s_lock)
        {
            s_pending.Clear();
            s_frame.Clear();
            s_pendingText.Clear();
            s_pendingBack = false;
            s_pendingKeys = 0;
        }
        s_frameKeys = 0;
        s_frameText = string.Empty;
        IsBackKeyDown = false;
        IsPointerDown = false;
        PointerHandlers = null;
    }
}
