using OrbitRally.Desktop.Host;
using OrbitRally.Desktop.Platform;
using OrbitRally.Desktop.Rendering;
using OrbitRally.Desktop.Ui;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Settings;
using Raylib_cs;

namespace OrbitRally.Desktop.Modes;

/// <summary>
/// Draws the host's frames in the window: the 3D view (through the edge filter, or at the render
/// scale), the UI over it, the screenshot asked for on the last frame, and then shows the frame,
/// timing each one as it is shown.
/// </summary>
internal sealed class WindowDrawing : IFrameSink, IDisposable
{
    private readonly SceneRenderer sceneRenderer = new();
    private readonly UiRenderer uiRenderer;
    private readonly EdgeFilter? edgeFilter;
    private readonly ScaledScene scaledScene = new();
    private readonly string? screenshotPath;
    private readonly DebugLog log;

    /// <param name="renderScale">Percent of the window's pixels the 3D view is drawn at, 0 for Auto; null keeps the setting.</param>
    /// <param name="screenshotPath">Where the last frame is saved as a PNG; null saves none.</param>
    public WindowDrawing(GameWindow window, int? renderScale, string? screenshotPath, DebugLog log)
    {
        this.log = log;
        this.screenshotPath = screenshotPath;
        uiRenderer = new UiRenderer(log);
        edgeFilter = window.AntiAliasing == AntiAliasing.EdgeFilter ? new EdgeFilter() : null;
        RenderScale = new RenderScaleChoice(renderScale, window.IsSoftware);
        if (!sceneRenderer.ShaderValid)
        {
            log.Warning("The surface shader did not compile; meshes will not be lit.");
        }

        if (edgeFilter is { IsValid: false })
        {
            log.Warning("The edge filter's shader did not compile; edges stay as they are drawn.");
        }
    }

    public string FontName => uiRenderer.FontName;

    /// <summary>The wall time of each frame shown.</summary>
    public FrameTimes Times { get; private set; } = new();

    public RenderScaleChoice RenderScale { get; }

    /// <summary>True once the last frame's screenshot could not be saved.</summary>
    public bool ScreenshotFailed { get; private set; }

    public bool Closed => Raylib.WindowShouldClose();

    public void Draw(GameRuntime runtime)
    {
        sceneRenderer.Step(runtime);
        Raylib.BeginDrawing();
        if (edgeFilter is { IsValid: true })
        {
            edgeFilter.Begin();
            sceneRenderer.Draw(runtime);
            edgeFilter.End();
        }
        else
        {
            scaledScene.Begin(RenderScale.Scale);
            sceneRenderer.Draw(runtime);
            scaledScene.End();
        }

        uiRenderer.Draw(runtime, runtime.Input.ScreenSize);
    }

    public void Present(bool last)
    {
        if (last && screenshotPath is { } path && !Save(path))
        {
            ScreenshotFailed = true;
        }

        RaylibScreenCapture.EndDrawing();
        Times.Mark();
        RenderScale.FrameShown(Times.LastSeconds * 1000);
    }

    /// <summary>
    /// Draws the first scene's picture once into the back buffer and waits for it, without
    /// showing it: its meshes and textures go to the graphics driver and a software renderer
    /// compiles the shader variants they need now, while the scene loads, instead of inside the
    /// first frame (40–60 ms of it on llvmpipe). The first frame clears the buffer and draws
    /// the picture again, so nothing of this one is ever seen.
    /// </summary>
    public unsafe void RehearseFirstPicture(GameRuntime runtime)
    {
        Raylib.BeginDrawing();
        sceneRenderer.Draw(runtime);
        uiRenderer.Draw(runtime, runtime.Input.ScreenSize);
        Rlgl.DrawRenderBatchActive();

        // Reading a pixel back waits until the driver has drawn everything handed to it.
        Raylib.MemFree(Rlgl.ReadScreenPixels(1, 1));

        // The first frame is timed from here: the rehearsal belongs to the load, as nothing of it is shown.
        Times = new FrameTimes();
    }

    /// <summary>Saves what has been drawn so far this frame (before the buffers swap) as a PNG.</summary>
    public bool Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full);
        try
        {
            if (directory is not null)
            {
                Directory.CreateDirectory(directory);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A pictures folder that cannot be made costs the picture, never the game.
            log.Warning($"The screenshot could not be saved: the folder {directory} cannot be made ({ex.Message}).");
            return false;
        }

        var image = Raylib.LoadImageFromScreen();
        var saved = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (saved)
        {
            log.Log($"Screenshot saved to {full}.");
        }
        else
        {
            log.Warning($"The screenshot could not be saved to {full}.");
        }

        return saved;
    }

    public void Dispose()
    {
        scaledScene.Dispose();
        edgeFilter?.Dispose();
        uiRenderer.Dispose();
        sceneRenderer.Dispose();
    }
}
