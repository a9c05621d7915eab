using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Rockfall.Bench;

// Benchmarks of one frame's game work (Host.Step: everything but drawing), headless, on virtual time.
//   dotnet run --project bench -c Release                      both play scenarios, 60 s each
//   dotnet run --project bench -c Release -- heavy --seconds 30
//   dotnet run --project bench -c Release -- cannons              damage per second of each cannon at levels 10-40 (boss, rock shower)
//   dotnet run --project bench -c Release -- heavy --fire-speed 6500 --rocks 12   the heavy case at a chosen load
//   dotnet run --project bench -c Release -- curve --seconds 20   game work at four fire speeds, against bullets alive
//   dotnet run --project bench -c Release -- curve --seconds 20 --repeat 3   the same, medians of three runs of each load
//   add --core N to run on core N (one core, 0 unless told), --alloc-types to count the measuring thread's allocation samples by type
//   dotnet run --project bench -c Release -- winrate --runs 20   the autoplay bot's level-1 win rate
//   dotnet run --project bench -c Release -- mixer               the software mixer
//   dotnet run --project bench -c Release -- mix --out DIR [--seed N] [--seconds 60]   loudness of the game's mix as heard (needs ffmpeg)
//   dotnet run --project bench -c Release -- physics             the physics step alone
//   dotnet run --project bench -c Release -- ui                  widgets, animations and particles
//   dotnet run --project bench -c Release -- music --wav DIR     rendering the music (and each track as a WAV)
//   dotnet run --project bench -c Release -- store               one save and one load of the preference store
//   dotnet run --project bench -c Release -- swarm               both swarm fights at the fire-speed cap and both rock limits
//   dotnet run --project bench -c Release -- fights --seconds 60 [--boss N]   each boss fought as played at the fire-speed cap, coin showers and all
//   dotnet run --project bench -c Release -- soak --minutes 60 --seeds 5         long bot runs on simulated time
//   dotnet run --project bench -c Release -- balance --levels 1-25 --seeds 5     charts and tables of the difficulty
//   dotnet run --project bench -c Release -- balance --out DIR --redraw          the charts and tables again from DIR/records.json
//   dotnet run --project bench -c Release -- determinism --frames 36000 --runs 3  the same input gives the same run
//   dotnet run --project bench -c Release -- level --store prefs.json --minutes 10 --seed 1 --seeds 5 [--deaths]   the bot on one level
//   dotnet run --project bench -c Release -- bot --minutes 5 --seeds 5   the bot's reversals per second and its deaths soon after a revival
GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;

var what = new List<string>();
var seconds = 60f;
var runs = 20;
var oneCore = true;
var core = 0;
var allocTypes = false;
var repeat = 1;
var fireSpeed = PlayBench.HeavyFireSpeed;
var rocks = PlayBench.HeavyRocks;
string? wavDir = null;
var minutes = 60f;
var seeds = 5;
var levels = (first: 1, last: 25);
long frames = 36000;
var outDir = "balance-report";
string? storeFile = null;
var describeDeaths = false;
var redraw = false;
var firstSeed = 1;
int? boss = null;
var exit = 0;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--seconds" when i + 1 < args.Length:
            seconds = float.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--runs" when i + 1 < args.Length:
            runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--wav" when i + 1 < args.Length:
            wavDir = args[++i];
            break;
        case "--fire-speed" when i + 1 < args.Length:
            fireSpeed = float.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--rocks" when i + 1 < args.Length:
            rocks = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--minutes" when i + 1 < args.Length:
            minutes = float.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--seeds" when i + 1 < args.Length:
            seeds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--frames" when i + 1 < args.Length:
            frames = long.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--store" when i + 1 < args.Length:
            storeFile = args[++i];
            break;
        case "--seed" when i + 1 < args.Length:
            firstSeed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--out" when i + 1 < args.Length:
            outDir = args[++i];
            break;
        case "--levels" when i + 1 < args.Length:
            {
                var v = args[++i].Split('-');
                var a = int.Parse(v[0], CultureInfo.InvariantCulture);
                levels = (a, v.Length > 1 ? int.Parse(v[1], CultureInfo.InvariantCulture) : a);
                break;
            }
        case "--deaths":
            describeDeaths = true;
            break;
        case "--redraw":
            redraw = true;
            break;
        case "--all-cores":
            oneCore = false;
            break;
        case "--core" when i + 1 < args.Length:
            core = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--repeat" when i + 1 < args.Length:
            repeat = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--boss" when i + 1 < args.Length:
            boss = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--alloc-types":
            allocTypes = true;
            break;
        case "heavy" or "curve" or "ordinary" or "winrate" or "mixer" or "mix" or "physics" or "ui" or "music" or "store" or "swarm" or "fights" or "soak" or "balance" or "determinism" or "level" or "bot" or "cannons":
            what.Add(args[i]);
            break;
        default:
            Console.Error.WriteLine($"rockfall-bench: unknown argument \"{args[i]}\"");
            Console.Error.WriteLine("usage: rockfall-bench [heavy] [curve] [ordinary] [winrate] [mixer] [physics] [ui] [music [--wav DIR]] [store] [swarm] [fights [--boss N]] [soak --minutes N --seeds N --seed FIRST] [balance --levels A-B --seeds N --out DIR [--redraw]] [determinism --frames N --runs N] [level --store FILE --minutes N --seed N --seeds N [--deaths]] [bot --minutes N --seeds N --seed FIRST] [cannons] [--seconds N] [--fire-speed N] [--rocks N] [--runs N] [--all-cores] [--core N] [--repeat N] [--alloc-types]");
            return 2;
    }
}
if (what.Count == 0) what.AddRange(["heavy", "ordinary"]);

// A headless game never hears its music, so it renders none; nor do these runs, unless the music is what is measured.
// Otherwise the music's render thread shares the one core with the frames being timed and its buffers bring gen2
// collections into them.
if (!what.Contains("music")) Rockfall.Game.Content.Music.GameMusic.NeverHeard();

if (oneCore && OperatingSystem.IsLinux())
{
    // The targets are for one core: keep the game's thread and the runtime's helpers on one.
    // --core picks which one, so that benchmarks run side by side on a shared machine do not share it.
    try { Process.GetCurrentProcess().ProcessorAffinity = (nint)1 << core; }
    catch (Exception e) when (e is PlatformNotSupportedException or System.ComponentModel.Win32Exception) { }
}

using var sampler = allocTypes ? new AllocationSampler() : null;
AllocationSampler.Current = sampler;
foreach (var w in what)
{
    switch (w)
    {
        case "heavy":
            PlayBench.Run(PlayBench.Load.Heaviest, seconds, fireSpeed, rocks)
                .Print(string.Format(CultureInfo.InvariantCulture, "heavy (fire speed {0:F0}, {1} rocks kept alive)", fireSpeed, rocks));
            break;
        case "curve":
            PlayBench.Curve(seconds, rocks, repeat);
            break;
        case "ordinary":
            PlayBench.Run(PlayBench.Load.Ordinary, seconds).Print("ordinary (level 1, the bot playing)");
            break;
        case "winrate":
            WinRate.Run(runs);
            break;
        case "mixer":
            MixerBench.Run();
            break;
        case "mix":
            exit |= MixLoudness.Run(outDir == "balance-report" ? "mix-report" : outDir, firstSeed, seconds);
            break;
        case "physics":
            PhysicsBench.Run();
            break;
        case "ui":
            UiBench.Run();
            break;
        case "music":
            MusicBench.Run(wavDir);
            break;
        case "store":
            StoreBench.Run();
            break;
        case "cannons":
            CannonDps.Run(seconds == 60f ? 20f : seconds);
            break;
        case "swarm":
            SwarmBench.Run(six: false, seconds).Print("swarm, grid (12 members, fire speed 3600, 12 rocks kept alive)");
            SwarmBench.Run(six: true, seconds).Print("swarm, ring (12 members, fire speed 3600, 12 rocks kept alive)");
            break;
        case "fights":
            BossFights.Run(seconds, boss);
            break;
        case "soak":
            exit |= Soak.Run(minutes, seeds, firstSeed);
            break;
        case "balance":
            exit |= redraw ? Balance.Redraw(outDir) : Balance.Run(levels.first, levels.last, seeds, outDir);
            break;
        case "determinism":
            exit |= Determinism.Run(frames, runs == 20 ? 3 : runs);
            break;
        case "bot":
            exit |= BotManner.Run(minutes == 60f ? 5f : minutes, seeds, firstSeed);
            break;
        case "level":
            if (storeFile == null)
            {
                Console.Error.WriteLine("rockfall-bench: level needs --store FILE (a prefs.json to start from)");
                return 2;
            }
            exit |= LevelTrial.Run(storeFile, minutes == 60f ? 10f : minutes, firstSeed, seeds, describeDeaths);
            break;
    }
}
if (sampler != null)
{
    Console.WriteLine("allocations by type, measured frames only");
    sampler.Print();
}
return exit;
