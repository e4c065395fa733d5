using System.Diagnostics;
using System.Text.Json;

namespace Kavo.Game.Tests.Packaging;

/// <summary>
/// tools/notices.cs on a small build of its own: a package folder, the restore's graph and a publish folder. It lists a
/// licensed package with its text, and fails, naming what is missing, on anything shipped without a licence entry.
/// </summary>
public sealed class NoticesToolTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("notices-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("licensed", 0, "Sample.Lib 1.2.0 — MIT — in linux-x64")]
    [InlineData("no licence", 1, "Sample.Lib 1.2.0 names no licence: add it under \"packages\" in packaging/notices/components.json.")]
    [InlineData("native without entry", 1, "Sample.Lib 1.2.0 brings native libraries (libsample.so.1) with no entry under \"natives\"")]
    [InlineData("file from nowhere", 1, "linux-x64: libstray.so comes from no package or runtime pack of the build, so it has no licence entry.")]
    public void A_shipped_file_without_a_licence_entry_fails_the_notices(string fault, int exitCode, string expected)
    {
        var package = Directory.CreateDirectory(Path.Combine(_root, "packages", "sample.lib", "1.2.0")).FullName;
        var license = fault == "no licence" ? string.Empty : "<license type=\"expression\">MIT</license>";
        File.WriteAllText(Path.Combine(package, "sample.lib.nuspec"),
            $"<?xml version=\"1.0\"?><package xmlns=\"http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd\"><metadata><id>Sample.Lib</id><version>1.2.0</version>{license}<copyright>Copyright 2020 Sample Makers</copyright></metadata></package>");
        var publish = Directory.CreateDirectory(Path.Combine(_root, "publish")).FullName;
        File.WriteAllText(Path.Combine(publish, "Sample.Lib.dll"), "MZ managed");
        var native = new Dictionary<string, object>();
        if (fault == "native without entry")
        {
            native["runtimes/linux-x64/native/libsample.so.1"] = new { };
            File.WriteAllText(Path.Combine(publish, "libsample.so.1"), "\u007fELF");
        }

        if (fault == "file from nowhere")
        {
            File.WriteAllText(Path.Combine(publish, "libstray.so"), "\u007fELF");
        }

        var assets = Path.Combine(_root, "project.assets.json");
        File.WriteAllText(assets, JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["targets"] = new Dictionary<string, object>
            {
                ["net10.0/linux-x64"] = new Dictionary<string, object>
                {
                    ["Sample.Lib/1.2.0"] = new Dictionary<string, object> { ["type"] = "package", ["runtime"] = new Dictionary<string, object> { ["lib/net10.0/Sample.Lib.dll"] = new { } }, ["native"] = native },
                },
            },
            ["libraries"] = new Dictionary<string, object> { ["Sample.Lib/1.2.0"] = new { type = "package", path = "sample.lib/1.2.0" } },
            ["packageFolders"] = new Dictionary<string, object> { [Path.Combine(_root, "packages")] = new { } },
            ["project"] = new { restore = new { projectName = "Sample.App" }, frameworks = new Dictionary<string, object> { ["net10.0"] = new { } } },
        }));

        // The tool reads packaging/notices from the folder it runs in: the repository's own, copied.
        CopyFolder(Path.Combine(Repository(), "packaging", "notices"), Path.Combine(_root, "packaging", "notices"));
        var notices = Path.Combine(_root, "THIRD-PARTY-NOTICES");

        var (code, output) = RunTool("--notices", notices, "--target", "linux-x64", assets, publish);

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
            Assert.False(File.Exists(notices), "notices were written although an entry is missing");
        }
    }

    private (int Code, string Output) RunTool(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet", ["run", Path.Combine(Repository(), "tools", "notices.cs"), "--", .. args])
        {
            WorkingDirectory = _root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("tools/notices.cs did not finish within 3 minutes.");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }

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
