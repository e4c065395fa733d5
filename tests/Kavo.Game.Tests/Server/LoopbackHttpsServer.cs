/*
 * Accepts TLS connections on a free loopback port and serves one request on each, looking its path
 * up in Routes and recording it in Received. The constructor makes the certificate, writes its PEM
 * and starts listening, so the port is known as soon as the object exists. Connections are served
 * side by side, which is why the shared routes and the record of requests are concurrent
 * collections. Dispose cancels one token that ends both the accept loop and the connections held
 * open on purpose.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Kavo.Game.Tests.Server;

/// <summary>
/// A small HTTPS server on 127.0.0.1 with a certificate made for the test (localhost and 127.0.0.1), answering each
/// path as the test says. The certificate is written as a PEM for a child process to trust through SSL_CERT_FILE.
/// </summary>
internal sealed class LoopbackHttpsServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; Port gives the real number only once the listener
    /// has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly X509Certificate2 _certificate;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<(string Path, string Body)> _received = new();

    public LoopbackHttpsServer(string folder)
    {
        using var rsa = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Exporting and loading again gives a certificate with its private key in a form that
        // SslStream can use on each platform; the PEM written below holds the certificate without
        // the key.
        _certificate = X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
        CertificatePem = Path.Combine(folder, "loopback-server.pem");
        File.WriteAllText(CertificatePem, made.ExportCertificatePem());
        _listener.Start();
        _ = AcceptLoop();
    }

    /// <summary>What a path answers: a status and body, a redirect, silence, or bytes that are not HTTP.</summary>
    public sealed record Answer(int Status, string Body = "", string? Location = null, bool Hang = false, bool Garbage = false, bool NoHandshake = false);

    public ConcurrentDictionary<string, Answer> Routes { get; } = new();

    public string CertificatePem { get; }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public IReadOnlyList<(string Path, string Body)> Received => _received.ToArray();

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            // Not awaited, so a connection that hangs does not keep others from being accepted.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            // The path is unknown until the handshake is done, so one NoHandshake route, whatever
            // its key, holds every new connection. Removing the route affects later connections
            // only; those already held wait for Dispose.
            if (Routes.Values.Any(a => a.NoHandshake))
            {
                await Task.Delay(Timeout.Infinite, _stop.Token);
            }

            await using var tls = new SslStream(client.GetStream());
            await tls.AuthenticateAsServerAsync(_certificate);
            var (path, body) = await ReadRequest(tls);
            // Recorded before the answer is chosen, so requests that hang, get garbage or meet a
            // 404 count as received too.
            _received.Enqueue((path, body));
            var answer = Routes.TryGetValue(path, out var a) ? a : new Answer(404);
            if (answer.Hang)
            {
                await Task.Delay(Timeout.Infinite, _stop.Token);
            }

            // The length is counted in UTF-8 bytes, not characters, or a non-ASCII body would be
            // cut short. "Connection: close" matches the single request read per connection.
            var bytes = answer.Garbage
                ? Encoding.ASCII.GetBytes("\u0001\u0002 this is not an HTTP answer \r\n\r\n")
                : Encoding.UTF8.GetBytes(
                    $"HTTP/1.1 {answer.Status} Test\r\n{(answer.Location is null ? "" : $"Location: {answer.Location}\r\n")}Content-Type: text/plain\r\nContent-Length: {Encoding.UTF8.GetByteCount(answer.Body)}\r\nConnection: close\r\n\r\n{answer.Body}");
            await tls.WriteAsync(bytes);
            await tls.FlushAsync();
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or System.Security.Authentication.AuthenticationException or ObjectDisposedException)
        {
            // The client gave up or the test ended.
        }
    }

    private static async Task<(string Path, string Body)> ReadRequest(Stream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        // Reads one byte at a time to stop right after the blank line; a larger read could swallow
        // the start of the body.
        while (!EndsWithBlankLine(buffer) && await stream.ReadAsync(one) == 1)
        {
            buffer.Add(one[0]);
        }

        var head = Encoding.ASCII.GetString(buffer.ToArray());
        // The second word of the request line: "POST /main/ok.php HTTP/1.1" gives "/main/ok.php".
        var path = head.Split(' ')[1];
        var lengthLine = head.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
        var length = lengthLine is null ? 0 : int.Parse(lengthLine["Content-Length:".Length..].Trim());
        var body = new byte[length];
        // A client that closes before sending the whole body causes an EndOfStreamException, an
        // IOException that Serve catches, so the request is not recorded.
        await stream.ReadExactlyAsync(body);
        return (path, Encoding.UTF8.GetString(body));
    }

    private static bool EndsWithBlankLine(List<byte> b)
        => b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        // Cancelling comes first so that the accept loop and the held connections wake up and end;
        // they are not waited for.
        _stop.Cancel();
        _listener.Stop();
        _certificate.Dispose();
    }
}
