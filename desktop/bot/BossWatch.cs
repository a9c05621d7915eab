using System.Numerics;
using Rockfall.Platform;

namespace Rockfall.Desktop;

/// <summary>
/// What the bot makes of the bosses it sees: each object tagged "Boss" as a box of its visible size, moving as it
/// has lately moved. A boss held high is a target to stand under. A boss that comes alone and lifts off the height
/// it hovers at is winding up a smash: it will come down where it is, so its column closes shortly before the smash
/// can reach the ground, stays closed while it falls and lies there, and opens again once it flies back up. How long
/// a boss takes from the first sign of its lift to the ground is learnt from the smashes seen, per kind of boss, so
/// the cannon can keep shooting it through most of the lift. Only what is on screen is read: places, sizes and how
/// they change from frame to frame.
/// </summary>
public sealed class BossWatch
{
    // Frames of history a track keeps: enough to smooth out a boss's jitter when reading its speed.
    private const int History = 12;
    // How long a boss must have hovered for its height to count as its resting height.
    private const float RestWindow = 1.5f;
    // A lift this far above the resting height is a smash winding up (the hover's jitter stays well inside it).
    private const float WindUp = 0.35f;
    // A drop this far below the highest point of the lift is the smash coming down.
    private const float FallSign = 0.3f;
    // Below this height its box reaches down where the cannon is.
    private const float CannonReach = 2f;
    // Below this its box is low over the field (a swarm member's dive).
    private const float LowLine = 4.5f;
    // Until a smash has been seen, the time from the first sign of the lift to the ground is taken as this (the
    // quickest a smash could be), so the first one is left early.
    private const float FirstGuess = 0.55f;
    // The column closes this long before the smash is due down: a plan or two, and the cannon's run out of it.
    private const float Lead = 0.3f;
    // The column is never closed sooner than this from now while the boss is still up, so a run out of it scores
    // better than standing under it.
    private const float RunOut = 0.12f;
    // The extra room kept from a smasher's column: its jitter, and the cannon's own run as it stops.
    private const float ColumnMargin = 0.25f;

    // How far a swarm diver low over the field may yet sweep left along the bottom of its loop, and sway right with
    // its formation, beyond where it is now.
    private const float DiverSweep = 3.5f;
    private const float DiverSway = 1.2f;

    private enum Phase { Hover, Rising, Falling, Down }

    private sealed class Track
    {
        public readonly Vector3[] Seen = new Vector3[History];
        public readonly float[] At = new float[History];
        public int Count;
        public int Next;
        public string Kind = "";
        public float RestY = float.PositiveInfinity;
        public float RestSince;
        public float LastSeen;
        public Phase Phase;
        /// <summary>It has smashed before: a lift straight after its return is read without waiting for a rest.</summary>
        public bool Smasher;
        public float RiseSeen;
        public float TopY;
        public float ColumnX;
    }

    /// <summary>One boss as the look-ahead sees it.</summary>
    private struct Threat
    {
        public Vector2 Place;
        public Vector2 Velocity;
        public Vector2 Half;
        public bool Column;
        /// <summary>Look-ahead time from which the column is closed.</summary>
        public float ClosedFrom;
        public float ColumnX;
        public bool Target;
        /// <summary>A swarm member out of its place on a dive: it loops down from the right and sweeps left across the bottom.</summary>
        public bool Diving;
    }

    private readonly Dictionary<SceneObject, Track> tracks = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> gone = new();
    // Learnt per kind of boss (its name): seconds from the first sign of a lift to its box reaching the cannon.
    private readonly Dictionary<string, float> smashTime = new();
    private Threat[] threats = new Threat[16];
    private int count;
    private Scene? scene;
    private float clock;

    /// <summary>How many bosses are in view now.</summary>
    public int Count => count;

    /// <summary>
    /// The learnt time from the first sign of a smash to its landing for the kind of boss named, or null before one
    /// has been seen.
    /// </summary>
    public float? SmashTime(string kind) => smashTime.TryGetValue(kind, out var t) ? t : null;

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
        // must not read as a smash winding up.
        var bosses = now.Tagged("Boss");
        var alone = bosses.Count == 1;
        foreach (var o in bosses)
        {
            if (!tracks.TryGetValue(o, out var track))
            {
                track = new Track { Kind = o.Name };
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
            var bottom = p.Y - half.Y;
            if (alone) Smash(track, p, v, bottom, dt);
            else track.Phase = Phase.Hover;

            if (count == threats.Length) Array.Resize(ref threats, threats.Length * 2);
            ref var t = ref threats[count++];
            t.Place = new Vector2(p.X, p.Y);
            t.Velocity = new Vector2(v.X, v.Y);
            t.Half = new Vector2(half.X, half.Y);
            t.Column = track.Phase != Phase.Hover;
            t.ColumnX = track.ColumnX;
            t.ClosedFrom = track.Phase switch
            {
                Phase.Rising => MathF.Max(RunOut, track.RiseSeen + Due(track) - Lead - clock),
                _ => 0f,
            };
            // Shot at while it hovers or lifts; not while it falls, lies on the ground or dives low.
            t.Target = track.Phase is Phase.Hover or Phase.Rising && bottom > LowLine && v.Y > -2f;
            t.Diving = !alone && (bottom < LowLine + 2f || v.Y < -3f);
        }

        // Forget what left the scene.
        gone.Clear();
        foreach (var pair in tracks)
            if (pair.Value.LastSeen < clock) gone.Add(pair.Key);
        foreach (var o in gone) tracks.Remove(o);
    }

    // The smash cycle of a lone boss as it shows: hover, lift, fall, on the ground, and the flight back up.
    private void Smash(Track track, Vector3 p, Vector3 v, float bottom, float dt)
    {
        switch (track.Phase)
        {
            case Phase.Hover:
                // The height it keeps while it hovers still.
                if (MathF.Abs(v.Y) < 1.5f && bottom > LowLine)
                {
                    if (!float.IsFinite(track.RestY) || p.Y < track.RestY) track.RestY = p.Y;
                    if (p.Y < track.RestY + WindUp) track.RestSince += dt;
                }
                if ((track.RestSince > RestWindow || track.Smasher) && float.IsFinite(track.RestY) && p.Y > track.RestY + WindUp &&
                    v.Y > -1f && v.Y < 6f)
                {
                    track.Phase = Phase.Rising;
                    track.RiseSeen = clock;
                    track.TopY = p.Y;
                    track.ColumnX = p.X;
                }
                break;
            case Phase.Rising:
                track.TopY = MathF.Max(track.TopY, p.Y);
                if (p.Y < track.TopY - FallSign) track.Phase = Phase.Falling;
                break;
            case Phase.Falling:
                if (bottom < CannonReach)
                {
                    // Learn how long this kind takes from the first sign of its lift to reaching the cannon.
                    var took = clock - track.RiseSeen;
                    smashTime[track.Kind] = smashTime.TryGetValue(track.Kind, out var was) ? MathF.Min(was, took) : took;
                    track.Smasher = true;
                    track.Phase = Phase.Down;
                }
                break;
            case Phase.Down:
                // On its way back up and clear of the cannon: it cannot smash again before it has lifted once more.
                if (v.Y > 3f && bottom > CannonReach + 0.5f) track.Phase = Phase.Hover;
                break;
        }
    }

    private float Due(Track track) => smashTime.TryGetValue(track.Kind, out var t) ? t : FirstGuess;

    /// <summary>True when a boss is where the cannon would be at time <paramref name="t"/> (cannon centred on <paramref name="cx"/>).</summary>
    public bool Hits(float t, float cx, float cannonHalfWidth, float cannonTop, float margin)
    {
        for (var i = 0; i < count; i++)
        {
            ref var b = ref threats[i];
            var reachX = b.Half.X + cannonHalfWidth + margin;
            if (b.Column)
            {
                // It comes down where it lifted off: its column is out of bounds from shortly before the smash can
                // land until it flies back up.
                if (t >= b.ClosedFrom && MathF.Abs(b.ColumnX - cx) < reachX + ColumnMargin) return true;
                continue;
            }
            var x = b.Place.X + b.Velocity.X * t;
            var y = b.Place.Y + b.Velocity.Y * t;
            // Nothing sinks through the ground.
            y = MathF.Max(y, b.Half.Y);
            if (y - b.Half.Y >= cannonTop + margin) continue;
            var dx = cx - x;
            // A diver's loop comes down from the right and sweeps left across the bottom while it sways with the
            // formation: clear of it on its left by the sweep, on its right by the sway.
            if (b.Diving) reachX += dx < 0f ? DiverSweep : DiverSway;
            if (MathF.Abs(dx) < reachX) return true;
        }
        return false;
    }

    /// <summary>
    /// True when a bullet leaving <paramref name="x"/> (from the cannon's muzzle height <paramref name="from"/>) at
    /// look-ahead time <paramref name="fired"/> and flying up at <paramref name="speed"/> would strike a boss in view.
    /// </summary>
    public bool ShotHits(float fired, float x, float from, float speed)
    {
        for (var i = 0; i < count; i++)
        {
            ref var b = ref threats[i];
            if (!b.Target) continue;
            var bottom = b.Place.Y - b.Half.Y;
            var arrive = fired + MathF.Max(0f, bottom - from) / MathF.Max(speed, 0.01f);
            // A lifting smasher stays where it lifted off; anything else goes on as it moves.
            var bx = b.Column ? b.ColumnX : b.Place.X + b.Velocity.X * arrive;
            if (MathF.Abs(bx - x) < b.Half.X * 0.9f) return true;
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
            if (!b.Target || b.Column) continue;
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
