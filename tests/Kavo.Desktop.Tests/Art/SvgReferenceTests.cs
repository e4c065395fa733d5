/*
 * Feeds SVG text that names outside targets to SvgArt.Parse and checks the side effects as well as
 * the pixels. Reference makes a target, Body or FuzzBody sets it into the markup, Svg adds the
 * root element and a red box, and ParseWithin parses the result under a time limit. The targets
 * are built from the listener's port and the pipe's path, so the constructor has to set up both
 * first. xUnit makes a new instance for each test case, so a connection seen by AnyoneCalled comes
 * from that case's own listener.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using CsCheck;
using Kavo.Engine;
using Kavo.Engine.Desktop.Art;

namespace Kavo.Desktop.Tests.Art;

/// <summary>
/// Art resolves nothing outside its own file: a reference to an address, another file or a nested SVG document is
/// left out and logged once with the file's name, and the rest of the picture still draws. The watch posts are a
/// listener on loopback (an address the art names is pointed at it) and a named pipe (opening it would block).
/// </summary>
[Collection(SvgParserCollection.Name)]
public sealed class SvgReferenceTests : IDisposable
{
    /// <summary>
    /// Bounds a single parse, so a read that blocks on the pipe ends as a failed test and not as a
    /// hung run.
    /// </summary>
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(60);

    private readonly string _folder = TestFolders.NewTemp("svg-references");
    /// <summary>
    /// Port 0 lets the system choose a free port, so the real number can be read from LocalEndpoint
    /// only after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly LogCapture _log = new();
    private readonly string _pipe;

    public SvgReferenceTests()
    {
        _listener.Start();
        _pipe = Path.Combine(_folder, "pipe.png");
        // Opening a named pipe for reading blocks until something opens it for writing, and
        // nothing here does. A parser that follows the path therefore runs into HangLimit. Waiting
        // for mkfifo to exit lets it finish before the test body runs.
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [_pipe]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
    }

    public void Dispose()
    {
        _log.Dispose();
        _listener.Stop();
        Directory.Delete(_folder, recursive: true);
    }

    private string Loopback => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    private const string Opening = """<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" viewBox="0 0 40 20">""";

    /// <summary>
    /// Fills the left half of the 40 by 20 view box. The outside references are mostly placed from
    /// x = 20, so a pixel on the left tells whether the rest of the picture was drawn.
    /// </summary>
    private const string RedBox = """<rect id="box" width="20" height="20" fill="#ff0000"/>""";

    private static string Svg(string body) => $"{Opening}{RedBox}{body}</svg>";

    /// <summary>
    /// The nested SVG needs no fetch itself, but its inner image names the listener, so following
    /// it would show up as a connection.
    /// </summary>
    private string Reference(string kind) => kind switch
    {
        "http" => $"{Loopback}/art.png",
        "https" => $"https://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/art.png",
        "file" => new Uri(_pipe).AbsoluteUri,
        "absolute path" => _pipe,
        "relative path" => "pipe.png",
        "nested svg" => "data:image/svg+xml;base64," + Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(Svg($"""<image href="{Loopback}/inner.png" width="5" height="5"/>"""))),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Crosses six kinds with six places, giving 36 cases.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in new[] { "http", "https", "file", "absolute path", "relative path", "nested svg" })
        {
            foreach (var place in new[] { "image href", "image xlink:href", "use href", "pattern fill", "filter feImage", "style url" })
            {
                data.Add(kind, place);
            }
        }

        return data;
    }

    private static string Body(string place, string reference) => place switch
    {
        "image href" => $"""<image x="20" width="20" height="20" href="{reference}"/>""",
        "image xlink:href" => $"""<image x="20" width="20" height="20" xlink:href="{reference}"/>""",
        "use href" => $"""<use x="20" href="{reference}#box"/>""",
        "pattern fill" => $"""<rect x="20" width="20" height="20" fill="url({reference}#p)"/>""",
        "filter feImage" => $"""<filter id="f"><feImage href="{reference}"/></filter><rect x="20" width="20" height="20" filter="url(#f)"/>""",
        _ => $$"""<style>.far { fill: url('{{reference}}'); } @import url("{{reference}}");</style><rect class="far" x="20" width="20" height="20"/>""",
    };

    /// <summary>
    /// Parses on a pool thread so the test thread can give up waiting. The caller owns the returned
    /// art and disposes it.
    /// </summary>
    private static SvgArt ParseWithin(string text, string source = "hostile.svg")
    {
        var parse = Task.Run(() => SvgArt.Parse(text, source));
        // Waiting on the handle does not throw when the parse fails, so a failure is left to
        // surface from GetResult below.
        if (!((IAsyncResult)parse).AsyncWaitHandle.WaitOne(HangLimit))
        {
            Assert.Fail("parsing blocked: the art opened the pipe or waited on an address");
        }

        // Rethrows the parser's own exception, not an AggregateException; the tests that expect
        // InvalidDataException depend on that.
        return parse.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Asks without blocking whether a connection is queued. Nothing here accepts one, so a
    /// connection made during parsing is still waiting when this is called.
    /// </summary>
    private bool AnyoneCalled() => _listener.Pending();

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_reference_outside_the_file_is_left_out_logged_once_and_the_rest_draws(string kind, string place)
    {
        var reference = Reference(kind);
        // Kind and place together make the name unique, so the log line sought below can be told
        // from those of other cases.
        var source = $"hostile {kind} {place}.svg";

        using (var art = ParseWithin(Svg(Body(place, reference)), source))
        {
            // At 40 by 20 one pixel is one view box unit, so (10, 10) lies in the middle of the
            // red box.
            var image = art.Rasterize(40, 20);
            Assert.Equal(255, image.AlphaAt(10, 10));
        }

        Assert.False(AnyoneCalled(), "the art connected to the address it names");
        using (ParseWithin(Svg(Body(place, reference)), source))
        {
            // Parsed again (a second start, another size): said once a run is enough.
        }

        var line = Assert.Single(_log.Sink.Messages, m => m.Contains(source, StringComparison.Ordinal));
        Assert.Contains("outside the game's content", line);
    }

    [Fact]
    public void References_inside_the_file_and_plain_data_images_still_work()
    {
        var png = "data:image/png;base64,iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==";
        var text = Svg($"""<use x="20" href="#box"/><image width="1" height="1" href="{png}"/>""");

        using var art = ParseWithin(text);

        // The box itself ends at x = 20, so (30, 10) is opaque only if the local reference drew
        // its copy.
        Assert.Equal(255, art.Rasterize(40, 20).AlphaAt(30, 10));
        Assert.Empty(_log.Sink.Messages);
    }

    [Fact]
    public void An_entity_declared_to_read_another_file_is_refused_with_the_files_name()
    {
        // Built by hand because the document type has to come before the root element, which Svg
        // writes first. The entity points at the pipe, so reading it would block instead of being
        // refused.
        var text = $"""<?xml version="1.0"?><!DOCTYPE svg [<!ENTITY x SYSTEM "{new Uri(_pipe).AbsoluteUri}">]>{Opening}<text>&x;</text>{RedBox}</svg>""";

        var refused = Assert.Throws<InvalidDataException>(() => ParseWithin(text, "entity.svg").Dispose());

        Assert.StartsWith("SVG file 'entity.svg' could not be read: it declares a document type", refused.Message);
    }

    // About a second: enough to meet every scheme in every place many times over.
    private const int Iterations = 2000;

    /// <summary>
    /// Both ends of the CsCheck range are included, hence the length minus one; the list must not
    /// be empty.
    /// </summary>
    private static Gen<string> Pick(params string[] items) => Gen.Int[0, items.Length - 1].Select(i => items[i]);

    /// <summary>Schemes and spellings an attacker would try, in every place a reference can stand.</summary>
    private Gen<string> HostileReference => Gen.OneOf(
        Pick("http://", "HTTP://", " https://", "\thttp://", "//", "file://", "FILE:///", "ftp://", "\\\\", "jar:file://")
            .Select(prefix => prefix + $"127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/x"),
        Pick(_pipe, "pipe.png", "./pipe.png", "../" + Path.GetFileName(_folder) + "/pipe.png", new Uri(_pipe).AbsoluteUri),
        Pick("data:image/svg+xml,", "DATA:image/svg+xml;utf8,", " data:image/SVG+xml;base64,")
            .Select(prefix => prefix + Uri.EscapeDataString(Svg($"""<image href="{Loopback}/n.png"/>"""))));

    private static readonly Gen<string> Places = Pick(
        "image href", "image xlink:href", "use href", "pattern fill", "filter feImage", "style url",
        "entity-spelled fill", "css-escaped style");

    /// <summary>
    /// The two extra places spell "url" indirectly: &amp;#117; is "u" to XML and \72 is "r" to CSS,
    /// so a search of the raw text for "url(" misses them. References are escaped to keep the
    /// markup well formed.
    /// </summary>
    private static string FuzzBody(string place, string reference) => place switch
    {
        "entity-spelled fill" => $"""<rect x="20" width="20" height="20" fill="&#117;rl({System.Security.SecurityElement.Escape(reference)}#p)"/>""",
        "css-escaped style" => $$"""<style>.far { fill: u\72l('{{System.Security.SecurityElement.Escape(reference)}}'); }</style><rect class="far" width="20" height="20"/>""",
        _ => Body(place, System.Security.SecurityElement.Escape(reference)),
    };

    [Fact]
    public void Fuzzed_references_never_reach_the_network_or_another_file()
    {
        var started = Stopwatch.StartNew();
        // One thread, because all samples share the listener and a connection must be blamed on
        // the sample that made it.
        Gen.Select(HostileReference, Places, Gen.Int[1, 3]).Sample(sample =>
        {
            var (reference, place, copies) = sample;
            var text = Svg(string.Concat(Enumerable.Repeat(FuzzBody(place, reference), copies)));
            try
            {
                using var art = ParseWithin(text);
                // Drawing is part of the check, since a reference could also be resolved only
                // then.
                art.Rasterize(8, 4);
            }
            catch (InvalidDataException)
            {
                // A document the parser refuses is also one that fetched nothing.
            }

            Assert.False(AnyoneCalled(), $"'{reference}' in {place} reached the loopback listener");
        }, iter: Iterations, threads: 1);
        Console.WriteLine($"SVG reference fuzz: {Iterations} documents in {started.Elapsed.TotalSeconds:0.0} s");
    }
}
