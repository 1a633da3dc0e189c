using System.Text;
using Microsoft.Extensions.Logging;
using TumbleCrate.Engine.Scheduling;

/// <summary>The time server over HTTP. Every outcome, the failures' log lines included, reaches the game on the main thread.</summary>
public sealed class HttpTimeServerClient : ITimeServerClient
{
    public const string ServerTimePath = "/FileServerTest/servlet/getServerTime";

    /// <summary>A day reply is one short line; anything longer is not one.</summary>
    public const int MaxReplyBytes = 4096;

    // One client for the process keeps connections pooled; each request brings its own deadline.
    private static readonly HttpClient http = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly Uri address;
    private readonly TimeSpan timeout;
    private readonly MainThreadQueue mainThread;
    private readonly ILogger log;

    public HttpTimeServerClient(Uri baseAddress, TimeSpan timeout, MainThreadQueue mainThread, ILogger log)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        if (!IsWebAddress(baseAddress)) throw new ArgumentException($"'{baseAddress}' is not an absolute http or https address.", nameof(baseAddress));
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(timeout, TimeSpan.Zero);
        address = new Uri(baseAddress, ServerTimePath);
        this.timeout = timeout;
        this.mainThread = mainThread;
        this.log = log;
    }

    /// <summary>
    /// The client for the configured address (<see cref="GameSettings.TimeServerBaseUrl"/> of <paramref name="settings"/>); the local clock when
    /// none is set; null, with a warning, when it is not a web address.
    /// </summary>
    public static ITimeServerClient? FromSettings(GameSettings settings, MainThreadQueue mainThread, ILogger log)
    {
        var text = settings.TimeServerBaseUrl;
        if (string.IsNullOrWhiteSpace(text))
        {
            log.LogInformation("No time server address is set (TimeServer:BaseUrl); the day comes from this computer's clock.");
            return new LocalDayClock(mainThread, TimeProvider.System);
        }
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || !IsWebAddress(uri))
        {
            // Only the scheme of an address that is refused is shown: the rest may carry keys in its query.
            log.LogWarning("The time server address (TimeServer:BaseUrl) is not an http or https address{Scheme}; the day is not checked.",
                uri is null ? "" : $" but {uri.Scheme}:");
            return null;
        }
        return new HttpTimeServerClient(uri, settings.TimeServerTimeout, mainThread, log);
    }

    public void RequestServerTime(Action<string> onReply)
    {
        ArgumentNullException.ThrowIfNull(onReply);
        _ = SendAsync(onReply);
    }

    private async Task SendAsync(Action<string> onReply)
    {
        using var deadline = new CancellationTokenSource(timeout);
        try
        {
            using var response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                Warn("The time server answered {Status}; the day is unchanged.", (int)response.StatusCode);
                return;
            }
            var body = await ReadCappedAsync(response.Content, deadline.Token).ConfigureAwait(false);
            if (body is null)
            {
                Warn("The time server's reply is longer than {Limit} bytes; the day is unchanged.", MaxReplyBytes);
                return;
            }
            mainThread.Post(() => onReply(body));
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            Warn("The time server did not answer within {Seconds} s; the day is unchanged.", timeout.TotalSeconds);
        }
        catch (HttpRequestException e)
        {
            Warn("The time server could not be reached ({Reason}); the day is unchanged.", e.HttpRequestError);
        }
        catch (IOException e)
        {
            Warn("The time server's reply broke off ({Reason}); the day is unchanged.", e.Message);
        }
        // Nobody awaits this request: whatever else goes wrong (a redirect to a scheme it cannot follow) is said here or never.
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or UriFormatException)
        {
            Warn("The time server's answer could not be used ({Reason}); the day is unchanged.", e.GetType().Name);
        }
    }

    /// <summary>The body as UTF-8 text, or null when it runs past <see cref="MaxReplyBytes"/>.</summary>
    private static async Task<string?> ReadCappedAsync(HttpContent content, CancellationToken cancel)
    {
        if (content.Headers.ContentLength > MaxReplyBytes) return null;
        var buffer = new byte[MaxReplyBytes + 1];
        var length = 0;
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        int read;
        while (length < buffer.Length && (read = await stream.ReadAsync(buffer.AsMemory(length), cancel).ConfigureAwait(false)) > 0)
            length += read;
        return length > MaxReplyBytes ? null : Encoding.UTF8.GetString(buffer, 0, length);
    }

    private void Warn<T>(string message, T arg) => mainThread.Post(() => log.LogWarning(message, arg));

    private static bool IsWebAddress(Uri uri) => uri.IsAbsoluteUri && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
