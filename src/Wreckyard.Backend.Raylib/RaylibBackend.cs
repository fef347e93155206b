using Wreckyard.Backend.Raylib.Audio;
using Wreckyard.Backend.Raylib.Input;
using Wreckyard.Backend.Raylib.Rendering;
using Wreckyard.Backend.Raylib.Text;
using Wreckyard.Backend.Raylib.UI;
using Wreckyard.Backend.Raylib.Window;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Hosting;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;
using ConfigFlags = Raylib_cs.ConfigFlags;
using RImage = Raylib_cs.Image;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Wreckyard.Backend.Raylib;

/// <summary>
/// The desktop window: draws the scene and the UI through raylib, reads keyboard, mouse and gamepads, plays
/// sound, and writes screenshots.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    private HostOptions options = new();
    private WindowPlacement placement = new();
    private string dataFolder = "";
    private bool windowOpen;
    private readonly Stopwatch clock = new();
    private bool firstFrame = true;
    private int framesRendered;
    private RImage captured;
    private bool hasCapture;
    private float placementDirtySince = -1f;
    private bool focused = true;
    private int appliedCap = -1;
    private bool appliedVSync;

    internal readonly InputReader Input = new();
    internal readonly RenderFrame Frame = new();
    /// <summary>What drawing may cost here (lowered when no GPU draws the window).</summary>
    internal RenderBudget Budget { get; private set; } = RenderBudget.Full;
    internal SceneRenderer? Renderer { get; private set; }
    internal GpuResources? Gpu { get; private set; }
    internal FontSet? Fonts { get; private set; }
    internal UiPainter? Ui { get; private set; }
    internal readonly FrameStatsOverlay StatsOverlay = new();
    internal RaylibAudio? Audio { get; private set; }
    private EngineScene? engineScene;
    /// <summary>What the cameras draw; the engine's scene unless a benchmark swaps in its own.</summary>
    internal IRenderSource? Source { get; set; }

    public string Name => "raylib";

    public bool CloseRequested => windowOpen && RL.WindowShouldClose();

    public void Start(HostOptions options)
    {
        // raylib crashes, rather than fails, when it finds no display to open a window on: ask first.
        if (DisplayCheck.Problem() is { } noDisplay) throw new BackendStartException(noDisplay);
        this.options = options;
        dataFolder = Application.persistentDataPath;
        placement = WindowPlacement.Load(dataFolder, options.ScreenWidth, options.ScreenHeight);

        bool msaa = System.Environment.GetEnvironmentVariable("WY_NO_MSAA") != "1" && DirectRendering.Possible();
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        appliedVSync = options.VSync;
        Screen.WindowApplies = true;
        RL.SetConfigFlags(flags | (msaa ? ConfigFlags.Msaa4xHint : 0));
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        OpenWindow();
        Budget = RenderBudget.For(RenderBudget.CurrentRenderer());
        if (Budget.Software)
        {
            // Drawn on the CPU, four samples a pixel cost a fifth of the frame. Opening the window again without
            // them is no way out: a virtual screen may reset once its last window closes, and the new one fails.
            // (Most software windows are known before they open and get no samples at all: see DirectRendering.)
            if (msaa) RenderBudget.DisableMultisampling();
            Debug.Log($"No GPU found (the window is drawn by {Budget.Renderer}): multisampling off, shadow map at most {RenderBudget.SoftwareShadowMap}², at most {RenderBudget.SoftwareParticles} particles drawn.");
        }
        Frame.Budget = Budget;
        RL.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        FitToMonitor();
        // Escape is the game's back key, never "close the window".
        RL.SetExitKey(Raylib_cs.KeyboardKey.Null);
        ApplyFrameCap();
        if (placement.Fullscreen) RL.ToggleBorderlessWindowed();
        Screen.fullScreen = placement.Fullscreen;
        UpdateScreenSize();

        Gpu = new GpuResources();
        Renderer = new SceneRenderer();
        engineScene = new EngineScene(Gpu);
        Source = engineScene;
        Fonts = new FontSet();
        TextMetrics.Measurer = Fonts;
        Ui = new UiPainter(Fonts, Gpu);
        Audio = RaylibAudio.TryOpen();
        // A window's run keeps no record of what played: the device plays the engine's mix.
        AudioOutput.Current = AudioOutput.None;
        PlayerLoop.AddSystem(new DeviceSystem(this));
        PlayerLoop.AddSystem(new DrawSystem(this));
        clock.Restart();
    }

    /// <summary>
    /// raylib saves F12 screenshots into the working folder of the moment the window opened, and has no
    /// switch for it; opening the window from the data folder's screenshot folder sends them there.
    /// </summary>
    private void OpenWindow()
    {
        string? previous = null;
        try
        {
            if (!string.IsNullOrEmpty(dataFolder))
            {
                var shots = Path.Combine(dataFolder, "screenshots");
                Directory.CreateDirectory(shots);
                previous = Directory.GetCurrentDirectory();
                Directory.SetCurrentDirectory(shots);
            }
        }
        catch (IOException) { previous = null; }
        catch (UnauthorizedAccessException) { previous = null; }
        try
        {
            RL.InitWindow(placement.Width, placement.Height, "Wreckyard");
        }
        finally
        {
            if (previous is not null) Directory.SetCurrentDirectory(previous);
        }
        windowOpen = RL.IsWindowReady();
        if (!windowOpen) throw new BackendStartException("The window could not be opened (is there a display? set DISPLAY, or run with --headless).");
        SetIcon();
    }

    /// <summary>The game's own icon on the window's title bar and task switcher (the window system copies it).</summary>
    private static unsafe void SetIcon()
    {
        const int size = 64;
        var icon = ProceduralSprites.GameIcon(size).PixelSpan;
        // Our textures run bottom-up, a window icon top-down.
        var rows = new Color32[size * size];
        for (int y = 0; y < size; y++) icon.Slice((size - 1 - y) * size, size).CopyTo(rows.AsSpan(y * size, size));
        fixed (Color32* p = rows)
            RL.SetWindowIcon(new RImage { Data = p, Width = size, Height = size, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 });
    }

    /// <summary>A size remembered from a bigger screen is cut down to this one.</summary>
    private static void FitToMonitor()
    {
        int monitor = RL.GetCurrentMonitor();
        int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if (w <= mw && h <= mh) return;
        RL.SetWindowSize(Math.Min(w, mw), Math.Min(h, mh));
    }

    private void UpdateScreenSize()
    {
        var scale = RL.GetWindowScaleDPI();
        Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight(), 96f * MathF.Max(1f, scale.X));
    }

    public double WaitForNextFrame()
    {
        if (options.FixedFrameSeconds is { } fixedSeconds) return fixedSeconds;
        double seconds = clock.Elapsed.TotalSeconds;
        clock.Restart();
        if (firstFrame) { firstFrame = false; return 1.0 / 60; }
        // A stall (a dragged window, a debugger) must not turn into one giant step.
        return Math.Min(seconds, 0.25);
    }

    /// <summary>
    /// The frame cap: the game's own target frame rate when it set one, else the host's cap; none at all
    /// when the host has no cap (benchmarks run with --no-vsync).
    /// </summary>
    private void ApplyFrameCap()
    {
        var (vsync, cap) = FramePacing.Resolve(options, QualitySettings.vSyncCount, Application.targetFrameRate);
        if (vsync != appliedVSync)
        {
            appliedVSync = vsync;
            if (vsync) RL.SetWindowState(ConfigFlags.VSyncHint);
            else RL.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (cap == appliedCap) return;
        appliedCap = cap;
        RL.SetTargetFPS(cap);
    }

    internal void OnInput()
    {
        ApplyFrameCap();
        if (RL.IsWindowResized()) OnResized();
        // Keys held when the window loses focus would never see their release: let go of them then.
        bool nowFocused = RL.IsWindowFocused();
        if (focused && !nowFocused) Input.ReleaseAll();
        focused = nowFocused;
        Input.Poll(RL.GetScreenHeight());
        if (Input.FullscreenToggleRequested) ToggleFullscreen();
        if (Screen.TakeRequest() is { } wanted) ApplyRequest(wanted.width, wanted.height, wanted.fullScreen);
        if (Input.StatsToggleRequested) StatsOverlay.Toggle();
        if (placementDirtySince >= 0f && Time.realtimeSinceStartup - placementDirtySince > 1f) SavePlacement();
    }

    private void OnResized()
    {
        // The minimum size is only a hint to the window manager; with none (or one that ignores it) the
        // window is put back to the minimum here.
        if (!placement.Fullscreen && WindowPlacement.BelowMinimum(RL.GetScreenWidth(), RL.GetScreenHeight()) is var (minW, minH))
            RL.SetWindowSize(minW, minH);
        UpdateScreenSize();
        if (!placement.Fullscreen)
        {
            placement.Width = RL.GetScreenWidth();
            placement.Height = RL.GetScreenHeight();
            placementDirtySince = Time.realtimeSinceStartup;
        }
    }

    /// <summary>The game's settings asked for a window size or for full screen.</summary>
    private void ApplyRequest(int width, int height, bool full)
    {
        if (full != placement.Fullscreen) ToggleFullscreen();
        if (full) return;
        var (w, h) = WindowPlacement.BelowMinimum(width, height) ?? (width, height);
        RL.SetWindowSize(w, h);
        FitToMonitor();
        OnResized();
        SavePlacement();
    }

    private void ToggleFullscreen()
    {
        // Borderless rather than exclusive: exclusive full screen misdraws on virtual and some real screens.
        RL.ToggleBorderlessWindowed();
        placement.Fullscreen = !placement.Fullscreen;
        Screen.fullScreen = placement.Fullscreen;
        UpdateScreenSize();
        SavePlacement();
    }

    private void SavePlacement()
    {
        placementDirtySince = -1f;
        placement.Clamped().Save(dataFolder);
    }

    internal void OnRender()
    {
        RL.BeginDrawing();
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        Frame.Clear();
        Frame.Time = Time.realtimeSinceStartup;
        Source?.Collect(Frame, w, h);
        if (Frame.Cameras.Count == 0) RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        else Renderer!.Render(Frame, w, h);
        // The painted overlay goes between the HUD's canvases and the ones that cover it (dialogs, ads).
        var ui = UIDrawList.Current;
        Ui!.Draw(ui, h, 0, ui.PaintingIndex);
        Ui.Draw(GUIDrawList.Current, h);
        Ui.Draw(ui, h, ui.PaintingIndex, ui.Count);
        StatsOverlay.Draw();
        Gpu!.EndFrame();
        Audio?.Update();

        framesRendered++;
        if (options.ScreenshotPath is not null && options.Frames > 0 && framesRendered == options.Frames) CaptureNow();
        if (ScreenCapture.TakePending() is { } shot)
        {
            // raylib saves a screenshot of its own on F12; a second file of the same frame is not wanted.
            if (RL.IsKeyPressed(Raylib_cs.KeyboardKey.F12)) Debug.Log("Screenshot saved by F12 into the screenshots folder.");
            else
            {
                CaptureNow();
                SaveScreenshot(shot);
            }
        }
        RL.EndDrawing();
    }

    /// <summary>Reads the finished picture before the buffers swap, so the saved frame is the drawn frame.</summary>
    private void CaptureNow()
    {
        Rlgl.DrawRenderBatchActive();
        if (hasCapture) RL.UnloadImage(captured);
        captured = RL.LoadImageFromScreen();
        hasCapture = RL.IsImageValid(captured);
    }

    public bool SaveScreenshot(string path)
    {
        if (!windowOpen) return false;
        if (!hasCapture) CaptureNow();
        if (!hasCapture) return false;
        var full = Path.GetFullPath(path);
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"The screenshot could not be written: {e.Message}");
            return false;
        }
        bool ok = RL.ExportImage(captured, full);
        RL.UnloadImage(captured);
        hasCapture = false;
        if (ok) Debug.Log($"Screenshot written to {full}");
        else Debug.LogError($"The screenshot could not be written to {full}");
        return ok;
    }

    public void Dispose()
    {
        if (!windowOpen) return;
        if (placementDirtySince >= 0f) SavePlacement();
        if (hasCapture) { RL.UnloadImage(captured); hasCapture = false; }
        if (Audio is not null)
        {
            Audio.Dispose();
            Audio = null;
        }
        if (ReferenceEquals(TextMetrics.Measurer, Fonts)) TextMetrics.Measurer = HeadlessTextMeasurer.Instance;
        Ui?.Dispose();
        Fonts?.Dispose();
        engineScene?.Dispose();
        Renderer?.Dispose();
        Gpu?.Dispose();
        Renderer = null;
        RL.CloseWindow();
        windowOpen = false;
    }

    /// <summary>The backend's first part of each frame: the window's devices, read before the engine applies them.</summary>
    private sealed class DeviceSystem(RaylibBackend backend) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.Devices;
        public void OnInput() => backend.OnInput();
    }

    /// <summary>The backend's last part of each frame: drawing it.</summary>
    private sealed class DrawSystem(RaylibBackend backend) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.Render;
        public void OnRender() => backend.OnRender();
    }
}
