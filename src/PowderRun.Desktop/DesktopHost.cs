using System.Diagnostics;
using System.Numerics;
using PowderRun.Desktop.Input;
using PowderRun.Desktop.Launch;
using PowderRun.Desktop.Rendering;
using PowderRun.Engine;
using PowderRun.Engine.Audio;
using PowderRun.Engine.Platform;
using Raylib_cs;

namespace PowderRun.Desktop;

/// <summary>
/// The window and its frame loop: the only place that runs raylib's loop. Each frame polls input, maps the
/// window to the canvas, ticks the game, draws the tree into the canvas picture and shows it letterboxed.
/// </summary>
internal sealed class DesktopHost
{
    /// <summary>With no --quit-after, the screenshot is taken once this many frames have been shown.</summary>
    private const int ScreenshotFrame = 30;

    /// <summary>How long past its time a screenshot may wait for art still being rasterised.</summary>
    private const double ArtWaitSeconds = 10;

    /// <summary>CPU time of a frame, its update and drawing included, up to which art is turned into textures.</summary>
    private const double UploadBudgetMs = 10;

    private const int MinWindowWidth = 180;
    private const int MinWindowHeight = 320;

    /// <summary>How long an opening frame stays up while the game's parts are still coming in.</summary>
    private static readonly TimeSpan OpeningFrameWait = TimeSpan.FromMilliseconds(15);

    /// <summary>How long the window may wait for the first screen's pictures before it shows the game without them.</summary>
    private const double FirstArtWaitSeconds = 3;

    /// <summary>How long the game's picture takes to fade in over the window's opening colour.</summary>
    private const float FadeInSeconds = 0.25f;

    /// <summary>The game time the first frame's update moves on by: one frame at 60 a second.</summary>
    public const float FirstFrameDelta = 1f / 60;

    private static readonly Color Background = new(230, 242, 251, 255);
    // the letterbox bars, and the window's colour before the game fades in: the night of the splash's sky
    private static readonly Color Bars = new(15, 26, 46, 255);

    private readonly StartUp _startUp;
    private readonly PlayOptions _options;
    private readonly ILog _log;
    private readonly DateTime _launched;
    private readonly FrameStats _stats;

    private GameHost _host = null!;
    private IAudioBackend _audio = null!;
    private SpriteTextures? _textures;
    private Letterbox _box;
    private RenderTexture2D _canvas;
    private bool _focused = true;
    private bool _paused;

    public DesktopHost(StartUp startUp, PlayOptions options, ILog log, DateTime launched, FrameStats stats)
    {
        _startUp = startUp;
        _options = options;
        _log = log;
        _launched = launched;
        _stats = stats;
    }

    /// <summary>
    /// Runs until the window closes or --quit-after is up; returns the process exit code. The display
    /// connection <paramref name="heldDisplay"/> is let go once the window has its own.
    /// </summary>
    public int Run(IDisposable? heldDisplay = null)
    {
        _stats.Mark("window opening", SinceLaunch(_launched));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(_options.Width, _options.Height, "PowderRun");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("cannot open a window: is a display available? (on a machine without one, run under xvfb-run)");
            return 1;
        }
        _stats.Mark("window open", SinceLaunch(_launched));
        heldDisplay?.Dispose();
        Raylib.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
        // Esc belongs to the game (pause, back), not to raylib's quit
        Raylib.SetExitKey(KeyboardKey.Null);
        if (_options.Fullscreen)
            Raylib.ToggleBorderlessWindowed();

        _box = new Letterbox(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        RaylibFonts? fonts = null;
        int exitCode = 0;
        try
        {
            // a file of settings that cannot be used stops the game before its first frame
            try
            {
                _startUp.SettingsRead.GetAwaiter().GetResult();
            }
            catch (StartUpFailure e)
            {
                Console.Error.WriteLine(e.Message);
                return 1;
            }
            // the window shows its opening colour at once, as a bare window would, and until the game's parts are
            // in; these frames of one colour are shown as soon as they are done, without the frame rate's pace.
            // The first also has the drawing driver make its code for sprites, a frame's worth of time that no
            // later frame could hold beside its own work.
            Raylib.SetTargetFPS(0);
            ShowOpeningFrame(spriteUnseen: true);
            while (!_startUp.WaitUntilReady(OpeningFrameWait) && !Raylib.WindowShouldClose())
                ShowOpeningFrame();
            if (!_startUp.Ready)
                return 0;
            // taking the parts counts in the frame they are taken in
            long partsTaken = Stopwatch.GetTimestamp();
            _canvas = Raylib.LoadRenderTexture(_box.ViewWidth, _box.ViewHeight);
            (_host, var firstArt) = _startUp.Game.GetAwaiter().GetResult();
            // the game has had its first frame's update already, and holds the audio
            _audio = _host.Services.Audio;
            (_textures, var icon) = _startUp.Art.GetAwaiter().GetResult();
            _textures.Follow(_box.ScaleX);
            fonts = _startUp.Fonts.GetAwaiter().GetResult().Finish();
            _log.Info($"text font: {fonts.Description}");
            _stats.Mark("fonts loaded", SinceLaunch(_launched));
            var renderer = new RaylibRenderer(_textures, fonts);
            // Before the game is shown, the frames keep the opening colour while the first screen's pictures
            // become textures, a share of a frame's budget at a time, each drawn once, unseen, and the drawing
            // driver makes its code for showing the canvas picture. A picture still being rasterised is waited
            // for, up to a point.
            bool made = _textures.MakeAhead(firstArt, UploadBudgetMs - Stopwatch.GetElapsedTime(partsTaken).TotalMilliseconds, UploadBudgetMs);
            ShowOpeningFrame(partsTaken);
            long warmUntil = Stopwatch.GetTimestamp() + (long)(FirstArtWaitSeconds * Stopwatch.Frequency);
            for (int warm = 0; (!made || warm < 1) && Stopwatch.GetTimestamp() < warmUntil && !Raylib.WindowShouldClose(); warm++)
            {
                long frameStart = Stopwatch.GetTimestamp();
                // half the budget: a picture's first drawing, in the same frame, costs about as much again
                if (!made)
                    made = _textures.MakeAhead(firstArt, UploadBudgetMs / 2, UploadBudgetMs / 2);
                Raylib.BeginTextureMode(_canvas);
                renderer.Begin(_box);
                renderer.End();
                Raylib.EndTextureMode();
                ShowOpeningFrame(frameStart, canvasUnseen: true);
            }

            bool shotTaken = false;
            string? screenshot = _options.Screenshot is { } shot ? Path.GetFullPath(shot) : null;
            var scripted = new ScriptedKeys(_options.Presses);
            var garbage = new StartUpGarbage();
            long loopStart = Stopwatch.GetTimestamp();
            long lastFrame = loopStart;
            long gameFrames = 0;
            // the game's picture is drawn unseen until a frame of it leaves no art out, then fades in
            float shown = 0;
            // --quit-after and --press count the time the game has been shown, as its screens see it: a frame
            // that stalls (a slow first frame, a busy machine) moves the game on by a third of a second at
            // most, so a screenshot shows the same moment however slow the machine is
            double running = 0;
            while (!Raylib.WindowShouldClose())
            {
                long frameStart = Stopwatch.GetTimestamp();
                long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                float realDelta = gameFrames == 0 ? FirstFrameDelta : (float)Stopwatch.GetElapsedTime(lastFrame, frameStart).TotalSeconds;
                lastFrame = frameStart;
                if (gameFrames > 0)
                    running += Math.Min(realDelta, GameHost.MaxDelta);
                double wallClock = Stopwatch.GetElapsedTime(loopStart, frameStart).TotalSeconds;
                // with --stats the run goes on past the warm-up frames, so that there is something to measure
                bool lastFrameOfRun = _options.QuitAfterSeconds is { } quitAfter && running >= quitAfter
                    && (!_options.Stats || _stats.Frames > FrameStats.WarmUpFrames);

                // window: fullscreen key (the game never sees it act), size, focus
                RaylibInput.TakeQueuedPresses();
                if (RaylibInput.WasQueued(KeyboardKey.F11))
                    Raylib.ToggleBorderlessWindowed();
                FollowWindowSize();
                FollowFocus();

                // game: input mapped onto the canvas, then one frame (the first frame's ran while the window opened)
                if (gameFrames > 0)
                {
                    RaylibInput.Poll(_host.Input, _box);
                    scripted.Apply(_host.Input, running);
                    _host.Tick(realDelta);
                }
                _audio.Update();
                FollowArtNeeds(frameStart);

                // drawing: the tree into the canvas picture, the picture letterboxed into the window
                Raylib.BeginTextureMode(_canvas);
                Raylib.ClearBackground(Background);
                _textures.BeginFrame();
                renderer.Begin(_box);
                _host.Draw(renderer);
                renderer.End();
                Raylib.EndTextureMode();
                // finished art and the fonts' remaining rows are turned into textures within the frame's budget
                _textures.UploadFinished(UploadBudgetMs - Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds, UploadBudgetMs);
                fonts.Update(UploadBudgetMs - Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
                icon.Update();
                garbage.Update(_textures.AllMade && !fonts.Uploading, FrameStats.BudgetMs - Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
                bool artComplete = _textures.Pending == 0;
                if (artComplete || shown > 0)
                    shown = Math.Min(1, shown + (shown == 0 ? FirstFrameDelta : realDelta) / FadeInSeconds);

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Bars);
                if (shown > 0)
                    ShowCanvas(shown);

                // the frame's CPU time ends here: screenshots and presenting (which waits for the display) are not counted
                _stats.Record(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds,
                    GC.GetAllocatedBytesForCurrentThread() - allocatedBefore, renderer.SpritesDrawn);

                // the screenshot waits for the art still being rasterised and the fade, but not for ever
                bool artReady = (artComplete && shown >= 1) || wallClock >= (_options.QuitAfterSeconds ?? 0) + ArtWaitSeconds;
                bool shotDue = lastFrameOfRun || (_options.QuitAfterSeconds is null && gameFrames >= ScreenshotFrame);
                if (screenshot is not null && !shotTaken && shotDue && artReady)
                {
                    shotTaken = true;
                    if (Screenshot.TrySave(screenshot, out string error))
                        _log.Info($"screenshot saved to {screenshot}");
                    else
                    {
                        Console.Error.WriteLine(error);
                        exitCode = 1;
                    }
                }

                Raylib.EndDrawing();
                // from the game's first frame on, frames keep the display's pace
                if (gameFrames++ == 0)
                    Raylib.SetTargetFPS(60);
                double sinceLaunch = SinceLaunch(_launched);
                Shown(sinceLaunch);
                if (artComplete)
                    _stats.ArtCompleteMs ??= sinceLaunch;
                if (shown >= 1)
                    _stats.FadedInMs ??= sinceLaunch;

                if (lastFrameOfRun && (screenshot is null || shotTaken))
                    break;
            }

            // quitting pauses the game like leaving it would, so it can keep its progress
            if (!_paused)
                _host.SetApplicationPaused(true);
            _host.Services.Settings.Save();
        }
        finally
        {
            // GPU resources go before the window that owns them
            if (_canvas.Id != 0)
                Raylib.UnloadRenderTexture(_canvas);
            fonts?.Dispose();
            _textures?.Dispose();
            // a game that could not start leaves the device the worker opened
            ((_audio ?? (_startUp.Audio.IsCompletedSuccessfully ? _startUp.Audio.Result : null)) as IDisposable)?.Dispose();
            RaylibInput.Close();
            Raylib.CloseWindow();
        }

        if (_options.Stats)
            Console.Out.Write(_stats.Report());
        return exitCode;
    }

    // a race under way draws only its own art: after a second of it the rest leaves memory, a share of the
    // frame's budget at a time, and it comes back from the art cache, the same way, once the race stops or pauses
    private void FollowArtNeeds(long frameStart)
    {
        if (_host.OtherArtMayGo)
        {
            if (++_artAwayFrames >= ReleaseAfterFrames && !_artLetGo)
                _artLetGo = _textures!.ReleaseUnused(ReleaseAfterFrames, UploadBudgetMs / 2 - Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
        }
        else if (_artAwayFrames > 0)
        {
            _artAwayFrames = 0;
            _artLetGo = false;
            _textures!.RestoreReleased();
        }
    }

    private const int ReleaseAfterFrames = 60;
    private bool _artLetGo;
    private int _artAwayFrames;

    /// <summary>
    /// A frame of the window's opening colour while the game's parts are still coming in, with any unseen
    /// drawing asked for; the game fades in over these frames.
    /// </summary>
    private void ShowOpeningFrame(long frameStart = 0, bool canvasUnseen = false, bool spriteUnseen = false)
    {
        if (frameStart == 0)
            frameStart = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Bars);
        if (spriteUnseen)
            DrawUnseenSprite();
        if (canvasUnseen)
            ShowCanvas(0);
        // the frame's CPU time: from its start (the work done for it included) to its presenting
        _stats.Record(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds, 0);
        Raylib.EndDrawing();
        Shown(SinceLaunch(_launched));
    }

    // the canvas picture letterboxed into the window, at an opacity
    private void ShowCanvas(float opacity) =>
        Raylib.DrawTexturePro(_canvas.Texture,
            new Rectangle(0, 0, _canvas.Texture.Width, -_canvas.Texture.Height),
            new Rectangle(_box.OffsetX, _box.OffsetY, _box.ViewWidth, _box.ViewHeight),
            Vector2.Zero, 0, Raylib.Fade(Color.White, opacity));

    /// <summary>
    /// Draws a small picture with smaller levels into one pixel, fully transparent, as sprites are drawn: a
    /// software driver makes its code for a kind of drawing the first time it is asked for it, which takes a
    /// frame's worth of time.
    /// </summary>
    private static void DrawUnseenSprite()
    {
        var image = Raylib.GenImageColor(8, 8, Color.White);
        Raylib.ImageMipmaps(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 8, 8), new Rectangle(0, 0, 1, 1), Vector2.Zero, 0, new Color(0, 0, 0, 0));
        Raylib.EndBlendMode();
        Raylib.UnloadTexture(texture);
    }

    // a frame was presented: the first one lets the work kept for after it begin
    private void Shown(double sinceLaunch)
    {
        if (_stats.FirstFrameMs is not null)
            return;
        _stats.FirstFrameMs = sinceLaunch;
        StartUp.AfterFirstFrame();
    }

    /// <summary>A new size keeps the canvas picture at the window's own resolution, so it is never stretched.</summary>
    private void FollowWindowSize()
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        if (_box.SameSizeAs(width, height))
            return;
        var resized = new Letterbox(width, height);
        if (resized.ViewWidth != _box.ViewWidth || resized.ViewHeight != _box.ViewHeight)
        {
            Raylib.UnloadRenderTexture(_canvas);
            _canvas = Raylib.LoadRenderTexture(resized.ViewWidth, resized.ViewHeight);
        }
        _box = resized;
        _textures!.Follow(_box.ScaleX);
    }

    /// <summary>Leaving the window pauses the game, as going to the background does on a phone.</summary>
    private void FollowFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused == _focused)
            return;
        _focused = focused;
        _paused = !focused;
        _log.Info(_paused ? "window lost focus: game paused" : "window focused: game resumed");
        _host.SetApplicationPaused(_paused);
    }

    public static double SinceLaunch(DateTime launched) => (DateTime.Now - launched).TotalMilliseconds;
}
