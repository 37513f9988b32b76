using System.Globalization;
using System.Text.Json;
using Glimra.Services.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Glimra.Services.Auth;

/// <summary>
/// The signed-in user's own account, in the shape of the public Identity Toolkit REST API, each a
/// POST with <c>{"idToken": ...}</c> and the API key:
/// <list type="bullet">
/// <item><c>accounts:lookup</c>: <c>{"users": [{"localId", "createdAt", "lastLoginAt", "providerUserInfo": [], ...}]}</c>;</item>
/// <item><c>accounts:update</c>: "displayName" and "photoUrl" (an empty text or "deleteAttribute"
/// removes them; email, password and phone are not served), with new tokens on "returnSecureToken";</item>
/// <item><c>accounts:delete</c>: the account, its refresh tokens and its owner bindings; its records and files stay.</item>
/// </list>
/// A refused ID token answers 400 with "INVALID_ID_TOKEN", "TOKEN_EXPIRED" or "USER_NOT_FOUND".
/// </summary>
internal sealed class AccountEndpoints(AccountStore accounts, IdTokens tokens, OwnerStore owners)
{
    public const string kLookupPath = "/identitytoolkit.googleapis.com/v1/accounts:lookup";
    public const string kUpdatePath = "/identitytoolkit.googleapis.com/v1/accounts:update";
    public const string kDeletePath = "/identitytoolkit.googleapis.com/v1/accounts:delete";

    private const int kBodyBytes = 16 * 1024;
    private const int kDisplayNameChars = 256;
    private const int kPhotoUrlChars = 2048;
    private static readonly string[] _notAnonymous = ["email", "password", "phoneNumber", "provider", "linkProviderUserInfo"];

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost(kLookupPath, Lookup);
        routes.MapPost(kUpdatePath, Update);
        routes.MapPost(kDeletePath, Delete);
    }

    private async Task Lookup(HttpContext context)
    {
        if (await SignedIn(context).ConfigureAwait(false) is not var (account, _))
            return;
        await JsonResponses.WriteJson(context, StatusCodes.Status200OK, writer =>
        {
            writer.WriteStartObject();
            writer.WriteString("kind", "identitytoolkit#GetAccountInfoResponse");
            writer.WriteStartArray("users");
            writer.WriteStartObject();
            WriteProfile(writer, account);
            var created = account.Created.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
            writer.WriteString("validSince", account.Created.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
            writer.WriteBoolean("disabled", false);
            // An anonymous user signs in once, when it is made.
            writer.WriteString("lastLoginAt", created);
            writer.WriteString("createdAt", created);
            writer.WriteEndObject();
            writer.WriteEndArray();
            writer.WriteEndObject();
        }).ConfigureAwait(false);
    }

    private async Task Update(HttpContext context)
    {
        if (await SignedIn(context).ConfigureAwait(false) is not var (account, fields))
            return;
        if (fields.Keys.Any(_notAnonymous.Contains))
        {
            await IdentityEndpoints.Error(context, StatusCodes.Status400BadRequest, "OPERATION_NOT_ALLOWED : only anonymous accounts are served")
                .ConfigureAwait(false);
            return;
        }
        var displayName = fields.GetValueOrDefault("displayName");
        var photoUrl = fields.GetValueOrDefault("photoUrl");
        if (fields.TryGetValue("deleteAttribute", out var deleted))
        {
            if (Texts(deleted) is not { } attributes)
            {
                await IdentityEndpoints.Error(context, StatusCodes.Status400BadRequest, "INVALID_JSON_PAYLOAD").ConfigureAwait(false);
                return;
            }
            if (attributes.Contains("DISPLAY_NAME"))
                displayName = "";
            if (attributes.Contains("PHOTO_URL"))
                photoUrl = "";
        }
        if (displayName is { Length: > kDisplayNameChars })
        {
            await IdentityEndpoints.Error(context, StatusCodes.Status400BadRequest, "INVALID_DISPLAY_NAME").ConfigureAwait(false);
            return;
        }
        if (photoUrl is { Length: > 0 } && (photoUrl.Length > kPhotoUrlChars || !Uri.TryCreate(photoUrl, UriKind.Absolute, out _)))
        {
            await IdentityEndpoints.Error(context, StatusCodes.Status400BadRequest, "INVALID_PHOTO_URL").ConfigureAwait(false);
            return;
        }
        accounts.UpdateProfile(account.UserId, displayName, photoUrl);
        var updated = accounts.Find(account.UserId) ?? account;
        var newTokens = fields.GetValueOrDefault("returnSecureToken") == "true";
        var idToken = newTokens ? tokens.Issue(updated.UserId, updated.Created) : null;
        var refreshToken = newTokens ? accounts.IssueRefreshToken(updated.UserId) : null;
        await JsonResponses.WriteJson(context, StatusCodes.Status200OK, writer =>
        {
            writer.WriteStartObject();
            writer.WriteString("kind", "identitytoolkit#SetAccountInfoResponse");
            WriteProfile(writer, updated);
            if (idToken is not null)
            {
                writer.WriteString("idToken", idToken);
                writer.WriteString("refreshToken", refreshToken);
                writer.WriteString("expiresIn", ((int)IdTokens.Lifetime.TotalSeconds).ToString(CultureInfo.InvariantCulture));
            }
            writer.WriteEndObject();
        }).ConfigureAwait(false);
    }

    private async Task Delete(HttpContext context)
    {
        if (await SignedIn(context).ConfigureAwait(false) is not var (account, _))
            return;
        // Its open database streams end with cancel.
        owners.Released(accounts.Delete(account.UserId));
        await JsonResponses.WriteJson(context, StatusCodes.Status200OK, writer =>
        {
            writer.WriteStartObject();
            writer.WriteString("kind", "identitytoolkit#DeleteAccountResponse");
            writer.WriteEndObject();
        }).ConfigureAwait(false);
    }

    /// <summary>The account of the body's "idToken" and the body's fields; null when it answered a refusal itself.</summary>
    private async Task<(Account Account, Dictionary<string, string> Fields)?> SignedIn(HttpContext context)
    {
        if (!await IdentityEndpoints.HasApiKey(context).ConfigureAwait(false))
            return null;
        if (await RequestBody.ReadBounded(context, kBodyBytes).ConfigureAwait(false) is not { } body)
            return null;
        if (!IdentityEndpoints.TryParseObject(body, out var fields))
        {
            await IdentityEndpoints.Error(context, StatusCodes.Status400BadRequest, "INVALID_JSON_PAYLOAD").ConfigureAwait(false);
            return null;
        }
        var check = await tokens.Check(fields.GetValueOrDefault("idToken")).ConfigureAwait(false);
        if (check.User is not { } user || accounts.Find(user) is not { } account)
        {
            await IdentityEndpoints.Error(context, StatusCodes.Status400BadRequest, check.Refusal ?? IdTokenCheck.UserNotFound).ConfigureAwait(false);
            return null;
        }
        return (account, fields);
    }

    private static void WriteProfile(Utf8JsonWriter writer, Account account)
    {
        writer.WriteString("localId", account.UserId);
        if (account.DisplayName is { } name)
            writer.WriteString("displayName", name);
        if (account.PhotoUrl is { } photo)
            writer.WriteString("photoUrl", photo);
        // Anonymous: no identity provider is linked.
        writer.WriteStartArray("providerUserInfo");
        writer.WriteEndArray();
        writer.WriteBoolean("emailVerified", false);
    }

    /// <summary>A JSON list of texts, from its raw text; null when it is anything else.</summary>
    private static List<string>? Texts(string json)
    {
        try
        {
            using var document = StrictJson.Parse(System.Text.Encoding.UTF8.GetBytes(json), maxDepth: 2);
            if (document.RootElement.ValueKind != JsonValueKind.Array)
                return null;
            var texts = new List<string>();
            foreach (var item in document.RootElement.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String)
                    return null;
                texts.Add(item.GetString()!);
            }
            return texts;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
