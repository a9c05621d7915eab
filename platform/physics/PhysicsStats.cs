namespace Rockfall.Platform.Physics;

/// <summary>What the last physics step handled (read by benchmarks and diagnostics).</summary>
public struct PhysicsStats
{
    /// <summary>Records of bodies and of fixed collider groups.</summary>
    public int States;
    /// <summary>Of those, the ones with a body in Jitter's world.</summary>
    public int JitterBodies;
    /// <summary>Report-only colliders taking part.</summary>
    public int ReportOnly;
    /// <summary>Pushing colliders taking part.</summary>
    public int Pushing;
    /// <summary>Box tests of the layer's own contact search.</summary>
    public long BoundsTests;
    /// <summary>Shape tests after a box test passed.</summary>
    public long ShapeTests;
    /// <summary>Pairs of bodies touching after the step.</summary>
    public int Touching;
    public int IgnoredPairs;
    /// <summary>Slots of Jitter's table of candidate pairs, every one of which its broad phase walks at each step.</summary>
    public int PairSlots;
    /// <summary>Jitter bodies made, and kept ones handed out again, since the host started.</summary>
    public long BodiesMade, BodiesReused;
    /// <summary>Fixed steps run since the host started.</summary>
    public long Steps;
    /// <summary>Stopwatch ticks of the last step: all of it, and Jitter's world step alone.</summary>
    public long StepTicks, JitterTicks;
}
