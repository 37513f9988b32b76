using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Glimra.Services.Http;

/// <summary>
/// Wraps the endpoints that need <c>Authorization: Bearer &lt;token&gt;</c>. The comparison takes the
/// same time for every wrong token, and the token never reaches a log line or an error text.
/// </summary>
internal sealed class BearerTokenGuard
{
    private const string kScheme = "Bearer ";
    private readonly byte[] _expected;

    public BearerTokenGuard(string token) => _expected = Encoding.UTF8.GetBytes(token);

    public RequestDelegate Protect(RequestDelegate endpoint) => context =>
    {
        if (IsAuthorized(context.Request))
            return endpoint(context);
        context.Response.Headers.WWWAuthenticate = "Bearer";
        var message = context.Request.Headers.Authorization.Count == 0
            ? "missing bearer token: send 'Authorization: Bearer <token>'"
            : "wrong bearer token";
        return JsonResponses.WriteError(context, StatusCodes.Status401Unauthorized, message);
    };

    public bool IsAuthorized(HttpRequest request)
    {
        var values = request.Headers.Authorization;
        if (values.Count != 1 || values[0] is not { } header)
            return false;
        if (!header.StartsWith(kScheme, StringComparison.OrdinalIgnoreCase))
            return false;
        var presented = Encoding.UTF8.GetBytes(header.AsSpan(kScheme.Length).Trim().ToString());
        return CryptographicOperations.FixedTimeEquals(presented, _expected);
    }
}
