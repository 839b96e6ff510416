using System.Globalization;
using System.Text;

namespace Quarrow.Engine.Net;

/// <summary>
/// One web form posted over HTTPS. The network work runs on a pool thread; the main thread looks at
/// <see cref="IsDone"/> from a timed sequence and then reads <see cref="Text"/> or <see cref="Error"/>, so no
/// callback ever reaches the game from another thread.
/// </summary>
public sealed class FormPost
{
    private readonly Task<(string? Text, string? Error)> work;

    internal FormPost(Task<(string? Text, string? Error)> work) => this.work = work;

    internal static FormPost Failed(string error) => new(Task.FromResult<(string?, string?)>((null, error)));

    public bool IsDone => work.IsCompleted;

    /// <summary>The reply's body once done without an error; null before.</summary>
    public string? Text => work.IsCompletedSuccessfully ? work.Result.Text : null;

    /// <summary>Why the request failed, once done; null while it runs and when it succeeded.</summary>
    public string? Error => !work.IsCompleted ? null : work.IsCompletedSuccessfully ? work.Result.Error : work.Exception?.GetBaseException().Message ?? "the request failed";
}

/// <summary>
/// Posts web forms to HTTPS addresses with a time limit and a cap on the reply's size. Certificates are checked the
/// system's way; only a test hands in a handler of its own. Redirects are not followed: the form goes to the address
/// given and nowhere else.
/// </summary>
public sealed class FormPoster : IDisposable
{
    public const int DefaultMaxReplyBytes = 64 * 1024;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient client;

    public FormPoster(HttpMessageHandler? handler = null)
    {
        client = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false }, disposeHandler: true)
        {
            // The per-request limit below covers the whole exchange, body included.
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    public FormPost Post(string url, IEnumerable<KeyValuePair<string, string>> fields, TimeSpan timeout, int maxReplyBytes = DefaultMaxReplyBytes)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            return FormPost.Failed($"\"{url}\" is not an https address; nothing was sent.");
        }
        var form = fields.ToList();
        return new FormPost(Task.Run(() => Send(uri, form, timeout, maxReplyBytes)));
    }

    private async Task<(string?, string?)> Send(Uri uri, List<KeyValuePair<string, string>> form, TimeSpan timeout, int maxReplyBytes)
    {
        using var limit = new CancellationTokenSource(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, uri) { Content = new FormUrlEncodedContent(form) };
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return (null, $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}");
            }
            if (response.Content.Headers.ContentLength is long declared && declared > maxReplyBytes)
            {
                return (null, $"The reply would be {declared} bytes; at most {maxReplyBytes} are read.");
            }
            await using var body = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            var bytes = await ReadCapped(body, maxReplyBytes, limit.Token).ConfigureAwait(false);
            if (bytes == null) return (null, $"The reply is longer than {maxReplyBytes} bytes.");
            return (new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes), null);
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested)
        {
            return (null, string.Create(CultureInfo.InvariantCulture, $"No reply within {timeout.TotalSeconds:0.###} s."));
        }
        catch (HttpRequestException e)
        {
            return (null, e.GetBaseException().Message);
        }
        catch (IOException e)
        {
            return (null, e.Message);
        }
        catch (DecoderFallbackException)
        {
            return (null, "The reply is not UTF-8 text.");
        }
    }

    /// <summary>The whole body, or null as soon as it passes <paramref name="max"/> bytes.</summary>
    private static async Task<byte[]?> ReadCapped(Stream body, int max, CancellationToken token)
    {
        using var kept = new MemoryStream();
        var buffer = new byte[8192];
        while (true)
        {
            var n = await body.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) return kept.ToArray();
            if (kept.Length + n > max) return null;
            kept.Write(buffer, 0, n);
        }
    }

    public void Dispose() => client.Dispose();
}
