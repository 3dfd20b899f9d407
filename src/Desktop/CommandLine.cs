/*
 * Turns the program's arguments into an immutable record of options. Parse starts from the
 * record's defaults and walks the arguments once, replacing the record for each option it meets.
 * The small parsers below share its index by reference, so a value they consume is not read again
 * as an option. Checks that involve several options run after the walk, which makes the order on
 * the command line irrelevant to them. Bad input ends in an ArgumentException whose message is
 * written for the player.
 */
namespace Desktop;

public enum MotionKind
{
    /// <summary>Keys play motion clips of gestures.</summary>
    Keyboard,

    /// <summary>A recorded motion file is played back.</summary>
    Replay,

    /// <summary>The device lies still.</summary>
    Idle,

    /// <summary>Each gesture is performed on its beat.</summary>
    Auto,

    /// <summary>Each gesture is performed late in its zone.</summary>
    AutoLate,
}

/// <summary>The desktop program's options.</summary>
public sealed record CommandLine(
    string? SmokePath = null,
    string? DataDir = null,
    MotionKind Motion = MotionKind.Keyboard,
    string? ReplayFile = null,
    string? Level = null,
    bool Headless = false,
    string? Device = null,
    Uri? Router = null,
    int? FromNotification = null,
    NetworkSettings.EnvironmentType Environment = NetworkSettings.EnvironmentType.Production,
    string? Scene = null,
    Battle.Recognition.GestureFamily? Factory = null,
    string? Match = null,
    bool SmokePlay = false,
    bool RecordGestures = false,
    bool Journey = false)
{
    /// <summary>
    /// Plain text, not built from the switch in Parse: an option added or renamed there has to be
    /// changed here by hand.
    /// </summary>
    public const string Usage = """
        Options:
          --data-dir DIR            keep the player's data in DIR
          --smoke PATH              run about three seconds, save a screenshot to PATH and exit
          --smoke-play              with --smoke and --scene legacy-lines or legacy-systems: press start after loading, save the picture mid-run (with --motion auto, at the run's end)
          --motion KIND             keyboard | replay FILE | idle | auto | auto:late
          --level ID                start this level
          --headless                run without a window
          --match DIFFICULTY_ID     with --headless: play one match at that difficulty, print its result line
          --journey                 with --headless: walk a new player's road from the first launch, one line per milestone
          --device KIND             the kind of device to present as
          --router URL              use this router instead of the embedded local backend
          --from-notification ID    start as opened from the delivered notification ID
          --environment ENV         develop | production (the default: no developer tools)
          --scene NAME              open a developer scene instead of the game (develop only):
                                    customization-editor | sensor-steps | sensor-experiments | legacy-lines
          --factory FAMILY          play --level with curve | mobile | editor | old | fuzzy | nn watchers (develop only)
          --record-gestures         record every jump and shake of a solo battle and upload them after it
        """;

    /// <summary>
    /// Returns the defaults for an empty array. An option given twice keeps its later value, since
    /// each one overwrites the record's property. Device kinds and level ids pass through unchecked
    /// here; GameHost.ParseDevice is what rejects an unknown device.
    /// </summary>
    public static CommandLine Parse(string[] args)
    {
        var options = new CommandLine();
        for (var i = 0; i < args.Length; i++)
        {
            // Each arm leaves i on the last argument it used and the loop's own increment steps
            // past it. With "--level", "a", "--headless", Next moves i from 0 to 1, the loop makes
            // it 2, and "--headless" is read as an option.
            options = args[i] switch
            {
                "--smoke" => options with { SmokePath = Next(args, ref i) },
                "--smoke-play" => options with { SmokePlay = true },
                "--record-gestures" => options with { RecordGestures = true },
                "--data-dir" => options with { DataDir = Next(args, ref i) },
                "--level" => options with { Level = Next(args, ref i) },
                "--match" => options with { Match = Next(args, ref i) },
                "--journey" => options with { Journey = true },
                "--device" => options with { Device = Next(args, ref i) },
                "--headless" => options with { Headless = true },
                "--router" => options with { Router = ParseRouter(Next(args, ref i)) },
                "--motion" => ParseMotion(options, args, ref i),
                "--from-notification" => options with { FromNotification = ParseNotificationId(Next(args, ref i)) },
                "--environment" => options with { Environment = ParseEnvironment(Next(args, ref i)) },
                "--factory" => options with { Factory = ParseFactory(Next(args, ref i)) },
                "--scene" => options with { Scene = Next(args, ref i) },
                _ => throw new ArgumentException($"Unknown option '{args[i]}'."),
            };
        }
        // Checked after the loop because "--environment develop" may stand after "--scene". The
        // environment is tested first, so a production run is told about that before its scene
        // name is looked at.
        if (options.Scene is { } scene)
        {
            if (options.Environment != NetworkSettings.EnvironmentType.Develop)
                throw new ArgumentException("Option '--scene' opens a developer scene, which only a develop run has: add '--environment develop'.");
            if (!DeveloperScenes.Builders.ContainsKey(scene))
                throw new ArgumentException($"Unknown scene '{scene}': use {string.Join(", ", DeveloperScenes.Names)}.");
        }
        // The conditions run left to right: no screenshot path, no scene, then a scene that
        // PrototypeSmoke cannot play. Any one of them is enough to refuse, and Plays is asked only
        // about a scene that was named.
        if (options.SmokePlay && (options.SmokePath == null || options.Scene is not { } played || !PrototypeSmoke.Plays(played)))
            throw new ArgumentException($"Option '--smoke-play' needs --smoke PATH and --scene {LinesScene.Name} or {LegacySystemsScene.Name}.");
        // The journey chooses its own levels and match, so a second choice from the command line
        // is refused instead of silently ignored.
        if (options.Journey && (!options.Headless || options.Match != null || options.Level != null))
            throw new ArgumentException("Option '--journey' runs with --headless alone, without --match or --level.");
        if (options.Factory != null && options.Level == null)
            throw new ArgumentException("Option '--factory' needs --level ID.");
        if (options.Factory != null && options.Environment != NetworkSettings.EnvironmentType.Develop)
            throw new ArgumentException("Option '--factory' is for the develop environment only: add --environment develop.");
        return options;
    }

    /// <summary>
    /// The match is exact and case-sensitive: "Develop" is refused, not taken as develop.
    /// </summary>
    private static NetworkSettings.EnvironmentType ParseEnvironment(string value) => value switch
    {
        "develop" => NetworkSettings.EnvironmentType.Develop,
        "production" => NetworkSettings.EnvironmentType.Production,
        _ => throw new ArgumentException($"Unknown environment '{value}': use develop or production."),
    };

    /// <summary>
    /// The accepted names are the keys of GestureFamilies.Names, which also fill the error text, so
    /// a family added to that table is accepted and listed here without a change.
    /// </summary>
    private static Battle.Recognition.GestureFamily ParseFactory(string value) =>
        Battle.Recognition.GestureFamilies.Names.TryGetValue(value, out var family)
            ? family
            : throw new ArgumentException($"Unknown factory '{value}': use {string.Join(", ", Battle.Recognition.GestureFamilies.Names.Keys)}.");

    /// <summary>
    /// Consumes one argument for the kind, and a second for "replay". With "--motion", "replay",
    /// "walk.txt" at 0 to 2, Next moves i to 1, the guard looks at 2, and the arm leaves i there.
    /// The guarded "replay" arm has to precede the plain one, which catches a path that is missing
    /// or starts with "--".
    /// </summary>
    private static CommandLine ParseMotion(CommandLine options, string[] args, ref int i)
    {
        var kind = Next(args, ref i);
        return kind switch
        {
            "keyboard" => options with { Motion = MotionKind.Keyboard },
            "idle" => options with { Motion = MotionKind.Idle },
            "auto" => options with { Motion = MotionKind.Auto },
            "auto:late" => options with { Motion = MotionKind.AutoLate },
            "replay" when i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) =>
                options with { Motion = MotionKind.Replay, ReplayFile = args[++i] },
            "replay" => throw new ArgumentException("Option '--motion replay' needs the path of a motion trace."),
            _ => throw new ArgumentException($"Unknown motion '{kind}': use keyboard, replay FILE, idle, auto or auto:late."),
        };
    }

    /// <summary>
    /// Being absolute is not enough: "localhost:8080" parses as an absolute address whose scheme is
    /// "localhost", so the scheme is compared too. Path and query are kept here; the callers that
    /// use the router strip the query and the trailing slash.
    /// </summary>
    private static Uri ParseRouter(string value)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"The router '{value}' is not an http or https address.");
        return uri;
    }

    /// <summary>
    /// NumberStyles.None admits digits alone, so "42" gives 42 while "-1", "+1" and " 1" are
    /// refused. A number above int.MaxValue, such as 2147483648, fails the same way instead of
    /// wrapping.
    /// </summary>
    private static int ParseNotificationId(string value)
    {
        if (!int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id))
            throw new ArgumentException($"The notification id '{value}' is not a whole number from 0 to {int.MaxValue}.");
        return id;
    }

    /// <summary>
    /// Advances i onto the value and returns it. A following argument that starts with "--" counts
    /// as a missing value, so "--level --headless" fails at once and does not start a level called
    /// "--headless". On failure i is unmoved, so the message names the option itself.
    /// </summary>
    private static string Next(string[] args, ref int i)
    {
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"Option '{args[i]}' needs a value.");
        return args[++i];
    }
}
