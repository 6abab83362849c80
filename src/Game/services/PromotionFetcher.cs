
/*
 * Turns one address into a checked promotion with two downloads, one after the other: a small text
 * file, then the picture that file names. FetchAsync drives the sequence and DownloadAsync does
 * the network work for both. Each step gives either a value or a problem text, and the first
 * problem ends the fetch; DownloadAsync words its problems as sentence endings, to which
 * FetchAsync adds the subject. The promotion's link is checked but not downloaded.
 */
namespace KartRace.Game.Services;

/// <summary>A promotion read and checked: the picture's bytes and the address the tile opens.</summary>
public sealed record Promotion(Uri PictureAddress, Uri Link, byte[] Picture);

/// <summary>
/// Downloads the promotion file and its picture: https only (every redirect too), the file at most 4 KB and
/// the picture at most 2 MB, each download within a time-out. Anything wrong gives null and a reason.
/// </summary>
public sealed class PromotionFetcher : IDisposable
{
    /// <summary>
    /// Both caps are inclusive: a file of 4096 bytes passes, one of 4097 fails. With 3 redirects
    /// allowed, one download sends at most 4 requests.
    /// </summary>
    public const int FileCap = 4 * 1024, PictureCap = 2 * 1024 * 1024, MaxRedirects = 3;

    private readonly HttpClient _client;
    private readonly Func<Uri, bool> _trusted;

    /// <summary>
    /// Counts for each download separately, its redirects and body included, so a whole fetch can
    /// last about twice this: 10 s by default.
    /// </summary>
    public TimeSpan TimeOut { get; init; } = TimeSpan.FromSeconds(5);

    /// <param name="trusted">Which addresses may be fetched; absolute https by default (tests name their loopback server).</param>
    public PromotionFetcher(HttpMessageHandler? handler = null, Func<Uri, bool>? trusted = null)
    {
        // Redirects stay manual so that DownloadAsync sees each hop before it is requested; a
        // handler passed in needs the same setting. The client disposes the handler either way.
        _client = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false }, disposeHandler: true)
        {
            // The limit comes from DownloadAsync's token instead, which also covers reading the
            // body.
            Timeout = Timeout.InfiniteTimeSpan,
        };
        // IsAbsoluteUri goes first because Scheme throws on a relative address.
        _trusted = trusted ?? (uri => uri.IsAbsoluteUri && uri.Scheme == Uri.UriSchemeHttps && ExternalLinks.Openable(uri.OriginalString) is not null);
    }

    public void Dispose() => _client.Dispose();

    /// <summary>The two addresses of a promotion file: split at its first line feed, each trimmed of CR and spaces.</summary>
    public static (string Picture, string Link)? ParseFile(string text)
    {
        // Only the first line feed splits: "a\r\nb\n" gives ("a", "b"), while a line feed between
        // later lines stays inside the link.
        int lf = text.IndexOf('\n');
        if (lf < 0) return null;
        string picture = text[..lf].Trim(), link = text[(lf + 1)..].Trim();
        return picture.Length > 0 && link.Length > 0 ? (picture, link) : null;
    }

    public async Task<(Promotion? Promotion, string? Problem)> FetchAsync(string fileAddress, CancellationToken cancel = default)
    {
        if (!Uri.TryCreate(fileAddress, UriKind.Absolute, out var fileUri) || !_trusted(fileUri))
            return (null, "the promotion address is not an absolute https address");
        var (file, fileProblem) = await DownloadAsync(fileUri, FileCap, cancel).ConfigureAwait(false);
        if (file is null) return (null, "the promotion file " + fileProblem);
        string text;
        try
        {
            // Throwing on invalid bytes stops a binary file here instead of filling it with
            // replacement characters.
            text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(file);
        }
        catch (System.Text.DecoderFallbackException)
        {
            return (null, "the promotion file is not text");
        }
        if (ParseFile(text) is not { } parts) return (null, "the promotion file has no line feed between its two addresses");
        if (!Uri.TryCreate(parts.Picture, UriKind.Absolute, out var picture) || !_trusted(picture))
            return (null, "the picture address is not an absolute https address");
        // Checked before the picture is downloaded, so a bad link costs no second download.
        // Openable is asked here as well because a caller's own predicate may not include it.
        if (!Uri.TryCreate(parts.Link, UriKind.Absolute, out var link) || !_trusted(link) || ExternalLinks.Openable(parts.Link) is null)
            return (null, "the link is not an absolute https address");
        var (bytes, pictureProblem) = await DownloadAsync(picture, PictureCap, cancel).ConfigureAwait(false);
        if (bytes is null) return (null, "the picture " + pictureProblem);
        return (new Promotion(picture, link, bytes), null);
    }

    /// <summary>One download with its redirects followed by hand, each hop checked, the body cut off past the cap.</summary>
    private async Task<(byte[]? Bytes, string? Problem)> DownloadAsync(Uri address, int cap, CancellationToken cancel)
    {
        using var timeOut = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeOut.CancelAfter(TimeOut);
        try
        {
            var current = address;
            for (int hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, current);
                // Returns once the headers are in, so an oversized body can be refused before it
                // is buffered.
                using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeOut.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                // A 3xx without a Location is not followed; it falls through to the status check
                // and is reported as a failure.
                if (status is >= 300 and < 400 && response.Headers.Location is { } location)
                {
                    if (hop >= MaxRedirects) return (null, "was redirected too often");
                    // A relative Location resolves against the hop that sent it, not the first
                    // address.
                    var next = location.IsAbsoluteUri ? location : new Uri(current, location);
                    if (!_trusted(next)) return (null, "was redirected to an address that is not https");
                    current = next;
                    continue;
                }
                if (!response.IsSuccessStatusCode) return (null, $"could not be fetched (HTTP {status})");
                // An early exit only: the length may be missing, so the read loop counts too.
                if (response.Content.Headers.ContentLength is long length && length > cap) return (null, $"is larger than {cap} bytes");
                await using var body = await response.Content.ReadAsStreamAsync(timeOut.Token).ConfigureAwait(false);
                var buffer = new byte[Math.Min(cap + 1, 64 * 1024)];
                using var kept = new MemoryStream();
                int read;
                while ((read = await body.ReadAsync(buffer, timeOut.Token).ConfigureAwait(false)) > 0)
                {
                    // Tested before writing, so the kept bytes never exceed the cap.
                    if (kept.Length + read > cap) return (null, $"is larger than {cap} bytes");
                    kept.Write(buffer, 0, read);
                }
                return (kept.ToArray(), null);
            }
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            // Reached on time-out only; the caller's own cancellation fails the filter and
            // propagates as an exception.
            return (null, $"took longer than {TimeOut.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException ex)
        {
            return (null, "could not be fetched: " + ex.Message);
        }
        catch (IOException ex)
        {
            return (null, "could not be read: " + ex.Message);
        }
    }
}
