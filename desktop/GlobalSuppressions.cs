using System.Diagnostics.CodeAnalysis;

// The places of the executable that must read the real clock, make random numbers of their own or wait on a task.
// None of them is in the frame's step of the game.

[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Rockfall.Desktop.Cli.Launcher.Built(System.Threading.Tasks.Task{Rockfall.Desktop.Cli.Session})~Rockfall.Desktop.Cli.Session",
    Justification = "At the end of the program the session built on a worker is waited for, so its files are closed.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Rockfall.Desktop.Cli.Session.#ctor(Rockfall.Desktop.Cli.Options,System.Boolean,System.IO.TextWriter,Rockfall.Desktop.Cli.StopSignals)",
    Justification = "A recorded run's virtual clock starts at the local time, once, and the recording keeps it.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Rockfall.Desktop.Cli.Session.Start(Rockfall.Desktop.Cli.Options,System.Boolean,System.String,Rockfall.Desktop.Replay.ReplayFile)~Rockfall.Platform.Scenes.Host",
    Justification = "Where the host's clock is made: the real one for the window, else a virtual one started at the local time.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Rockfall.Desktop.Window.AttractMode.Start",
    Justification = "Each demo plays a throwaway game of a fresh seed; it is never recorded or replayed.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Rockfall.Desktop.Window.AttractMode.Started",
    Justification = "Reads the result of a task that has completed: it never blocks.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Rockfall.Desktop.Window.AttractMode.Stop(System.Boolean)",
    Justification = "Reads the result in the task's own continuation, once it has completed: it never blocks.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Rockfall.Desktop.Window.Fonts.FontConfigMatch~System.String",
    Justification = "On a worker at start-up, a bounded wait for the font lookup's answer.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Rockfall.Desktop.Window.FrameStats.FirstDrawnSeconds~System.Double",
    Justification = "The start-up figure compares with the process's start, which the system gives in local wall-clock time.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Rockfall.Desktop.Window.LevelRehearsal.Continue(System.Action,Rockfall.Desktop.Window.LevelRehearsal.Timing)~System.Threading.Tasks.Task{Rockfall.Platform.Scenes.Host}",
    Justification = "Reads the result in the task's own continuation, once it has completed: it never blocks.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Rockfall.Desktop.Audio.AudioDevice.Dispose",
    Justification = "On closing, at most 150 ms for the sound device to let go, then it is left to the end of the program.")]
