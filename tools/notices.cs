#:property PublishAot=false
// Writes the third-party notices of the game's and the server's builds from their real dependency graphs: every file
// a build carries is traced to the NuGet package or the runtime pack (the .NET runtime's, and one per further shared
// framework the project references, as ASP.NET Core's) it came from, and each such package is listed with its
// licence expression, copyright, project address and licence texts (from the package folder, else
// packaging/notices/licenses/), and the native libraries with the projects inside them (packaging/notices/components.json).
// It fails, naming what is missing, when a shipped file comes from nowhere known, a package has no licence, or a
// package brings native libraries without an entry in components.json.
//
//   dotnet run tools/notices.cs -- [--notices FILE] [--copyright FILE --prefix opt/starlift] --target RID ASSETS PUBLISH...
//
// ASSETS is the project.assets.json that the RID's publish restored (obj/project.assets.json right after it), PUBLISH
// its output folder. --notices writes the readable notices; --copyright a Debian machine-readable copyright file
// whose paths start with --prefix. Run from the repository's root.
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml.Linq;

var targets = new List<(string Rid, string Assets, string Publish)>();
string? noticesOut = null, copyrightOut = null, prefix = "opt/starlift";
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--notices" when i + 1 < args.Length: noticesOut = args[++i]; break;
        case "--copyright" when i + 1 < args.Length: copyrightOut = args[++i]; break;
        case "--prefix" when i + 1 < args.Length: prefix = args[++i].Trim('/'); break;
        case "--target" when i + 3 < args.Length: targets.Add((args[i + 1], args[i + 2], args[i + 3])); i += 3; break;
        default: return Usage($"unknown or incomplete argument '{args[i]}'");
    }
}

if (targets.Count == 0 || (noticesOut is null && copyrightOut is null))
{
    return Usage("give at least one --target and --notices or --copyright");
}

var noticesFolder = Path.GetFullPath(Path.Combine("packaging", "notices"));
if (!File.Exists(Path.Combine(noticesFolder, "components.json")))
{
    return Fail([$"no {Path.Combine(noticesFolder, "components.json")}: run this from the repository's root."]);
}

using var componentsDoc = JsonDocument.Parse(File.ReadAllText(Path.Combine(noticesFolder, "components.json")));
var overrides = componentsDoc.RootElement.GetProperty("packages");
var natives = componentsDoc.RootElement.GetProperty("natives").EnumerateArray().ToList();
var errors = new List<string>();
var entries = new Dictionary<string, Entry>(StringComparer.OrdinalIgnoreCase);
var codeExtensions = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { ".dll", ".so", ".dylib", ".exe", "" };

foreach (var (rid, assetsPath, publish) in targets)
{
    if (!File.Exists(assetsPath) || !Directory.Exists(publish))
    {
        errors.Add($"{rid}: '{assetsPath}' or '{publish}' does not exist; publish the build first.");
        continue;
    }

    using var assets = JsonDocument.Parse(File.ReadAllText(assetsPath));
    var root = assets.RootElement;
    var packageFolder = root.GetProperty("packageFolders").EnumerateObject().First().Name;
    var owners = new Dictionary<string, Entry>(StringComparer.OrdinalIgnoreCase);
    var own = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { root.GetProperty("project").GetProperty("restore").GetProperty("projectName").GetString()! };
    if (!root.GetProperty("targets").TryGetProperty($"net10.0/{rid}", out var graph))
    {
        errors.Add($"{rid}: '{assetsPath}' was not restored for {rid}; take it right after that publish.");
        continue;
    }

    foreach (var library in graph.EnumerateObject())
    {
        var (id, version) = Split(library.Name);
        if (library.Value.GetProperty("type").GetString() == "project")
        {
            own.Add(id);
            continue;
        }

        var folder = Path.Combine(packageFolder, root.GetProperty("libraries").GetProperty(library.Name).GetProperty("path").GetString()!);
        var entry = Get(id, version, folder, isRuntime: false);
        foreach (var group in new[] { "runtime", "native", "resource", "runtimeTargets" })
        {
            if (!library.Value.TryGetProperty(group, out var files))
            {
                continue;
            }

            foreach (var file in files.EnumerateObject())
            {
                owners.TryAdd(Path.GetFileName(file.Name), entry);
                if (group == "native" || (group == "runtimeTargets" && file.Value.TryGetProperty("assetType", out var kind) && kind.GetString() == "native"))
                {
                    entry.NativeFiles.Add(Path.GetFileName(file.Name));
                }
            }
        }
    }

    // The runtime packs of a self-contained build: the .NET runtime itself, and one for each further shared framework
    // the project references (ASP.NET Core for a web server), each owning the files its data/RuntimeList.xml lists.
    var framework = root.GetProperty("project").GetProperty("frameworks").GetProperty("net10.0");
    var sharedFrameworks = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "Microsoft.NETCore.App" };
    if (framework.TryGetProperty("frameworkReferences", out var references))
    {
        sharedFrameworks.UnionWith(references.EnumerateObject().Select(r => r.Name));
    }

    if (framework.TryGetProperty("downloadDependencies", out var packs))
    {
        var suffix = $".Runtime.{rid}";
        foreach (var pack in packs.EnumerateArray())
        {
            var name = pack.GetProperty("name").GetString()!;
            if (!name.EndsWith(suffix, StringComparison.OrdinalIgnoreCase) || !sharedFrameworks.Contains(name[..^suffix.Length]))
            {
                continue;
            }

            var sharedFramework = name[..^suffix.Length];
            var version = pack.GetProperty("version").GetString()!.Trim('[', ']').Split(',')[0].Trim();
            var folder = Path.Combine(packageFolder, name.ToLowerInvariant(), version);
            var entry = Get(sharedFramework + ".Runtime", version, folder, isRuntime: true);
            var list = Path.Combine(folder, "data", "RuntimeList.xml");
            if (!File.Exists(list))
            {
                errors.Add($"{rid}: the runtime pack {name} {version} has no {list}; restore the build for {rid} again.");
                continue;
            }

            var fileList = XDocument.Load(list);
            entry.Name = RuntimeTitle((string?)fileList.Root?.Attribute("Name") ?? sharedFramework);
            foreach (var file in fileList.Descendants("File"))
            {
                owners.TryAdd(Path.GetFileName((string)file.Attribute("Path")!), entry);
            }

            if (sharedFramework.Equals("Microsoft.NETCore.App", StringComparison.OrdinalIgnoreCase))
            {
                foreach (var launcher in new[] { "starlift", "starlift.exe" })
                {
                    owners.TryAdd(launcher, entry);
                }
            }
        }
    }

    foreach (var path in Directory.EnumerateFiles(publish, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
    {
        var relative = Path.GetRelativePath(publish, path).Replace('\\', '/');
        var name = Path.GetFileName(path);
        var isOwn = own.Contains(Path.GetFileNameWithoutExtension(name)) || own.Any(p => name.StartsWith(p + ".", StringComparison.OrdinalIgnoreCase));
        if (relative.StartsWith("content/", StringComparison.Ordinal) || relative.StartsWith("bench-levels/", StringComparison.Ordinal) || isOwn)
        {
            continue;
        }

        if (owners.TryGetValue(name, out var entry))
        {
            entry.Files.Add(relative);
            entry.Targets.Add(rid);
        }
        else if (name.Contains(".so.", StringComparison.Ordinal) || IsBinary(path) || (codeExtensions.Contains(Path.GetExtension(name)) && Path.GetExtension(name) != ""))
        {
            errors.Add($"{rid}: {relative} comes from no package or runtime pack of the build, so it has no licence entry.");
        }
    }
}

var shipped = entries.Values.Where(e => e.Targets.Count > 0).OrderBy(e => e.IsRuntime ? 0 : 1).ThenBy(e => e.Id, StringComparer.OrdinalIgnoreCase).ToList();
foreach (var entry in shipped)
{
    Describe(entry);
}

if (errors.Count > 0)
{
    return Fail(errors);
}

if (noticesOut is not null)
{
    File.WriteAllText(noticesOut, Notices(shipped));
    Console.WriteLine($"notices: {shipped.Count} components of {string.Join(", ", targets.Select(t => t.Rid))} in {noticesOut}");
}

if (copyrightOut is not null)
{
    var fonts = targets.Any(t => File.Exists(Path.Combine(t.Publish, "content", "fonts", "OFL.txt")));
    File.WriteAllText(copyrightOut, Copyright(shipped, prefix, fonts));
    Console.WriteLine($"notices: Debian copyright of {shipped.Count} components in {copyrightOut}");
}

return 0;

Entry Get(string id, string version, string folder, bool isRuntime)
{
    var key = $"{id}/{version}";
    if (!entries.TryGetValue(key, out var entry))
    {
        entries[key] = entry = new Entry(id, version, folder, isRuntime);
    }

    return entry;
}

// Fills in the licence, copyright, project and texts of a shipped package, or records what is missing.
void Describe(Entry entry)
{
    var nuspec = Directory.Exists(entry.Folder) ? Directory.GetFiles(entry.Folder, "*.nuspec").FirstOrDefault() : null;
    if (nuspec is null)
    {
        entry.Problems.Add($"{entry.Id} {entry.Version}: no package folder with a .nuspec at {entry.Folder}; restore the build first.");
        errors.AddRange(entry.Problems);
        return;
    }

    var metadata = XDocument.Load(nuspec).Root!.Elements().First(e => e.Name.LocalName == "metadata");
    string? Meta(string name) => metadata.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim();
    var license = metadata.Elements().FirstOrDefault(e => e.Name.LocalName == "license");
    overrides.TryGetProperty(entry.Id, out var extra);
    string? Extra(string name) => extra.ValueKind == JsonValueKind.Object && extra.TryGetProperty(name, out var v) ? v.GetString() : null;

    entry.Copyright = Meta("copyright") is { Length: > 0 } c ? c : Extra("copyright") ?? $"the authors of {entry.Id} (see its licence text)";
    entry.Project = Meta("projectUrl") ?? metadata.Elements().FirstOrDefault(e => e.Name.LocalName == "repository")?.Attribute("url")?.Value ?? Extra("source");
    entry.Note = Extra("note");
    if (entry.IsRuntime)
    {
        entry.Copyright = ".NET Foundation and Contributors";
    }

    var type = license?.Attribute("type")?.Value;
    if (type == "expression")
    {
        entry.License = license!.Value.Trim();
    }
    else if (type == "file")
    {
        entry.License = $"see the licence text ({license!.Value.Trim()})";
        AddText(entry, Path.Combine(entry.Folder, license.Value.Trim()));
    }
    else if (Extra("license") is { } given)
    {
        entry.License = given;
    }
    else if (entry.IsRuntime)
    {
        entry.License = "MIT";
    }
    else
    {
        errors.Add($"{entry.Id} {entry.Version} names no licence: add it under \"packages\" in packaging/notices/components.json.");
        return;
    }

    // The package's own licence and notices files, else the standard texts of its expression.
    foreach (var file in Directory.GetFiles(entry.Folder).Where(f => Regex.IsMatch(Path.GetFileName(f), "^(licen[cs]e|copying)", RegexOptions.IgnoreCase)).Order(StringComparer.Ordinal))
    {
        AddText(entry, file);
    }

    if (entry.Texts.Count == 0)
    {
        foreach (var id in Regex.Split(entry.License, @"\s+(?:OR|AND|WITH)\s+|[()]").Select(s => s.Trim()).Where(s => s.Length > 0))
        {
            var template = Path.Combine(noticesFolder, "licenses", id + ".txt");
            if (File.Exists(template))
            {
                AddText(entry, template);
            }
            else
            {
                errors.Add($"{entry.Id} {entry.Version} is under {id}, which has no text in packaging/notices/licenses/{id}.txt: add it.");
            }
        }
    }

    foreach (var file in Directory.GetFiles(entry.Folder).Where(f => Path.GetFileName(f).StartsWith("THIRD-PARTY-NOTICES", StringComparison.OrdinalIgnoreCase)).Order(StringComparer.Ordinal))
    {
        AddText(entry, file);
    }

    if (entry.NativeFiles.Count > 0)
    {
        var native = natives.FirstOrDefault(n => n.GetProperty("packages").EnumerateArray().Any(p => string.Equals(p.GetString(), entry.Id, StringComparison.OrdinalIgnoreCase)));
        if (native.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"{entry.Id} {entry.Version} brings native libraries ({string.Join(", ", entry.NativeFiles.Order())}) with no entry under \"natives\" in packaging/notices/components.json: name the projects inside them, their licence and source.");
            return;
        }

        entry.Native = new NativeInfo(native.GetProperty("name").GetString()!, native.GetProperty("license").GetString()!, native.GetProperty("source").GetString()!,
            native.TryGetProperty("note", out var n) ? n.GetString() : null);
        if (native.TryGetProperty("licenseFile", out var file))
        {
            AddText(entry, Path.Combine(noticesFolder, "licenses", file.GetString()!));
        }
    }
}

void AddText(Entry entry, string path)
{
    if (!File.Exists(path))
    {
        errors.Add($"{entry.Id} {entry.Version}: its licence text {path} is missing.");
        return;
    }

    var text = File.ReadAllText(path).Replace("\r\n", "\n").Trim('\n', ' ', '\uFEFF');
    if (text.Length > 0 && !entry.Texts.Any(t => t.Text == text))
    {
        entry.Texts.Add((Path.GetFileName(path), text));
    }
}

static string Notices(List<Entry> shipped)
{
    var s = new StringBuilder();
    s.Append("Starlift: third-party notices\n=============================\n\n");
    s.Append("Starlift itself is under the MIT licence (LICENSE). Its packages carry the software below, each under its own\n");
    s.Append("licence. tools/notices.cs writes this file from the builds' dependency graphs; do not edit it by hand.\n\n");
    for (var i = 0; i < shipped.Count; i++)
    {
        s.Append($"{i + 1,3}. {shipped[i].Title} — {shipped[i].Native?.License ?? shipped[i].License} — in {string.Join(", ", shipped[i].Targets.Order(StringComparer.Ordinal))}\n");
    }

    var printed = new Dictionary<string, string>();
    for (var i = 0; i < shipped.Count; i++)
    {
        var e = shipped[i];
        s.Append('\n').Append(new string('-', 100)).Append('\n');
        s.Append($"{i + 1}. {e.Title}\n\n");
        s.Append($"Package:   {e.PackageName} {e.Version}\n");
        if (e.Native is { } native)
        {
            s.Append($"Contains:  {native.Name}\nLicence:   {native.License} (the package: {e.License})\nSource:    {native.Source}\n");
        }
        else
        {
            s.Append($"Licence:   {e.License}\n");
        }

        s.Append($"Copyright: {e.Copyright}\n");
        if (e.Project is not null && e.Native is null)
        {
            s.Append($"Project:   {e.Project}\n");
        }

        s.Append($"Files:     {Wrap(string.Join(", ", e.Files.Select(Path.GetFileName).Distinct().Order(StringComparer.Ordinal)), 11)}\n");
        if ((e.Note ?? e.Native?.Note) is { } note)
        {
            s.Append($"Note:      {Wrap(note, 11)}\n");
        }

        foreach (var (file, text) in e.Texts)
        {
            var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
            if (printed.TryGetValue(hash, out var where))
            {
                s.Append($"\n{file}: the same text as {where}.\n");
                continue;
            }

            printed[hash] = $"{file} of {i + 1}. {e.Title}";
            s.Append($"\n{file}:\n\n{text}\n");
        }
    }

    return s.ToString();
}

// Debian's machine-readable copyright format: the program's own files (and the game's fonts, in a build that carries
// them), then one paragraph per shipped component.
static string Copyright(List<Entry> shipped, string prefix, bool fonts)
{
    var s = new StringBuilder();
    s.Append("Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/\nUpstream-Name: Starlift\nUpstream-Contact: Kavo <games@kavo.invalid>\n");
    s.Append("Comment: The readable notices of every component, with the texts their packages carry, are in\n /").Append(prefix).Append("/THIRD-PARTY-NOTICES.\n\n");
    s.Append("Files: *\nCopyright: 2026 Kavo\nLicense: Expat\n\n");
    if (fonts)
    {
        s.Append($"Files: {prefix}/content/fonts/*\nCopyright: 2015 Google LLC; 2014-2021 Adobe (http://www.adobe.com/)\nLicense: OFL-1.1\nComment: Subsets of Noto Sans and Noto Sans CJK JP; the licence is /{prefix}/content/fonts/OFL.txt.\n\n");
    }

    var standalone = new SortedDictionary<string, string>(StringComparer.Ordinal);
    foreach (var e in shipped)
    {
        var license = Dep5(e.Native?.License ?? e.License);
        s.Append($"Files: {Wrap(string.Join(" ", e.Files.Select(f => $"{prefix}/{f}").Distinct().Order(StringComparer.Ordinal)), 1)}\n");
        s.Append($"Copyright: {e.Copyright}\n");
        var text = e.Texts.FirstOrDefault().Text;
        if (license.StartsWith("see ", StringComparison.Ordinal) || text is null)
        {
            // A package with its own licence file: the text goes with the paragraph.
            s.Append($"License: {ShortName(e)}\n{Indent(text ?? e.License)}\n");
        }
        else
        {
            s.Append($"License: {license}\n");
            foreach (var id in Regex.Split(license, @"\s+(?:or|and)\s+"))
            {
                standalone.TryAdd(id, e.Texts.FirstOrDefault(t => Dep5(Path.GetFileNameWithoutExtension(t.File)) == id).Text ?? text);
            }
        }

        s.Append($"Comment: {e.Title}{(e.Native is { } n ? $"; contains {n.Name}; source: {n.Source}" : e.Project is null ? "" : $"; {e.Project}")}\n\n");
    }

    s.Append("License: Expat\n").Append(Indent(File.ReadAllText(Path.Combine("packaging", "notices", "licenses", "MIT.txt")))).Append("\n\n");
    if (fonts)
    {
        s.Append("License: OFL-1.1\n").Append(Indent(File.ReadAllText(Path.Combine("content", "fonts", "OFL.txt")))).Append("\n\n");
    }

    // Debian's base system carries these texts in /usr/share/common-licenses, and its policy asks copyright files to
    // refer to them there rather than repeat them; THIRD-PARTY-NOTICES keeps the full texts for other systems.
    var common = new Dictionary<string, (string Name, string File)>(StringComparer.Ordinal)
    {
        ["Apache-2.0"] = ("the Apache License, Version 2.0", "Apache-2.0"),
        ["LGPL-2+"] = ("the GNU Library General Public License, version 2 or (at your option) any later version", "LGPL-2"),
    };
    foreach (var (id, text) in standalone.Where(p => p.Key != "Expat" && !(fonts && p.Key == "OFL-1.1")))
    {
        var body = common.TryGetValue(id, out var known)
            ? $"Licensed under {known.Name}.\nOn Debian systems the full text of the licence is in /usr/share/common-licenses/{known.File}."
            : text;
        s.Append($"License: {id}\n{Indent(body)}\n\n");
    }

    return s.ToString().TrimEnd('\n') + "\n";
}

// The pack's own name for its framework as a title: ".NET Runtime" becomes ".NET runtime", "Microsoft ASP.NET Core"
// "ASP.NET Core runtime".
static string RuntimeTitle(string name)
{
    var title = Regex.Replace(name.Trim(), "^Microsoft ", "");
    return Regex.Replace(title, " runtime$", "", RegexOptions.IgnoreCase) + " runtime";
}

static string ShortName(Entry e) => $"{Regex.Replace(e.Id, "[^A-Za-z0-9.]+", "-")}-license";

static string Dep5(string spdx) => spdx.StartsWith("see ", StringComparison.Ordinal) ? spdx
    : Regex.Replace(spdx.Replace(" OR ", " or ").Replace(" AND ", " and "), @"\bMIT\b", "Expat").Replace("LGPL-2.0-or-later", "LGPL-2+").Replace("BSD-3-Clause", "BSD-3-clause")
        .Replace("blessing", "public-domain");

static string Indent(string text) => string.Join("\n", text.Replace("\r\n", "\n").Trim('\n').Split('\n').Select(l => l.Trim().Length == 0 ? " ." : " " + l.TrimEnd()));

static string Wrap(string text, int indent)
{
    var lines = new List<string>();
    var line = new StringBuilder();
    foreach (var word in text.Split(' '))
    {
        if (line.Length > 0 && line.Length + word.Length > 100 - indent)
        {
            lines.Add(line.ToString().TrimEnd());
            line.Clear();
        }

        line.Append(word).Append(' ');
    }

    lines.Add(line.ToString().TrimEnd());
    return string.Join("\n" + new string(' ', indent), lines);
}

static (string Id, string Version) Split(string name) => (name[..name.IndexOf('/')], name[(name.IndexOf('/') + 1)..]);

static bool IsBinary(string path)
{
    Span<byte> head = stackalloc byte[4];
    using var file = File.OpenRead(path);
    var read = file.Read(head);
    return read == 4 && ((head[0] == 0x7F && head[1] == (byte)'E') || (head[0] == 0xCF && head[1] == 0xFA) || (head[0] == 0xCA && head[1] == 0xFE) || (head[0] == (byte)'M' && head[1] == (byte)'Z'));
}

static int Usage(string why)
{
    Console.Error.WriteLine($"notices: {why}.\nUsage: dotnet run tools/notices.cs -- [--notices FILE] [--copyright FILE --prefix opt/starlift] --target RID ASSETS PUBLISH...");
    return 2;
}

static int Fail(List<string> problems)
{
    foreach (var problem in problems.Distinct())
    {
        Console.Error.WriteLine("notices: " + problem);
    }

    Console.Error.WriteLine($"notices: {problems.Distinct().Count()} missing licence entries; the notices were not written.");
    return 1;
}

internal sealed record NativeInfo(string Name, string License, string Source, string? Note);

internal sealed class Entry(string id, string version, string folder, bool isRuntime)
{
    public string Id { get; } = id;

    public string Version { get; } = version;

    public string Folder { get; } = folder;

    public bool IsRuntime { get; } = isRuntime;

    public string? Name { get; set; }

    public string Title => Name is null ? $"{Id} {Version}" : $"{Name} {Version}";

    public string PackageName => IsRuntime ? $"{Id}.<rid>" : Id;

    public string License { get; set; } = "";

    public string Copyright { get; set; } = "";

    public string? Project { get; set; }

    public string? Note { get; set; }

    public NativeInfo? Native { get; set; }

    public HashSet<string> Files { get; } = new(StringComparer.Ordinal);

    public HashSet<string> NativeFiles { get; } = new(StringComparer.Ordinal);

    public HashSet<string> Targets { get; } = new(StringComparer.Ordinal);

    public List<(string File, string Text)> Texts { get; } = new();

    public List<string> Problems { get; } = new();
}
