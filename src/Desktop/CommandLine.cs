namespace Desktop;

/// <summary>The desktop program's options.</summary>
public sealed record CommandLine(string? SmokePath, string? DataDir)
{
    public static CommandLine Parse(string[] args)
    {
        string? smoke = null, dataDir = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--smoke":
                    smoke = Next(args, ref i);
                    break;
                case "--data-dir":
                    dataDir = Next(args, ref i);
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{args[i]}'.");
            }
        }
        return new CommandLine(smoke, dataDir);
    }

    private static string Next(string[] args, ref int i)
    {
        if (i + 1 >= args.Length)
            throw new ArgumentException($"Option '{args[i]}' needs a value.");
        return args[++i];
    }
}
