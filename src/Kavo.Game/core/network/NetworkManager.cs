using System.Collections;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Core;

/// <summary>
/// Checks every 1 to 3 seconds whether the internet answers, by an echo to the remote main or reserve target
/// (<see cref="RemoteConfigController.PingIP"/>, <see cref="RemoteConfigController.PingIPReserve"/>), and tells the
/// no-connection notice each outcome. An interstitial deferred for want of an answer runs after the next answer.
/// The notice may lock play only around such an interstitial (the advert service permits it); an answer withdraws that.
/// Without an echo probe (<see cref="PlatformServices.Pinger"/>) it does nothing at all: no check, no notice.
/// </summary>
public sealed class NetworkManager : Component, Kavo.Core.Ads.IAdvertConnectivity
{
    public const float MIN_PING_INTERVAL = 1.0f;
    public const float MAX_PING_INTERVAL = 3.0f;

    /// <summary>How long a check waits for its answer, and in what steps.</summary>
    public const float PING_TIMEOUT = 3.0f;
    public const float PING_WAIT_STEP = 0.1f;

    /// <summary>How long the server check's transfer may take, and the game server's script it fetches.</summary>
    public const float PING_SERVER_TIMEOUT = 10.0f;
    public const string PING_SERVER_SCRIPT = "datetime.php";

    /// <summary>How long the first check waits for the remote settings to name the ping targets.</summary>
    public const float SETTINGS_WAIT = 3.0f;

    public bool hasRequest;

    public int failedPingCount;

    private readonly HashSet<string> _badTargetsLogged = new(StringComparer.Ordinal);
    private bool _pingServerUnsetLogged;
    private bool? _loggedUp;

    public static NetworkManager? Instance => CoreUtils.LookupSingleton<NetworkManager>();

    /// <summary>The last ping made was answered.</summary>
    public bool LastPingOk { get; set; }

    /// <summary>An interstitial was deferred for want of an answered ping.</summary>
    public bool NeedToShowInterstitialAdvert { get; set; }

    protected override void OnCreate() => CoreUtils.ClaimSingleton(this);

    protected override void OnDestroyed() => CoreUtils.ReleaseSingleton(this);

    protected override void OnStart()
    {
        if (PlatformServices.Current.Pinger is null)
        {
            // Nothing will ever report on the connection, so the notice is left alone.
            return;
        }

        // Only a check that really pings answers for the advert services; without one they use reachability.
        Kavo.Core.Ads.AdvertConnectivity.Register(this);
        StartRoutine(CheckConnection(static active => UINetworkController.Instance?.SetState(active)));
    }

    /// <summary>The endless check loop: one check at a time, 3 s apart after an answer, else 1 s.</summary>
    public IEnumerator CheckConnection(Action<bool> result)
    {
        // The first check pings the target the remote settings name, not the built-in one, which may not answer
        // where the game is run: it waits a little for this run's first fetch to answer.
        for (var waited = 0f; waited < SETTINGS_WAIT && RemoteConfigController.Instance is { Service: not null, HasAnswered: false }; waited += PING_WAIT_STEP)
        {
            yield return new WaitRealSeconds(PING_WAIT_STEP);
        }

        while (true)
        {
            if (RemoteConfigController.Instance.PingIP.Length > 0 && !hasRequest && PlatformServices.Current.Pinger is not null)
            {
                StartRoutine(Ping(result));
            }

            yield return new WaitRealSeconds(LastPingOk ? MAX_PING_INTERVAL : MIN_PING_INTERVAL);
        }
    }

    /// <summary>One check. The answer arrives on a worker and is posted to the main thread, where this routine reads it.</summary>
    public IEnumerator Ping(Action<bool> result)
    {
        if (Host.Device.Reachability == NetworkReachability.NotReachable)
        {
            NoteOutcome(false, "the system reports no network");
            result(false);
            yield break;
        }

        hasRequest = true;
        var remote = RemoteConfigController.Instance;
        var target = failedPingCount % 2 == 0 ? remote.PingIP : remote.PingIPReserve;
        var reply = new EchoReply();
        if (PingTarget.TryParse(target, out var address) && PlatformServices.Current.Pinger is { } pinger)
        {
            Receive(pinger.PingAsync(address, TimeSpan.FromSeconds(PING_TIMEOUT)), reply);
        }
        else
        {
            reply.Done = true;
            if (_badTargetsLogged.Add(target))
            {
                Log.Warning($"NetworkManager: ping target \"{target}\" is not an IP address; the check counts as failed. Fix PingIp/PingIPReserve in the remote settings.");
            }
        }

        var waited = 0f;
        while (!reply.Done && waited < PING_TIMEOUT - 1e-4f)
        {
            yield return new WaitRealSeconds(PING_WAIT_STEP);
            waited += PING_WAIT_STEP;
        }

        var ok = reply.Answered;
        NoteOutcome(ok, ok ? $"the ping to {target} was answered" : $"the ping to {target} got no answer");

        LastPingOk = ok;
        if (ok && NeedToShowInterstitialAdvert)
        {
            NeedToShowInterstitialAdvert = false;
            PlayViews.Interstitials?.RunInterstitialAdvert(false);
        }

        if (ok)
        {
            failedPingCount = 0;
            AllowLock(false);
        }
        else
        {
            failedPingCount++;
        }

        result(ok);
        hasRequest = false;
    }

    /// <summary>
    /// One check by an HTTPS GET of the game server's address (<see cref="PingServerAddress"/>) instead of an echo: true
    /// unless the transfer ends in a connection error, false at once without reachability or without an address.
    /// A check stays in flight (<see cref="hasRequest"/>) while the request runs. The check loop does not use it.
    /// </summary>
    public IEnumerator PingServer(Action<bool> result)
    {
        if (Host.Device.Reachability == NetworkReachability.NotReachable)
        {
            result(false);
            yield break;
        }

        if (PingServerAddress() is not { } address || PlatformServices.Current.WebProbe is not { } probe)
        {
            if (!_pingServerUnsetLogged)
            {
                _pingServerUnsetLogged = true;
                Log.Warning("NetworkManager: no game server is set (serverUrl in settings.json), so the server check counts as failed.");
            }

            result(false);
            yield break;
        }

        hasRequest = true;
        var reply = new EchoReply();
        Receive(probe.GetAsync(address, TimeSpan.FromSeconds(PING_SERVER_TIMEOUT)), reply);
        while (!reply.Done)
        {
            yield return new WaitRealSeconds(PING_WAIT_STEP);
        }

        hasRequest = false;
        result(reply.Answered);
    }

    /// <summary>Logs a check's outcome when it differs from the last one: the check runs every few seconds all session.</summary>
    private void NoteOutcome(bool up, string why)
    {
        if (_loggedUp == up)
        {
            return;
        }

        _loggedUp = up;
        Log.Info($"NetworkManager: {why}; the connection is {(up ? "up" : "down")}.");
    }

    /// <summary>What the server check fetches: the game server's time script; none without a server.</summary>
    public static Uri? PingServerAddress() =>
        GameSettings.Current.HasServer && Uri.TryCreate(GameSettings.Current.ServerUrl + PING_SERVER_SCRIPT, UriKind.Absolute, out var uri) ? uri : null;

    // The outcome arrives on a worker and is posted to the main thread, where the waiting routine reads it.
    private void Receive(Task<bool> answer, EchoReply reply)
    {
        var dispatcher = Host.Dispatcher;
        _ = answer.ContinueWith(
            t => dispatcher.Post(() =>
            {
                reply.Answered = t.IsCompletedSuccessfully && t.Result;
                reply.Done = true;
            }),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private static void AllowLock(bool canLock)
    {
        if (UINetworkController.Instance is { } notice)
        {
            notice.CanLock = canLock;
        }
    }

    // Written on the main thread by the posted outcome; one that comes after the timeout lands here unread.
    private sealed class EchoReply
    {
        public bool Done { get; set; }

        public bool Answered { get; set; }
    }
}
