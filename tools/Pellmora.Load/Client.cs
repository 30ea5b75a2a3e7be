using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Pellmora.Load;

/// <summary>One answer of the service: its HTTP status (0: no answer came) and its JSON body.</summary>
public sealed record Answer(int Status, JsonObject? Body, string? Failure)
{
    public bool Ok => Status == 200 && Body is not null;

    /// <summary>The error code of a refusal ("InsufficientFunds"), or null.</summary>
    public string? Error => Body?["error"]?.GetValue<string>();

    public JsonObject? Data => Body?["data"] as JsonObject;

    /// <summary>No answer, or an answer of the service's own failure: the outcome of the call is not known.</summary>
    public bool Unknown => Status == 0 || Status >= 500;
}

/// <summary>
/// Sends the client API's calls as the game's HTTP transport does: POST {base}/client/{call}, a JSON
/// body, the sign-in ticket in X-Authorization. Many players share one client and its connections.
/// </summary>
public sealed class ServiceClient : IDisposable
{
    public const string TicketHeader = "X-Authorization";

    private readonly HttpClient _http;

    public ServiceClient(TimeSpan timeout)
    {
        var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = int.MaxValue,
            PooledConnectionLifetime = TimeSpan.FromMinutes(10),
            UseProxy = false,
        };
        _http = new HttpClient(handler) { Timeout = timeout };
    }

    /// <summary>Sends one call; never throws for a failed exchange (the answer says Status 0 and why).</summary>
    public async Task<(Answer Answer, double Milliseconds)> CallAsync(Uri service, string call, string? ticket, JsonObject body, CancellationToken cancel = default)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(service, "/client/" + call))
        {
            Content = new StringContent(body.ToJsonString(), Encoding.UTF8, new MediaTypeHeaderValue("application/json")),
        };
        if (ticket is not null) request.Headers.TryAddWithoutValidation(TicketHeader, ticket);
        long started = Stopwatch.GetTimestamp();
        try
        {
            using var response = await _http.SendAsync(request, cancel).ConfigureAwait(false);
            string text = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
            double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            JsonObject? json = null;
            try
            {
                json = JsonNode.Parse(text) as JsonObject;
            }
            catch (System.Text.Json.JsonException)
            {
            }
            return (new Answer((int)response.StatusCode, json, json is null ? "the answer is not JSON" : null), ms);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return (new Answer(0, null, e.GetType().Name + ": " + e.Message.ReplaceLineEndings(" ")), Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    public void Dispose() => _http.Dispose();
}
