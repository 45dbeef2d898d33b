using System.Diagnostics;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Debug = Engine.Core.Debug;

namespace Engine.Desktop;

/// <summary>
/// Runs the world in a resizable window in real time at Application.targetFrameRate: reads mouse and keys
/// into the engine's input, runs a frame (which draws through the renderer), and shows it. Closing the window,
/// Application.Quit and a quit signal (SIGTERM, SIGINT, SIGHUP) end the loop the same way.
/// In screenshot mode it runs frames until the screen asked for is up (or a set number of frames), writes the
/// window to a PNG and ends.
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
    private double nextFrame, settleAt;
    private int releaseAtFrame;
    private bool hidden;
    private bool screenUp;
    private readonly List<KeyboardKey> keysPressed = new();
    private static readonly Func<KeyboardKey, bool> isKeyDown = static k => RL.IsKeyDown(k);
    private static readonly Func<KeyboardKey, bool> isKeyReleased = static k => RL.IsKeyReleased(k);

    /// <summary>Sets the host up; the window and the sound device open when it runs.</summary>
    public DesktopHost(DesktopOptions options = null)
    {
        this.options = options ?? new DesktopOptions();
        previousServices = PlatformServices.Current;
        previousAudio = AudioListener.Backend;
        services = new DesktopPlatformServices(() => clock.Elapsed.TotalSeconds);
        PlatformServices.Current = services;
    }

    /// <summary>Raised on the main thread each time a frame has been shown.</summary>
    public static event Action FrameShown;

    /// <summary>Raised on the main thread when the window is minimised or hidden (true) and when it shows again (false).</summary>
    public static event Action<bool> WindowHiddenChanged;

    /// <summary>How often the game runs while its window is minimised or hidden: nothing is drawn, the input is
    /// read and the game's clocks go on, so growth and timers stay right.</summary>
    public const int HiddenFrameRate = 10;

    /// <summary>Seconds after the first shown frame when start-up is taken to be over (the loading bar runs 6 s) and
    /// what it left behind is given back (<see cref="SettledMemory"/>).</summary>
    public const double SettleSeconds = 10;

    public static string DefaultFontPath => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "GameFont.ttf");

    public bool WindowOpen => windowOpen;

    protected override double RealNow => clock.Elapsed.TotalSeconds;

    /// <summary>
    /// Opens the window and runs frames until it is closed or the game quits; returns the process exit code
    /// (<see cref="ExitCodes"/>). Without a display it says so in one line and opens nothing.
    /// The window opens first: while it does, other cores compile the code the scene is built with,
    /// rasterise the font and load the GL driver (<see cref="GlDriverPreload"/>). Then start (loading the first scene) and an undrawn frame run, and the first drawn
    /// frame follows at once.
    /// </summary>
    public int Run(Action start = null)
    {
        // the GL driver loads on a worker while GLFW reads the X input method's tables
        var driver = GlDriverPreload.Start();
        var noDisplay = DisplayCheck.Problem();
        if (noDisplay != null)
        {
            driver?.Dispose();
            Console.Error.WriteLine(DisplayCheck.Message("FarmGame", noDisplay));
            return ExitCodes.NoDisplay;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // rasterising the font needs no window, so it runs on other cores while the window opens
        font = GameFont.Begin(options.FontPath ?? DefaultFontPath);
        // the sound device opens once the first frame is shown; until then what plays is silent
        AudioListener.Backend = new SilentAudioBackend();
        OpenWindow();
        driver?.Dispose();
        if (!windowOpen)
        {
            Console.Error.WriteLine(DisplayCheck.Message("FarmGame", "no window could be opened"));
            return ExitCodes.NoDisplay;
        }
        start?.Invoke();
        RunFrame(options.ScreenshotMode ? 1f / Math.Max(1, Application.targetFrameRate) : 0f);
        font.EnsureReady();
        renderer = new RaylibRenderer(font) { ShakeOffset = services.ShakeOffset };
        Renderer = renderer;
        // a quit signal ends the game as closing the window does; the settings are written when the host goes
        using var signals = new QuitSignals(World, TimeSpan.FromSeconds(5));

        var last = clock.Elapsed.TotalSeconds;
        var frame = 1;
        nextFrame = last;
        while (true)
        {
            if (!options.ScreenshotMode && RL.WindowShouldClose()) break;
            if (Application.QuitRequested) break;

            var now = clock.Elapsed.TotalSeconds;
            if (!options.ScreenshotMode && (RL.IsWindowMinimized() || RL.IsWindowHidden()))
            {
                if (!hidden) SetHidden(true);
                // nothing drawn, no frame shown: the game goes on at a low rate, and between its frames the
                // window's events are still taken at the usual rate, so it draws again as soon as it is shown
                if (now - last >= 1.0 / HiddenFrameRate)
                {
                    var step = (float)Math.Min(now - last, 0.25);
                    last = now;
                    Guard(ReadInput);
                    RunFrame(step, draw: false);
                }
                WaitForNextFrame();
                RL.PollInputEvents();
                continue;
            }
            if (hidden) SetHidden(false);

            // A stall (window dragged, debugger) must not fast-forward the game by seconds.
            var dt = (float)Math.Clamp(now - last, 0.0, 0.25);
            if (options.ScreenshotMode) dt = 1f / Math.Max(1, Application.targetFrameRate);
            last = now;

            Guard(ReadInput);
            RL.BeginDrawing();
            RunFrame(dt);
            frame++;
            if (options.ScreenshotMode && (ScreenUp() || frame >= options.FrameLimit))
            {
                var up = options.ScreenReady == null || ScreenUp();
                var ok = Guard(() => WriteScreenshot(options.ScreenshotPath));
                RL.EndDrawing();
                if (!ok) return ExitCodes.ScreenshotNotWritten;
                if (up) return ExitCodes.Success;
                Console.Error.WriteLine($"FarmGame: the screen asked for was not up after {options.FrameLimit} frames; the picture shows what was there instead (--frames sets the limit)");
                return ExitCodes.ScreenNotUp;
            }
            RL.EndDrawing();
            FrameMeter.Active?.FrameShown(renderer);
            if (FrameShown != null) Guard(FrameShown);
            if (frame == 2) settleAt = clock.Elapsed.TotalSeconds + SettleSeconds;
            if (settleAt > 0 && clock.Elapsed.TotalSeconds >= settleAt) Settle(frame);
            if (releaseAtFrame > 0 && frame >= releaseAtFrame)
            {
                releaseAtFrame = 0;
                Guard(SettledMemory.Release);
            }
            if (frame == 2)
            {
                Guard(font.CompleteUpload);
                if (!options.ScreenshotMode) Guard(OpenSound);
            }
            WaitForNextFrame();
        }
        return 0;
    }

    /// <summary>Whether the screenshot's cue has come (it stays come once it has).</summary>
    private bool ScreenUp()
    {
        if (!screenUp && options.ScreenReady != null) Guard(() => screenUp = options.ScreenReady());
        return screenUp;
    }

    /// <summary>The window; the renderer follows once the font is rasterised.</summary>
    private void OpenWindow()
    {
        // raylib would stop in its event wait while minimised; the game's clocks must go on, so the loop decides
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (options.ScreenshotMode) flags = 0;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        windowOpen = RL.IsWindowReady();
        if (!windowOpen)
        {
            font.Dispose();
            font = null;
            return;
        }
        // Escape belongs to the game (back/close), not to raylib's quit.
        RL.SetExitKey(KeyboardKey.Null);
    }

    /// <summary>
    /// The sound device, or the silent backend kept when there is none. Probing it takes a while and nothing
    /// of the first frame needs it, so it opens after that frame; what started playing before (the music of the
    /// first scene) starts on it then. Screenshot runs (tests, CI) have nothing to hear and skip it.
    /// </summary>
    private void OpenSound()
    {
        audio = RaylibAudioBackend.TryOpen();
        if (audio == null)
        {
            Console.WriteLine("FarmGame: no sound device found; sound is off.");
            return;
        }
        AudioListener.Backend = audio;
        audio.SetMasterVolume(AudioListener.volume);
        foreach (var root in World.Roots())
            foreach (var source in root.GetComponentsInChildren<AudioSource>())
                if (source.isPlaying) audio.Play(source);
    }

    /// <summary>
    /// Start-up is over: the atlas is packed afresh with what the game still draws (the next frame places it, the
    /// one after frees the pages left empty), and then what start-up left is given back.
    /// </summary>
    private void Settle(int frame)
    {
        settleAt = 0;
        Guard(renderer.Repack);
        releaseAtFrame = frame + 2;
    }

    private void SetHidden(bool value)
    {
        hidden = value;
        if (WindowHiddenChanged != null) Guard(() => WindowHiddenChanged(value));
    }

    /// <summary>
    /// Sleeps until the next frame is due at Application.targetFrameRate (60 when unset). Deadlines are kept on
    /// the clock, so a sleep that wakes a little early or late is made up in the next frame; after a frame that
    /// ran long the next starts at once and the count starts again from it. The thread sleeps, it never spins.
    /// </summary>
    private void WaitForNextFrame()
    {
        var fps = Application.targetFrameRate;
        var period = 1.0 / (fps > 0 ? fps : 60);
        var now = clock.Elapsed.TotalSeconds;
        nextFrame += period;
        if (nextFrame <= now)
        {
            nextFrame = now;
            return;
        }
        if (nextFrame > now + period) nextFrame = now + period;
        var ms = Math.Round((nextFrame - now) * 1000);
        if (ms >= 1) Thread.Sleep(TimeSpan.FromMilliseconds(ms));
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
        keysPressed.Clear();
        for (var key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed()) keysPressed.Add((KeyboardKey)key);
        KeyMap.Apply(keysPressed, isKeyDown, isKeyReleased, Input);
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
