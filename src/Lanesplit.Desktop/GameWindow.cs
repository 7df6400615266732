using Lanesplit.Platform;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>
/// The open window and everything drawn in it. Each frame: the game runs the fixed steps it owes, the scene is walked
/// once, sounds follow their sources, the 3D copies in view are worked out (before the last frame is swapped, so a
/// software driver fills that one meanwhile), the picture is drawn into the letterboxed area of the window with the
/// host's own marks on top, and the frame goes to the presenter; a screenshot draws the same picture into a render
/// texture of the area's size and saves that.
/// </summary>
internal sealed unsafe class GameWindow : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private readonly Engine engine;
    private readonly Log log;
    private readonly SceneWalk walk = new();
    private readonly FontSet fonts;
    private readonly WorldRenderer world;
    private readonly UiRenderer ui;
    private readonly HostOverlay overlay;
    private readonly AdOverlay ads;
    private readonly AudioHost audio;
    private readonly TextPainter text;
    private readonly FramePresenter presenter = new();
    private ReplayHud? replay;
    private RenderTexture2D target;
    private bool focused = true;
    private bool sceneDropped;
    private bool uncapped;
    private int frameRate = -1;
    private int stepsSinceDraw;

    /// <summary>The game in a window already opened by <see cref="OpenWindow"/>.</summary>
    public GameWindow(GameSession session, string? audioOut)
    {
        engine = session.Engine;
        log = session.Log;
        ApplyFrameRate();
        fonts = new FontSet(log);
        world = new WorldRenderer(engine);
        if (!world.ShaderIsValid) log.Warn("the world shader did not compile; drawing without light or fog");
        text = new TextPainter(fonts, engine);
        ui = new UiRenderer(text, world.Textures);
        ads = new AdOverlay(text);
        overlay = new HostOverlay(text, engine);
        audio = new AudioHost(log, audioOut, true);
        Area = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        engine.Screen = new ScreenSize(Area.Width, Area.Height);
        Pointer = new ButtonPointer(engine, log);
        engine.SceneUnloaded += _ => sceneDropped = true;
    }

    /// <summary>The operating system's window, before the game is in it (it needs no engine yet).</summary>
    public static void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Lanesplit");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window cannot be opened");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(DefaultWidth / 4, DefaultHeight / 4);
    }

    /// <summary>Where the game is drawn in the window, in pixels.</summary>
    public Letterbox Area { get; private set; }

    public ButtonPointer Pointer { get; }

    public HostOverlay Overlay => overlay;

    public static bool CloseRequested => Raylib.WindowShouldClose();

    public int MeshCount => walk.Meshes.Count;

    public int DrawnMeshCount => world.Drawn;

    public int TextureCount => world.Textures.Count;

    public int LabelCount
    {
        get
        {
            var count = 0;
            var items = walk.Ui.AsSpan();
            for (var i = 0; i < items.Length; i++) count += items[i].Label is null ? 0 : 1;
            return count;
        }
    }

    /// <summary>Extra work each drawn frame takes, to play the window as a busy machine would run it.</summary>
    public TimeSpan FrameDelay { get; set; }

    /// <summary>Runs one fixed step of the game, then draws it.</summary>
    public void Step() => Advance(1);

    /// <summary>Runs <paramref name="steps"/> fixed steps of the game (none is fine), then draws what the last one left.</summary>
    public void Advance(int steps)
    {
        FitArea();
        for (var i = 0; i < steps; i++) RunStep();
        CollectDroppedScene();
        Draw();
    }

    /// <summary>One fixed step of the game without drawing; the next draw plays its sound.</summary>
    public void RunStep()
    {
        engine.Loop.Frame(WindowHost.FixedStep);
        stepsSinceDraw++;
    }

    /// <summary>
    /// A ride allocates nothing, so without this the scenes a player leaves pile up until a collection comes minutes
    /// later; collected in the frame that swaps the next scene in, the heap stays as small as one scene. The
    /// collection also hands the heap's free space back, and the GL driver's freed memory with it.
    /// </summary>
    private void CollectDroppedScene()
    {
        if (!sceneDropped) return;
        sceneDropped = false;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Release();
    }

    /// <summary>Window focus has no event: it is polled each frame and changes are reported to the game.</summary>
    public void PollFocus()
    {
        var now = Raylib.IsWindowFocused();
        if (now == focused) return;
        focused = now;
        engine.App.ReportFocus(now);
    }

    public void Draw()
    {
        FitArea();
        walk.Collect(engine);
        audio.Update(walk.Audio, engine.Audio, stepsSinceDraw);
        stepsSinceDraw = 0;
        ApplyFrameRate();
        world.Prepare(walk, engine.MainCamera, Area.Width, Area.Height);
        presenter.PresentPending();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        BeginArea();
        DrawPicture(Area.Width, Area.Height);
        EndArea();
        overlay.Draw(Area);
        presenter.Submit();
        if (FrameDelay > TimeSpan.Zero) Thread.Sleep(FrameDelay);
    }

    /// <summary>Swaps the last drawn frame if it still waits: before anything is drawn straight into the window.</summary>
    public void Present() => presenter.PresentPending();

    /// <summary>The game's picture into the current target, the area's size in pixels.</summary>
    private void DrawPicture(int width, int height)
    {
        BeginOpaqueBlending();
        var camera = engine.MainCamera;
        var view = world.Draw(walk, camera, width, height);
        if (view is { } v && camera is not null) ui.DrawWorldTexts(walk, v, camera);
        ui.Draw(walk, width, height, engine.Focus);
        ads.Draw(engine.AdsIfStarted, engine.Screen, height);
        replay?.Draw(width, height);
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// The picture goes straight into the window's back buffer, clipped to the letterbox area: a render texture and
    /// its blit cost a full-screen copy a frame under software GL, so only screenshots draw into one.
    /// </summary>
    private void BeginArea()
    {
        Rlgl.DrawRenderBatchActive();
        var y = Raylib.GetRenderHeight() - Area.Y - Area.Height;
        Rlgl.Viewport(Area.X, y, Area.Width, Area.Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(Area.X, y, Area.Width, Area.Height);
        Ortho(Area.Width, Area.Height);
    }

    private static void EndArea()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Ortho(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static void Ortho(int width, int height)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>
    /// Ordinary alpha blending for colour, but coverage for alpha: see-through shapes must not leave holes in the
    /// picture's own alpha, or the letterbox bars and a screenshot's background would show through them.
    /// </summary>
    private static void BeginOpaqueBlending()
    {
        const int SrcAlpha = 0x0302;
        const int OneMinusSrcAlpha = 0x0303;
        const int One = 1;
        const int Add = 0x8006;
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, Add, Add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Saves the last drawn picture as a PNG at an absolute path; false (with a log line) when it cannot.</summary>
    public bool SaveScreenshot(string file)
    {
        var path = Path.GetFullPath(file);
        FitTarget();
        Raylib.BeginTextureMode(target);
        DrawPicture(target.Texture.Width, target.Texture.Height);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        if (image.Data is null || image.Width <= 0 || image.Height <= 0)
        {
            log.Error("screenshot: the picture could not be read back");
            return false;
        }
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            Raylib.ImageFlipVertical(&image);
            if (Raylib.ExportImage(image, path)) return true;
            log.Error("screenshot: cannot write " + path);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("screenshot: cannot write " + path + ": " + e.Message);
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Keeps the 9:16 area in step with the window's size.</summary>
    private void FitArea()
    {
        Area = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        engine.Screen = new ScreenSize(Area.Width, Area.Height);
    }

    /// <summary>The render texture a screenshot is drawn into, the area's size.</summary>
    private void FitTarget()
    {
        if (target.Id != 0 && target.Texture.Width == Area.Width && target.Texture.Height == Area.Height) return;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(Area.Width, Area.Height);
    }

    private void ApplyFrameRate()
    {
        var wanted = uncapped ? 0 : engine.App.TargetFrameRate;
        if (wanted == frameRate) return;
        frameRate = wanted;
        presenter.FrameRate = Math.Max(0, wanted);
        Raylib.SetTargetFPS(presenter.FrameRate);
    }

    /// <summary>From now on the picture carries the replay's mark.</summary>
    public ReplayHud ShowReplay(ReplayPlayback playback)
    {
        overlay.ShowHint = false;
        return replay = new ReplayHud(text, playback);
    }

    /// <summary>Benchmarks measure the work of a frame, not the wait for the next one.</summary>
    public void Uncap()
    {
        uncapped = true;
        ApplyFrameRate();
    }

    public void Dispose()
    {
        Present();
        audio.Dispose();
        world.Dispose();
        ui.Dispose();
        fonts.Dispose();
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
    }
}
