using Raylib_cs;
using Rockfall.Desktop.Audio;
using Rockfall.Desktop.Cli;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Scenes;

namespace Rockfall.Desktop.Window;

public static partial class WindowRunner
{
    private static partial int RunWindow(Options options, Task<Session> building)
    {
        // Held until the window has closed, so that the X server never finds itself without a client in between.
        using var display = DisplayCheck.Hold();
        var screenshot = options.Screenshot != null ? Path.GetFullPath(options.Screenshot) : null;

        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow;
        if (Multisampling.Wanted()) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        // raylib keeps the working folder of this moment as the place for files it writes by itself (its own F12
        // screenshot): let that be the data folder rather than wherever the game was launched from.
        var launchFolder = Directory.GetCurrentDirectory();
        // The game's session, built meanwhile, makes the same folder and reports it if it cannot.
        try { Directory.SetCurrentDirectory(Directory.CreateDirectory(options.ResolveDataDir()).FullName); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try { Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "Rockfall"); }
        finally { Directory.SetCurrentDirectory(launchFolder); }
        if (!Raylib.IsWindowReady())
            throw new NoDisplayException("the window or its OpenGL 3.3 context could not be made; use --headless");
        var exit = 0;
        WindowMemory? memory = null;
        Task<AudioDevice>? audioOpening = null;
        AudioDevice? audio = null;
        try
        {
            // The game, built on a worker while the window opened.
            var session = building.GetAwaiter().GetResult();
            var host = session.Host;
            // The sound device opens on a worker while the first frames are drawn; the game plays silent until then.
            audioOpening = AudioDevice.OpenInBackground();
            // The mix is heard as it is made: music the background render has not readied is silence, never a wait.
            host.Mixer.RealTime = true;
            // A second copy on the same data folder saves nothing: its title says so, where the player will see it.
            if (session.ReadOnly) Raylib.SetWindowTitle("Rockfall (another copy is running: progress here is not saved)");
            // The remembered size is known once the game's settings are read: the window takes it before its first frame.
            memory = new WindowMemory(host, options);
            if (memory.Width != options.WindowWidth || memory.Height != options.WindowHeight) Raylib.SetWindowSize(memory.Width, memory.Height);
            // Escape is not a way out: a stray press would end the run. The window's close button is.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(WindowMemory.MinWidth, WindowMemory.MinHeight);
            WindowIcon.Set();
            memory.Restore(options.WindowWidth, options.WindowHeight);
            using var recorder = options.AudioOut != null ? new WavRecorder(options.AudioOut, host) : null;
            Fonts.Load(host.Log.Warn);
            using var renderer = new SceneRenderer(host);
            var input = new WindowInput(feedPointer: options.Script == null && !options.Autoplay);
            var frameRate = -1;
            var shotPending = false;
            var builtInShots = 0;
            var contentMade = false;
            Task<Host?>? warmed = null;
            Host? rehearsed = null;
            Scene? titleScene = null;
            var rehearsedPasses = 0;
            var stats = new FrameStats();
            // The demo plays only for a player: never over a script, the bot or a replay.
            using var attract = new AttractMode(options.Script == null && !options.Autoplay && session.Replay == null ? options.AttractSeconds : 0f, host.Log);

            while (!Raylib.WindowShouldClose())
            {
                if (host.Time.TargetFrameRate != frameRate) Raylib.SetTargetFPS(frameRate = host.Time.TargetFrameRate);
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                memory.Track();
                // A replay brings its own input and focus; the window's devices only watch.
                var replaying = session.Replay != null;
                if (!replaying) host.Focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();

                if (audio == null && audioOpening.IsCompleted) audio = audioOpening.GetAwaiter().GetResult().Attach(host);
                stats.BeginUpdate();
                var devices = input.Poll();
                var (anyInput, held) = attract.Read(devices);
                var playerInput = attract.Update(host, anyInput, held, Raylib.GetFrameTime(), Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
                if (!replaying && playerInput) input.Apply(host.Input, devices);
                var sceneBefore = host.Scene;
                session.Frame(Raylib.GetFrameTime());
                recorder?.Capture(host);
                stats.EndUpdate();
                // A frame that has just loaded another scene is not shown: the new scene's objects are created by the
                // next frame's step, its heaviest, so the last picture (the title's curtain) stays up until the new
                // scene can be shown whole, rather than a half-made scene standing still while the rest is made.
                if (host.Scene != sceneBefore && sceneBefore != null && !session.Done)
                {
                    stats.EndDraw(drawCalls: 0, meshCalls: 0);
                    // Nothing is shown this frame: the old scene's garbage and the new one's building are collected now,
                    // the old generation too, so that what a level left behind never piles up across levels.
                    QuietCollector.Collect(everything: true);
                    continue;
                }

                var width = Math.Max(1, Raylib.GetRenderWidth());
                var height = Math.Max(1, Raylib.GetRenderHeight());
                Raylib.BeginDrawing();
                Gfx.BeginFrame();
                TextCache.BeginFrame(width, height);
                SceneRenderer.BeginFrame(width, height);
                // The level played unseen is drawn under the title card, one shader variant a frame, then drawn over;
                // once the title has gone it is let go undrawn.
                if (rehearsed != null && host.Scene != titleScene) rehearsed = null;
                if (rehearsed != null)
                {
                    var passStarted = System.Diagnostics.Stopwatch.GetTimestamp();
                    renderer.Rehearse(rehearsed, width, height, host.Time.FrameCount, rehearsedPasses);
                    Warmup.Note("driver", System.Diagnostics.Stopwatch.GetElapsedTime(passStarted).TotalMilliseconds);
                    if (++rehearsedPasses == SceneRenderer.Variants) rehearsed = null;
                }
                // While the demo runs it is what the window shows; the player's game goes on unseen beneath.
                var shownHost = attract.Demo ?? host;
                renderer.Draw(shownHost, width, height);
                UiPainter.Draw(shownHost, renderer);
                attract.DrawBanner(width, height);
                Rlgl.DrawRenderBatchActive();

                if (shotPending)
                {
                    shotPending = false;
                    var path = Screenshots.NewPath(session.DataDir, host.Clock.Now);
                    if (Screenshots.Save(path)) host.Log.Info("Screenshot saved: " + path);
                    else host.Log.Warn("could not save the screenshot " + path);
                }
                var done = session.Done;
                if (done && screenshot != null && !Screenshots.Save(screenshot))
                {
                    session.Errors.WriteLine($"rockfall: cannot write the screenshot {screenshot}");
                    exit = 1;
                }

                stats.EndDraw(Gfx.Calls, Gfx.Meshes);
                Raylib.EndDrawing();
                // The first picture is up: the first level's sounds and meshes are made now, on a worker, while the
                // title card shows, rather than in the frame that opens the level, and the warm-up's stages follow.
                // Started here rather than at launch, where they slowed the first picture. A run that ends here needs
                // none of it.
                if (!contentMade && !done)
                {
                    contentMade = true;
                    titleScene = host.Scene;
                    warmed = Warmup.AfterFirstPicture(Rockfall.Game.Content.GameContent.MakeAll);
                }
                // Once that is done, what it left is collected, between frames.
                if (warmed is { IsCompleted: true })
                {
                    // A task that has completed: reading its result never blocks the frame.
#pragma warning disable RS0030
                    if (warmed.IsCompletedSuccessfully) rehearsed = warmed.Result;
#pragma warning restore RS0030
                    warmed = null;
                    QuietCollector.Collect(everything: true);
                }
                // raylib has just taken its own F12 screenshot, read after the buffers were swapped (not reliable):
                // drop it from the data folder and save a proper one of the next frame.
                if (Raylib.IsKeyPressed(KeyboardKey.F12))
                {
                    var builtIn = Path.Combine(session.DataDir, $"screenshot{builtInShots++:000}.png");
                    try { File.Delete(builtIn); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                    shotPending = true;
                }
                if (done) break;
            }
            if (options.Verbose)
            {
                session.Errors.WriteLine(stats.Summary());
                session.Errors.WriteLine(Warmup.Summary());
                session.Errors.WriteLine(QuietCollector.Summary());
                session.Errors.WriteLine($"text pictures: {TextCache.Rendered} made, {TextCache.Count} texts known");
                if (audio?.Live == true)
                    session.Errors.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                        $"sound: {audio.MeanWriteMs:F4} ms a frame on the game's thread; {audio.Callbacks} device requests, {audio.PaddedFrames} frames padded, {audio.DroppedFrames} dropped"));
            }
        }
        finally
        {
            // A device still opening when the game ends is closed once it is open.
            (audio ?? Opened(audioOpening))?.Dispose();
            memory?.Save();
            Fonts.Unload();
            Raylib.CloseWindow();
        }
        return exit;
    }

    private static AudioDevice? Opened(Task<AudioDevice>? opening)
    {
        if (opening == null) return null;
        try { return opening.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is not OutOfMemoryException) { return null; }
    }
}
