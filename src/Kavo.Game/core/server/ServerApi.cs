using System.Collections.Concurrent;
using System.Globalization;
using Kavo.Engine;
using Kavo.Game;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kavo.Core.Server;

/// <summary>
/// The client of the game's own server: form-encoded POSTs over HTTPS to the base addresses of the settings.
/// Every operation returns at once; outcomes reach their callbacks on the main thread in a later frame. Error
/// reports and events are kept in the data folder (<see cref="ServerOutbox"/>) until the server took them, so
/// those still under way when the game ends are sent at the next start.
/// </summary>
public sealed class ServerApi
{
    public const string TIME_FILE_NAME_PHP = "datetime.php";
    public const string ERROR_NAME_PHP = "error.php";
    public const string ANALYTICS_NAME_PHP = "analytics.php";
    public const string USER_NAME_PHP = "user.php";
    public const string PROFILE_GOOGLE = "Google";
    public const string PROFILE_APPLE = "Apple";
    public const string PROFILE_FACEBOOK = "Facebook";
    public const string DEVICE_DATE_TIME_PARM = "DeviceDateTime";
    public const string DATE_TIME_FORMAT = "yyyy-MM-dd HH:mm:ss";
    public const int WWW_RESPONSE_CODE_200 = 200;

    /// <summary>
    /// Carries a kept request's outbox id on every send of it, so a resend after a lost answer is stored once.
    /// </summary>
    public const string IDEMPOTENCY_KEY_HEADER = "Idempotency-Key";

    /// <summary>How long quitting waits for requests under way before leaving them for the next start.</summary>
    public static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(2);

    private readonly EngineHost _host;
    private readonly IServerTransport _transport;
    private readonly ServerOutbox _outbox;
    private readonly ConcurrentDictionary<string, Task> _inFlight = new();
    private bool _keptSent;

    internal ServerApi(EngineHost host, IServerTransport transport)
    {
        _host = host;
        _transport = transport;
        _outbox = new ServerOutbox(host.Paths.DataFile(ServerOutbox.FileName));
    }

    public static ServerApi Instance => GameContext.Current.Installed<ServerApi>();

    /// <summary>Main server base address from the settings; empty when there is no server.</summary>
    public static string URL_SERVER => GameSettings.Current.ServerUrl;

    public static string URL_SERVER_RESERVE => GameSettings.Current.ServerUrlReserve;

    /// <summary>Requests sent and not yet answered.</summary>
    public int InFlight => _inFlight.Count;

    /// <summary>Reports and events kept until the server takes them (this run's under way and earlier runs' unsent).</summary>
    public int Kept => _outbox.Count;

    public static ErrorRequestData CreateErrorRequestData(string className, string methodName, ApplicationErrorCodes errorCode, string message)
    {
        var device = EngineHost.HasCurrent ? EngineHost.Current.Device : null;
        return new ErrorRequestData
        {
            Platform = device?.Platform.ToString() ?? string.Empty,
            DeviceId = device?.DeviceUniqueIdentifier ?? string.Empty,
            AppVersion = device?.AppVersion ?? string.Empty,
            ClassName = className,
            MethodName = methodName,
            ErrorCode = ((int)errorCode).ToString(CultureInfo.InvariantCulture),
            Message = message,
        };
    }

    public string BuildRequestUrlMain(string script) => URL_SERVER + script;

    public string BuildRequestUrlReserve(string script) => URL_SERVER_RESERVE + script;

    /// <summary>The Apple id if there is one, else the Google id, else the Facebook id ("" when none).</summary>
    public string GetUserId(string? googleId, string? appleId, string? fbId)
    {
        googleId = SetEmptyIsNull(googleId);
        appleId = SetEmptyIsNull(appleId);
        fbId = SetEmptyIsNull(fbId);
        return appleId.Length > 0 ? appleId : googleId.Length > 0 ? googleId : fbId;
    }

    /// <summary>
    /// Asks the main and the reserve server at once; the callback hears exactly once: the first readable time,
    /// or (false, <see cref="DateTime.MinValue"/>) after both failed.
    /// </summary>
    public void GetServerTime(Action<bool, DateTime>? response)
    {
        List<KeyValuePair<string, string>> form = [new(DEVICE_DATE_TIME_PARM, _host.Clock.Now.ToString(DATE_TIME_FORMAT, CultureInfo.InvariantCulture))];
        var reported = false;
        var failures = 0;
        void OnAnswer(bool success, ServerReply reply)
        {
            if (success && TryReadServerTime(reply.Text, out var time))
            {
                if (!reported)
                {
                    reported = true;
                    response?.Invoke(true, time);
                }

                return;
            }

            if (failures == 1)
            {
                response?.Invoke(false, DateTime.MinValue);
            }
            else
            {
                failures++;
            }
        }

        SendPostRequest(BuildRequestUrlMain(TIME_FILE_NAME_PHP), form, OnAnswer);
        SendPostRequest(BuildRequestUrlReserve(TIME_FILE_NAME_PHP), form, OnAnswer);
    }

    /// <summary>The time at index 1 of a JSON array of texts, in exactly <see cref="DATE_TIME_FORMAT"/>.</summary>
    public static bool TryReadServerTime(string body, out DateTime time)
    {
        time = DateTime.MinValue;
        try
        {
            // Dates stay texts, so the pattern below is what decides.
            using var reader = new JsonTextReader(new StringReader(body)) { DateParseHandling = DateParseHandling.None };
            return JToken.ReadFrom(reader) is JArray { Count: >= 2 } array
                && array[1].Type == JTokenType.String
                && DateTime.TryParseExact((string?)array[1], DATE_TIME_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Sends an error report; the callback hears (true, 0) when the server took it, else (false, -1).</summary>
    public void SendError(ErrorRequestData requestData, Action<bool, int>? response)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "IapLog uri = {0}; data = {1}", BuildRequestUrlMain(ERROR_NAME_PHP), ServerForms.LogText(requestData)));
        Deliver(ERROR_NAME_PHP, ServerForms.Error(requestData), response);
    }

    public void KavoAnalyticsLevel(KavoAnalyticsLevelsEventData data, Action<bool, int>? response)
    {
        Log.Info("[ServerApi] analyticsLevelsEventData");
        Log.Info(string.Format(CultureInfo.InvariantCulture, "KavoAnalyticsLevel uri = {0}; data = {1}", BuildRequestUrlMain(ANALYTICS_NAME_PHP), ServerForms.LogText(data)));
        Deliver(ANALYTICS_NAME_PHP, ServerForms.Level(data), response);
    }

    public void KavoAnalyticsPlayTime(KavoAnalyticsPlayTimeEventData data, Action<bool, int>? response)
    {
        Log.Info("[ServerApi] KavoAnalyticsPlayTime");
        Log.Info(string.Format(CultureInfo.InvariantCulture, "KavoAnalyticsPlayTime uri = {0}; data = {1}", BuildRequestUrlMain(ANALYTICS_NAME_PHP), ServerForms.LogText(data)));
        Deliver(ANALYTICS_NAME_PHP, ServerForms.PlayTime(data), response);
    }

    /// <summary>
    /// Sends one form to <paramref name="uri"/> and reports (success, finished request) on the main thread. Only an
    /// absolute https address is used; anything else is refused with a logged error and nothing is sent.
    /// </summary>
    public void SendPostRequest(string uri, IReadOnlyList<KeyValuePair<string, string>> form, Action<bool, ServerReply>? serverResponse)
    {
        if (!TryAddress(uri, out var address))
        {
            Answer(serverResponse, ServerReply.Failed(ServerResult.Refused));
            return;
        }

        Transfer(Guid.NewGuid().ToString("N"), address, form, idempotencyKey: null, null, serverResponse);
    }

    /// <summary>Sends, once, what earlier runs kept unsent. Called when the game has started.</summary>
    public void SendKept()
    {
        if (_keptSent)
        {
            return;
        }

        _keptSent = true;
        var kept = _outbox.KeptAtStart;
        if (kept.Count > 0)
        {
            Log.Info($"[ServerApi] sending {kept.Count} kept requests from an earlier run");
        }

        // One rewrite of the outbox counts this start's attempt on all of them.
        foreach (var entry in _outbox.CountAttempts(kept.Where(e => !_inFlight.ContainsKey(e.Id)).Select(static e => e.Id)))
        {
            if (!TryAddress(BuildRequestUrlMain(entry.Script), out var address))
            {
                continue;
            }

            var id = entry.Id;
            Transfer(id, address, entry.Form, idempotencyKey: id, reply => Settle(id, reply), null);
        }
    }

    /// <summary>
    /// Waits up to <paramref name="limit"/> for the requests under way, as the game quits; what is still under way
    /// afterwards stays kept for the next start.
    /// </summary>
    public void DeliverBeforeQuit(TimeSpan limit)
    {
        var pending = _inFlight.Values.ToArray();
        if (pending.Length == 0)
        {
            return;
        }

        if (!Task.WaitAll(pending, limit))
        {
            Log.Info($"[ServerApi] {_inFlight.Count} requests were still under way at quit; those kept are sent at the next start");
        }
    }

    private void Deliver(string script, IReadOnlyList<KeyValuePair<string, string>> form, Action<bool, int>? response)
    {
        Action<bool, ServerReply>? done = response is null ? null : (ok, _) => response(ok, ok ? 0 : -1);
        if (!TryAddress(BuildRequestUrlMain(script), out var address))
        {
            Answer(done, ServerReply.Failed(ServerResult.Refused));
            return;
        }

        var id = _outbox.Add(script, form);
        Transfer(id, address, form, idempotencyKey: id, reply => Settle(id, reply), done);
    }

    // On the worker that saw the answer, so a 200 arriving while the game quits is forgotten before the process ends.
    private void Settle(string id, ServerReply reply)
    {
        if (reply.Succeeded)
        {
            _outbox.Remove(id);
        }
    }

    private void Transfer(string key, Uri address, IReadOnlyList<KeyValuePair<string, string>> form, string? idempotencyKey, Action<ServerReply>? onAnswer, Action<bool, ServerReply>? done)
    {
        var finished = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _inFlight[key] = finished.Task;
        _ = Run();

        async Task Run()
        {
            ServerReply reply;
            try
            {
                reply = await _transport.PostAsync(address, form, idempotencyKey).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                Log.Warning($"[ServerApi] request to {address.GetLeftPart(UriPartial.Path)} failed: {e.Message}");
                reply = ServerReply.Failed(ServerResult.ConnectionError);
            }

            onAnswer?.Invoke(reply);
            _inFlight.TryRemove(key, out _);
            finished.TrySetResult();
            _host.Dispatcher.Post(() =>
            {
                Log.Info("[ServerApi] request.result = " + reply.Result);
                Log.Info("[ServerApi] request.responseCode = " + reply.ResponseCode.ToString(CultureInfo.InvariantCulture));
                done?.Invoke(reply.Succeeded, reply);
            });
        }
    }

    private void Answer(Action<bool, ServerReply>? done, ServerReply reply)
    {
        if (done is not null)
        {
            _host.Dispatcher.Post(() => done(false, reply));
        }
    }

    private static bool TryAddress(string uri, out Uri address)
    {
        if (Uri.TryCreate(uri, UriKind.Absolute, out address!) && address.Scheme == Uri.UriSchemeHttps)
        {
            return true;
        }

        if (!Uri.TryCreate(uri, UriKind.Absolute, out _))
        {
            // No server in the settings (the desktop default): nothing to send to, and nothing wrong.
            Log.Info($"[ServerApi] no game server is set (serverUrl in settings.json); nothing sent to {uri}");
        }
        else
        {
            Log.Error($"[ServerApi] refused to send to '{uri}': the game server is reached over https only. Set serverUrl and serverUrlReserve in settings.json to https addresses ending in \"/\".");
        }

        return false;
    }

    private static string SetEmptyIsNull(string? id) => id ?? string.Empty;
}
