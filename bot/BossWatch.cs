using System.Numerics;
using Rockfall.Game.Bosses;
using Rockfall.Game.Flow;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Scenes;
using static Rockfall.Bot.BotTuning;

namespace Rockfall.Bot;

/// <summary>
/// What the bot makes of the bosses it sees: each object tagged "Boss" as a box of its visible size, moving as it
/// has lately moved. A boss held high is a target to stand under. A boss that comes alone and lifts off the height
/// it hovers at is winding up a smash: it will come down where it is, so its column closes shortly before the smash
/// can reach the ground, stays closed while it falls and lies there, and opens again once it flies back up. How long
/// a boss takes from the first sign of its lift to the ground is learnt from the smashes seen, per kind of boss, so
/// the cannon can keep shooting it through most of the lift. Only what is on screen is read (places, sizes and how
/// they change from frame to frame), and the grid swarm's rule of sway and dive, which is the game's own.
/// </summary>
public sealed class BossWatch
{
    // A grid swarm's members sway together, and a diver loops down to the ground line and back in two halves,
    // swinging out by a fraction of the loop's size: the members' own rule.
    private const float SwayRate = bossThree.SwayRate;
    private const float DiveHalf = bossThree.DiveSeconds;
    private const float GroundLine = bossThree.DiveFloor;
    // The paths of the divers are worked out ahead at the planner's steps. The rest of the watch's tuning is BotTuning's.
    private const float PathStep = LookAheadStep;
    private const int PathSteps = LookAheadSteps;

    private enum Phase { Hover, Rising, Falling, Down }

    private sealed class Track
    {
        public readonly Vector3[] Seen = new Vector3[WatchHistory];
        public readonly float[] At = new float[WatchHistory];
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

        // The swarm member's place in the grid and its dive, as read from how it moves.
        /// <summary>Its height while in its place; NaN until seen at rest.</summary>
        public float FormY = float.NaN;
        /// <summary>When its dive began on the watch's clock; NaN when not on a dive.</summary>
        public double DiveFrom = double.NaN;
        public float DiveR;
        // Sightings in its place, faded with age, for the fit of the sway: count, sin, cos, x and their products.
        public double N, S, C, X, SS, SC, CC, XS, XC;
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
        /// <summary>The diver's loop has been read: <see cref="Path"/> holds where it will be at each step ahead.</summary>
        public bool Predicted;
        public Vector2[]? Path;
        /// <summary>Where the rest of its dive comes low over the field, beyond the look-ahead too: from <see cref="LowFrom"/> to <see cref="LowTo"/>.</summary>
        public float LowFrom, LowTo;
    }

    private readonly Dictionary<SceneObject, Track> tracks = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> gone = new();
    // Learnt per kind of boss (its name): seconds from the first sign of a lift to its box reaching the cannon.
    private readonly Dictionary<string, float> smashTime = new();
    private Threat[] threats = new Threat[16];
    private int count;
    private Scene? scene;
    private float clock;
    // The sway's clock in double, so that its phase holds over a long fight.
    private double swayClock;
    // The shared sway of the grid, x = column + p sin(4 t) + q cos(4 t), fitted from the members in their places.
    private double swayP, swayQ;
    private bool swayKnown;
    // The farthest from the middle a member has been seen: divers slide along that line at the sides.
    private float sideLimit;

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
            swayClock = 0;
            swayKnown = false;
            sideLimit = 0f;
        }
        clock += dt;
        swayClock += dt;
        count = 0;
        // Only a boss that comes alone smashes; a swarm's members dive, and a member climbing back into its place
        // must not read as a smash winding up.
        var bosses = now.Tagged(Tags.Boss);
        var alone = bosses.Count == 1;
        var fade = Math.Exp(-dt / SwayMemory);
        var sinNow = Math.Sin(SwayRate * swayClock);
        var cosNow = Math.Cos(SwayRate * swayClock);
        // The fit's sums over all members, each centred on its own column.
        double ass = 0, asc = 0, acc = 0, axs = 0, axc = 0;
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
            track.Next = (track.Next + 1) % WatchHistory;
            track.Count = Math.Min(track.Count + 1, WatchHistory);
            track.LastSeen = clock;

            var oldest = track.Count < WatchHistory ? 0 : track.Next;
            var span = clock - track.At[oldest];
            var v = span > 1e-3f ? (p - track.Seen[oldest]) / span : Vector3.Zero;
            var half = HalfSize(o);
            var bottom = p.Y - half.Y;
            if (alone) Smash(track, p, v, bottom, dt);
            else
            {
                track.Phase = Phase.Hover;
                sideLimit = MathF.Max(sideLimit, MathF.Abs(p.X));
                // While the game stands still, or before a member has been watched long enough to tell its speed,
                // nothing is read: a resting height seen before play begins is not the grid's.
                if (dt > 0f && track.Count == WatchHistory) ReadDive(track, p, v, fade, sinNow, cosNow);
                if (track.N > 1)
                {
                    var n = track.N;
                    ass += track.SS - track.S * track.S / n;
                    asc += track.SC - track.S * track.C / n;
                    acc += track.CC - track.C * track.C / n;
                    axs += track.XS - track.X * track.S / n;
                    axc += track.XC - track.X * track.C / n;
                }
            }

            if (count == threats.Length) Array.Resize(ref threats, threats.Length * 2);
            ref var t = ref threats[count++];
            t.Place = new Vector2(p.X, p.Y);
            t.Velocity = new Vector2(v.X, v.Y);
            t.Half = new Vector2(half.X, half.Y);
            t.Column = track.Phase != Phase.Hover;
            t.ColumnX = track.ColumnX;
            t.ClosedFrom = track.Phase switch
            {
                Phase.Rising => MathF.Max(RunOut, track.RiseSeen + Due(track) - ColumnLead - clock),
                _ => 0f,
            };
            // Shot at while it hovers or lifts; not while it falls, lies on the ground or dives low.
            t.Target = track.Phase is Phase.Hover or Phase.Rising && bottom > LowLine && v.Y > -TargetFallSpeed;
            t.Diving = !alone && (bottom < LowLine + DiveBand || v.Y < -DiveFallSpeed);
            t.Predicted = false;
            if (!alone && !double.IsNaN(track.DiveFrom) && swayKnown && track.N > 0)
            {
                t.Predicted = true;
                t.Path ??= new Vector2[PathSteps + 1];
                PlanLoop(track, t.Path, half.X);
                // A reading that does not put the member where it is seen is wrong: it is dropped, and the member is
                // guessed at from how it moves until its next dive is read.
                if (Vector2.Distance(t.Path[0], t.Place) > LoopTrust)
                {
                    t.Predicted = false;
                    track.DiveFrom = double.NaN;
                }
                else LowZone(track, ref t, half.Y);
            }
        }

        // The sway shared by the grid, from this frame's sums: a least-squares fit with each member's column free.
        var det = ass * acc - asc * asc;
        if (!alone && det > 1e-6)
        {
            swayP = (axs * acc - axc * asc) / det;
            swayQ = (axc * ass - axs * asc) / det;
            swayKnown = true;
        }

        // Forget what left the scene.
        gone.Clear();
        foreach (var pair in tracks)
            if (pair.Value.LastSeen < clock) gone.Add(pair.Key);
        foreach (var o in gone) tracks.Remove(o);
    }

    // A swarm member: while in its place its sightings feed the fit of the sway; when it drops out of its place the
    // loop it has begun is read from how far it has dropped.
    private void ReadDive(Track track, Vector3 p, Vector3 v, double fade, double sinNow, double cosNow)
    {
        if (!double.IsNaN(track.DiveFrom))
        {
            var into = swayClock - track.DiveFrom;
            if (into > 2 * DiveHalf + 0.1)
            {
                // Back in its place.
                track.DiveFrom = double.NaN;
                track.FormY = float.NaN;
            }
            else if (into < DiveHalf * 0.9 && track.FormY - p.Y > DiveSign)
                // Still on the way down: the drop so far tells how far into the loop it is.
                track.DiveFrom = swayClock - IntoLoop(track, p.Y);
            return;
        }
        if (MathF.Abs(v.Y) < 0.5f)
        {
            // In its place (the bob is tiny; the grid sinks slowly). The tail of the drop-in at the start, a steady
            // sink of more than half a unit a second, is not a resting height.
            if (MathF.Abs(v.Y) < 0.2f) track.FormY = p.Y;
            // A member held at the side line is not swaying freely: it says nothing of the sway.
            if (MathF.Abs(p.X) < sideLimit - 0.05f || sideLimit < 1f)
            {
                track.N = track.N * fade + 1;
                track.S = track.S * fade + sinNow;
                track.C = track.C * fade + cosNow;
                track.X = track.X * fade + p.X;
                track.SS = track.SS * fade + sinNow * sinNow;
                track.SC = track.SC * fade + sinNow * cosNow;
                track.CC = track.CC * fade + cosNow * cosNow;
                track.XS = track.XS * fade + p.X * sinNow;
                track.XC = track.XC * fade + p.X * cosNow;
            }
            return;
        }
        if (!float.IsNaN(track.FormY) && track.FormY - p.Y > DiveSign && v.Y < 0f)
        {
            // Out of its place and going down: a dive, whose loop is half the height of its place above the ground line.
            track.DiveR = MathF.Max(0.5f, (track.FormY - GroundLine) * 0.5f);
            track.DiveFrom = swayClock - IntoLoop(track, p.Y);
        }
    }

    // How far into the downward half of its loop a diver is, in seconds, from its height.
    private static float IntoLoop(Track track, float y)
    {
        var r = track.DiveR;
        var sin = Math.Clamp((y - GroundLine) / r - 1f, -1f, 1f);
        var a = MathF.Asin(sin);
        return DiveHalf * (0.5f - a / MathF.PI);
    }

    // Where a diver will be at each step ahead.
    private void PlanLoop(Track track, Vector2[] path, float halfX)
    {
        var column = Column(track);
        for (var k = 0; k <= PathSteps; k++) path[k] = LoopAt(track, column, swayClock + k * PathStep);
    }

    // The stretch of ground the rest of a dive sweeps low over, so the cannon keeps out of it before the look-ahead
    // reaches the bottom of the loop.
    private void LowZone(Track track, ref Threat t, float halfY)
    {
        t.LowFrom = float.PositiveInfinity;
        t.LowTo = float.NegativeInfinity;
        var column = Column(track);
        for (var at = swayClock; at < track.DiveFrom + 2 * DiveHalf; at += PathStep)
        {
            var p = LoopAt(track, column, at);
            if (p.Y - halfY > LowZoneTop) continue;
            t.LowFrom = MathF.Min(t.LowFrom, p.X);
            t.LowTo = MathF.Max(t.LowTo, p.X);
        }
    }

    // The member's place in the grid across, from its sightings in place less the fitted sway.
    private float Column(Track track) => (float)((track.X - swayP * track.S - swayQ * track.C) / track.N);

    // Where a diver is at the time given: its column plus the grid's sway plus its swing out on the loop, kept inside
    // the side lines, and its height on the loop (in its place once the dive is over).
    private Vector2 LoopAt(Track track, float column, double at)
    {
        var into = (float)(at - track.DiveFrom);
        var sway = (float)(swayP * Math.Sin(SwayRate * at) + swayQ * Math.Cos(SwayRate * at));
        float swing, y;
        if (into >= 2 * DiveHalf || into < 0f)
        {
            swing = 0f;
            y = track.FormY;
        }
        else
        {
            // Down the right-hand side of the loop, then up the left.
            var r = track.DiveR;
            var down = into < DiveHalf;
            var a = down ? MathF.PI * (0.5f - into / DiveHalf) : MathF.PI * ((into - DiveHalf) / DiveHalf - 0.5f);
            swing = (down ? 1f : -1f) * r * MathF.Cos(a) / bossThree.DiveNarrowing;
            y = r * (1f + MathF.Sin(a)) + GroundLine;
        }
        var limit = MathF.Max(sideLimit, 1f);
        return new Vector2(Math.Clamp(column + sway + swing, -limit, limit), y);
    }

    /// <summary>
    /// How much standing at <paramref name="x"/> puts the cannon in the way of what the swarm's divers will sweep low
    /// over later in their dives, and how near it is to a side where a diver can corner it.
    /// </summary>
    public float Crowding(float x, float reach)
    {
        var crowd = 0f;
        for (var i = 0; i < count; i++)
        {
            ref var b = ref threats[i];
            if (!b.Predicted || b.LowFrom > b.LowTo) continue;
            var gap = MathF.Max(b.LowFrom - x, x - b.LowTo) - b.Half.X - reach;
            if (gap < 1f) crowd += 1f - MathF.Max(gap, -1f) * 0.5f;
        }
        // In a swarm fight the open middle leaves a way out to both sides.
        if (count > 1) crowd += 0.5f * MathF.Max(0f, MathF.Abs(x) - SwarmMiddle);
        return crowd;
    }

    // The smash cycle of a lone boss as it shows: hover, lift, fall, on the ground, and the flight back up.
    private void Smash(Track track, Vector3 p, Vector3 v, float bottom, float dt)
    {
        switch (track.Phase)
        {
            case Phase.Hover:
                // The height it keeps while it hovers still.
                if (MathF.Abs(v.Y) < HoverSpeed && bottom > LowLine)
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

    private float Due(Track track) => smashTime.TryGetValue(track.Kind, out var t) ? t : FirstSmashGuess;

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
            if (b.Predicted)
            {
                // The diver's loop, read from the grid: only where it will be counts.
                var at = b.Path![Math.Clamp((int)MathF.Round(t / PathStep), 0, PathSteps)];
                if (at.Y - b.Half.Y >= cannonTop + margin + LoopMargin) continue;
                if (MathF.Abs(cx - at.X) < reachX + LoopMargin) return true;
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
            if (MathF.Abs(bx - x) < b.Half.X * BossHitShare) return true;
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
            var dx = MathF.Max(0f, MathF.Abs(bx - x) - b.Half.X * BossPullShare);
            pull += BossPull / (1f + dx * dx);
        }
        return pull;
    }

    // Half the extents of the boss's collider in world units: the size of what the player sees.
    private static Vector3 HalfSize(SceneObject o)
    {
        var box = o.Get<BoxCollider>();
        var s = o.LossyScale;
        if (box != null)
        {
            // A turned box reaches further across than its own width: the grid's saucers spin about their upright
            // axis, and their corners sweep out to half the diagonal.
            var h = new Vector3(MathF.Abs(box.Size.X * s.X), MathF.Abs(box.Size.Y * s.Y), MathF.Abs(box.Size.Z * s.Z)) * 0.5f;
            var m = Matrix4x4.CreateFromQuaternion(o.Rotation);
            return new Vector3(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        }
        var sphere = o.Get<SphereCollider>();
        if (sphere != null)
        {
            var r = sphere.Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
            return new Vector3(r, r, r);
        }
        return new Vector3(0.8f, 0.8f, 0.8f);
    }
}
