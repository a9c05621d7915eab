using Rockfall.Platform.Audio;

namespace Rockfall.Game.Content.Music;

/// <summary>
/// The game's music: the start tune first, then the game tracks, each a streamed clip of its song. The clips exist at
/// once with their full lengths (so loop counting is right from the first frame); a background thread measures each
/// song's level, then keeps a few seconds of every song that plays rendered ahead of where it is heard.
/// </summary>
public static class GameMusic
{
    private static readonly object Gate = new();
    private static Library? library;
    private static bool neverHeard;
    private static bool wherePlayed;

    /// <summary>
    /// Says that nothing this process mixes will ever be heard or recorded (a headless run that writes no sound): the
    /// music then keeps its clips, silent to nobody, and starts no thread. Said before anything asks for the music.
    /// </summary>
    public static void NeverHeard()
    {
        lock (Gate) neverHeard = true;
    }

    /// <summary>
    /// Says that this process's mix is recorded rather than heard as it is made (a headless run that writes its sound):
    /// each song is then measured when it is first played, on the thread that plays it, and no worker renders ahead.
    /// Said before anything asks for the music.
    /// </summary>
    public static void MadeWherePlayed()
    {
        lock (Gate) wherePlayed = true;
    }

    /// <summary>The start-screen tune.</summary>
    public static AudioClip StartTune => Get().Clips[0];

    /// <summary>The game tracks, a new array each call (the scene owns its copy).</summary>
    public static AudioClip?[] Tunes
    {
        get
        {
            var clips = Get().Clips;
            var tunes = new AudioClip?[clips.Length - 1];
            Array.Copy(clips, 1, tunes, 0, tunes.Length);
            return tunes;
        }
    }

    /// <summary>The streams behind the clips, start tune first.</summary>
    public static IReadOnlyList<SongStream> Streams => Get().Streams;

    /// <summary>True once every song's level is measured and its start is ready (at once in a process that is never heard).</summary>
    public static bool Ready => Get().Done.IsSet;

    /// <summary>What went wrong when the music could not be made (it then stays silent), or null.</summary>
    public static string? Failure => Get().Failure;

    /// <summary>
    /// Waits for a render that has begun to be ready, at most <paramref name="timeout"/>; true when it is, or when
    /// nothing has asked for the music yet (a scene without music starts no render).
    /// </summary>
    public static bool WaitUntilReady(TimeSpan timeout)
    {
        Library? started;
        lock (Gate) started = library;
        return started == null || started.Done.Wait(timeout);
    }

    /// <summary>The start tune followed by the game tracks, as written.</summary>
    public static Song[] Compose() =>
        [ThemeSong.Compose(), RockHop.Compose(), PebbleStorm.Compose(), LandslideRally.Compose(), QuarryRun.Compose(), CavernGlow.Compose()];

    /// <summary>Composes and renders every song whole into new stereo clips on the calling thread, for measuring.</summary>
    public static AudioClip[] RenderAll()
    {
        var songs = Compose();
        var clips = new AudioClip[songs.Length];
        for (var i = 0; i < songs.Length; i++) clips[i] = songs[i].Render();
        return clips;
    }

    private static Library Get()
    {
        lock (Gate) return library ??= Library.Start(render: !neverHeard && !wherePlayed);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Made once and kept for the process: its signal of a finished render is never let go.")]
    private sealed class Library
    {
        public AudioClip[] Clips = [];
        public SongStream[] Streams = [];
        public readonly ManualResetEventSlim Done = new(false);
        public volatile string? Failure;

        public static Library Start(bool render)
        {
            var lib = new Library();
            try
            {
                var songs = Compose();
                lib.Streams = Array.ConvertAll(songs, s => new SongStream(s));
                lib.Clips = Array.ConvertAll(lib.Streams, s => new AudioClip(s.Song.Name, s));
            }
            catch (Exception e)
            {
                // Music written wrongly is caught by the tests; a player would only get silence, said once.
                lib.Failure = e.Message;
                lib.Streams = [];
                lib.Clips = [new AudioClip("silence", [])];
                lib.Done.Set();
                return lib;
            }

            if (!render)
            {
                lib.Done.Set();
                return lib;
            }

            // Below normal priority: on one core the frames come first, and the music has seconds before it is heard.
            var worker = new Thread(lib.Render) { IsBackground = true, Name = "music render", Priority = ThreadPriority.BelowNormal };
            worker.Start();
            return lib;
        }

        private void Render()
        {
            try
            {
                foreach (var s in Streams) s.Prepare();
            }
            catch (Exception e)
            {
                Failure = e.Message;
                return;
            }
            finally
            {
                Done.Set();
            }

            // From here on the thread keeps whatever plays rendered ahead; a few milliseconds' rest when all are full.
            while (true)
            {
                var busy = false;
                foreach (var s in Streams) busy |= s.Pump();
                if (!busy) Thread.Sleep(10);
            }
        }
    }
}
