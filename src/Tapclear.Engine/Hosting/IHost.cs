namespace Tapclear.Engine;

/// <summary>
/// What every host of the engine does (the desktop window, the headless host of tests and tools). When it starts
/// it names the user's data folder (<see cref="Application.DataFolderName"/>). It then steps frames in two
/// phases: <see cref="StepUpdate"/> keeps the screen size current, hands the input gathered since the last update
/// to <see cref="EngineInput"/>, runs <see cref="EngineLoop.RunUpdate"/> and pumps the audio device;
/// <see cref="StepRender"/> runs <see cref="EngineLoop.RunRender"/>, which refills <see cref="EngineLoop.DrawList"/>
/// for the host to draw. A host may step several updates before one render (catching up after a slow frame).
/// </summary>
public interface IHost
{
    /// <summary>The name of the user's data folder under the data home, set at start.</summary>
    string DataFolderName { get; }

    /// <summary>The device screen in pixels the host reports to the UI root (<c>Screen.width</c>).</summary>
    int ScreenWidth { get; }

    /// <summary>The device screen in pixels the host reports to the UI root (<c>Screen.height</c>).</summary>
    int ScreenHeight { get; }

    /// <summary>The update phase of one frame lasting the given real seconds, with the host's input and audio.</summary>
    void StepUpdate(float seconds);

    /// <summary>The render phase: the draw list is refilled from the scene as the last update left it.</summary>
    void StepRender();
}
