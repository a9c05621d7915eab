using System.Diagnostics.CodeAnalysis;

// The one place of the bot that makes random numbers of its own.

[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "type", Target = "~T:Rockfall.Bot.Autoplay.Bot",
    Justification = "The bot stands in for a player: its choices come from a seeded generator of its own so that they never draw from the game's streams.")]
