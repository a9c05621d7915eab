using System.Text;
using Rockfall.Game.Flow;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Scenes;

namespace Rockfall.Desktop.Replay;

/// <summary>
/// A 64-bit fingerprint of a run's state: every body's position and velocity, score, coins and gems, and the whole
/// preference store. Two runs that agree on it at the same frame are the same run as far as anyone could tell.
/// </summary>
public static class StateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(Host host)
    {
        var h = Offset;
        h = Mix(h, host.Time.FrameCount);
        var shared = host.Shared<UIControllerShared>();
        h = Mix(h, BitConverter.SingleToUInt32Bits(shared.score));
        h = Mix(h, shared.coins);
        h = Mix(h, shared.gems);
        var scene = host.Scene;
        if (scene != null)
        {
            // The scene's object list is in creation order, the same in every run of the same input.
            var objects = scene.Objects;
            for (var i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
                var body = o.Get<Body>();
                if (body == null) continue;
                h = Mix(h, o.Name);
                h = Mix(h, o.Position);
                h = Mix(h, body.Velocity);
            }
        }
        return Mix(h, host.Prefs.Snapshot());
    }

    public static string Text(ulong hash) => hash.ToString("x16");

    private static ulong Mix(ulong h, long value)
    {
        for (var i = 0; i < 8; i++)
        {
            h = (h ^ (byte)(value >> (8 * i))) * Prime;
        }
        return h;
    }

    private static ulong Mix(ulong h, System.Numerics.Vector3 v)
    {
        h = Mix(h, BitConverter.SingleToUInt32Bits(v.X));
        h = Mix(h, BitConverter.SingleToUInt32Bits(v.Y));
        return Mix(h, BitConverter.SingleToUInt32Bits(v.Z));
    }

    private static ulong Mix(ulong h, string s)
    {
        foreach (var b in Encoding.UTF8.GetBytes(s)) h = (h ^ b) * Prime;
        return (h ^ 0xff) * Prime;
    }
}
