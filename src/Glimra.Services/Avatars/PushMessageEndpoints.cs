/*
 * Answers a GET request with the recorded push messages as one JSON object, a count and an array.
 * Map puts the handler behind the bearer token guard; the handler takes an optional token filter
 * from the query, gets finished records from the store and writes them out without changing
 * anything stored.
 */
using Glimra.Services.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Glimra.Services.Avatars;

/// <summary><c>GET /push/messages[?fcmToken=...]</c>: the recorded push messages, behind the bearer token.</summary>
internal sealed class PushMessageEndpoints
{
    private readonly PushMessageStore _store;

    public PushMessageEndpoints(PushMessageStore store) => _store = store;

    public void Map(IEndpointRouteBuilder routes, BearerTokenGuard guard) => routes.MapGet("/push/messages", guard.Protect(List));

    private Task List(HttpContext context)
    {
        // Without the parameter the token is null and messages to all tokens are listed; a
        // parameter present but empty is still a filter.
        var token = context.Request.Query.TryGetValue("fcmToken", out var tokens) ? tokens.ToString() : null;
        var messages = _store.List(token);
        return JsonResponses.WriteJson(context, StatusCodes.Status200OK, writer =>
        {
            writer.WriteStartObject();
            // The store applies its default limit of 1000, so this counts the messages in the
            // answer, not all those recorded.
            writer.WriteNumber("count", messages.Count);
            writer.WriteStartArray("messages");
            foreach (var message in messages)
            {
                writer.WriteStartObject();
                writer.WriteString("token", message.Token);
                writer.WriteString("userId", message.UserId);
                writer.WriteStartObject("notification");
                writer.WriteString("title", message.Title);
                writer.WriteString("body", message.Body);
                writer.WriteEndObject();
                writer.WritePropertyName("data");
                // The data is already JSON text, so it goes out as a nested value, not as a quoted
                // string; DataJson must therefore hold one complete JSON value.
                writer.WriteRawValue(message.DataJson, skipInputValidation: true);
                writer.WriteNumber("created_ms", message.CreatedAt.ToUnixTimeMilliseconds());
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        });
    }
}
