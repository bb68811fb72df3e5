using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Engine;

namespace Tapclear.Desktop.Tests;

/// <summary>The shipped content made ready for a bare board on a 1080 x 1920 screen: tables, atlases and board templates.</summary>
internal static class BoardContent
{
    /// <summary>Loads the tables from <paramref name="content"/>; gives the resource root to put back when the picture is taken.</summary>
    public static string Open(string content)
    {
        EngineLoop.ResetAll();
        Engine.UI.UIDrawSystem.EnsureRegistered();
        Engine.UI.Screen.width = 1080;
        Engine.UI.Screen.height = 1920;
        string oldRoot = ResourceStore.Root;
        ResourceStore.Reset();
        ResourceStore.Root = content;
        PreferenceStore.Current = new MemoryPreferenceStore();
        CSVManager.Inst.m_mapTileInfo.Clear();
        CSVManager.Inst.Init();
        GameAtlases.Build(useCache: false);
        BoardTemplates.Register();
        return oldRoot;
    }
}
