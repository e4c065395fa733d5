/*
 * Builds the whole command tree on every call, parses the arguments against it and runs the chosen
 * command's action. Checks made while parsing, and the search for stray tokens after it, end in
 * Usage with exit code 2 before any action starts. The actions load the settings themselves
 * through the local Settings function, so a bad settings file surfaces as an exception from the
 * invocation, which the catch blocks at the end turn into one line and exit code 1. Results go to
 * stdout, while errors, hints and progress go to stderr.
 */
using System.CommandLine;
using System.Globalization;
using Kavo.Server.Dashboard.Security;
using Kavo.Server.Hosting;
using Kavo.Server.Storage;
using Kavo.Server.Tools;

namespace Kavo.Server;

/// <summary>
/// <c>starlift-server serve|migrate|export --since DATE [--out FILE]|bench --events N --clients C [--url URL]|dev-cert --out DIR|hash-token</c>,
/// each with <c>--settings FILE</c>. A wrong option prints one line and exits 2; unusable settings exit 1.
/// </summary>
public static class ServerCommandLine
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    /// <param name="stdin">What <c>hash-token</c> reads the token from; null: the console (a prompt that echoes nothing, or the redirected input).</param>
    public static async Task<int> RunAsync(string[] args, TextWriter stdout, TextWriter stderr, TextReader? stdin = null)
    {
        // Recursive lets the option stand after a subcommand too, as in "migrate --settings FILE",
        // though it is added to the root only.
        var settingsFile = new Option<FileInfo?>("--settings")
        {
            Description = $"JSON settings file (default: {ServerSettings.DefaultFileName} in the working folder, if there); {ServerSettings.EnvironmentPrefix}* variables override it.",
            HelpName = "FILE",
            Recursive = true,
        };
        var root = new RootCommand("starlift-server: the game's own server for its time, error reports and analytics, over HTTPS.");
        root.Options.Add(settingsFile);
        // Called inside the actions and not before parsing, so help and commands such as
        // hash-token work without usable settings. The unmatched tokens are the KEY=VALUE settings
        // that may follow serve.
        ServerSettings Settings(ParseResult parse) => ServerSettings.Load(parse.GetValue(settingsFile)?.FullName, parse.UnmatchedTokens);

        var serve = new Command("serve", "Run the server until stopped (Ctrl+C); the database is created and migrated first. Settings may follow as KEY=VALUE, e.g. Kestrel:Endpoints:Https:Url=https://0.0.0.0:5443 or --Logging:LogLevel:Default=Debug.")
        {
            // ASP.NET Core's command-line settings; anything else left over is still refused below.
            TreatUnmatchedTokensAsErrors = false,
        };
        serve.SetAction(async (parse, token) =>
        {
            // The await using disposes the app even when RunAsync throws, and the token ends both
            // the building and the run on Ctrl+C.
            await using var app = await ServerApp.BuildAsync(Settings(parse), cancellationToken: token).ConfigureAwait(false);
            await app.RunAsync(token).ConfigureAwait(false);
            return ExitOk;
        });
        root.Subcommands.Add(serve);

        var migrate = new Command("migrate", "Create or bring the database's schema up to date, then stop.");
        migrate.SetAction(async (parse, token) =>
        {
            await using var database = Database.FromSettings(Settings(parse));
            // The count covers this run alone, so a schema that is already up to date reports 0
            // steps.
            var applied = await Migrations.ApplyAsync(database, token).ConfigureAwait(false);
            stdout.WriteLine($"{database.Description}: schema at version {Migrations.LatestVersion} ({applied} steps applied now)");
            return ExitOk;
        });
        root.Subcommands.Add(migrate);

        var since = new Option<string>("--since") { Description = "First UTC day to export, yyyy-MM-dd.", HelpName = "DATE", Required = true };
        var outFile = new Option<FileInfo?>("--out") { Description = "Write the CSV to this file instead of standard output.", HelpName = "FILE" };
        var kind = new Option<string>("--kind") { Description = "events (level and play-time events) or errors (error reports).", HelpName = "KIND", DefaultValueFactory = _ => "events" };
        // Any other value is a parse error, so the action need only test for "errors" and can take
        // everything else as events.
        kind.AcceptOnlyFromAmong("events", "errors");
        var export = new Command("export", "Write the level and play-time events, or the error reports, received since a day as CSV.");
        export.Options.Add(since);
        export.Options.Add(kind);
        export.Options.Add(outFile);
        export.SetAction(async (parse, token) =>
        {
            // The exact format keeps the day independent of the machine's culture: 2024-03-05
            // passes, while 2024-3-5 ends with exit code 2 before a database is opened.
            if (!DateOnly.TryParseExact(parse.GetValue(since), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
            {
                return Usage(stderr, $"--since '{parse.GetValue(since)}' is not a day written as yyyy-MM-dd.");
            }

            await using var database = Database.FromSettings(Settings(parse));
            // Export brings the schema up to date first, so its queries also meet the expected
            // tables in a new or older database.
            await Migrations.ApplyAsync(database, token).ConfigureAwait(false);
            var store = new EventStore(database);
            // The range starts at midnight UTC of the given day, the same clock the records'
            // received times use.
            var sinceUtc = day.ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc);
            var errors = parse.GetValue(kind) == "errors";
            Task<long> Write(TextWriter to) => errors ? CsvExport.WriteErrorsAsync(store, sinceUtc, to, token) : CsvExport.WriteAsync(store, sinceUtc, to, token);
            if (parse.GetValue(outFile) is { } file)
            {
                // False for append replaces an existing file, and the encoding writes no byte
                // order mark ahead of the CSV's first line.
                await using var writer = new StreamWriter(file.FullName, false, new System.Text.UTF8Encoding(false));
                var count = await Write(writer).ConfigureAwait(false);
                stderr.WriteLine($"{count} {(errors ? "error reports" : "events")} written to {file.FullName}");
            }
            else
            {
                // The CSV goes out alone here, without the count, so that redirected or piped
                // output holds nothing else.
                await Write(stdout).ConfigureAwait(false);
            }

            return ExitOk;
        });
        root.Subcommands.Add(export);

        var events = Count("--events", "How many events to post.");
        var clients = Count("--clients", "How many clients post at once.");
        // Without this option the value is null, which tells the bench to start a server of its
        // own.
        var url = new Option<Uri?>("--url")
        {
            Description = "A running server's base address (its database from the settings, its certificate trusted as the system trusts, e.g. SSL_CERT_FILE); default: start one.",
            HelpName = "URL",
            CustomParser = ParseHttpsUrl,
        };
        var bench = new Command("bench", "Post analytics events over HTTPS; print events per second, the 99th percentile latency and missing events (exit 1 unless 0).");
        bench.Options.Add(events);
        bench.Options.Add(clients);
        bench.Options.Add(url);
        // The exit code is the one IngestBench returns, so this action has no ExitOk of its own.
        bench.SetAction((parse, token) => IngestBench.RunAsync(Settings(parse), parse.GetValue(events), parse.GetValue(clients), parse.GetValue(url), stdout, token));
        var benchDashboard = new Command("dashboard", "Time the dashboard's page over the settings' database (fill one with seed first): median and slowest per page.");
        benchDashboard.SetAction((parse, token) => DashboardBench.RunAsync(Settings(parse), stdout, token));
        bench.Subcommands.Add(benchDashboard);
        root.Subcommands.Add(bench);

        // A long, unlike the bench's option of the same name, so Count cannot build it and the
        // lower bound is checked again here.
        var seedEvents = new Option<long>("--events") { Description = "How many level and play-time events to make.", HelpName = "N", Required = true };
        seedEvents.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<long>() < 1)
            {
                result.AddError("--events must be a whole number from 1 up.");
            }
        });
        var seed = new Command("seed", "Fill an empty database (the settings' one) with a made-up population of players over 90 days, for bench dashboard.");
        seed.Options.Add(seedEvents);
        seed.SetAction(async (parse, token) =>
        {
            var settings = Settings(parse);
            await using var database = Database.FromSettings(settings);
            await Migrations.ApplyAsync(database, token).ConfigureAwait(false);
            var store = new EventStore(database);
            var already = await DashboardBench.CountAsync(store, token).ConfigureAwait(false);
            // Checked after the migration, because counting needs the tables. A single stored
            // event is enough to refuse, which keeps made-up players from mixing with real ones.
            if (already > 0)
            {
                stderr.WriteLine($"starlift-server: {database.Description} holds {already} events already; seed fills only an empty database. Point Database:ConnectionString (or DataFolder) at a new one.");
                return ExitFailure;
            }

            stderr.WriteLine($"seed: {parse.GetValue(seedEvents):N0} events into {database.Description}");
            // The current UTC day is passed in as the date the seeding is based on.
            var written = await Seeder.RunAsync(store, Dashboard.LevelCatalogue.Game, parse.GetValue(seedEvents), DateOnly.FromDateTime(TimeProvider.System.GetUtcNow().UtcDateTime), stderr, token).ConfigureAwait(false);
            stdout.WriteLine($"{written} events stored in {database.Description}");
            return ExitOk;
        });
        root.Subcommands.Add(seed);

        var certificateFolder = new Option<DirectoryInfo>("--out") { Description = "Folder for cert.pem and key.pem (made if missing).", HelpName = "DIR", Required = true };
        var devCert = new Command("dev-cert", "Make a self-signed certificate for localhost and 127.0.0.1 (PEM) for trying the server out.");
        devCert.Options.Add(certificateFolder);
        devCert.SetAction(parse =>
        {
            var (certificate, key) = DevCertificate.Write(parse.GetValue(certificateFolder)!.FullName);
            stdout.WriteLine($"certificate: {certificate}");
            stdout.WriteLine($"key: {key}");
            // In an environment variable's name the double underscore stands for the colon of a
            // settings key, so Certificate__Path sets Certificate:Path.
            stdout.WriteLine($"serve with it: STARLIFT_SERVER_Certificate__Path={certificate} STARLIFT_SERVER_Certificate__KeyPath={key} starlift-server serve");
            stdout.WriteLine($"let the game trust it: SSL_CERT_FILE={certificate} starlift");
            return ExitOk;
        });
        root.Subcommands.Add(devCert);

        var hashToken = new Command("hash-token", $"Read the operator's dashboard token (at least {DashboardToken.MinimumTokenLength} characters) from standard input or a prompt that echoes nothing, and print the hash to set as Dashboard:TokenHash.");
        hashToken.SetAction(_ =>
        {
            // A null token means reading failed, and problem then holds the reason to print.
            if (TokenReader.Read(stdin, stderr, out var problem) is not { } token)
            {
                stderr.WriteLine($"starlift-server: {problem}");
                return ExitFailure;
            }

            string hash;
            try
            {
                hash = DashboardToken.Hash(token);
            }
            catch (ArgumentException e)
            {
                // ArgumentException adds the parameter's name to its message; cutting at "
                // (Parameter" leaves only the part meant for the operator.
                stderr.WriteLine($"starlift-server: {e.Message.Split(" (Parameter", 2)[0]}");
                return ExitFailure;
            }

            // Only the hash goes to stdout, so a script can capture it; the advice goes to stderr.
            stdout.WriteLine(hash);
            stderr.WriteLine($"Set it as \"Dashboard\": {{\"TokenHash\": \"…\"}} in {ServerSettings.DefaultFileName}, or as {ServerSettings.EnvironmentPrefix}Dashboard__TokenHash='…' (single quotes: the hash holds $ signs), then restart the server.");
            return ExitOk;
        });
        root.Subcommands.Add(hashToken);

        var parsed = root.Parse(args);
        // Only the first error is printed, to keep the answer to one line.
        if (parsed.Errors.Count > 0)
        {
            return Usage(stderr, parsed.Errors[0].Message);
        }

        // Needed for serve, which lets unmatched tokens through the parser. "serve foo" is refused
        // here, while "--Logging:LogLevel:Default=Debug" holds an equals sign and goes on to the
        // settings.
        if (parsed.UnmatchedTokens.FirstOrDefault(token => !token.Contains('=', StringComparison.Ordinal)) is { } stray)
        {
            return Usage(stderr, $"'{stray}' is neither an option nor a setting; give settings as KEY=VALUE (e.g. Logging:LogLevel:Default=Debug), see --help.");
        }

        try
        {
            // With the library's own handler switched off, exceptions from the actions reach the
            // catch blocks below, which choose the message and exit code.
            return await parsed.InvokeAsync(new InvocationConfiguration { Output = stdout, Error = stderr, EnableDefaultExceptionHandler = false }).ConfigureAwait(false);
        }
        catch (SettingsException e)
        {
            stderr.WriteLine($"starlift-server: {e.Message}");
            return ExitFailure;
        }
        catch (System.Data.Common.DbException e)
        {
            // DbException is the base class of both the SQLite and the Npgsql exceptions, so one
            // block serves both kinds of database.
            stderr.WriteLine($"starlift-server: the database refused or could not be reached ({e.Message}); check Database:ConnectionString and that the database is running.");
            return ExitFailure;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // The filter names the expected failures, such as a file that cannot be written;
            // exceptions of other types pass through to the caller.
            stderr.WriteLine($"starlift-server: {e.Message}");
            return ExitFailure;
        }
    }

    /// <summary>
    /// Builds a required whole-number option whose validator runs during parsing, so 0 or -5 ends
    /// with exit code 2 before the bench starts.
    /// </summary>
    private static Option<int> Count(string name, string description)
    {
        var option = new Option<int>(name) { Description = description, HelpName = "N", Required = true };
        option.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int>() < 1)
            {
                result.AddError($"{name} must be a whole number from 1 up.");
            }
        });
        return option;
    }

    /// <summary>An absolute https:// address (System.CommandLine has no parser of its own for a Uri).</summary>
    private static Uri? ParseHttpsUrl(System.CommandLine.Parsing.ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : string.Empty;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            // AddError puts the message among the parse errors, so the null returned next never
            // reaches the bench as "start a server".
            result.AddError($"--url '{text}' is not an https:// address of a server, such as https://127.0.0.1:5443/.");
            return null;
        }

        return uri;
    }

    /// <summary>
    /// Returns the exit code so that callers can print and leave in one statement.
    /// </summary>
    private static int Usage(TextWriter stderr, string line)
    {
        stderr.WriteLine($"starlift-server: {line}");
        return ExitUsage;
    }
}
