using Rockfall.Fuzz;
using SharpFuzz;

// rockfall-fuzz TARGET            one input on standard input, under afl-fuzz (fuzz/run-afl)
// rockfall-fuzz TARGET --corpus DIR [--seconds N]
//                                 every input of DIR, then random changes of them for N seconds, without AFL (CI)
if (args.Length == 0 || !Targets.All.TryGetValue(args[0], out var target))
{
    Console.Error.WriteLine("usage: rockfall-fuzz " + string.Join("|", Targets.All.Keys) + " [--corpus DIR [--seconds N]]");
    return 2;
}
if (args.Length >= 3 && args[1] == "--corpus")
{
    var seconds = args.Length >= 5 && args[3] == "--seconds" ? double.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture) : 0;
    return Mutate.Run(target, args[2], TimeSpan.FromSeconds(seconds));
}
Fuzzer.OutOfProcess.Run(stream =>
{
    using var buffer = new MemoryStream();
    stream.CopyTo(buffer);
    target(buffer.ToArray());
});
return 0;
