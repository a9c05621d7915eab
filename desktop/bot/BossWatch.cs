using System.Numerics;
using Rockfall.Platform;

namespace Rockfall.Desktop;

/// <summary>
/// What the bot makes of the bosses it sees: each object tagged "Boss" as a box of its visible size, moving as it
/// has lately moved. A boss held high is a target to stand under; a boss that is low, comes down fast or lifts
/// off the height it was hovering at (a smasher winding up) is a danger whose column the cannon leaves.
/// Only what is on screen is read: places, sizes and how they change from frame to frame.
/// </summary>
public sealed class BossWatch
{
    // Frames of history a track keeps: enough to smooth out a boss's jitter when reading its speed.
    private const int History = 12;
    // How long a boss must have hovered for its height to count as its resting height, and how far above that
    // a rise shows a smash is coming.
    private const float RestWindow = 1.5f;
    private const float WindUp = 0.9f;
    // How soon a wound-up smash can land: a quarter of a second leaves the cannon time to run four units clear.
    private const float ColumnFrom = 0.25f;
    // The extra room kept from a smasher's column: its jitter, and the cannon's own run as it stops.
    private const float ColumnMargin = 0.5f;
    // Below this its box reaches down where the cannon is.
    private const float LowLine = 4.5f;

    private sealed class Track
    {
        public readonly Vector3[] Seen = new Vector3[History];
        public readonly float[] At = new float[History];
        public int Count;
        public int Next;
        public float RestY = float.PositiveInfinity;
        public float RestSince;
        public float LastSeen;
        public bool Smashing;
        public bool Landed;
    }

    /// <summary>One boss as the look-ahead sees it.</summary>
    private struct Threat
    {
        public Vector2 Place;
        public Vector2 Velocity;
        public Vector2 Half;
        public bool Column;
        public bool Down;
        public bool Target;
    }

    private readonly Dictionary<SceneObject, Track> tracks = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> gone = new();
    private Threat[] threats = new Threat[16];
    private int count;
    private Scene? scene;
    private float clock;

    /// <summary>How many bosses are in view now.</summary>
    public int Count => count;

    /// <summary>Reads the bosses of this frame; <paramref name="dt"/> is the game time since the last reading.</summary>
    public void Observe(Scene now, float dt)
    {
        if (!ReferenceEquals(now, scene))
        {
            scene = now;
            tracks.Clear();
            clock = 0f;
        }
        clock += dt;
        count = 0;
        // Only a boss that comes alone smashes; a swarm's members dive, and a member climbing back into its place
        // must not read as a smash winding up (its column would stay closed for good).
        var bosses = now.Tagged("Boss");
        var alone = bosses.Count == 1;
        foreach (var o in bosses)
        {
            if (!tracks.TryGetValue(o, out var track))
            {
                track = new Track();
                tracks[o] = track;
            }
            var p = o.Position;
            track.Seen[track.Next] = p;
            track.At[track.Next] = clock;
            track.Next = (track.Next + 1) % History;
            track.Count = Math.Min(track.Count + 1, History);
            track.LastSeen = clock;

            var oldest = track.Count < History ? 0 : track.Next;
            var span = clock - track.At[oldest];
            var v = span > 1e-3f ? (p - track.Seen[oldest]) / span : Vector3.Zero;
            var half = HalfSize(o);

            // The height it keeps while it hovers still; a lift well above it is the wind-up of a smash.
            if (MathF.Abs(v.Y) < 1.5f && p.Y - half.Y > LowLine)
            {
                if (!float.IsFinite(track.RestY) || p.Y < track.RestY) track.RestY = p.Y;
                if (p.Y < track.RestY + 0.5f) track.RestSince += dt;
            }
            // A smash, once wound up, holds its column until the boss has landed and climbed back to its rest.
            if (alone && track.RestSince > RestWindow && p.Y > track.RestY + WindUp) track.Smashing = true;
            if (track.Smashing && p.Y - half.Y < LowLine) track.Landed = true;
            if (track.Smashing && track.Landed && p.Y > track.RestY - 0.5f)
            {
                track.Smashing = false;
                track.Landed = false;
            }
            var windingUp = track.Smashing;

            if (count == threats.Length) Array.Resize(ref threats, threats.Length * 2);
            ref var t = ref threats[count++];
            t.Place = new Vector2(p.X, p.Y);
            t.Velocity = new Vector2(v.X, v.Y);
            t.Half = new Vector2(half.X, half.Y);
            t.Column = windingUp;
            t.Down = windingUp && track.Landed;
            t.Target = !windingUp && p.Y - half.Y > LowLine && v.Y > -2f;
        }

        // Forget what left the scene.
        gone.Clear();
        foreach (var pair in tracks)
            if (pair.Value.LastSeen < clock) gone.Add(pair.Key);
        foreach (var o in gone) tracks.Remove(o);
    }

    /// <summary>True when a boss is where the cannon would be at time <paramref name="t"/> (cannon centred on <paramref name="cx"/>).</summary>
    public bool Hits(float t, float cx, float cannonHalfWidth, float cannonTop, float margin)
    {
        for (var i = 0; i < count; i++)
        {
            ref var b = ref threats[i];
            var reachX = b.Half.X + cannonHalfWidth + margin;
            if (b.Column)
            {
                // It comes down where it is: its column is out of bounds from shortly ahead on, until it has landed
                // and gone back up. Not at once, so a run that leaves the column in time scores better than staying.
                // Once it is down, no time at all: the cannon stays clear by a wider margin.
                if ((b.Down || t >= ColumnFrom) && MathF.Abs(b.Place.X - cx) < reachX + ColumnMargin) return true;
                continue;
            }
            var x = b.Place.X + b.Velocity.X * t;
            var y = b.Place.Y + b.Velocity.Y * t;
            // Nothing sinks through the ground.
            y = MathF.Max(y, b.Half.Y);
            if (MathF.Abs(x - cx) < reachX && y - b.Half.Y < cannonTop + margin) return true;
        }
        return false;
    }

    /// <summary>How much standing at <paramref name="x"/> keeps a boss in the line of fire, about <paramref name="lead"/> s from now.</summary>
    public float Pull(float x, float lead)
    {
        var pull = 0f;
        for (var i = 0; i < count; i++)
        {
            ref var b = ref threats[i];
            if (!b.Target) continue;
            var bx = b.Place.X + b.Velocity.X * lead;
            var dx = MathF.Max(0f, MathF.Abs(bx - x) - b.Half.X * 0.6f);
            pull += 3f / (1f + dx * dx);
        }
        return pull;
    }

    // Half the extents of the boss's collider in world units: the size of what the player sees.
    private static Vector3 HalfSize(SceneObject o)
    {
        var box = o.Get<BoxCollider>();
        var s = o.LossyScale;
        if (box != null) return new Vector3(MathF.Abs(box.Size.X * s.X), MathF.Abs(box.Size.Y * s.Y), MathF.Abs(box.Size.Z * s.Z)) * 0.5f;
        var sphere = o.Get<SphereCollider>();
        if (sphere != null)
        {
            var r = sphere.Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
            return new Vector3(r, r, r);
        }
        return new Vector3(0.8f, 0.8f, 0.8f);
    }
}
