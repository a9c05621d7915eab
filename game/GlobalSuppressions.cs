using System.Diagnostics.CodeAnalysis;

// The one place of the game that blocks, on a thread of its own.

[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "type", Target = "~T:Rockfall.Game.Content.Music.GameMusic.Library",
    Justification = "The music's rendering thread rests a few milliseconds when every track is rendered far enough ahead; the game thread never waits on it.")]
