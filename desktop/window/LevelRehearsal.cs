using Rockfall.Bot;
using Rockfall.Game.Scenes;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Hosting;
using Rockfall.Platform.Scenes;

namespace Rockfall.Desktop.Window;

/// <summary>
/// The warm-up's <c>title</c> and <c>level</c> stages (see <see cref="Warmup"/>): plays the title card and the opening
/// seconds of the first level once, unseen and unheard, in a host of its own on a worker, so that in a build compiled
/// as it runs the code of the player's first seconds has been compiled before they need it.
/// </summary>
/// <remarks>
/// Its host keeps everything in memory (no store, no log, no usage events, no window; its mix goes nowhere) and shares
/// nothing with the player's but the process: its clock, random numbers, scenes and physics world are its own; the
/// game's made content (sounds, meshes, music) is shared as it is between any two scenes; and the physics library
/// numbers bodies from one counter for the whole process, numbers whose order, not value, the game depends on. A
/// fault in the rehearsal is dropped with it: it changes nothing the player has.
/// </remarks>
public static class LevelRehearsal
{
    /// <summary>Game seconds of the title played while the window opens: through its first physics steps.</summary>
    public const float TitleSeconds = 0.1f;

    /// <summary>
    /// Game seconds played after the first picture: the rest of the title, its hand-over and the level's first rocks,
    /// bursts, coins and the flier's first two flights, whose code is otherwise first met in play.
    /// </summary>
    public const float LevelSeconds = 50f;

    private const float Frame = 1f / 60f;

    private static Task<Stage?>? begun;

    /// <summary>One rehearsal's host and player.</summary>
    public sealed class Stage
    {
        // The bot buys upgrades as a player does between the first rocks: the shop's code is rehearsed too.
        private readonly Autoplay.Bot bot = new(seed: 1) { Buyer = new ShopBuyer() };

        public Stage()
        {
            Host = HostFactory.Create(new HostOptions { Clock = new VirtualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)) });
            // Its sound is mixed, as the player's is once the device opens (a few frames into the title), and dropped.
            Host.Mixer.Attach(new Unheard());
            GameScenes.Register(Host);
            Host.LoadScene(GameScenes.EntryScene);
        }

        public Host Host { get; }

        /// <summary>Plays <paramref name="seconds"/> of game time, the bot at the controls.</summary>
        public void Play(float seconds)
        {
            var frames = (int)MathF.Round(seconds / Frame);
            for (var i = 0; i < frames; i++)
            {
                bot.Tick(Host);
                Host.Step(Frame);
            }
        }
    }

    private sealed class Unheard : IMixerOutput
    {
        public void Write(ReadOnlySpan<float> frames) { }
    }

    /// <summary>Starts the title's rehearsal on a worker, its cost told to <paramref name="timed"/> as the "title" stage.</summary>
    public static void Begin(Timing? timed = null) =>
        begun ??= Task.Run(() => timed != null ? timed("title", () => Guarded(null, TitleSeconds)) : Guarded(null, TitleSeconds));

    /// <summary>A stage's work run and timed under its name.</summary>
    public delegate Stage? Timing(string stage, Func<Stage?> work);

    /// <summary>
    /// Plays the rest on a worker once the title's part is done and <paramref name="before"/> has run (the content the
    /// level needs, made first so that the rehearsal does not make it a second time); a run that has not begun begins now.
    /// Gives the rehearsal's host, its level under way, to be drawn unseen once; null when the rehearsal failed.
    /// </summary>
    public static Task<Host?> Continue(Action before, Timing? timed = null)
    {
        Begin(timed);
        return begun!.ContinueWith(t =>
        {
            before();
            // The title's task lets go of its stage: the rehearsal's scene is held by the returned host alone.
            var stage = t.Result;
            begun = Task.FromResult<Stage?>(null);
            return (timed != null ? timed("level", () => Guarded(stage, LevelSeconds)) : Guarded(stage, LevelSeconds))?.Host;
        }, TaskScheduler.Default);
    }

    // Plays on (a new stage when there is none); a fault ends the rehearsal and nothing else.
    private static Stage? Guarded(Stage? stage, float seconds)
    {
        try
        {
            stage ??= new Stage();
            stage.Play(seconds);
            return stage;
        }
        catch (Exception e) when (e is not OutOfMemoryException) { return null; }
    }
}
