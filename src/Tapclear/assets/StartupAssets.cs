namespace Tapclear.Assets;

/// <summary>How far the pictures and sounds being made at start have come, for the loading bar.</summary>
public static class StartupAssets
{
    /// <summary>
    /// Sprites painted and sound effects synthesised over those asked for, 0 to 1; 1 when nothing is being made.
    /// </summary>
    public static float Progress
    {
        get
        {
            (int painted, int paintTotal) = AtlasBuilder.PaintCounts;
            (int made, int soundTotal) = SoundBank.WarmUpCounts;
            int total = paintTotal + soundTotal;
            return total <= 0 ? 1f : Math.Min(1f, (painted + made) / (float)total);
        }
    }

    /// <summary>True once no atlas is being painted and every sound effect asked for is made.</summary>
    public static bool IsDone
    {
        get
        {
            (int made, int soundTotal) = SoundBank.WarmUpCounts;
            return !PaintedAtlas.IsAnyPainting && made >= soundTotal;
        }
    }
}
