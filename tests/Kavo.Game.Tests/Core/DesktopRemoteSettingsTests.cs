/*
 * Tests DesktopRemoteSettingsService, which fetches a JSON object of settings from a file or an
 * HTTP address, keeps a cache of it, and reports each result through FetchCompleted. A fetch runs
 * in the background and its results reach listeners only when frames are ticked, so tests start
 * it, wait for the task and then tick. Making a second service on the same host plays the part of
 * the next run of the game, since it shares only the cache file with the first. HTTP is replaced
 * by handlers and a made-up stream at the bottom of the class, and some tests go on through
 * RemoteConfigController to see which values it accepts.
 */
using System.Net;
using Kavo.Core;
using Newtonsoft.Json.Linq;
using Kavo.Game.Tests.Support;

namespace Kavo.Game.Tests.Core;

public sealed class DesktopRemoteSettingsTests : GameTestBase
{
    /// <summary>
    /// Every service made by Service reports into this one list, so a test that plays a second run
    /// clears it in between.
    /// </summary>
    private readonly List<ConfigResponse> _responses = new();

    private DesktopRemoteSettingsService Service(string? source, HttpClient? http = null)
    {
        var service = new DesktopRemoteSettingsService(Host, source, http);
        service.FetchCompleted += _responses.Add;
        return service;
    }

    /// <summary>Starts a fetch and runs frames until its results have reached the main thread.</summary>
    private void FetchAndDeliver(DesktopRemoteSettingsService service)
    {
        service.FetchConfigs(new UserAttributes("device"), new AppAttributes());
        WaitForFetch(service);
        // Two frames are needed because a cached result and a fetched one arrive in separate
        // frames.
        Tick(2);
    }

    /// <summary>
    /// Blocks without running frames, so nothing is delivered while it waits. A null PendingFetch
    /// means there is nothing to wait for and passes.
    /// </summary>
    private static void WaitForFetch(DesktopRemoteSettingsService service)
        => Assert.True(service.PendingFetch?.Wait(TimeSpan.FromSeconds(10)) ?? true, "the fetch did not finish");

    /// <summary>
    /// The path is the same at each call, so a second call in one test replaces the first source.
    /// </summary>
    private string WriteSource(string json)
    {
        var path = Path.Combine(DataFolder, "remote-source.json");
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void No_source_and_no_cache_delivers_default()
    {
        FetchAndDeliver(Service(null));

        Assert.Equal([new ConfigResponse(ConfigOrigin.Default, ConfigRequestStatus.Failed)], _responses);
    }

    [Fact]
    public void A_file_source_delivers_remote_values_and_caches_them_for_the_next_run()
    {
        var source = WriteSource("""{"LevelCrashToSkip": 3, "PingIp": "9.9.9.9", "KavoAnalytics": false}""");
        var first = Service(source);
        FetchAndDeliver(first);

        Assert.Equal([new ConfigResponse(ConfigOrigin.Remote, ConfigRequestStatus.Success)], _responses);
        Assert.Equal(3, first.GetInt("LevelCrashToSkip", 5));
        Assert.Equal("9.9.9.9", first.GetString("PingIp", "x"));
        Assert.False(first.GetBool("KavoAnalytics", true));
        Assert.True(File.Exists(first.CachePath));

        // Next run: the source now says something else, and the cache comes first.
        File.WriteAllText(source, """{"LevelCrashToSkip": 7}""");
        _responses.Clear();
        var second = Service(source);
        second.FetchConfigs(new UserAttributes("device"), new AppAttributes());
        WaitForFetch(second);
        // The first frame brings the cached values alone, and the next one the fetched values,
        // which then replace them: 7 is read at the end, not 3.
        Tick();
        Assert.Equal(ConfigOrigin.Cached, _responses[0].RequestOrigin);
        Tick();
        Assert.Equal([ConfigOrigin.Cached, ConfigOrigin.Remote], _responses.Select(r => r.RequestOrigin));
        Assert.Equal(7, second.GetInt("LevelCrashToSkip", 5));
    }

    [Theory]
    [InlineData("absolute")]
    [InlineData("file-uri")]
    [InlineData("relative")]
    public void A_file_source_may_be_absolute_a_file_address_or_inside_the_content_folder(string form)
    {
        var absolute = WriteSource("""{"LevelRateApp": 6}""");
        // The relative case names only "remote.json", which must be found in the content folder;
        // the original lies in the data folder under another name.
        File.Copy(absolute, Path.Combine(ContentFolder, "remote.json"));
        var source = form switch
        {
            "absolute" => absolute,
            "file-uri" => new Uri(absolute).AbsoluteUri,
            _ => "remote.json",
        };
        var service = Service(source);

        FetchAndDeliver(service);

        Assert.Equal(6, service.GetInt("LevelRateApp", 10));
    }

    [Fact]
    public void The_cache_is_offered_only_at_the_first_fetch_of_a_run()
    {
        var service = Service(WriteSource("""{"LevelRateApp": 4}"""));
        FetchAndDeliver(service);
        _responses.Clear();

        // The same service fetches again, so it is still the same run, and the cache is not
        // reported a second time.
        FetchAndDeliver(service);

        Assert.Equal([ConfigOrigin.Remote], _responses.Select(r => r.RequestOrigin));
    }

    [Fact]
    public void An_unreachable_source_keeps_the_cached_values()
    {
        var good = Service(WriteSource("""{"LevelRateApp": 4}"""));
        FetchAndDeliver(good);
        _responses.Clear();

        var broken = Service(Path.Combine(DataFolder, "gone.json"));
        FetchAndDeliver(broken);

        // When cached values were delivered, the failed fetch adds no Default response after them.
        Assert.Equal([ConfigOrigin.Cached], _responses.Select(r => r.RequestOrigin));
        // This service never read the source, so the 4 can only have come from the cache file.
        Assert.Equal(4, broken.GetInt("LevelRateApp", 10));
        Assert.Contains(Logs.Messages, m => m.StartsWith("Remote settings could not be fetched", StringComparison.Ordinal));
    }

    [Fact]
    public void A_source_that_is_not_a_json_object_delivers_default_when_nothing_was_cached()
    {
        // The text is valid JSON, but an array has no keys to read settings from.
        FetchAndDeliver(Service(WriteSource("[1, 2]")));

        Assert.Equal([ConfigOrigin.Default], _responses.Select(r => r.RequestOrigin));
    }

    /// <summary>
    /// No conversion is attempted: text is not parsed, 2.5 is not rounded, and 99999999999 is
    /// beyond the int limit of 2147483647. Each reads as the caller's default, 5.
    /// </summary>
    [Theory]
    [InlineData("""{"LevelCrashToSkip": "3"}""")]
    [InlineData("""{"LevelCrashToSkip": 2.5}""")]
    [InlineData("""{"LevelCrashToSkip": 99999999999}""")]
    [InlineData("""{"LevelCrashToSkip": true}""")]
    public void Values_of_the_wrong_type_read_as_their_default_with_a_warning(string json)
    {
        var service = Service(WriteSource(json));
        FetchAndDeliver(service);

        Assert.Equal(5, service.GetInt("LevelCrashToSkip", 5));
        Assert.Contains(Logs.Messages, m => m.StartsWith("Remote setting \"LevelCrashToSkip\" should be a whole number", StringComparison.Ordinal));
    }

    [Fact]
    public void An_http_source_is_fetched_off_the_main_thread()
    {
        var handler = new StubHandler(HttpStatusCode.OK, """{"AdvertType": 2}""");
        var service = Service("https://config.invalid/starlift.json", new HttpClient(handler));

        service.FetchConfigs(new UserAttributes("device"), new AppAttributes());
        WaitForFetch(service);
        Assert.Empty(_responses); // nothing reaches listeners before the main thread drains its queue
        Tick();

        Assert.Equal([ConfigOrigin.Remote], _responses.Select(r => r.RequestOrigin));
        Assert.Equal(2, service.GetInt("AdvertType", 4));
        Assert.Equal(new Uri("https://config.invalid/starlift.json"), handler.LastUri);
        // The stub notes the thread it was called on, which must not be the one running the test.
        Assert.NotEqual(Environment.CurrentManagedThreadId, handler.ThreadId);
    }

    [Fact]
    public void An_http_error_status_counts_as_a_failed_fetch()
    {
        // The body is a valid empty object, so the status alone must make the fetch fail.
        var service = Service("https://config.invalid/x.json", new HttpClient(new StubHandler(HttpStatusCode.NotFound, "{}")));
        FetchAndDeliver(service);

        Assert.Equal([ConfigOrigin.Default], _responses.Select(r => r.RequestOrigin));
    }

    [Fact]
    public void The_controller_applies_what_the_desktop_service_delivers()
    {
        var service = Service(WriteSource("""{"LevelsWithNoAds": 3, "AdvertType": 77}"""));
        // The controller has to be given this service before Initialize, which starts the fetch
        // that is waited for next.
        RemoteConfigController.Reset(service);
        RemoteConfigController.Instance.Initialize();
        WaitForFetch(service);
        Tick(2);

        Assert.Equal(3, RemoteConfigController.Instance.LevelsWithNoAds);
        // 77 is refused and the controller keeps 4, while the valid key from the same fetch is
        // still applied.
        Assert.Equal(4, RemoteConfigController.Instance.AdvertType);
    }

    /// <summary>
    /// The pairs mark the edges: AdvertType takes 0 and 4 but not -1 or 9, LevelsWithNoAds may be
    /// 0, and LevelCrashToSkip starts at 1. A key the game does not know is cached unjudged.
    /// </summary>
    [Theory]
    [InlineData("AdvertType", "9", false)]
    [InlineData("AdvertType", "-1", false)]
    [InlineData("AdvertType", "\"2\"", false)]
    [InlineData("LevelsWithNoAds", "-5", false)]
    [InlineData("LevelRateApp", "-1", false)]
    [InlineData("LevelNotificationsRequest", "-1", false)]
    [InlineData("LevelCrashToSkip", "0", false)]
    [InlineData("PingIp", "5", false)]
    [InlineData("KavoAnalytics", "\"yes\"", false)]
    [InlineData("AdvertType", "4", true)]
    [InlineData("AdvertType", "0", true)]
    [InlineData("LevelsWithNoAds", "0", true)]
    [InlineData("LevelCrashToSkip", "1", true)]
    [InlineData("KeyOfALaterVersion", "-1", true)]
    public void Only_values_the_game_accepts_are_cached_as_the_last_good_fetch(string key, string json, bool cached)
    {
        // The doubled braces are the interpolated parts and json goes in unquoted, giving for
        // example {"AdvertType": 9, "AdmobAndroidRestrict": "31"}. The second key shows that one
        // refused value does not cost the others their place in the cache.
        var source = WriteSource($$"""{"{{key}}": {{json}}, "AdmobAndroidRestrict": "31"}""");
        var first = Service(source);
        FetchAndDeliver(first);

        // The fresh values stay whole, so the controller still sees and warns about a refused one now.
        Assert.True(first.HasKey(key));
        var cache = JObject.Parse(File.ReadAllText(first.CachePath));
        Assert.Equal(cached, cache.ContainsKey(key));
        Assert.Equal("31", (string?)cache["AdmobAndroidRestrict"]);

        // The next run, with the source gone: the cache is all there is, and it holds nothing to warn about.
        File.Delete(source);
        _responses.Clear();
        Logs.Clear();
        var next = Service(source);
        // Reset hands back the new controller, so this starts a run that reads the cache through
        // the same checks as a fresh fetch.
        RemoteConfigController.Reset(next).Initialize();
        WaitForFetch(next);
        Tick(2);

        Assert.Equal([ConfigOrigin.Cached], _responses.Select(r => r.RequestOrigin));
        Assert.Equal(cached, next.HasKey(key));
        Assert.Equal("31", RemoteConfigController.Instance.AdmobAndroidRestrict);
        Assert.DoesNotContain(Logs.Messages, m => m.StartsWith($"Remote setting \"{key}\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(99 * 1024 * 1024, false)]
    public void A_file_source_is_read_up_to_one_megabyte_and_refused_beyond(int bytesOverTheLimit, bool accepted)
    {
        // A valid object padded with spaces (only its size can make it fail); past 2 MB a sparse tail of zero
        // bytes keeps a 100 MB file cheap, and is never reached when the read stops at the limit.
        var path = Path.Combine(DataFolder, "remote-source.json");
        // Zero extra bytes is exactly the limit and must pass, one more must fail, and the last
        // case comes to 100 MB.
        var size = DesktopRemoteSettingsService.MaxSourceBytes + bytesOverTheLimit;
        var opening = """{"LevelRateApp": 6}"""u8.ToArray();
        using (var file = File.Create(path))
        {
            file.Write(opening);
            // The opening takes 19 bytes and spaces fill the rest, up to twice the limit; trailing
            // spaces are legal JSON, so the two smaller files parse whole.
            file.Write(Enumerable.Repeat((byte)' ', Math.Min(size, 2 * DesktopRemoteSettingsService.MaxSourceBytes) - opening.Length).ToArray());
            // Lengthens only the 100 MB case; the other files already have this size.
            file.SetLength(size);
        }

        var service = Service(path);
        FetchAndDeliver(service);

        Assert.Equal(accepted ? ConfigOrigin.Remote : ConfigOrigin.Default, Assert.Single(_responses).RequestOrigin);
        Assert.Equal(accepted ? 6 : 10, service.GetInt("LevelRateApp", 10));
        // The refusal must name the file and the limit in exactly one message, and an accepted
        // file must cause none.
        Assert.Equal(accepted ? 0 : 1, Logs.Messages.Count(m => m.Contains($"'{path}'", StringComparison.Ordinal) && m.Contains("limit of 1 MB", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_two_gigabyte_http_reply_is_refused_after_reading_no_more_than_the_limit(bool lengthDeclared)
    {
        // The L suffix is needed: 2 * 1024 * 1024 * 1024 is 2147483648, one more than an int can
        // hold. StreamContent can work out a content length only from a seekable stream, so
        // lengthDeclared is passed as seekable.
        var body = new EndlessJsonStream(2L * 1024 * 1024 * 1024, lengthDeclared);
        var handler = new StubHandler(HttpStatusCode.OK, () => new StreamContent(body));
        var service = Service("https://config.invalid/huge.json", new HttpClient(handler));

        FetchAndDeliver(service);

        Assert.Equal([ConfigOrigin.Default], _responses.Select(r => r.RequestOrigin));
        // Nothing need be read when the declared length already rules the reply out, hence the
        // lower bound of 0. The 128 KB on top of the limit allows for buffers filled ahead of the
        // reader.
        Assert.InRange(body.Served, 0, DesktopRemoteSettingsService.MaxSourceBytes + (128 * 1024));
        var line = Assert.Single(Logs.Messages, m => m.StartsWith("Remote settings could not be fetched", StringComparison.Ordinal));
        Assert.Contains("'https://config.invalid/huge.json'", line);
        Assert.True(line.Contains("limit of 1 MB", StringComparison.Ordinal), line);
    }

    /// <summary>Never answers; the client's time-out ends the wait, as a slow address would.</summary>
    private sealed class SilentHandler : HttpMessageHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Only the token ends this delay. HttpClient cancels it when its Timeout runs out, so
            // the line below is not reached.
            await Task.Delay(Timeout.Infinite, cancellationToken);
            throw new InvalidOperationException("unreachable");
        }
    }

    /// <summary>
    /// The first value is either a keyword that the test turns into a stubbed service ("silent",
    /// "503") or the source itself; the second is text the log line must contain.
    /// </summary>
    public static TheoryData<string, string> FailedFetches => new()
    {
        { "silent", "no answer within 1 s; check the address and the network. The current values stay." },
        { "503", "the server answered 503 (ServiceUnavailable). The current values stay." },
        { "ftp://config.invalid/remote.json", "the address scheme 'ftp' is not one the game reads; name an http or https address or a file. The current values stay." },
        { "data:application/json,{}", "the address scheme 'data' is not one the game reads" },
    };

    [Theory]
    [MemberData(nameof(FailedFetches))]
    public void A_failed_fetch_says_in_one_plain_line_why(string source, string reason)
    {
        var service = source switch
        {
            "silent" => Service("https://config.invalid/slow.json", new HttpClient(new SilentHandler()) { Timeout = TimeSpan.FromSeconds(1) }),
            "503" => Service("https://config.invalid/down.json", new HttpClient(new StubHandler(HttpStatusCode.ServiceUnavailable, "{}"))),
            _ => Service(source),
        };

        FetchAndDeliver(service);

        Assert.Equal([ConfigOrigin.Default], _responses.Select(r => r.RequestOrigin));
        var line = Assert.Single(Logs.Messages, m => m.StartsWith("Remote settings could not be fetched", StringComparison.Ordinal));
        Assert.Contains(reason, line);
        // The reason and the closing sentence are joined into one line, and a reason that brings
        // its own full stop must not leave two.
        Assert.DoesNotContain("..", line);
    }

    /// <summary>An opening brace and then spaces, as long as it says, made up as it is read.</summary>
    private sealed class EndlessJsonStream(long length, bool seekable) : Stream
    {
        /// <summary>
        /// Counts the bytes handed out so far; it doubles as the position and is what the test
        /// measures at the end.
        /// </summary>
        public long Served { get; private set; }

        public override bool CanRead => true;

        public override bool CanSeek => seekable;

        public override bool CanWrite => false;

        /// <summary>
        /// Throws when not seekable, as the Stream contract asks, so the length cannot leak into
        /// the case that leaves it undeclared.
        /// </summary>
        public override long Length => seekable ? length : throw new NotSupportedException();

        public override long Position
        {
            get => Served;
            // Setting the position to where it already stands is accepted; a real move is not,
            // because the content cannot be rewound.
            set => Served = value == Served ? value : throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // Reading far past the limit means the whole body is being taken in: stop the test there.
            if (Served > 8L * DesktopRemoteSettingsService.MaxSourceBytes)
            {
                // Eight times the limit is well beyond the range the test allows, so a runaway
                // read ends early and still fails the test.
                throw new IOException("the reader went on far past the limit");
            }

            // The result never exceeds count, so the cast holds even for a 2 GB length; once all
            // is served it is 0, which tells the reader the stream has ended.
            var n = (int)Math.Min(count, length - Served);
            buffer.AsSpan(offset, n).Fill((byte)' ');
            // Only the very first byte is a brace and none ever closes it, so the body cannot be
            // parsed early as a complete object.
            if (Served == 0 && n > 0)
            {
                buffer[offset] = (byte)'{';
            }

            Served += n;
            return n;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>
    /// The content comes from a function called for each request, so a reply is built when it is
    /// asked for and may wrap any stream.
    /// </summary>
    private sealed class StubHandler(HttpStatusCode status, Func<HttpContent> content) : HttpMessageHandler
    {
        public Uri? LastUri { get; private set; }

        public int ThreadId { get; private set; }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            LastUri = request.RequestUri;
            // Taken inside the call, so it is the thread on which the client sent the request.
            ThreadId = Environment.CurrentManagedThreadId;
            return Task.FromResult(new HttpResponseMessage(status) { Content = content() });
        }

        /// <summary>
        /// Shorthand for replies that are plain text; each request gets a fresh StringContent.
        /// </summary>
        public StubHandler(HttpStatusCode status, string body)
            : this(status, () => new StringContent(body))
        {
        }

    }
}
