using System.Net;
using System.Text;
using Pellmora.Backend;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The backend over HTTP (--backend URL): each call is POST URL/client/{call} with its JSON body and the
/// sign-in ticket in the header X-Authorization. Requests run off the main thread; their answers come
/// back only through the main-thread queue. A request that cannot connect, or gets no answer within
/// <see cref="RequestTimeout"/>, fails with "ConnectionError". One service serves many games: each game
/// has its own client and its own sign-in.
/// </summary>
public sealed class HttpBackendClient : BackendClient
{
    /// <summary>How long a request may take before it counts as a failed connection.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(20);

    private readonly HttpClient _http;
    private readonly Uri _base;

    public HttpBackendClient(Uri baseAddress, IEnumerable<BackendFault>? faults = null) : base(faults)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        if (!baseAddress.IsAbsoluteUri || (baseAddress.Scheme != Uri.UriSchemeHttp && baseAddress.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"The backend address must be an absolute http or https address", nameof(baseAddress));
        // URL/client/{call} also under a path: the base ends in "/".
        _base = baseAddress.AbsoluteUri.EndsWith('/') ? baseAddress : new Uri(baseAddress.AbsoluteUri + "/");
        _http = new HttpClient(new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(5),
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            UseProxy = false,
            AllowAutoRedirect = false,
        })
        { Timeout = RequestTimeout };
    }

    /// <summary>The service's address, without any user information, as it may be logged.</summary>
    public string Address => _base.GetLeftPart(UriPartial.Path);

    protected override void Transmit(string call, string? ticket, string body, Answer answer)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, new Uri(_base, "client/" + call))
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        if (ticket is not null) request.Headers.TryAddWithoutValidation("X-Authorization", ticket);
        _ = SendAsync(call, request, answer);
    }

    private async Task SendAsync(string call, HttpRequestMessage request, Answer answer)
    {
        BackendReply reply;
        try
        {
            using (request)
            using (var response = await _http.SendAsync(request).ConfigureAwait(false))
            {
                var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                reply = BackendReply.Parse(text);
                if (reply.Error == BackendReply.InvalidResponse) Log.Warning($"Backend {call}: the service answered HTTP {(int)response.StatusCode} without a backend reply");
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            reply = BackendReply.Failure(BackendFault.ConnectionError, "the backend cannot be reached");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Backend {call}: the request failed ({e.GetType().Name})");
            reply = BackendReply.Failure(BackendFault.ConnectionError, "the request failed");
        }
        answer.Give(reply);
    }

    public override void Dispose()
    {
        base.Dispose();
        _http.Dispose();
    }
}
