namespace Tapclear.Engine.UI;

/// <summary>
/// The screen blur of the camera. While an instance is enabled and active, everything drawn in panels
/// below <see cref="sharpFromPanelDepth"/> is blurred; panels from that depth on (popups) stay sharp.
/// </summary>
public sealed class CameraBlur : Component
{
    private static readonly List<CameraBlur> s_active = new(2);

    /// <summary>Blend of the blurred image, 0 (none) to 1 (full).</summary>
    public float interpolation = 1f;
    public int downsample = 1;
    public int iterations = 1;
    /// <summary>Panels at or above this depth are drawn after the blur.</summary>
    public int sharpFromPanelDepth = int.MaxValue;

    public bool enabled
    {
        get => Enabled;
        set => Enabled = value;
    }

    /// <summary>The blur in force: the last enabled, active instance, or null.</summary>
    public static CameraBlur? active => s_active.Count > 0 ? s_active[^1] : null;

    protected override void OnEnable() => s_active.Add(this);

    protected override void OnDisable() => s_active.Remove(this);

    protected override void OnDestroy() => s_active.Remove(this);
}
