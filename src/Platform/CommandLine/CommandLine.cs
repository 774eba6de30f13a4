namespace OrbLegion.Platform;

/// <summary>
/// One program's (or one command's) command line: the options it declares, each handed its value
/// as it is read, in the order typed, and the usage <c>--help</c> prints. A word it cannot read
/// stops the parse with a <see cref="CommandLineException"/> that says why; a program keeps its
/// own checks of the values (paths, numbers) in what it hands each option, and they stop the parse
/// the same way, at the word that failed them.
/// </summary>
/// <param name="usage">What <c>--help</c> or <c>-h</c> prints.</param>
/// <param name="command">The command the options belong to, named in the unknown-option message; null for a program's own line.</param>
public sealed class CommandLine(string usage, string? command = null)
{
    private readonly Dictionary<string, Declared> _options = new(StringComparer.Ordinal);
    private readonly List<(string First, string Second)> _exclusive = [];
    private readonly HashSet<string> _commands = new(StringComparer.Ordinal);
    private Action<string>? _argument;

    public string Usage => usage;

    /// <summary>Also reads <c>--name=value</c> for <c>--name value</c>; a flag so written is refused as taking no value.</summary>
    public bool InlineValues { get; init; }

    /// <summary>An option with no value: <paramref name="seen"/> runs each time it is given.</summary>
    public CommandLine Flag(string name, Action seen)
    {
        ArgumentNullException.ThrowIfNull(seen);
        return Declare(name, new Declared(TakesValue: false, _ => seen(), Missing: null));
    }

    /// <summary>
    /// An option followed by its value, taken whatever it looks like; <paramref name="take"/> gets it
    /// each time the option is given and may refuse it with a <see cref="CommandLineException"/>.
    /// <paramref name="missing"/> is the complaint when the line ends before the value; by default "NAME needs a value."
    /// </summary>
    public CommandLine Option(string name, Action<string> take, string? missing = null)
    {
        ArgumentNullException.ThrowIfNull(take);
        return Declare(name, new Declared(TakesValue: true, take, missing));
    }

    /// <summary>Two declared options that cannot both be given; either may be repeated on its own.</summary>
    public CommandLine Exclusive(string first, string second)
    {
        if (!_options.ContainsKey(first) || !_options.ContainsKey(second))
        {
            throw new ArgumentException($"{first} and {second} must both be declared before they exclude each other.");
        }
        _exclusive.Add((first, second));
        return this;
    }

    /// <summary>
    /// Words that are not options (a lone "-" is one), each handed to <paramref name="take"/> in
    /// turn; after "--" every word is one. Without them, such a word is an unknown option.
    /// </summary>
    public CommandLine Arguments(Action<string> take)
    {
        ArgumentNullException.ThrowIfNull(take);
        _argument = take;
        return this;
    }

    /// <summary>
    /// The first word names a command (or asks for the usage); the words after it are left to the
    /// command, in <see cref="ParsedCommandLine.Rest"/>. Any other first word is an unknown command,
    /// unless <see cref="Arguments"/> takes it.
    /// </summary>
    public CommandLine Commands(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        _commands.UnionWith(names);
        return this;
    }

    public ParsedCommandLine Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var help = false;
        var optionsOver = false;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (i == 0 && _commands.Count > 0)
            {
                if (IsHelp(arg))
                {
                    return new ParsedCommandLine(Help: true, null, []);
                }
                if (_commands.Contains(arg))
                {
                    return new ParsedCommandLine(Help: false, arg, [.. args.Skip(1)]);
                }
                if (_argument is null)
                {
                    throw new CommandLineException($"Unknown command '{arg}'.");
                }
            }
            if (_argument is not null && (optionsOver || !(arg.StartsWith('-') && arg.Length > 1)))
            {
                _argument(arg);
                continue;
            }
            if (_argument is not null && arg == "--")
            {
                optionsOver = true;
                continue;
            }

            var (name, inline) = InlineValues && arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=', StringComparison.Ordinal) is > 2 and var eq
                ? (arg[..eq], arg[(eq + 1)..])
                : (arg, null);
            var isHelp = IsHelp(name);
            if (!isHelp && !_options.ContainsKey(name))
            {
                throw new CommandLineException(command is null ? $"Unknown option '{arg}'." : $"Unknown option '{arg}' for {command}.");
            }
            var option = isHelp ? new Declared(TakesValue: false, _ => help = true, Missing: null) : _options[name];
            string value;
            if (option.TakesValue)
            {
                value = inline ?? (i + 1 < args.Count ? args[++i] : throw new CommandLineException(option.Missing ?? $"{name} needs a value."));
            }
            else
            {
                value = inline is null ? name : throw new CommandLineException($"{name} takes no value.");
            }
            foreach (var (first, second) in _exclusive)
            {
                if ((name == first && seen.Contains(second)) || (name == second && seen.Contains(first)))
                {
                    throw new CommandLineException($"{first} and {second} cannot both be given.");
                }
            }
            seen.Add(name);
            option.Take(value);
        }
        return new ParsedCommandLine(help, null, []);
    }

    private static bool IsHelp(string word) => word is "--help" or "-h";

    private CommandLine Declare(string name, Declared option)
    {
        if (!name.StartsWith('-') || name.Length < 2 || name.Contains('=', StringComparison.Ordinal) || IsHelp(name))
        {
            throw new ArgumentException($"'{name}' cannot be declared as an option: it must start with '-', hold no '=' and not be --help or -h.", nameof(name));
        }
        if (!_options.TryAdd(name, option))
        {
            throw new ArgumentException($"{name} is declared twice.", nameof(name));
        }
        return this;
    }

    private sealed record Declared(bool TakesValue, Action<string> Take, string? Missing);
}
