using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pellmora.Backend;

/// <summary>
/// The answer to one backend call, in the wire form of the HTTP API:
/// success {"code":200,"status":"OK","data":{...}};
/// failure {"code":400,"status":"BadRequest","error":"InvalidParams","errorMessage":"...","errorDetails":{...}?}.
/// The error code texts are those the game's handlers test ("InvalidParams", "InsufficientFunds",
/// "AccountBanned", "InvalidFacebookToken", "NotAuthenticated", ...).
/// </summary>
public sealed class BackendReply
{
    private static readonly JsonSerializerOptions WireOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The error code of a reply whose text is not a backend answer (a proxy's page, a cut-off body).</summary>
    public const string InvalidResponse = "InvalidResponse";

    public int Status { get; }
    public string? Error { get; }
    public string? ErrorMessage { get; }
    public JsonObject? ErrorDetails { get; }
    public JsonObject? Data { get; }
    public bool Ok => Error is null;

    private BackendReply(int status, string? error, string? message, JsonObject? details, JsonObject? data)
    {
        Status = status;
        Error = error;
        ErrorMessage = message;
        ErrorDetails = details;
        Data = data;
    }

    public static BackendReply Success(JsonObject data) => new(200, null, null, null, data);

    public static BackendReply Failure(string error, string message, JsonObject? details = null) => new(StatusOf(error), error, message, details, null);

    /// <summary>The HTTP status the API answers a failure with.</summary>
    public static int StatusOf(string error) => error switch
    {
        "NotAuthenticated" => 401,
        "AccountBanned" => 403,
        "AccountNotFound" or "NotFound" => 404,
        "RequestTooLarge" => 413,
        "InternalServerError" => 500,
        _ => 400,
    };

    private static string StatusText(int status) => status switch
    {
        200 => "OK",
        401 => "Unauthorized",
        403 => "Forbidden",
        404 => "NotFound",
        413 => "RequestEntityTooLarge",
        500 => "InternalServerError",
        _ => "BadRequest",
    };

    public string ToJson()
    {
        var o = new JsonObject { ["code"] = Status, ["status"] = StatusText(Status) };
        if (Ok) o["data"] = Data?.DeepClone() ?? new JsonObject();
        else
        {
            o["error"] = Error;
            o["errorMessage"] = ErrorMessage;
            if (ErrorDetails is not null) o["errorDetails"] = ErrorDetails.DeepClone();
        }
        return o.ToJsonString(WireOptions);
    }

    /// <summary>Reads a reply in the wire form; a text that is not one gives an "InvalidResponse" failure.</summary>
    public static BackendReply Parse(string? text)
    {
        try
        {
            if (JsonNode.Parse(text ?? "") is JsonObject o)
            {
                if (o["error"] is JsonValue e && e.TryGetValue(out string? error) && !string.IsNullOrEmpty(error))
                    return new BackendReply(o["code"] is JsonValue c && c.TryGetValue(out int code) ? code : StatusOf(error), error,
                        o["errorMessage"] is JsonValue m && m.TryGetValue(out string? message) ? message : "", o["errorDetails"] as JsonObject, null);
                if (o["data"] is JsonObject data) return new BackendReply(200, null, null, null, (JsonObject)data.DeepClone());
            }
        }
        catch (JsonException)
        {
        }
        return Failure(InvalidResponse, "the answer is not a backend reply");
    }
}
