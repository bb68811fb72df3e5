using Tapclear.App;
using Tapclear.Core;

namespace Tapclear.Desktop;

public static class Program
{
    public static void Main(string[] args)
    {
        Debug.RouteEngineLog();
        using var game = new DesktopGame(StartScene.Build, showStartCard: true);
        game.Run();
    }
}
