using System.Diagnostics;
using System.Numerics;
using FourSides.Engine;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlGl = Raylib_cs.Rlgl;

namespace FourSides.Desktop;

public sealed class DesktopHostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "FourSides";
    /// <summary>Open the audio device (silent when none opens).</summary>
    public bool Audio { get; init; } = true;
    /// <summary>
    /// Ask for 4x multisampling. FOURSIDES_MSAA=1 asks for it and FOURSIDES_MSAA=0 does not; by default it is asked
    /// for unless only a CPU rasteriser can be expected (<see cref="GlInfo.SoftwareExpected"/>), where it costs a
    /// good part of the frame.
    /// </summary>
    public bool Antialias { get; init; } = RunSettings.Current.Msaa ?? !GlInfo.SoftwareExpected();
    /// <summary>
    /// Keep multisampling when the window turns out to draw on a CPU rasteriser all the same; off unless
    /// FOURSIDES_MSAA=1.
    /// </summary>
    public bool AntialiasOnSoftware { get; init; } = RunSettings.Current.Msaa == true;
    /// <summary>
    /// Draw frames as fast as they come, without vertical sync or frame limiter (for measuring); on with
    /// FOURSIDES_UNCAPPED=1.
    /// </summary>
    public bool Uncapped { get; init; } = RunSettings.Current.Uncapped;
    /// <summary>
    /// Advance the world by 1/60 s a frame whatever the clock says, so that a run of N frames shows the same
    /// frames however fast they are drawn (for comparing two ways of drawing); on with FOURSIDES_FIXED_STEP=1.
    /// </summary>
    public bool FixedStep { get; init; } = RunSettings.Current.FixedStep;
    /// <summary>How meshes are drawn: batched unless FOURSIDES_RENDER=naive.</summary>
    public MeshDrawing Drawing { get; init; } = Renderer.DrawingFromEnvironment();
    /// <summary>
    /// Let the GPU finish drawing a frame while the world's next step runs, and show the frame when that step
    /// has its picture ready to draw (see <see cref="DesktopHost.Step"/>); on unless FOURSIDES_PIPELINE=0.
    /// </summary>
    public bool Pipelined { get; init; } = RunSettings.Current.Pipelined;
    /// <summary>Frames at the start left out of the allocation figures of <see cref="DesktopHost.Stats"/>.</summary>
    public int AllocationWarmupFrames { get; init; } = 120;
    /// <summary>Called once the window is open, before the renderer and the audio are made (tests make it fail there).</summary>
    internal Action? AfterWindowOpened { get; init; }
}

/// <summary>The window could not be opened.</summary>
public sealed class DesktopHostException : Exception
{
    public DesktopHostException(string message) : base(message) { }
}

/// <summary>
/// Runs a world in a raylib window: real-time frames under a frame limiter at the world's target frame rate
/// (60 when none is set, with vertical sync), mouse, touch and keyboard input, drawing and audio. Closing the
/// window quits the application; losing and regaining focus pauses and resumes it.
/// </summary>
public sealed unsafe class DesktopHost : IHost, IDisposable
{
    private readonly Renderer _renderer;
    private readonly RaylibAudio? _audio;
    private readonly DesktopInput _input = new();
    private readonly Action<World> _render;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastFrameStart = -1;
    private readonly WindowPresence _presence = new();
    private bool _disposed;
    private readonly bool _fixedStep;
    private readonly Action<World> _renderPipelined;
    // A drawn frame handed to the GPU and not shown yet (pipelined frames only).
    private bool _framePending;
    // Time spent this step waiting for the last frame to be finished and shown.
    private double _stepSwapMs;

    private DesktopHost(World world, DesktopHostOptions options)
    {
        World = world;
        var log = world.Services.Log;
        // raylib does not stop when its window fails to open: it crashes in its first GL call. Ask first.
        if (DisplayProbe.Problem() is { } problem) throw new DesktopHostException(problem);
        RL.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Uncapped = options.Uncapped;
        _fixedStep = options.FixedStep;
        Stats = new FrameStats { AllocationWarmupFrames = options.AllocationWarmupFrames };
        var flags = Rl.ConfigFlags.ResizableWindow;
        if (!Uncapped) flags |= Rl.ConfigFlags.VSyncHint;
        if (options.Antialias) flags |= Rl.ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
            throw new DesktopHostException($"the window could not be opened; {DisplayProbe.Advice}");
        // From here on the window is open: whatever fails before the host is made closes it again, so a failed
        // host leaves no window (and no audio device) behind.
        Renderer? renderer = null;
        RaylibAudio? audio = null;
        try
        {
            RL.SetExitKey(Rl.KeyboardKey.Null); // Escape belongs to the game
            // Frames are paced here rather than in raylib's EndDrawing, so the time spent in the swap can be told apart.
            RL.SetTargetFPS(0);
            RL.SetWindowMinSize(320, 180);
            FitToContentScale(options, log);
            if (world.Services.Preferences.GetInt(FullscreenPref, 0) == 1) SetFullscreen(true);
            GpuName = GlInfo.Renderer() ?? "unknown";
            Multisampling = options.Antialias;
            if (Multisampling && !options.AntialiasOnSoftware && GlInfo.IsSoftware(GpuName) && GlInfo.DisableMultisample())
            {
                Multisampling = false;
                log.Info($"Drawing on {GpuName}, a CPU rasteriser: multisampling off (FOURSIDES_MSAA=0 saves more, FOURSIDES_MSAA=1 keeps it).");
            }
            else if (!options.Antialias && GlInfo.IsSoftware(GpuName))
            {
                log.Info($"Drawing on {GpuName}, a CPU rasteriser, without multisampling (FOURSIDES_MSAA=1 turns it on).");
            }
            options.AfterWindowOpened?.Invoke();
            _renderer = renderer = new Renderer(log, options.Drawing);
            _render = _renderer.Render;
            _renderPipelined = RenderPipelined;
            Pipelined = options.Pipelined;
            if (options.Audio)
            {
                _audio = audio = new RaylibAudio(log);
                world.Services.Audio = _audio;
            }
        }
        catch
        {
            audio?.Dispose();
            renderer?.Dispose();
            RL.CloseWindow();
            throw;
        }
        UpdateScreenSize();
    }

    /// <summary>Opens the window; throws <see cref="DesktopHostException"/> when it cannot.</summary>
    public static DesktopHost Open(World world, DesktopHostOptions? options = null) => new(world, options ?? new DesktopHostOptions());

    public World World { get; }
    /// <summary>The OpenGL renderer the window draws with ("unknown" when it cannot be read).</summary>
    public string GpuName { get; }
    /// <summary>Whether frames are drawn with multisampling.</summary>
    public bool Multisampling { get; }
    public FrameStats Stats { get; }
    /// <summary>Whether frames are drawn without vertical sync or limiter.</summary>
    public bool Uncapped { get; }
    public Renderer Renderer => _renderer;
    /// <summary>Whether frames are pipelined (<see cref="DesktopHostOptions.Pipelined"/>).</summary>
    public bool Pipelined { get; }
    /// <summary>True once the user closed the window.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>
    /// Runs one frame: input, the world's step with drawing, then the buffer swap and, unless uncapped, the wait
    /// until the frame's time at the world's target frame rate is up.
    /// Pipelined (the default), the frame's draw commands are handed to the GPU as soon as they are drawn, and
    /// the swap that shows the frame waits for the next step's drawing: on a CPU rasteriser the rasteriser's threads
    /// then finish one frame while the main thread runs the game's next step, instead of taking turns. Input is
    /// still read at the start of every step, so a touch reaches the game as soon as before; a frame is shown
    /// one step's update later.
    /// </summary>
    public void Step()
    {
        double start = _clock.Elapsed.TotalSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        float dt = _lastFrameStart < 0 || _fixedStep ? 1f / 60f : (float)(start - _lastFrameStart);
        if (_lastFrameStart >= 0)
            Stats.Add(new FrameSample((start - _lastFrameStart) * 1000.0, _lastWorkMs, allocated - _lastAllocated, _lastGpuWaitMs, _lastDrawCalls, _lastTriangles));
        _lastFrameStart = start;
        _lastAllocated = allocated;
        long draws = GlApi.DrawCalls, triangles = GlApi.TrianglesDrawn;

        int target = World.Time.TargetFrameRate > 0 ? World.Time.TargetFrameRate : 60;
        // Pipelined frames do not end with raylib's end of drawing, which reads the window's events after the
        // swap: they are read here, once a frame, just before the game takes them.
        if (Pipelined) RL.PollInputEvents();
        UpdateScreenSize();
        UpdateFocus();
        _input.Feed(World);
        if (_input.FullscreenAsked) ToggleFullscreen();
        _audio?.Update();

        double swapped;
        if (Pipelined)
        {
            _stepSwapMs = 0;
            World.Step(dt, _renderPipelined);
            swapped = _clock.Elapsed.TotalSeconds;
            _lastGpuWaitMs = _stepSwapMs;
            _lastWorkMs = (swapped - start) * 1000.0 - _stepSwapMs;
        }
        else
        {
            RL.BeginDrawing();
            World.Step(dt, _render);
            double workEnd = _clock.Elapsed.TotalSeconds;
            _lastWorkMs = (workEnd - start) * 1000.0;
            // The last batch, the swap (where a CPU rasteriser finishes the frame, and vertical sync waits) and the
            // window's events.
            RL.EndDrawing();
            swapped = _clock.Elapsed.TotalSeconds;
            _lastGpuWaitMs = (swapped - workEnd) * 1000.0;
        }
        _lastDrawCalls = (int)(GlApi.DrawCalls - draws);
        _lastTriangles = GlApi.TrianglesDrawn - triangles;
        if (!Uncapped)
        {
            double left = start + 1.0 / target - swapped;
            if (left > 0) RL.WaitTime(left);
        }
    }

    /// <summary>The pipelined step's drawing: show the last frame, then draw this one and hand it to the GPU.</summary>
    private void RenderPipelined(World world)
    {
        ShowPendingFrame();
        RL.BeginDrawing();
        _renderer.Render(world);
        RlGl.DrawRenderBatchActive();
        GlApi.Flush();
        _framePending = true;
    }

    /// <summary>Shows the frame handed to the GPU last (the swap waits until it is finished).</summary>
    private void ShowPendingFrame()
    {
        if (!_framePending) return;
        _framePending = false;
        double t = _clock.Elapsed.TotalSeconds;
        RL.SwapScreenBuffer();
        _stepSwapMs += (_clock.Elapsed.TotalSeconds - t) * 1000.0;
    }

    private double _lastWorkMs, _lastGpuWaitMs;
    private long _lastAllocated, _lastTriangles;
    private int _lastDrawCalls;

    public int RunUntil(Func<World, bool> stop)
    {
        int frames = 0;
        var cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        int statsStart = Stats.Count;
        while (true)
        {
            if (RL.WindowShouldClose())
            {
                CloseRequested = true;
                World.ApplicationQuit();
                break;
            }
            if (World.QuitRequested || stop(World)) break;
            Step();
            frames++;
        }
        ShowPendingFrame();
        // Every thread of the process (a CPU rasteriser draws on its own threads) over the recorded frames.
        int recorded = Stats.Count - statsStart;
        if (recorded > 0) Stats.CpuMsPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds / recorded;
        return frames;
    }

    private void UpdateScreenSize()
    {
        World.ScreenSize = new Vector2(Math.Max(1, RL.GetScreenWidth()), Math.Max(1, RL.GetScreenHeight()));
    }

    private void UpdateFocus()
    {
        // Minimised, or the focus lost: the game pauses (and its pause layer holds it after a restore).
        if (_presence.Update(RL.IsWindowFocused(), RL.IsWindowMinimized())) World.ApplicationPause(_presence.Away);
    }

    /// <summary>The preference that keeps the window borderless at the monitor's size (1) or windowed (0).</summary>
    public const string FullscreenPref = "fullscreen";

    /// <summary>Whether the window covers its monitor, borderless.</summary>
    public bool Fullscreen { get; private set; }

    /// <summary>F11 and Alt+Enter: borderless at the monitor's size, or back to the window; saved for the next start.</summary>
    public void ToggleFullscreen()
    {
        SetFullscreen(!Fullscreen);
        World.Services.Preferences.SetInt(FullscreenPref, Fullscreen ? 1 : 0);
    }

    private void SetFullscreen(bool on)
    {
        if (on == Fullscreen) return;
        RL.ToggleBorderlessWindowed();
        Fullscreen = RL.IsWindowState(Rl.ConfigFlags.BorderlessWindowMode);
        UpdateScreenSize();
        int monitor = RL.GetCurrentMonitor();
        World.Services.Log.Info(Fullscreen
            ? $"Window: fullscreen at the monitor's {RL.GetMonitorWidth(monitor)}x{RL.GetMonitorHeight(monitor)} (F11 or Alt+Enter goes back)."
            : "Window: windowed.");
    }

    /// <summary>On a monitor with a content scale above 1 the window opens that much larger (within the monitor).</summary>
    private static void FitToContentScale(DesktopHostOptions options, ILog log)
    {
        var scale = RL.GetWindowScaleDPI();
        int monitor = RL.GetCurrentMonitor();
        var (w, h) = WindowLayout.Scaled((options.Width, options.Height), scale, (RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor)));
        if (w == RL.GetScreenWidth() && h == RL.GetScreenHeight()) return;
        RL.SetWindowSize(w, h);
        log.Info($"Window: content scale {scale.X:0.##}, {options.Width}x{options.Height} opens as {w}x{h}.");
    }

    /// <summary>
    /// Draws the world's current state once more and writes it as a PNG. The pixels are read from the back
    /// buffer before it is swapped, so they are the frame as drawn.
    /// </summary>
    public void SaveScreenshot(string path)
    {
        ShowPendingFrame();
        UpdateScreenSize();
        RL.BeginDrawing();
        _renderer.Render(World);
        RlGl.DrawRenderBatchActive();
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        byte* data = RlGl.ReadScreenPixels(w, h);
        RL.EndDrawing();
        if (data == null) throw new IOException("Could not read the frame buffer.");
        try
        {
            // raylib hands rows top to bottom; engine images are bottom-up.
            var px = new Color32[w * h];
            for (int y = 0; y < h; y++)
            {
                byte* row = data + (long)y * w * 4;
                int dst = (h - 1 - y) * w;
                for (int x = 0; x < w; x++) px[dst + x] = new Color32(row[x * 4], row[x * 4 + 1], row[x * 4 + 2], 255);
            }
            SafeFile.WriteAllBytes(path, Png.Encode(w, h, px));
        }
        finally { RL.MemFree(data); }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        ShowPendingFrame();
        _renderer.Dispose();
        _audio?.Dispose();
        _input.Dispose();
        RL.CloseWindow();
    }
}
