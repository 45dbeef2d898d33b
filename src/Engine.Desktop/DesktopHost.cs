using System.Diagnostics;
using System.Numerics;
using Engine.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>
/// Runs the world in a resizable window in real time at Application.targetFrameRate: reads mouse and keys
/// into the engine's input, runs a frame (which draws through the renderer), and shows it. Closing the window,
/// Application.Quit and a quit signal (SIGTERM, SIGINT, SIGHUP) end the loop the same way.
/// In screenshot mode it runs a set number of frames, writes the window to a PNG and ends.
/// </summary>
public sealed class DesktopHost : EngineHost
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly DesktopOptions options;
    private readonly PlatformServices previousServices;
    private readonly IAudioBackend previousAudio;
    private RaylibAudioBackend audio;
    private RaylibRenderer renderer;
    private GameFont font;
    private DesktopPlatformServices services;
    private bool windowOpen;
    private bool mouseDown;
    private int appliedFps = -1;

    /// <summary>Opens the window and the sound device (silent when there is none).</summary>
    public DesktopHost(DesktopOptions options = null)
    {
        this.options = options ?? new DesktopOptions();
        previousServices = PlatformServices.Current;
        previousAudio = AudioListener.Backend;

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (this.options.ScreenshotMode) flags = 0;
        RL.SetConfigFlags(flags);
        RL.InitWindow(this.options.Width, this.options.Height, this.options.Title);
        windowOpen = RL.IsWindowReady();
        if (!windowOpen) return;
        // Escape belongs to the game (back/close), not to raylib's quit.
        RL.SetExitKey(KeyboardKey.Null);

        font = GameFont.Load(this.options.FontPath ?? DefaultFontPath);
        services = new DesktopPlatformServices(() => clock.Elapsed.TotalSeconds);
        PlatformServices.Current = services;
        renderer = new RaylibRenderer(font) { ShakeOffset = services.ShakeOffset };
        Renderer = renderer;

        // Screenshot runs (tests, CI) have nothing to hear; they skip the device and its probing.
        audio = this.options.ScreenshotMode ? null : RaylibAudioBackend.TryOpen();
        AudioListener.Backend = (IAudioBackend)audio ?? new SilentAudioBackend();
        AudioListener.Backend.SetMasterVolume(AudioListener.volume);
    }

    public static string DefaultFontPath => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "GameFont.ttf");

    public bool WindowOpen => windowOpen;

    protected override double RealNow => clock.Elapsed.TotalSeconds;

    /// <summary>Runs frames until the window is closed or the game quits. Returns the process exit code.</summary>
    public int Run()
    {
        if (!windowOpen)
        {
            Console.Error.WriteLine("FarmGame: no window could be opened (is there a display? try xvfb-run).");
            return 2;
        }
        // a quit signal ends the game as closing the window does; the settings are written when the host goes
        using var signals = new QuitSignals(World, TimeSpan.FromSeconds(5));
        var last = clock.Elapsed.TotalSeconds;
        var frame = 0;
        while (true)
        {
            if (!options.ScreenshotMode && RL.WindowShouldClose()) break;
            if (Application.QuitRequested) break;
            ApplyFrameRate();

            var now = clock.Elapsed.TotalSeconds;
            // A stall (window dragged, debugger) must not fast-forward the game by seconds.
            var dt = (float)Math.Clamp(now - last, 0.0, 0.25);
            if (options.ScreenshotMode) dt = 1f / Math.Max(1, Application.targetFrameRate);
            last = now;

            Guard(ReadInput);
            RL.BeginDrawing();
            RunFrame(dt);
            frame++;
            if (options.ScreenshotMode && frame >= options.Frames)
            {
                var ok = Guard(() => WriteScreenshot(options.ScreenshotPath));
                RL.EndDrawing();
                return ok ? 0 : 1;
            }
            RL.EndDrawing();
        }
        return 0;
    }

    private void ApplyFrameRate()
    {
        var fps = Application.targetFrameRate;
        if (fps == appliedFps) return;
        appliedFps = fps;
        RL.SetTargetFPS(fps > 0 ? fps : 60);
    }

    private void ReadInput()
    {
        var fit = new CanvasFit(RL.GetScreenWidth(), RL.GetScreenHeight());
        Input.MovePointer(fit.ToCanvas(RL.GetMousePosition()));
        var down = RL.IsMouseButtonDown(MouseButton.Left);
        if (down && !mouseDown) Input.PressButton(0);
        if (!down && mouseDown) Input.ReleaseButton(0);
        mouseDown = down;
        var wheel = RL.GetMouseWheelMove();
        if (wheel != 0) Input.Scroll(wheel);
        foreach (var (key, code) in KeyMap.Keys)
        {
            if (RL.IsKeyPressed(key)) Input.PressKey(code);
            if (RL.IsKeyReleased(key)) Input.ReleaseKey(code);
        }
    }

    /// <summary>Writes what has been drawn this frame (before it is shown) as a PNG.</summary>
    private void WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, full)) throw new IOException($"Could not write {full}");
        }
        finally
        {
            RL.UnloadImage(image);
        }
        Console.WriteLine($"FarmGame: screenshot written to {full}");
    }

    private static bool Guard(Action a)
    {
        try { a(); return true; }
        catch (Exception e) { Debug.LogException(e); return false; }
    }

    public override void Dispose()
    {
        base.Dispose();
        if (PlatformServices.Current == services) PlatformServices.Current = previousServices;
        if (AudioListener.Backend == audio || AudioListener.Backend is SilentAudioBackend) AudioListener.Backend = previousAudio;
        audio?.Dispose();
        audio = null;
        renderer?.Dispose();
        font?.Dispose();
        if (windowOpen) RL.CloseWindow();
        windowOpen = false;
    }
}
