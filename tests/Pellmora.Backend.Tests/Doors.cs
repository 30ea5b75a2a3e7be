using System.Text.Json.Nodes;

namespace Pellmora.Backend.Tests;

/// <summary>A manual clock: a fixed instant that a test moves on.</summary>
public sealed class ManualClock : TimeProvider
{
    public DateTimeOffset Now;
    public ManualClock(DateTimeOffset now) => Now = now;
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>A folder of its own for a test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pellmora-backend-" + Guid.NewGuid().ToString("N"));
    public TempFolder() => Directory.CreateDirectory(Path);
    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>One answer of the backend: the HTTP status and the reply's JSON.</summary>
public sealed record Answer(int Status, JsonObject Json)
{
    public bool Ok => Json["error"] is null;
    public string? Error => (string?)Json["error"];
    public JsonObject Data => (JsonObject)Json["data"]!;
    public override string ToString() => $"{Status} {Json.ToJsonString()}";
}

/// <summary>
/// The way a test reaches the backend: straight into the core ("core"), or over HTTP to a loopback
/// server ("http"). The same tests run through each.
/// </summary>
public abstract class Door : IDisposable
{
    public abstract Answer Call(string call, string? ticket, string body);

    public Answer Call(string call, string? ticket, JsonObject body) => Call(call, ticket, body.ToJsonString());

    public abstract BackendCore Core { get; }

    public virtual void Dispose() { }

    /// <summary>Signs in with a device id; the answer's data.</summary>
    public JsonObject LoginDevice(string deviceId, string titleId = BackendCore.DefaultTitleId)
    {
        var a = Call("LoginWithAndroidDeviceID", null, new JsonObject { ["TitleId"] = titleId, ["AndroidDeviceId"] = deviceId, ["CreateAccount"] = true });
        Assert.True(a.Ok, a.ToString());
        return a.Data;
    }

    public static string Ticket(JsonObject login) => (string)login["SessionTicket"]!;
    public static string Player(JsonObject login) => (string)login["PlayFabId"]!;
}

public sealed class CoreDoor : Door
{
    private readonly BackendCore _core;
    public CoreDoor(BackendCoreOptions options) => _core = new BackendCore(options);
    public override BackendCore Core => _core;

    public override Answer Call(string call, string? ticket, string body)
    {
        var reply = _core.Handle(call, ticket, body);
        return new Answer(reply.Status, JsonNode.Parse(reply.ToJson())!.AsObject());
    }

    public override void Dispose() => _core.Dispose();
}
