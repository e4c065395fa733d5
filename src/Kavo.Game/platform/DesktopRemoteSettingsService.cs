using System.Text;
using Kavo.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kavo.Core;

/// <summary>
/// Remote settings on a desktop: a JSON object of keys read from a file or an http(s) address named in the
/// settings, at most <see cref="MaxSourceBytes"/> long. The values of the last good fetch that the game accepts
/// (<see cref="RemoteSettingRules"/>) are cached in the data folder; the first fetch of a run delivers that cache
/// as <see cref="ConfigOrigin.Cached"/> before the fresh values arrive as <see cref="ConfigOrigin.Remote"/>.
/// With no source and no cache it delivers <see cref="ConfigOrigin.Default"/>.
/// </summary>
public sealed class DesktopRemoteSettingsService : IRemoteSettingsService, IDisposable
{
    public const string CacheFileName = "remote-cache.json";

    /// <summary>The most a source may hold: remote settings are a few hundred bytes; reading stops past this and the source is refused.</summary>
    public const int MaxSourceBytes = 1024 * 1024;

    private readonly EngineHost _host;
    private readonly string _source;
    private readonly HttpClient? _http;
    private JObject _values = new();
    private bool _cacheOffered;

    public DesktopRemoteSettingsService(EngineHost host, string? source, HttpClient? http = null)
    {
        _host = host;
        _source = source?.Trim() ?? string.Empty;
        _http = http;
    }

    public event Action<ConfigResponse>? FetchCompleted;

    public string CustomUserId { get; private set; } = string.Empty;

    public string CachePath => _host.Paths.DataFile(CacheFileName);

    /// <summary>The fetch under way, if any (tests wait for it).</summary>
    public Task? PendingFetch { get; private set; }

    public void SetCustomUserId(string userId) => CustomUserId = userId;

    public void FetchConfigs(UserAttributes userAttributes, AppAttributes appAttributes)
    {
        var offeredCache = false;
        if (!_cacheOffered)
        {
            _cacheOffered = true;
            if (ReadCache() is { } cached)
            {
                offeredCache = true;
                _host.Dispatcher.Post(() => Deliver(cached, ConfigOrigin.Cached));
            }
        }

        if (_source.Length == 0)
        {
            if (!offeredCache)
            {
                _host.Dispatcher.Post(() => Deliver(null, ConfigOrigin.Default));
            }

            return;
        }

        var source = _source;
        PendingFetch = Task.Run(async () =>
        {
            try
            {
                var values = ParseObject(await ReadSourceAsync(source).ConfigureAwait(false), source);
                _host.Dispatcher.Post(() =>
                {
                    WriteCache(values);
                    Deliver(values, ConfigOrigin.Remote);
                });
            }
            catch (Exception e)
            {
                Log.Warning($"Remote settings could not be fetched from '{source}': {Reason(e)}. The current values stay.");
                if (!offeredCache)
                {
                    _host.Dispatcher.Post(() => Deliver(null, ConfigOrigin.Default));
                }
            }
        });
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue)
        => Read(key, defaultValue, IsWholeNumber, static t => t.Value<int>(), "a whole number");

    public string GetString(string key, string defaultValue)
        => Read(key, defaultValue, IsText, static t => t.Value<string>() ?? string.Empty, "a text");

    public bool GetBool(string key, bool defaultValue)
        => Read(key, defaultValue, IsTrueOrFalse, static t => t.Value<bool>(), "true or false");

    public void Dispose() => _http?.Dispose();

    private static bool IsWholeNumber(JToken token) => token.Type == JTokenType.Integer && token.Value<long>() is >= int.MinValue and <= int.MaxValue;

    private static bool IsText(JToken token) => token.Type == JTokenType.String;

    private static bool IsTrueOrFalse(JToken token) => token.Type == JTokenType.Boolean;

    /// <summary>Whether the game would use this value as it is (see <see cref="RemoteSettingRules"/>); a key it does not read passes.</summary>
    private static bool Accepted(string key, JToken token) => RemoteSettingRules.For(key) switch
    {
        null => true,
        { Kind: RemoteSettingKind.WholeNumber } rule => IsWholeNumber(token) && rule.Allows(token.Value<int>()),
        { Kind: RemoteSettingKind.Text } => IsText(token),
        { Kind: RemoteSettingKind.TrueOrFalse } => IsTrueOrFalse(token),
        _ => false,
    };

    private T Read<T>(string key, T defaultValue, Func<JToken, bool> fits, Func<JToken, T> convert, string expected)
    {
        if (!_values.TryGetValue(key, out var token))
        {
            return defaultValue;
        }

        if (!fits(token))
        {
            Log.Warning($"Remote setting \"{key}\" should be {expected} but is {token.ToString(Formatting.None)}; the default {defaultValue} is used.");
            return defaultValue;
        }

        return convert(token);
    }

    private void Deliver(JObject? values, ConfigOrigin origin)
    {
        if (values is not null)
        {
            _values = values;
        }

        var status = origin == ConfigOrigin.Default ? ConfigRequestStatus.Failed : ConfigRequestStatus.Success;
        FetchCompleted?.Invoke(new ConfigResponse(origin, status));
    }

    private async Task<string> ReadSourceAsync(string source)
    {
        if (Uri.TryCreate(source, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            var http = _http ?? SharedHttp.Value;

            // The reply is read as it streams in, so the client's timeout is carried over to the body by hand.
            using var timeout = new CancellationTokenSource(http.Timeout);
            using var reply = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            reply.EnsureSuccessStatusCode();
            await using var body = await reply.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            return await BoundedText.ReadAsync(body, MaxSourceBytes, EncodingOf(reply.Content), timeout.Token).ConfigureAwait(false);
        }

        // Any other scheme (ftp:, data:, ...) is refused rather than read as a file of the content folder by that name.
        if (uri is { IsFile: false })
        {
            throw new InvalidDataException($"the address scheme '{uri.Scheme}' is not one the game reads; name an http or https address or a file");
        }

        var path = uri is { IsFile: true } ? uri.LocalPath
            : Path.IsPathRooted(source) ? source
            : _host.Paths.ContentFile(source);
        if (BoundedFile.NotRegularFile(path) is { } what)
        {
            throw new InvalidDataException($"'{path}' is {what}, not a regular file");
        }

        await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.Asynchronous | FileOptions.SequentialScan);
        return await BoundedText.ReadAsync(file, MaxSourceBytes, Encoding.UTF8, CancellationToken.None).ConfigureAwait(false);
    }

    /// <summary>The character set the reply names, or UTF-8 (what JSON is written in) when it names none or an unknown one.</summary>
    private static Encoding EncodingOf(HttpContent content)
    {
        var charset = content.Headers.ContentType?.CharSet?.Trim('"');
        if (string.IsNullOrEmpty(charset))
        {
            return Encoding.UTF8;
        }

        try
        {
            return Encoding.GetEncoding(charset);
        }
        catch (ArgumentException)
        {
            return Encoding.UTF8;
        }
    }

    private static readonly TimeSpan FetchTimeout = TimeSpan.FromSeconds(20);

    private static readonly Lazy<HttpClient> SharedHttp = new(() => new HttpClient { Timeout = FetchTimeout });

    /// <summary>Why a fetch failed, in words a person can act on (a time-out is a cancellation to the library).</summary>
    private string Reason(Exception e) => e switch
    {
        OperationCanceledException => $"no answer within {(_http?.Timeout ?? FetchTimeout).TotalSeconds:0} s; check the address and the network",
        HttpRequestException { StatusCode: { } code } => $"the server answered {(int)code} ({code})",
        _ => e.Message.TrimEnd('.', ' '),
    };

    private static JObject ParseObject(string text, string origin)
    {
        try
        {
            return JToken.Parse(text) as JObject ?? throw new JsonException("the top level is not a JSON object");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"'{origin}' is not a JSON object of settings ({e.Message})", e);
        }
    }

    private JObject? ReadCache()
    {
        var path = CachePath;
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            return ParseObject(BoundedFile.ReadAllText(path, MaxSourceBytes), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"The remote settings cache is unusable ({e.Message}); it is ignored until the next good fetch replaces it.");
            return null;
        }
    }

    /// <summary>
    /// Keeps the fetch for the next run, without the values the game refuses: those fall back to their defaults
    /// now, and the cache must not bring them back as a good fetch.
    /// </summary>
    private void WriteCache(JObject values)
    {
        var accepted = new JObject(values.Properties().Where(p => Accepted(p.Name, p.Value)));
        try
        {
            AtomicFile.WriteAllText(CachePath, accepted.ToString(Formatting.Indented));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The remote settings cache '{CachePath}' could not be written: {e.Message}");
        }
    }
}
