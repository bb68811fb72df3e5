using Tapclear.Engine;

namespace Tapclear.Tests.Assets;

public class PaintedAtlasTests
{
    [Fact]
    public void ContactSheetOfEverySprite()
    {
        Atlas atlas = GameAtlases.CreateBuilder().Build("Sheet");
        string path = Path.Combine(AppContext.BaseDirectory, "sprites.png");
        ContactSheet.Write(atlas, path);
        Assert.True(File.Exists(path));
        string? zoom = Environment.GetEnvironmentVariable("TAPCLEAR_SHEET_ZOOM");
        if (!string.IsNullOrEmpty(zoom))
            ContactSheet.Write(atlas, Path.Combine(AppContext.BaseDirectory, "sprites-zoom.png"), 3f, n => n.Contains(zoom, StringComparison.Ordinal), 6);
    }
}
