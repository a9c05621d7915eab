using System.Diagnostics.CodeAnalysis;

// The few places of the engine that must read the real clock, make random numbers or block. Everything else reads
// time and randomness through the host and never blocks the game thread.

[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "type", Target = "~T:Rockfall.Platform.Core.Rng",
    Justification = "The random streams themselves: every draw of the game comes through here, from a seed.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "type", Target = "~T:Rockfall.Platform.Core.RealClock",
    Justification = "The real clock the window's host reads; headless hosts get a virtual one instead.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Rockfall.Platform.Scenes.Host.#ctor(Rockfall.Platform.Scenes.HostOptions,System.Action{System.String})",
    Justification = "A host given no clock starts its virtual clock at the local time, once.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Rockfall.Platform.Store.Prefs.FinishWriting(System.Boolean)",
    Justification = "Waits for the save in flight only when asked to flush (a scene load, quitting); a frame takes only a finished one.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Rockfall.Platform.Store.Prefs.MoveWithRetry(System.String,System.String)",
    Justification = "Only on Windows, at most three short pauses while a scanner lets go of the file, so the save is not lost.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Rockfall.Platform.Store.Prefs.KeepAside(System.String,System.Boolean)~System.String",
    Justification = "Names a damaged file kept aside on disk by the wall clock, so the player can find it; nothing in play reads it.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Rockfall.Platform.Services.UsageStats.Close",
    Justification = "At the end of the session the events still queued are written before the file closes.")]

// Where a recommended analyzer rule does not fit the engine.

[assembly: SuppressMessage("Design", "CA1001", Scope = "type", Target = "~T:Rockfall.Platform.Physics.PhysicsWorld",
    Justification = "The world lives as long as its host, which has no end to dispose it at; Jitter's buffers free their native memory in their own finalizers.")]
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Target = "~M:Rockfall.Platform.Physics.PhysicsWorld.ReportsOnly(Rockfall.Platform.Scenes.SceneObject)~System.Boolean",
    Justification = "A question put to the host's world, like its other queries, though today it needs only the object's own colliders.")]
