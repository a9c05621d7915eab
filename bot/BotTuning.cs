namespace Rockfall.Bot;

/// <summary>
/// The bot's own choices, in one place: how far ahead it looks, the room it keeps, how calm its steering is, what it
/// weighs a place by, how it reads the bosses and how it shops. The game's facts (sizes, speeds, the walls, gravity,
/// the rules of a burst or a dive) are not here: the bot reads those from the game.
/// </summary>
public static class BotTuning
{
    // ----- the look-ahead -----

    /// <summary>Steps of the look-ahead: 1.6 s, longer than a rock takes to fall from the top of its bounce (about 1.4 s).</summary>
    public const int LookAheadSteps = 40;

    /// <summary>Seconds a look-ahead step covers: two physics steps, so a plan's 57 candidates stay cheap while a rock moves about half a unit a step.</summary>
    public const float LookAheadStep = 0.04f;

    /// <summary>Places tried across the field at each plan: a quarter unit apart, a sixth of the cannon's width.</summary>
    public const int Candidates = 57;

    /// <summary>How far inside the farthest the cannon may go the outermost candidates lie: a place against the wall has no way out.</summary>
    public const float CandidateInset = 0.25f;

    /// <summary>Frames a plan is kept: rocks move little in a tenth of a second, and planning is most of the bot's cost.</summary>
    public const int PlanEvery = 6;

    /// <summary>
    /// Room kept between a rock and the cannon's box. The late rocks bounce off the ground fast enough to cover most of it
    /// between two plans, so it is half a unit: at 0.3 the ring swarm's low bouncers caught the cannon about once a minute.
    /// </summary>
    public const float CannonMargin = 0.5f;

    /// <summary>How far beyond a rock's radius a bullet still strikes it: half a bullet's width and its sideways drift.</summary>
    public const float BulletReach = 0.2f;

    /// <summary>A burst rock's halves, as a share of its size when it broke: about as large, a little smaller.</summary>
    public const float ChildShrink = 0.8f;

    // ----- the finger -----

    /// <summary>
    /// Where the finger rests, as a share of the screen's height from the top: in the slide area above the upgrade panel,
    /// since a press that starts on the panel is the panel's and steers nothing.
    /// </summary>
    public const float PressHeight = 0.4f;

    /// <summary>The start press lands between these shares of the screen's width (from, span): somewhere in the middle, as a thumb would.</summary>
    public const float TapFrom = 0.3f, TapSpan = 0.4f;

    /// <summary>Frames on the start screen before the first tap, at least (and up to twice that): a watcher sees the screen first.</summary>
    public const int StartDelayFrames = 30;

    /// <summary>Frames a menu, the death or the win screen is shown before the bot presses on: long enough to read it.</summary>
    public const int MenuFrames = 45;

    /// <summary>How far the steering target may lie past the farthest the cannon may go, so its last run to the edge is not slowed.</summary>
    public const float CommandOvershoot = 0.35f;

    // ----- calm steering, for a watcher -----

    /// <summary>A run is not turned back within this many seconds unless the cannon's place is in danger.</summary>
    public const float HoldSeconds = 0.6f;

    /// <summary>What turning a run back early costs a place: less than any danger, more than any small gain.</summary>
    public const float TurnPenalty = 30f;

    /// <summary>A goal this near is no reason to move at all.</summary>
    public const float DeadBand = 0.3f;

    /// <summary>The pull of the last plan's goal: flitting between two runs about as good leaves the cannon standing in between.</summary>
    public const float Commitment = 12f;

    /// <summary>How far from the last goal its pull reaches, fading to nothing.</summary>
    public const float CommitmentReach = 1.5f;

    /// <summary>With nothing better to do the bot drifts about the middle of the field, up to this far out.</summary>
    public const float WanderReach = 4.5f;

    /// <summary>Frames a drift goal lasts, at least (and up to twice that).</summary>
    public const int WanderFrames = 120;

    // ----- what a place is worth -----

    /// <summary>The cost of each unit run: a player does not run about for nothing.</summary>
    public const float RunCost = 0.08f;

    /// <summary>Past this distance from the middle a place costs <see cref="WallShyCost"/> a unit: a player keeps off the walls.</summary>
    public const float WallShyFrom = 6f;

    /// <summary>See <see cref="WallShyFrom"/>.</summary>
    public const float WallShyCost = 0.5f;

    /// <summary>The pull of the drift goal.</summary>
    public const float WanderPull = 0.6f;

    /// <summary>Seconds ahead a boss held high is aimed at, about a bullet's flight to it.</summary>
    public const float BossLead = 0.8f;

    /// <summary>The cost of standing where a swarm's divers will sweep low, or in a corner they can close.</summary>
    public const float CrowdingCost = 4f;

    /// <summary>The pull of a coin near the ground.</summary>
    public const float CoinPull = 2.5f;

    /// <summary>Coins higher than this fall too long to be worth running for now.</summary>
    public const float CoinHeight = 4f;

    /// <summary>What a rock on the cannon costs a place, twice that if at once: more than anything it could win.</summary>
    public const float StruckCost = 1000f;

    /// <summary>What a place costs that is safe only if the volleys break what would land on it: taken when nothing safer is left.</summary>
    public const float RiskCost = 300f;

    /// <summary>What one bullet on a rock is worth.</summary>
    public const float HitWorth = 0.3f;

    /// <summary>
    /// What breaking a rock is worth: a base, growing slowly with the rock's number (at the high levels a rock of thousands
    /// must never be worth more than the cannon's life), and more the sooner.
    /// </summary>
    public const float BreakWorth = 4f, BreakGrowth = 2f, BreakHaste = 1.5f;

    /// <summary>What one bullet on a boss is worth against the other aims: a rock broken is worth some 10 to 30.</summary>
    public const float BossHitWorth = 1f;

    /// <summary>The pull of standing under a rock beyond the look-ahead: it stays in the line of fire.</summary>
    public const float UnderRockPull = 1.5f;

    // ----- the watchdog -----

    /// <summary>
    /// Seconds the score may stand still in play before the bot stops trusting its plan: a rock bouncing in place over an
    /// empty spot is never under the places the plan likes, and while it lives no new rock comes.
    /// </summary>
    public const float StallSeconds = 20f;

    /// <summary>Seconds the bot then stands under the highest rock.</summary>
    public const float HuntSeconds = 6f;

    // ----- reading the bosses -----

    /// <summary>Frames of history a boss's track keeps: enough to smooth out its jitter when reading its speed.</summary>
    public const int WatchHistory = 12;

    /// <summary>Seconds a boss must have hovered for its height to count as its resting height.</summary>
    public const float RestWindow = 1.5f;

    /// <summary>A lift this far above the resting height is a smash winding up (the hover's jitter stays well inside it).</summary>
    public const float WindUp = 0.35f;

    /// <summary>A drop this far below the highest point of the lift is the smash coming down.</summary>
    public const float FallSign = 0.3f;

    /// <summary>Below this height a boss's box reaches down where the cannon is.</summary>
    public const float CannonReach = 2f;

    /// <summary>Below this a boss's box is low over the field (a swarm member's dive).</summary>
    public const float LowLine = 4.5f;

    /// <summary>
    /// Until a smash has been seen, the seconds from the first sign of the lift to the ground are taken as this (the
    /// quickest a smash could be), so the first one is left early.
    /// </summary>
    public const float FirstSmashGuess = 0.55f;

    /// <summary>The column closes this long before the smash is due down: a plan or two, and the cannon's run out of it.</summary>
    public const float ColumnLead = 0.3f;

    /// <summary>The column is never closed sooner than this from now while the boss is up, so a run out of it scores better than standing under it.</summary>
    public const float RunOut = 0.12f;

    /// <summary>The extra room kept from a smasher's column: its jitter, and the cannon's own run as it stops.</summary>
    public const float ColumnMargin = 0.25f;

    /// <summary>
    /// How far a swarm diver low over the field may yet sweep left along the bottom of its loop, and sway right with its
    /// formation, beyond where it is now: the guess for a dive whose loop could not be read.
    /// </summary>
    public const float DiverSweep = 3.5f, DiverSway = 1.2f;

    /// <summary>A swarm member this far below its place in the grid has begun a dive.</summary>
    public const float DiveSign = 0.3f;

    /// <summary>Seconds over which old sightings of the sway fade from its fit: the sway widens as the grid sinks.</summary>
    public const float SwayMemory = 2f;

    /// <summary>A boss coming down faster than this is not shot at: it is falling or diving out of the line of fire.</summary>
    public const float TargetFallSpeed = 2f;

    /// <summary>A swarm member within this of <see cref="LowLine"/>, or coming down faster than <see cref="DiveFallSpeed"/>, is taken as diving.</summary>
    public const float DiveBand = 2f, DiveFallSpeed = 3f;

    /// <summary>A read of a diver's loop that puts it further than this from where it is seen is wrong, and dropped.</summary>
    public const float LoopTrust = 1f;

    /// <summary>A lone boss moving up or down slower than this is hovering: its height then counts towards its resting height.</summary>
    public const float HoverSpeed = 1.5f;

    /// <summary>In a swarm fight, standing further out than this from the middle costs: the open middle leaves a way out to both sides.</summary>
    public const float SwarmMiddle = 4.5f;

    /// <summary>A bullet counts as striking a boss within this share of its half width: its edges are not aimed at.</summary>
    public const float BossHitShare = 0.9f;

    /// <summary>The pull of a boss held high, full within this share of its half width and fading beyond.</summary>
    public const float BossPull = 3f, BossPullShare = 0.6f;

    /// <summary>The extra room kept from a diver whose loop is predicted: the error of the fit and the cannon's stop.</summary>
    public const float LoopMargin = 0.2f;

    /// <summary>Below this the bottom of a diver is low enough to meet the cannon.</summary>
    public const float LowZoneTop = 1.8f;

    // ----- shopping -----

    /// <summary>Frames between two clicks in the shop, so a watcher can follow.</summary>
    public const int FramesPerClick = 8;

    /// <summary>The most clicks on one start screen: a shop that never stops taking them cannot hold the bot there.</summary>
    public const int MaxClicks = 500;

    /// <summary>How many fire-speed steps ahead a run of them is looked at: past the next volley size at every level.</summary>
    public const int RunLength = 400;
}
