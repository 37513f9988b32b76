using System.Globalization;
using System.Text;
using System.Text.Json;
using Glimra.Services.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Primitives;

namespace Glimra.Services.Auth;

/// <summary>
/// Anonymous sign-in in the shape of the public Identity Toolkit REST API, at the paths the cloud's
/// local emulator serves it under:
/// <list type="bullet">
/// <item><c>POST /identitytoolkit.googleapis.com/v1/accounts:signUp?key=&lt;api key&gt;</c>: a new
/// anonymous user, answered with "idToken", "refreshToken", "expiresIn" and "localId";</item>
/// <item><c>POST /securetoken.googleapis.com/v1/token?key=&lt;api key&gt;</c> with
/// <c>grant_type=refresh_token&amp;refresh_token=...</c> (form or JSON): a new ID token, answered with
/// "id_token", "refresh_token" (its successor: each refresh token is good once), "expires_in" and "user_id".</item>
/// </list>
/// Like the emulator, any non-empty API key is taken. Errors have the API's own shape,
/// <c>{"error": {"code": 400, "message": "INVALID_REFRESH_TOKEN", ...}}</c>, which its clients read.
/// </summary>
internal sealed class IdentityEndpoints
{
    public const string kSignUpPath = "/identitytoolkit.googleapis.com/v1/accounts:signUp";
    public const string kTokenPath = "/securetoken.googleapis.com/v1/token";

    // A sign-in body holds a few short fields; a refresh token is 64 characters.
    private const int kBodyBytes = 16 * 1024;
    /// <summary>
    /// Longest refresh token that is looked up, counted in characters: 1024 still goes to the
    /// store, 1025 is refused before any hashing or query.
    /// </summary>
    private const int kRefreshTokenChars = 1024;
    /// <summary>
    /// The mere presence of one of these names refuses a sign-up, whatever its value, even null.
    /// The match is case-sensitive.
    /// </summary>
    private static readonly string[] _notAnonymous = ["email", "password", "idToken", "phoneNumber"];

    private readonly AccountStore _accounts;
    private readonly IdTokens _tokens;
    private readonly SignUpLimiter _signUps;

    public IdentityEndpoints(AccountStore accounts, IdTokens tokens, SignUpLimiter signUps)
    {
        _accounts = accounts;
        _tokens = tokens;
        _signUps = signUps;
    }

    /// <summary>
    /// Whole seconds as text, since the answers carry it as a JSON string: a lifetime of one hour
    /// gives "3600".
    /// </summary>
    private static string ExpiresIn => ((int)IdTokens.Lifetime.TotalSeconds).ToString(CultureInfo.InvariantCulture);

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost(kSignUpPath, SignUp);
        routes.MapPost(kTokenPath, Refresh);
    }

    private async Task SignUp(HttpContext context)
    {
        if (!await HasApiKey(context).ConfigureAwait(false))
            return;
        if (await RequestBody.ReadBounded(context, kBodyBytes).ConfigureAwait(false) is not { } body)
            return;
        if (body.Length > 0)
        {
            if (!TryParseObject(body, out var fields))
            {
                await Error(context, StatusCodes.Status400BadRequest, "INVALID_JSON_PAYLOAD").ConfigureAwait(false);
                return;
            }
            if (fields.Keys.Any(_notAnonymous.Contains))
            {
                await Error(context, StatusCodes.Status400BadRequest, "OPERATION_NOT_ALLOWED : only anonymous sign-up is served")
                    .ConfigureAwait(false);
                return;
            }
        }
        if (!_signUps.TryTake())
        {
            context.Response.Headers.RetryAfter = "60";
            await Error(context, StatusCodes.Status429TooManyRequests, "QUOTA_EXCEEDED : Exceeded quota for creating account.", "rateLimitExceeded")
                .ConfigureAwait(false);
            return;
        }
        var (userId, refreshToken, created) = _accounts.Create();
        var idToken = _tokens.Issue(userId, created);
        await JsonResponses.WriteJson(context, StatusCodes.Status200OK, writer =>
        {
            writer.WriteStartObject();
            writer.WriteString("kind", "identitytoolkit#SignupNewUserResponse");
            writer.WriteString("idToken", idToken);
            writer.WriteString("refreshToken", refreshToken);
            writer.WriteString("expiresIn", ExpiresIn);
            writer.WriteString("localId", userId);
            writer.WriteEndObject();
        }).ConfigureAwait(false);
    }

    private async Task Refresh(HttpContext context)
    {
        if (!await HasApiKey(context).ConfigureAwait(false))
            return;
        if (await RequestBody.ReadBounded(context, kBodyBytes).ConfigureAwait(false) is not { } body)
            return;
        Dictionary<string, string> fields;
        if (RequestBody.IsJson(context.Request))
        {
            if (!TryParseObject(body, out fields))
            {
                await Error(context, StatusCodes.Status400BadRequest, "INVALID_JSON_PAYLOAD").ConfigureAwait(false);
                return;
            }
        }
        else
        {
            fields = QueryHelpers.ParseQuery(Encoding.UTF8.GetString(body))
                .ToDictionary(pair => pair.Key, pair => (string)pair.Value.LastOrDefault()!, StringComparer.Ordinal);
        }
        var grant = fields.GetValueOrDefault("grant_type");
        var refreshToken = fields.GetValueOrDefault("refresh_token");
        var refusal = grant switch
        {
            null or "" => "MISSING_GRANT_TYPE",
            not "refresh_token" => "INVALID_GRANT_TYPE",
            _ when string.IsNullOrEmpty(refreshToken) => "MISSING_REFRESH_TOKEN",
            _ when refreshToken.Length > kRefreshTokenChars => "INVALID_REFRESH_TOKEN",
            _ => null,
        };
        if (refusal is not null)
        {
            await Error(context, StatusCodes.Status400BadRequest, refusal).ConfigureAwait(false);
            return;
        }
        var redeemed = _accounts.Redeem(refreshToken!);
        if (redeemed.Refusal is { } reason)
        {
            await Error(context, StatusCodes.Status400BadRequest, reason).ConfigureAwait(false);
            return;
        }
        var idToken = _tokens.Issue(redeemed.UserId!, redeemed.Created);
        await JsonResponses.WriteJson(context, StatusCodes.Status200OK, writer =>
        {
            writer.WriteStartObject();
            writer.WriteString("access_token", idToken);
            writer.WriteString("expires_in", ExpiresIn);
            writer.WriteString("token_type", "Bearer");
            writer.WriteString("refresh_token", redeemed.RefreshToken);
            writer.WriteString("id_token", idToken);
            writer.WriteString("user_id", redeemed.UserId);
            writer.WriteString("project_id", IdTokens.kProjectId);
            writer.WriteEndObject();
        }).ConfigureAwait(false);
    }

    internal static async Task<bool> HasApiKey(HttpContext context)
    {
        if (context.Request.Query["key"] is { Count: 1 } key && !StringValues.IsNullOrEmpty(key) && key[0]!.Trim().Length > 0)
            return true;
        await Error(context, StatusCodes.Status400BadRequest, "API key not valid. Please pass a valid API key.").ConfigureAwait(false);
        return false;
    }

    /// <summary>A JSON object's fields (texts as they are, anything else as JSON); false when the body is not a JSON object.</summary>
    internal static bool TryParseObject(byte[] body, out Dictionary<string, string> fields)
    {
        fields = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            // Strict like every JSON body the services read: no repeated names, valid UTF-8 only.
            using var document = StrictJson.Parse(body, maxDepth: 8);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return false;
            foreach (var field in document.RootElement.EnumerateObject())
                fields[field.Name] = field.Value.ValueKind == JsonValueKind.String ? field.Value.GetString()! : field.Value.GetRawText();
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    internal static Task Error(HttpContext context, int status, string message, string reason = "invalid") =>
        JsonResponses.WriteJson(context, status, writer =>
        {
            writer.WriteStartObject();
            writer.WriteStartObject("error");
            writer.WriteNumber("code", status);
            writer.WriteString("message", message);
            writer.WriteStartArray("errors");
            writer.WriteStartObject();
            writer.WriteString("message", message);
            writer.WriteString("domain", "global");
            writer.WriteString("reason", reason);
            writer.WriteEndObject();
            writer.WriteEndArray();
            writer.WriteEndObject();
            writer.WriteEndObject();
        });
}
