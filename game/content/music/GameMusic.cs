using Rockfall.Platform;

namespace Rockfall.Game.Content;

/// <summary>
/// The game's music, rendered once per process on a background thread: the start tune first, then the game tracks.
/// The clips exist at once with their full lengths (so loop counting is right from the first frame) and stay silent
/// until their music is ready; a finished clip is copied in whole, so no one ever hears half a render.
/// </summary>
public static class GameMusic
{
    private static readonly object Gate = new();
    private static Library? library;
    private static bool neverHeard;

    /// <summary>
    /// Says that nothing this process mixes will ever be heard or recorded (a headless run that writes no sound): the
    /// music then keeps its clips, silent and at their full lengths, and is not rendered. Said before anything asks
    /// for the music; once the render has begun it goes on.
    /// </summary>
    public static void NeverHeard()
    {
        lock (Gate) neverHeard = true;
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

    /// <summary>True once every clip holds its music (at once in a process that is never heard).</summary>
    public static bool Ready => Get().Done.IsSet;

    /// <summary>What went wrong when the music could not be made (it then stays silent), or null.</summary>
    public static string? Failure => Get().Failure;

    /// <summary>
    /// Waits for a render that has begun to finish, at most <paramref name="timeout"/>; true when it has, or when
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
        [ThemeSong.Compose(), RockHop.Compose(), PebbleStorm.Compose(), LandslideRally.Compose()];

    /// <summary>Composes and renders every song into new clips on the calling thread, as the background render does.</summary>
    public static AudioClip[] RenderAll()
    {
        var songs = Compose();
        var clips = SilentClips(songs);
        RenderInto(songs, clips);
        return clips;
    }

    private static AudioClip[] SilentClips(Song[] songs)
    {
        var clips = new AudioClip[songs.Length];
        for (var i = 0; i < songs.Length; i++) clips[i] = new AudioClip(songs[i].Name, new float[songs[i].Frames]);
        return clips;
    }

    /// <summary>Renders each song in a working buffer shared by all, then copies it into its clip in one go.</summary>
    private static void RenderInto(Song[] songs, AudioClip[] clips)
    {
        var longest = 0;
        foreach (var s in songs) longest = Math.Max(longest, s.Frames);
        var mix = new float[longest];
        var send = new float[longest];
        for (var i = 0; i < songs.Length; i++)
        {
            songs[i].RenderInto(mix, send);
            Array.Copy(mix, clips[i].Samples, songs[i].Frames);
            Thread.MemoryBarrier();
        }
    }

    private static Library Get()
    {
        lock (Gate) return library ??= Library.Start(render: !neverHeard);
    }

    private sealed class Library
    {
        public AudioClip[] Clips = [];
        public readonly ManualResetEventSlim Done = new(false);
        public volatile string? Failure;

        public static Library Start(bool render)
        {
            var lib = new Library();
            Song[] songs;
            try
            {
                songs = Compose();
            }
            catch (Exception e)
            {
                // Music written wrongly is caught by the tests; a player would only get silence, said once.
                lib.Failure = e.Message;
                lib.Clips = [new AudioClip("silence", [])];
                lib.Done.Set();
                return lib;
            }

            lib.Clips = SilentClips(songs);
            if (!render)
            {
                lib.Done.Set();
                return lib;
            }

            // Below normal priority: on one core the frames come first, and the music has seconds before it is heard.
            var worker = new Thread(() => lib.Render(songs)) { IsBackground = true, Name = "music render", Priority = ThreadPriority.BelowNormal };
            worker.Start();
            return lib;
        }

        private void Render(Song[] songs)
        {
            try
            {
                RenderInto(songs, Clips);
            }
            catch (Exception e)
            {
                Failure = e.Message;
            }
            finally
            {
                Done.Set();
            }
        }
    }
}
