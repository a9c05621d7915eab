using System.Globalization;
using Rockfall.Desktop.Window;
using Rockfall.Platform.Core;

namespace Rockfall.Desktop.Cli;

/// <summary>One line of an input script: at frame N, do a command.</summary>
public readonly record struct ScriptCommand(long Frame, string Verb, string[] Args, int Line);

/// <summary>Timed input read from a text file of lines "FRAME COMMAND ARGS" ('#' starts a comment).</summary>
public sealed class Script
{
    private readonly List<ScriptCommand> commands;
    /// <summary>
    /// Index of the first command not yet handed out. Due is a lazy iterator, so this moves only as
    /// its caller enumerates; commands left over from an earlier frame come out at the next call.
    /// </summary>
    private int next;

    private Script(List<ScriptCommand> commands) => this.commands = commands;

    public IReadOnlyList<ScriptCommand> Commands => commands;

    /// <summary>The longest script read, in characters: a long play session is a few thousand lines.</summary>
    public const int MaxChars = 4 << 20;

    /// <summary>The longest line of a script, in characters.</summary>
    public const int MaxLineChars = 4096;

    public static Script Load(string path)
    {
        List<string> lines;
        try
        {
            using var reader = new StreamReader(PlainFile.OpenRead(path, pipes: true));
            lines = ReadLines(reader, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"cannot read script {path}: {e.Message}");
        }
        return Parse(lines, path);
    }

    /// <summary>The lines of a script, refusing one too long (a device that never ends, a file that is not a script).</summary>
    private static List<string> ReadLines(TextReader reader, string name)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        var buffer = new char[8192];
        long total = 0;
        int n;
        while ((n = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            total += n;
            // Checked before the block is stored, so endless input stops within one buffer of the
            // limit. Line ends count too.
            if (total > MaxChars) throw new ScriptException($"{name}: the script is longer than {MaxChars} characters");
            for (var k = 0; k < n; k++)
            {
                var c = buffer[k];
                if (c == '\n')
                {
                    // The '\r' of a CRLF ending was appended like any character, so it counts
                    // toward MaxLineChars.
                    if (line.Length > 0 && line[^1] == '\r') line.Length--;
                    lines.Add(line.ToString());
                    line.Clear();
                }
                else if (line.Length >= MaxLineChars)
                    throw new ScriptException($"{name}:{lines.Count + 1}: the line is longer than {MaxLineChars} characters");
                else line.Append(c);
            }
        }
        // The last line may lack a newline.
        if (line.Length > 0) lines.Add(line.ToString());
        return lines;
    }

    public static Script Parse(IReadOnlyList<string> lines, string name = "script")
    {
        var list = new List<ScriptCommand>();
        for (var i = 0; i < lines.Count; i++)
        {
            var text = lines[i];
            var hash = text.IndexOf('#');
            if (hash >= 0) text = text[..hash];
            var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            var lineNo = i + 1;
            ScriptException Bad(string why) => new($"{name}:{lineNo}: {why}");
            if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
                throw Bad($"the line must start with a frame number, not \"{parts[0]}\"");
            if (parts.Length < 2) throw Bad("a command must follow the frame number");
            var verb = parts[1];
            var args = parts[2..];
            switch (verb)
            {
                case "pointer":
                    if (args.Length != 3 || args[0] is not ("down" or "move" or "up") || !IsNumber(args[1]) || !IsNumber(args[2]))
                        throw Bad("pointer takes down|move|up X Y");
                    break;
                case "key":
                    if (args.Length != 2 || args[0] is not ("down" or "up")) throw Bad("key takes down|up NAME");
                    // A name the game never reads would be held down silently and do nothing.
                    if (!WindowInput.KeyNames.Contains(args[1], StringComparer.OrdinalIgnoreCase))
                        throw Bad($"unknown key \"{args[1]}\"; the keys are {string.Join(", ", WindowInput.KeyNames)}");
                    break;
                case "click":
                    if (args.Length != 1) throw Bad("click takes the name of a control");
                    break;
                case "dump-ui":
                    if (args.Length != 1) throw Bad("dump-ui takes a file name");
                    if (args[0].Contains('\0')) throw Bad("the file name of dump-ui contains a NUL character");
                    break;
                case "quit":
                    if (args.Length != 0) throw Bad("quit takes nothing");
                    break;
                default: throw Bad($"unknown command \"{verb}\"");
            }
            list.Add(new ScriptCommand(frame, verb, args, lineNo));
        }
        list.Sort((a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Line.CompareTo(b.Line));
        return new Script(list);
    }

    /// <summary>
    /// TryParse accepts "NaN" and "Infinity"; IsFinite keeps them out of pointer positions.
    /// </summary>
    private static bool IsNumber(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v);

    /// <summary>
    /// Uses the same style and culture as IsNumber, so arguments Parse accepted cannot throw here.
    /// </summary>
    public static float Number(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>The commands due at <paramref name="frame"/>, in file order.</summary>
    public IEnumerable<ScriptCommand> Due(long frame)
    {
        while (next < commands.Count && commands[next].Frame <= frame) yield return commands[next++];
    }

    public bool Finished => next >= commands.Count;
}

/// <summary>A script line that cannot be parsed; the run stops with exit code 2.</summary>
public sealed class ScriptException(string message) : Exception(message);
