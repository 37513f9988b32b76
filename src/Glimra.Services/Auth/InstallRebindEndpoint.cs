using System.Text.Json;
using Glimra.Services.Database;
using Glimra.Services.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Glimra.Services.Auth;

/// <summary>
/// <c>POST /owners/rebind</c> with the install's own bearer token and
/// <c>{"install": "&lt;installation id&gt;", "idToken": "&lt;ID token&gt;"}</c>: the install's record
/// "users"/id and its files "avatars"/id/... now belong to the ID token's user. An app that lost its
/// sign-in (its refresh token, or the services' account tables) signs up anew and gets its own data
/// back this way. Only the embedded services of one install serve it (<see cref="StudioServicesOptions.InstallRebinding"/>):
/// the bearer token proves the caller is that install's app, the ID token names who takes over.
/// </summary>
internal sealed class InstallRebindEndpoint(AccessRules access, OwnerStore owners)
{
    public const string kPath = "/owners/rebind";
    private const int kBodyBytes = 16 * 1024;

    public void Map(IEndpointRouteBuilder routes, BearerTokenGuard guard) => routes.MapPost(kPath, guard.Protect(Rebind));

    private async Task Rebind(HttpContext context)
    {
        if (!RequestBody.IsJson(context.Request))
        {
            await RequestBody.UnsupportedType(context, "application/json").ConfigureAwait(false);
            return;
        }
        if (await RequestBody.ReadBounded(context, kBodyBytes).ConfigureAwait(false) is not { } body)
            return;
        if (Read(body) is not var (install, idToken))
        {
            await JsonResponses.WriteError(context, StatusCodes.Status400BadRequest,
                "the body must be {\"install\": <installation id>, \"idToken\": <ID token>}").ConfigureAwait(false);
            return;
        }
        if (!DatabasePath.IsValidKey(install, out var reason))
        {
            await JsonResponses.WriteError(context, StatusCodes.Status400BadRequest, $"invalid install: {reason}").ConfigureAwait(false);
            return;
        }
        if (await access.UserOf(idToken).ConfigureAwait(false) is not { } user)
        {
            await JsonResponses.WriteError(context, StatusCodes.Status401Unauthorized, AccessRules.kPermissionDenied).ConfigureAwait(false);
            return;
        }
        owners.Bind(OwnerScope.OfDatabasePath(["users", install])!, user);
        await JsonResponses.WriteJson(context, StatusCodes.Status200OK, writer =>
        {
            writer.WriteStartObject();
            writer.WriteString("install", install);
            writer.WriteString("userId", user);
            writer.WriteEndObject();
        }).ConfigureAwait(false);
    }

    private static (string Install, string IdToken)? Read(byte[] body)
    {
        try
        {
            using var document = StrictJson.Parse(body, maxDepth: 4);
            var root = document.RootElement;
            return root.ValueKind == JsonValueKind.Object
                   && root.TryGetProperty("install", out var install) && install.ValueKind == JsonValueKind.String
                   && root.TryGetProperty("idToken", out var idToken) && idToken.ValueKind == JsonValueKind.String
                ? (install.GetString()!, idToken.GetString()!)
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
