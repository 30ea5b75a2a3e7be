using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Pellmora.Backend.Tests;

public static partial class Backends
{
    private static partial string[] AllWays() => new[] { "core", "http" };

    internal static partial Door OpenDoor(string way, string dataFolder, string database, ManualClock clock, Action<string> log) => way switch
    {
        "http" => new HttpDoor(dataFolder, clock, database),
        _ => throw new ArgumentException($"no way '{way}'"),
    };
}

/// <summary>The backend service on a loopback port of its own, run in this process.</summary>
public sealed class LoopbackService : IAsyncDisposable, IDisposable
{
    public WebApplication App { get; }
    public Uri Address { get; }

    public LoopbackService(string dataFolder, TimeProvider clock, int port = 0, string? database = null)
    {
        var args = new List<string> { "--urls", $"http://127.0.0.1:{port}", "--data-dir", dataFolder };
        if (database is not null) args.AddRange(new[] { "--db", database });
        App = BackendHost.Build(args.ToArray(), services => services.AddSingleton(clock));
        App.StartAsync().GetAwaiter().GetResult();
        Address = new Uri(App.Urls.Single());
    }

    public BackendCore Core => App.Services.GetRequiredService<BackendCore>();

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}

/// <summary>Requests over HTTP, as curl or the game's HTTP transport sends them.</summary>
public sealed class HttpDoor : Door
{
    private readonly LoopbackService _service;
    private readonly HttpClient _http = new();

    public HttpDoor(string dataFolder, TimeProvider clock, string? database = null) => _service = new LoopbackService(dataFolder, clock, database: database);

    public override BackendCore Core => _service.Core;

    public override Answer Call(string call, string? ticket, string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(_service.Address, "/client/" + call))
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        if (ticket is not null) request.Headers.TryAddWithoutValidation("X-Authorization", ticket);
        using var response = _http.Send(request);
        var text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        Assert.Equal(new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" }, response.Content.Headers.ContentType);
        var json = JsonNode.Parse(text)!.AsObject();
        Assert.Equal((int)response.StatusCode, (int)json["code"]!);
        return new Answer((int)response.StatusCode, json);
    }

    public override void Dispose()
    {
        _http.Dispose();
        _service.Dispose();
    }
}
