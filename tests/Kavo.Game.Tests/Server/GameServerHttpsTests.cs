using Answer = Kavo.Game.Tests.Server.LoopbackHttpsServer.Answer;

namespace Kavo.Game.Tests.Server;

/// <summary>A loopback HTTPS server for one test, with its certificate and a data folder whose settings point at it.</summary>
public abstract class LoopbackServerTest : IDisposable
{
    internal LoopbackServerTest()
    {
        Folder = Directory.CreateTempSubdirectory("starlift-server-tests-").FullName;
        Server = new LoopbackHttpsServer(Folder);
        File.WriteAllText(Path.Combine(Folder, "settings.json"),
            $"{{\"serverUrl\": \"https://localhost:{Server.Port}/main/\", \"serverUrlReserve\": \"https://127.0.0.1:{Server.Port}/reserve/\"}}");
    }

    internal LoopbackHttpsServer Server { get; }

    protected string Folder { get; }

    protected string Run(string scenario) => ServerProcess.Run(Server.CertificatePem, Folder, scenario);

    public void Dispose()
    {
        Server.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }

        GC.SuppressFinalize(this);
    }
}

public sealed class ServerTimeOverHttpsTests : LoopbackServerTest
{
    private const string Good = "[\"server\",\"2026-05-04 03:02:01\"]";

    public static TheoryData<string, string, string> Cases() => new()
    {
        { "500", "500", "1 False 0001-01-01 00:00:00" },
        { "hang", Good, "1 True 2026-05-04 03:02:01" },
        { Good, Good, "1 True 2026-05-04 03:02:01" },
        { "[\"2026-05-04 03:02:01\"]", "garbage", "1 False 0001-01-01 00:00:00" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_time_is_heard_once_whatever_the_two_servers_do(string main, string reserve, string expected)
    {
        Server.Routes["/main/datetime.php"] = Parse(main);
        Server.Routes["/reserve/datetime.php"] = Parse(reserve);

        var result = Run("time");

        Assert.StartsWith(expected + " frames-before-answer=", result);
        // The frame loop kept running while the answers were awaited.
        Assert.True(int.Parse(result[(result.LastIndexOf('=') + 1)..]) > 0, result);
        Assert.Equal(2, Server.Received.Count);
        Assert.All(Server.Received, r => Assert.StartsWith("DeviceDateTime=", r.Body));
    }

    private static Answer Parse(string text) => text switch
    {
        "hang" => new Answer(0, Hang: true),
        "garbage" => new Answer(0, Garbage: true),
        "500" => new Answer(500),
        _ => new Answer(200, text),
    };
}

public sealed class ServerDeliveryOverHttpsTests : LoopbackServerTest
{
    [Fact]
    public void Only_a_final_200_counts_through_redirects_and_garbage()
    {
        Server.Routes["/main/ok.php"] = new Answer(200, "anything");
        Server.Routes["/main/empty.php"] = new Answer(204);
        Server.Routes["/main/moved.php"] = new Answer(307, Location: $"https://localhost:{Server.Port}/main/ok.php");
        Server.Routes["/main/lost.php"] = new Answer(302, Location: $"https://localhost:{Server.Port}/main/missing.php");
        Server.Routes["/main/garbage.php"] = new Answer(0, Garbage: true);

        var result = Run("post:ok.php,empty.php,moved.php,lost.php,garbage.php");

        Assert.Equal("True 200;False 204;True 200;False 404;False 0", result);
        Assert.Contains(Server.Received, r => r.Path == "/main/ok.php" && r.Body == "Name=a+b%26c");
    }

    [Fact]
    public void Events_under_way_at_quit_are_delivered_or_kept_and_never_sent_twice()
    {
        // A server that answers: everything is delivered within the quit's wait, nothing is kept.
        Server.Routes["/main/analytics.php"] = new Answer(200);
        Assert.Equal("kept=0", Run("quit:3:served"));
        Assert.Equal(3, Server.Received.Count);

        // A server that never completes the handshake: nothing arrives, both events are kept for the next start.
        Server.Routes["/main/hold"] = new Answer(0, NoHandshake: true);
        Assert.Equal("kept=2", Run("quit:2:kept"));
        Assert.Equal(3, Server.Received.Count);

        // Next start with the server answering again: the kept two go out once, and a further start sends nothing.
        Server.Routes.TryRemove("/main/hold", out _);
        Assert.Equal("kept=0", Run("start"));
        Assert.Equal("kept=0", Run("start"));
        var levels = Server.Received.Select(r => System.Web.HttpUtility.ParseQueryString(r.Body)["Level"]).ToArray();
        Assert.Equal(["kept1", "kept2", "served1", "served2", "served3"], levels.Order(StringComparer.Ordinal));
    }
}
