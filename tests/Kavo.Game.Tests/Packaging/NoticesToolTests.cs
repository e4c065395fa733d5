/*
 * Runs tools/notices.cs as a real child process against a made-up build in a temporary folder,
 * then checks its exit code, its output and the notices file. Each test first writes packages and
 * runtime packs, then the publish folder, then the restore graph through WriteAssets, and calls
 * RunTool last, because the tool sees only what is on disk by then. The paths written by
 * WritePackage and WriteAssets have to agree, since the graph points at the package folders by
 * relative path. The host needs the dotnet command and a checkout with Starlift.slnx above the
 * test binaries.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Kavo.Game.Tests.Packaging;

/// <summary>
/// tools/notices.cs on a small build of its own: a package folder, the restore's graph and a publish folder. It lists a
/// licensed package with its text, and fails, naming what is missing, on anything shipped without a licence entry.
/// </summary>
public sealed class NoticesToolTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each theory row, so each row has its own folder and no
    /// package or notices file carries over to the next.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("notices-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The first row is the clean build and expects its line in the notices file; the other three
    /// each break one thing and expect their message in the tool's output.
    /// </summary>
    [Theory]
    [InlineData("licensed", 0, "Sample.Lib 1.2.0 — MIT — in linux-x64")]
    [InlineData("no licence", 1, "Sample.Lib 1.2.0 names no licence: add it under \"packages\" in packaging/notices/components.json.")]
    [InlineData("native without entry", 1, "Sample.Lib 1.2.0 brings native libraries (libsample.so.1) with no entry under \"natives\"")]
    [InlineData("file from nowhere", 1, "linux-x64: libstray.so comes from no package or runtime pack of the build, so it has no licence entry.")]
    public void A_shipped_file_without_a_licence_entry_fails_the_notices(string fault, int exitCode, string expected)
    {
        WritePackage("Sample.Lib", "1.2.0", license: fault == "no licence" ? null : "MIT");
        var publish = Directory.CreateDirectory(Path.Combine(_root, "publish")).FullName;
        File.WriteAllText(Path.Combine(publish, "Sample.Lib.dll"), "MZ managed");
        var native = new Dictionary<string, object>();
        if (fault == "native without entry")
        {
            // The library is listed in the graph and also lies in the publish folder, so it can be
            // traced to Sample.Lib 1.2.0; what it lacks is an entry under "natives". The stray
            // library below is the opposite case: it is published, but no package in the graph
            // names it.
            native["runtimes/linux-x64/native/libsample.so.1"] = new { };
            File.WriteAllText(Path.Combine(publish, "libsample.so.1"), "\u007fELF");
        }

        if (fault == "file from nowhere")
        {
            File.WriteAllText(Path.Combine(publish, "libstray.so"), "\u007fELF");
        }

        // The key has the form id/version, and WriteAssets lowercases it to get the package's
        // path, so it must match the id and version given to WritePackage.
        var assets = WriteAssets(
            new Dictionary<string, object>
            {
                ["Sample.Lib/1.2.0"] = new Dictionary<string, object> { ["type"] = "package", ["runtime"] = new Dictionary<string, object> { ["lib/net10.0/Sample.Lib.dll"] = new { } }, ["native"] = native },
            },
            new { });
        var notices = Path.Combine(_root, "THIRD-PARTY-NOTICES");

        var (code, output) = RunTool("--notices", notices, "--target", "linux-x64", assets, publish);

        // The tool's output is passed as the assertion message, so a wrong exit code shows what
        // the tool printed.
        Assert.True(code == exitCode, output);
        if (exitCode == 0)
        {
            var text = File.ReadAllText(notices);
            Assert.Contains(expected, text);
            Assert.Contains("Copyright: Copyright 2020 Sample Makers", text);
            Assert.Contains("Permission is hereby granted, free of charge", text);
        }
        else
        {
            Assert.Contains(expected, output);
            // A failing run must leave no notices file at all, so an incomplete list can't be
            // mistaken for a finished one.
            Assert.False(File.Exists(notices), "notices were written although an entry is missing");
        }
    }

    /// <summary>
    /// A self-contained build carries one runtime pack per shared framework it references beside the .NET runtime's
    /// own: each pack owns the files its RuntimeList.xml names. A pack of a framework the project does not reference
    /// (or a pack of another kind, as the compiler's) owns nothing, so its files come from nowhere.
    /// </summary>
    [Theory]
    [InlineData(true, 0, "  2. Sample Web runtime 10.0.1 — MIT — in linux-x64")]
    [InlineData(false, 1, "linux-x64: Sample.Web.dll comes from no package or runtime pack of the build")]
    public void Each_referenced_runtime_pack_owns_the_files_it_lists(bool referenced, int exitCode, string expected)
    {
        WriteRuntimePack("Microsoft.NETCore.App", ".NET Runtime", "System.Private.CoreLib.dll", "libcoreclr.so");
        WriteRuntimePack("Sample.Web.App", "Sample Web", "Sample.Web.dll");
        // This one is a plain package with a licence but no data/RuntimeList.xml. It is listed
        // among the downloads below, yet must not appear in the notices.
        WritePackage("Microsoft.NETCore.App.Crossgen2.linux-x64", "10.0.1", "MIT");
        var publish = Directory.CreateDirectory(Path.Combine(_root, "publish")).FullName;
        File.WriteAllText(Path.Combine(publish, "System.Private.CoreLib.dll"), "MZ managed");
        File.WriteAllText(Path.Combine(publish, "libcoreclr.so"), "\u007fELF");
        File.WriteAllText(Path.Combine(publish, "Sample.Web.dll"), "MZ managed");
        // The downloads are the same in both rows, and all three packs are on disk. The version is
        // an exact range with equal ends, so a reader has to take 10.0.1 out of the brackets.
        var packs = new[] { "Microsoft.NETCore.App.Crossgen2.linux-x64", "Microsoft.NETCore.App.Runtime.linux-x64", "Sample.Web.App.Runtime.linux-x64" }
            .Select(name => new { name, version = "[10.0.1, 10.0.1]" });
        var references = new Dictionary<string, object> { ["Microsoft.NETCore.App"] = new { privateAssets = "all" } };
        // The framework reference is the only difference between the rows. Without it the
        // Sample.Web.App pack is still downloaded, but Sample.Web.dll has no owner and the run
        // must fail.
        if (referenced)
        {
            references["Sample.Web.App"] = new { privateAssets = "none" };
        }

        // The package graph is empty here, so the runtime packs alone can account for the
        // published files.
        var assets = WriteAssets([], new { downloadDependencies = packs, frameworkReferences = references });
        var notices = Path.Combine(_root, "THIRD-PARTY-NOTICES");

        var (code, output) = RunTool("--notices", notices, "--target", "linux-x64", assets, publish);

        Assert.True(code == exitCode, output);
        if (exitCode == 0)
        {
            var text = File.ReadAllText(notices);
            Assert.Contains("  1. .NET runtime 10.0.1 — MIT — in linux-x64", text);
            Assert.Contains(expected, text);
            Assert.Contains("Package:   Sample.Web.App.Runtime.<rid> 10.0.1", text);
            // Between the Package and Files lines the pattern allows only non-empty lines, so the
            // match can't run over a blank line into another entry. It also fixes the file order
            // to that of RuntimeList.xml.
            Assert.Matches(@"Package:   Microsoft\.NETCore\.App\.Runtime\.<rid> 10\.0\.1\n(?:.+\n)*Files:     System\.Private\.CoreLib\.dll, libcoreclr\.so\n", text);
            Assert.DoesNotContain("Crossgen2", text);
        }
        else
        {
            Assert.Contains(expected, output);
        }
    }

    /// <summary>
    /// Lays a package out as NuGet's package folder does: lowercase id, then version, with a
    /// lowercase .nuspec inside. Sample.Lib 1.2.0 becomes
    /// packages/sample.lib/1.2.0/sample.lib.nuspec, while the id inside the file keeps its case. A
    /// null license leaves the whole license element out.
    /// </summary>
    private void WritePackage(string id, string version, string? license)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_root, "packages", id.ToLowerInvariant(), version)).FullName;
        var expression = license is null ? string.Empty : $"<license type=\"expression\">{license}</license>";
        File.WriteAllText(Path.Combine(folder, id.ToLowerInvariant() + ".nuspec"),
            $"<?xml version=\"1.0\"?><package xmlns=\"http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd\"><metadata><id>{id}</id><version>{version}</version>{expression}<copyright>Copyright 2020 Sample Makers</copyright></metadata></package>");
    }

    // A runtime pack as the SDK downloads it: a package with data/RuntimeList.xml naming the files it puts in a build.
    private void WriteRuntimePack(string framework, string title, params string[] files)
    {
        var id = framework + ".Runtime.linux-x64";
        WritePackage(id, "10.0.1", "MIT");
        var data = Directory.CreateDirectory(Path.Combine(_root, "packages", id.ToLowerInvariant(), "10.0.1", "data")).FullName;
        // Each name becomes a full path inside the pack, such as
        // runtimes/linux-x64/lib/net10.0/Sample.Web.dll, whereas the publish folder holds the bare
        // file name. Native files get the same Type and folder as managed ones.
        var list = string.Concat(files.Select(f => $"<File Type=\"Managed\" Path=\"runtimes/linux-x64/lib/net10.0/{f}\" />"));
        File.WriteAllText(Path.Combine(data, "RuntimeList.xml"), $"<FileList FrameworkName=\"{framework}\" Name=\"{title}\">{list}</FileList>");
    }

    // The restore's graph of the linux-x64 build, and the repository's packaging/notices copied beside it: the tool
    // reads that from the folder it runs in.
    private string WriteAssets(Dictionary<string, object> graph, object framework)
    {
        var assets = Path.Combine(_root, "project.assets.json");
        // Targets and libraries are built from the same keys, so each package in the graph also
        // has a library entry. Its path is relative to the one package folder: Sample.Lib/1.2.0
        // gives sample.lib/1.2.0, the folder WritePackage made.
        File.WriteAllText(assets, JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["targets"] = new Dictionary<string, object> { ["net10.0/linux-x64"] = graph },
            ["libraries"] = graph.Keys.ToDictionary(k => k, k => (object)new { type = "package", path = k.ToLowerInvariant() }),
            ["packageFolders"] = new Dictionary<string, object> { [Path.Combine(_root, "packages")] = new { } },
            ["project"] = new { restore = new { projectName = "Sample.App" }, frameworks = new Dictionary<string, object> { ["net10.0"] = framework } },
        }));
        CopyFolder(Path.Combine(Repository(), "packaging", "notices"), Path.Combine(_root, "packaging", "notices"));
        return assets;
    }

    /// <summary>
    /// Runs the tool to its end and returns its exit code with standard output followed by standard
    /// error; the two are joined, not interleaved in time.
    /// </summary>
    private (int Code, string Output) RunTool(params string[] args)
    {
        // Arguments after the bare "--" go to the tool and are not read by dotnet run itself.
        var start = new ProcessStartInfo("dotnet", ["run", Path.Combine(Repository(), "tools", "notices.cs"), "--", .. args])
        {
            WorkingDirectory = _root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs. If they were read only after the wait, a
        // child that fills a pipe's buffer would block on writing and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            // dotnet run starts the tool as a process of its own, so the whole tree is killed;
            // ending only the parent could leave the tool running in the folder that Dispose
            // deletes.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("tools/notices.cs did not finish within 3 minutes.");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Walks up from the test binaries to the first folder holding Starlift.slnx, so it doesn't
    /// depend on the current directory or the depth of the build output.
    /// </summary>
    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Starlift.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("No Starlift.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Copies files with their relative paths; empty folders are not carried over. File.Copy
    /// refuses to overwrite, so a second copy into the same target throws, and WriteAssets can run
    /// once per test.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
