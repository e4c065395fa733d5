#:package SkiaSharp
#:package SkiaSharp.NativeAssets.Linux
#:property PublishAot=false
// Takes a picture of every window the game can open (starlift --open) in every shipped language at 360x640,
// 540x960 and 1920x1080, and lays them out as one contact sheet per window: a row per language, a column per size.
//
//   dotnet build src/Kavo.App && dotnet run tools/window-sheets.cs -- [OUT_DIR] [--jobs N] [--keep DIR]
//
// OUT_DIR defaults to docs/screenshots/windows. Each picture comes from a fresh data folder with the language taken
// from LANG, as on a player's first start, in a virtual display when xvfb-run is there (else SDL's offscreen
// driver). --keep DIR also keeps the full-size pictures there (WINDOW-LANGUAGE-SIZE.png) for a closer look.
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;
using SkiaSharp;

var root = FindCheckout();
var output = Path.Combine(root, "docs", "screenshots", "windows");
var jobs = Math.Max(1, Environment.ProcessorCount / 3);
string? keep = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--jobs" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0:
            jobs = n;
            i++;
            break;
        case "--keep" when i + 1 < args.Length:
            keep = Path.GetFullPath(args[++i]);
            break;
        default:
            if (args[i].StartsWith('-'))
            {
                Console.Error.WriteLine($"window-sheets: unknown option {args[i]}; usage: dotnet run tools/window-sheets.cs -- [OUT_DIR] [--jobs N] [--keep DIR]");
                return 2;
            }

            output = Path.GetFullPath(args[i]);
            break;
    }
}

var game = Path.Combine(root, "src", "Kavo.App", "bin", "Debug", "net10.0", "starlift.dll");
if (!File.Exists(game))
{
    Console.Error.WriteLine($"window-sheets: {game} is missing; build it first: dotnet build src/Kavo.App");
    return 1;
}

// The languages the game ships a table for, with the locale a player's system would report for each.
(string Name, string Locale)[] languages =
[
    ("English", "en_US.UTF-8"), ("Russian", "ru_RU.UTF-8"), ("German", "de_DE.UTF-8"), ("French", "fr_FR.UTF-8"),
    ("Spanish", "es_ES.UTF-8"), ("Portuguese", "pt_PT.UTF-8"), ("Italian", "it_IT.UTF-8"), ("Polish", "pl_PL.UTF-8"),
    ("Turkish", "tr_TR.UTF-8"), ("Japanese", "ja_JP.UTF-8"),
];
(int Width, int Height)[] sizes = [(360, 640), (540, 960), (1920, 1080)];
var windows = WindowNames(game);
var shots = Directory.CreateTempSubdirectory("starlift-window-sheets-");
var work = (from w in windows from l in languages from s in sizes select (Window: w, Language: l, Size: s)).ToList();
Console.WriteLine($"{windows.Count} windows x {languages.Length} languages x {sizes.Length} sizes: {work.Count} pictures, {jobs} at a time");

var failures = new ConcurrentBag<string>();
var done = 0;
var clock = Stopwatch.StartNew();
Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = jobs }, item =>
{
    var file = Path.Combine(shots.FullName, ShotName(item.Window, item.Language.Name, item.Size));
    var problem = TakePicture(game, root, item.Window, item.Language.Locale, item.Size, file);
    if (problem is not null)
    {
        failures.Add($"{item.Window} {item.Language.Name} {item.Size.Width}x{item.Size.Height}: {problem}");
    }

    var count = Interlocked.Increment(ref done);
    if (count % 10 == 0 || count == work.Count)
    {
        Console.WriteLine($"[{count}/{work.Count}] pictures taken ({clock.Elapsed.TotalSeconds:0} s)");
    }
});

Directory.CreateDirectory(output);
foreach (var window in windows)
{
    var sheet = Path.Combine(output, $"{window}.png");
    DrawSheet(sheet, window, languages.Select(static l => l.Name).ToArray(), sizes, shots.FullName);
    Console.WriteLine($"{Path.GetRelativePath(root, sheet)} ({new FileInfo(sheet).Length / 1024} KB)");
}

if (keep is not null)
{
    Directory.CreateDirectory(keep);
    foreach (var file in Directory.GetFiles(shots.FullName, "*.png"))
    {
        File.Copy(file, Path.Combine(keep, Path.GetFileName(file)), overwrite: true);
    }
}

shots.Delete(recursive: true);
foreach (var failure in failures.Order())
{
    Console.Error.WriteLine("window-sheets: " + failure);
}

return failures.IsEmpty ? 0 : 1;

static string ShotName(string window, string language, (int Width, int Height) size) => $"{window}-{language}-{size.Width}x{size.Height}.png";

// The names come from the game itself: its message for an unknown window lists every one it can open.
static List<string> WindowNames(string game)
{
    var run = Run("dotnet", [game, "--open", "?"], null, TimeSpan.FromSeconds(60));
    var match = Regex.Match(run.Output, "choose one of ([^.]+)\\.");
    if (!match.Success)
    {
        throw new InvalidOperationException("The game did not list its windows:\n" + run.Output);
    }

    return match.Groups[1].Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToList();
}

static string? TakePicture(string game, string root, string window, string locale, (int Width, int Height) size, string file)
{
    var data = Directory.CreateTempSubdirectory("starlift-window-");
    try
    {
        // Enough frames for the results window to award its stars and for an advert to load and count down (a run
        // closes an advert the moment it ends, so its last picture is taken while it runs).
        const string frames = "330";
        List<string> command = ["dotnet", game, "--data-dir", data.FullName, "--content-dir", Path.Combine(root, "content"),
            "--window", $"{size.Width}x{size.Height}", "--open", window, "--screenshot", file, "--frames", frames];
        var xvfb = OnPath("xvfb-run");
        if (xvfb is not null)
        {
            command.InsertRange(0, [xvfb, "-a", "-s", $"-screen 0 {Math.Max(size.Width, 1920)}x{Math.Max(size.Height, 1080)}x24"]);
        }

        var run = Run(command[0], command.Skip(1).ToArray(), locale, TimeSpan.FromMinutes(3));
        return run.ExitCode == 0 && File.Exists(file) ? null : $"exit {run.ExitCode}: {run.Output.Trim()}";
    }
    finally
    {
        data.Delete(recursive: true);
    }
}

static (int ExitCode, string Output) Run(string program, string[] arguments, string? locale, TimeSpan limit)
{
    var start = new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    if (locale is not null)
    {
        start.Environment.Remove("LC_ALL");
        start.Environment.Remove("LC_MESSAGES");
        start.Environment["LANG"] = locale;
    }

    using var process = Process.Start(start)!;
    var stdout = process.StandardOutput.ReadToEndAsync();
    var stderr = process.StandardError.ReadToEndAsync();
    if (!process.WaitForExit(limit))
    {
        process.Kill(entireProcessTree: true);
        return (-1, "did not finish in time");
    }

    return (process.ExitCode, stdout.Result + stderr.Result);
}

static string? OnPath(string name) => (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
    .Split(Path.PathSeparator).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

// A row per language, a column per size; portrait pictures at 0.3 of 540x960, landscape ones at 0.2.
static void DrawSheet(string file, string window, string[] languages, (int Width, int Height)[] sizes, string shots)
{
    const int Gap = 8;
    const int Label = 124;
    const int Title = 34;
    var cells = sizes.Select(static s => s.Width > s.Height ? new SKSizeI(384, 216) : new SKSizeI(162, 288)).ToArray();
    var rowHeight = cells.Max(static c => c.Height) + Gap;
    var width = Label + cells.Sum(static c => c.Width + Gap) + Gap;
    var height = Title + languages.Length * rowHeight + Gap;
    using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque));
    var canvas = surface.Canvas;
    canvas.Clear(new SKColor(0x22, 0x22, 0x2a));
    using var font = new SKFont(SKTypeface.Default, 18f);
    using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
    var header = string.Join("   ", sizes.Select(static s => $"{s.Width}x{s.Height}"));
    canvas.DrawText($"{window}   ({header})", Gap, 24, SKTextAlign.Left, font, ink);
    using var missing = new SKPaint { Color = new SKColor(0x80, 0x20, 0x20) };
    using var sampling = new SKPaint { IsAntialias = true };
    for (var row = 0; row < languages.Length; row++)
    {
        var top = Title + row * rowHeight;
        canvas.DrawText(languages[row], Gap, top + 24, SKTextAlign.Left, font, ink);
        var x = Label;
        for (var column = 0; column < sizes.Length; column++)
        {
            var cell = new SKRect(x, top, x + cells[column].Width, top + cells[column].Height);
            var shot = Path.Combine(shots, ShotName(window, languages[row], sizes[column]));
            if (File.Exists(shot))
            {
                using var image = SKImage.FromEncodedData(shot);
                canvas.DrawImage(image, cell, new SKSamplingOptions(SKCubicResampler.Mitchell), sampling);
            }
            else
            {
                canvas.DrawRect(cell, missing);
            }

            x += cells[column].Width + Gap;
        }
    }

    using var picture = surface.Snapshot();
    using var data = picture.Encode(SKEncodedImageFormat.Png, 100);
    using var stream = File.Create(file);
    data.SaveTo(stream);
}

static string FindCheckout()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Starlift.slnx")))
        {
            return dir.FullName;
        }
    }

    throw new DirectoryNotFoundException("Run this from inside the checkout (no Starlift.slnx above " + Directory.GetCurrentDirectory() + ").");
}
