/*
 * Serves canned HTTPS answers on the loopback address so that client code can be tested over real
 * TLS without a network. The constructor makes a certificate, starts listening and launches Serve,
 * which accepts connections and hands each to its own Handle task. Handle completes the TLS
 * handshake, reads one request, records it and writes whatever the answer function returns, then
 * closes. Tests take the address from Url and the client handler from PinnedHandler, then inspect
 * Connections and Requests. One cancellation token ends accepting, reading and held requests when
 * the server is disposed.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Quarrow.Game.Tests.Ads;

/// <summary>
/// An HTTPS server on the loopback address for one test: a fresh self-signed certificate, one canned answer per
/// request, and a record of what was asked. Only <see cref="PinnedHandler"/> trusts its certificate.
/// </summary>
public sealed class LocalHttpsServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so servers in parallel tests do not collide; Url
    /// reads the chosen one back.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly X509Certificate2 certificate;
    private readonly Func<string, byte[]?> answer;
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;
    private readonly List<string> requests = new();
    /// <summary>
    /// Counted on accept, before the handshake, so a client that rejects the certificate is
    /// included here but leaves no entry in requests.
    /// </summary>
    private int connections;

    /// <param name="answer">The whole HTTP response for a request, or null to never answer it.</param>
    public LocalHttpsServer(Func<string, byte[]?> answer)
    {
        this.answer = answer;
        // Must exist before the loop starts, because the first connection may need it at once.
        certificate = MakeCertificate();
        listener.Start();
        loop = Task.Run(Serve);
    }

    public string Url(string path) => $"https://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    public int Connections => Volatile.Read(ref connections);

    /// <summary>Every request received so far, head and body as text.</summary>
    public string[] Requests
    {
        get
        {
            // Handlers add from several threads, so the list is copied under the same lock and the
            // caller gets a snapshot.
            lock (requests) return requests.ToArray();
        }
    }

    /// <summary>A handler that trusts this server's certificate and nothing else.</summary>
    public HttpMessageHandler PinnedHandler()
    {
        var pinned = certificate.GetCertHashString(HashAlgorithmName.SHA256);
        // The callback compares only the SHA-256 hash and ignores the chain errors a self-signed
        // certificate causes. Redirects are off, so the test sees a redirect answer itself.
        return new HttpClientHandler
        {
            AllowAutoRedirect = false,
            ServerCertificateCustomValidationCallback = (_, cert, _, _) => cert != null && cert.GetCertHashString(HashAlgorithmName.SHA256) == pinned,
        };
    }

    /// <summary>
    /// Content-Length counts UTF-8 bytes, not characters: a body of "é" gives 2. With withLength
    /// false, the closing connection is the only sign of where the body ends.
    /// </summary>
    public static byte[] Response(string status, string body, bool withLength = true)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = withLength
            ? $"HTTP/1.1 {status}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n"
            : $"HTTP/1.1 {status}\r\nContent-Type: text/plain; charset=utf-8\r\nConnection: close\r\n\r\n";
        return [.. Encoding.ASCII.GetBytes(head), .. bytes];
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            Interlocked.Increment(ref connections);
            // Not awaited, so a request that is held open does not keep others from being
            // accepted.
            _ = Task.Run(() => Handle(client));
        }
    }

    private async Task Handle(TcpClient client)
    {
        using (client)
        {
            try
            {
                await using var ssl = new SslStream(client.GetStream());
                await ssl.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = certificate }, stop.Token);
                var request = await ReadRequest(ssl);
                // Recorded before the answer is chosen, so a request that never gets a reply is
                // still visible to the test.
                lock (requests) requests.Add(request);
                var reply = answer(request);
                if (reply == null)
                {
                    // Never answers: holds the connection until the test ends.
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    return;
                }
                await ssl.WriteAsync(reply, stop.Token);
                await ssl.FlushAsync(stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or System.Security.Authentication.AuthenticationException or ObjectDisposedException)
            {
                // A client that gave up or refused the certificate.
            }
        }
    }

    /// <summary>
    /// Reads until the head and the announced body are complete, checking again after each chunk
    /// because TLS reads may split a request anywhere.
    /// </summary>
    private async Task<string> ReadRequest(Stream s)
    {
        var data = new List<byte>();
        var buffer = new byte[4096];
        while (true)
        {
            // ASCII decoding gives one character per byte, so the index found in the text is also
            // a valid offset into the bytes.
            var text = Encoding.ASCII.GetString(data.ToArray());
            var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end >= 0)
            {
                var length = 0;
                foreach (var line in text[..end].Split("\r\n"))
                {
                    // The header name with its colon is 15 characters long, so the value starts at
                    // index 15. Without this header the length stays 0 and the request ends with
                    // its head.
                    if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
                }
                // With the blank line found at 100 and a length of 20, 124 bytes are needed: the
                // head, the 4 bytes of the separator and the body.
                if (data.Count >= end + 4 + length) return Encoding.UTF8.GetString(data.ToArray(), 0, end + 4 + length);
            }
            var n = await s.ReadAsync(buffer, stop.Token);
            // The client closed early, so whatever arrived is returned as it is.
            if (n == 0) return Encoding.UTF8.GetString(data.ToArray());
            data.AddRange(buffer.AsSpan(0, n).ToArray());
        }
    }

    private static X509Certificate2 MakeCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddHours(1));
        // Through PKCS#12 so the key is usable by the TLS stack on every system.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    public void Dispose()
    {
        // Cancelling first ends a pending accept and releases held requests; the loop then gets up
        // to five seconds to finish before the certificate and token source are disposed.
        stop.Cancel();
        listener.Stop();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        certificate.Dispose();
        stop.Dispose();
    }
}
