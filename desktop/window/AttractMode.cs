using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Rockfall.Desktop.Cli;
using Rockfall.Game.Flow;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Services;
using Rockfall.Platform.Store;
using Color = Raylib_cs.Color;

namespace Rockfall.Desktop.Window;

/// <summary>
/// The window's demo: left alone on the title card or the start screen for a while, the window shows the bot playing
/// a level of a game of its own, on data thrown away afterwards, under a banner; any input ends it and the player's
/// game, which ran on unseen and untouched meanwhile, is back.
/// </summary>
internal sealed class AttractMode : IDisposable
{
    public const string Banner = "DEMO — press any key";

    private readonly float after;
    private readonly Log log;
    private float idle;
    private float shown;
    private Task<Session>? starting;
    private Session? demo;
    private string? dir;
    private Vector2 lastMouse = new(float.NaN);
    private bool swallowing;

    /// <param name="afterSeconds">Idle seconds before the demo starts; 0 never.</param>
    public AttractMode(float afterSeconds, Log log)
    {
        after = afterSeconds;
        this.log = log;
    }

    /// <summary>The demo's game while it is shown, else null.</summary>
    public Host? Demo => demo?.Host;

    /// <summary>The demo's own data folder while it runs.</summary>
    internal string? Folder => dir;

    /// <summary>Builds the demo on the calling thread rather than a worker (tests).</summary>
    internal bool BuildInline { get; init; }

    /// <summary>
    /// Notes this frame's input (<paramref name="any"/>: anything at all; <paramref name="held"/>: a press still down);
    /// starts, steps or ends the demo. False when the player's game must not take this frame's input: while the demo
    /// runs, and until the press that ended it is let go.
    /// </summary>
    public bool Update(Host game, bool any, bool held, float dt, int width, int height)
    {
        if (demo != null || starting != null)
        {
            if (any)
            {
                Stop(byInput: true);
                swallowing = true;
                return false;
            }
            if (starting is { IsCompleted: true }) Started();
            if (demo != null) Step(dt, width, height);
            return false;
        }
        if (swallowing)
        {
            swallowing = held;
            if (swallowing) return false;
        }
        if (any || after <= 0f || !Waiting(game)) idle = 0f;
        else idle += dt;
        if (after > 0f && idle >= after)
        {
            idle = 0f;
            Start();
        }
        return true;
    }

    /// <summary>The window's devices this frame, for <see cref="Update"/>: whether anything was touched, whether a press is held.</summary>
    public (bool Any, bool Held) Read(in DeviceFrame devices) => (AnyInput(devices), Held(devices));

    /// <summary>True on the title card and on a level's start screen, with no advert up.</summary>
    public static bool Waiting(Host game)
    {
        var scene = game.Scene;
        if (scene == null) return false;
        if (scene.Name == Rockfall.Game.Scenes.GameScenes.EntryScene) return true;
        if (scene.Find("AdvertScreen") is { ActiveInHierarchy: true }) return false;
        return scene.Tagged(Tags.UIController).First?.Get<UIController>() is { startScreen: true };
    }

    private void Start()
    {
        // A scratch folder of this run's: one a killed game left behind is removed by the next.
        dir = ScratchFolder.Make("demo");
        var seed = Environment.TickCount & 0xffff;
        var folder = dir;
        // Built on a worker like the game itself, so the window keeps drawing; it is stepped on this thread once made.
        Session Build()
        {
            var options = Options.Parse(["--headless", "--data-dir", folder, "--scene", Rockfall.Game.Scenes.GameScenes.StartScene,
                "--seed", seed.ToString(CultureInfo.InvariantCulture)]);
            var session = new Session(options, window: false, TextWriter.Null);
            // Its saves and events go to a folder thrown away; they are still never written on the drawing thread.
            session.Host.Prefs.WriteInBackground = true;
            session.Host.Services.Stats.WriteInBackground = true;
            session.AttachBot();
            return session;
        }
        starting = BuildInline ? Task.FromResult(Build()) : Task.Run(Build);
        if (starting.IsCompleted) Started();
        shown = 0f;
        log.Info("Demo started after " + after.ToString("G4", CultureInfo.InvariantCulture) + " s without input");
    }

    private void Started()
    {
        var task = starting!;
        starting = null;
        if (task.IsCompletedSuccessfully) demo = task.Result;
        else
        {
            log.Warn("the demo could not start: " + task.Exception?.GetBaseException().Message);
            Forget();
        }
    }

    private void Step(float dt, int width, int height)
    {
        var input = demo!.Host.Input;
        input.SetScreenSize(width, height);
        demo.Frame(dt);
        shown += dt;
    }

    /// <summary>Ends the demo at once and throws its data away.</summary>
    public void Stop(bool byInput)
    {
        if (starting != null)
        {
            // A demo still being made is let go once it is.
            var task = starting;
            starting = null;
            var folder = dir;
            dir = null;
            task.ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully) t.Result.Dispose();
                Delete(folder);
            }, TaskScheduler.Default);
        }
        if (demo != null)
        {
            demo.Dispose();
            demo = null;
            log.Info(byInput ? "Demo ended by input" : "Demo ended with the window");
        }
        Forget();
    }

    private void Forget()
    {
        Delete(dir);
        dir = null;
    }

    private static void Delete(string? folder)
    {
        if (folder != null) ScratchFolder.Remove(folder);
    }

    /// <summary>
    /// Draws the banner over the demo: a dark band low across the ground, where it hides none of the play or the
    /// level's caption, the words large and breathing.
    /// </summary>
    public void DrawBanner(int width, int height)
    {
        if (demo == null) return;
        // As large as the window's height allows, but never wider than most of its width.
        var size = height * 0.045f;
        var text = Fonts.Measure(Banner, size);
        if (text.X > width * 0.86f)
        {
            size *= width * 0.86f / text.X;
            text = Fonts.Measure(Banner, size);
        }
        var band = new Rectangle(0, height * 0.915f - size, width, size * 2f);
        Gfx.DrawRectangleRec(band, new Color(12, 16, 32, 200));
        var glow = 0.8f + 0.2f * MathF.Sin(shown * 3f);
        var fill = new Color((byte)255, (byte)(230 * glow + 25), (byte)(90 * glow), (byte)255);
        Fonts.DrawOutlined(Banner, new Vector2((width - text.X) * 0.5f, band.Y + (band.Height - text.Y) * 0.5f), size, fill,
            new Color(20, 20, 30, 255), MathF.Max(1f, size * 0.06f));
    }

    /// <summary>Any key, button, click, touch, wheel turn, stick push or mouse movement.</summary>
    private bool AnyInput(in DeviceFrame f)
    {
        var moved = !float.IsNaN(lastMouse.X) && Vector2.DistanceSquared(lastMouse, f.Mouse) > 4f;
        lastMouse = f.Mouse;
        if (moved || f.Keys.Length > 0 || f.MouseDown || f.Touches.Length > 0 || Held(f)) return true;
        if (Raylib.GetKeyPressed() != 0 || Raylib.GetMouseWheelMove() != 0f) return true;
        return Raylib.IsMouseButtonPressed(MouseButton.Right) || Raylib.IsMouseButtonPressed(MouseButton.Middle) ||
               Raylib.GetGamepadButtonPressed() != (int)GamepadButton.Unknown;
    }

    /// <summary>A press still held down: the mouse, a finger, a gamepad's button or stick.</summary>
    private static bool Held(in DeviceFrame f)
    {
        if (f.MouseDown || f.Touches.Length > 0) return true;
        foreach (var p in f.Pads)
            if (p.Connected && (p.South || p.Start || p.DpadLeft || p.DpadRight || MathF.Abs(p.StickX) > WindowInput.DeadZone)) return true;
        return false;
    }

    public void Dispose() => Stop(byInput: false);
}
