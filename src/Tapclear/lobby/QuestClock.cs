using System.Collections;
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Lobby;

/// <summary>The ticking clock of the quest popups: a quarter turn clockwise each second, then the timer refresh.</summary>
public static class QuestClock
{
    public const float Tick = 1f;
    public const float TurnTime = 0.1f;
    public static readonly float[] From = [90f, 0f, -90f, 180f];
    public static readonly float[] To = [0f, -90f, -180f, 90f];
    private static readonly WaitForSeconds s_tick = new(Tick);

    public static void Reset(TweenRotation? tr)
    {
        if (tr == null)
            return;
        tr.Enabled = false;
        tr.Transform.LocalEulerAngles = Vector3.Zero;
    }

    public static IEnumerator CoTick(TweenRotation? tr, Action refresh)
    {
        int k = 0;
        while (true)
        {
            yield return s_tick;
            k = (k + 1) % 4;
            if (tr != null)
            {
                tr.from = new Vector3(0f, 0f, From[k]);
                tr.to = new Vector3(0f, 0f, To[k]);
                tr.duration = TurnTime;
                tr.ResetToBeginning();
                tr.PlayForward();
            }
            refresh();
        }
    }

    /// <summary>Progress clamped to the target; a target below 1 shows nothing reached.</summary>
    public static int Progress(int value, int target) => target < 1 ? 0 : Math.Clamp(value, 0, target);

    /// <summary>The gauge share; a target below 1 gives an empty gauge rather than a division by zero.</summary>
    public static float Fill(int value, int target) => target < 1 ? 0f : Progress(value, target) / (float)target;
}
