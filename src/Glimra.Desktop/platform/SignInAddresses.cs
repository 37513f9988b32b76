namespace Glimra.Desktop.Platform;

/// <summary>
/// Where anonymous sign-in and token refresh are sent. The real services live on two hosts
/// ("identitytoolkit.googleapis.com" and "securetoken.googleapis.com"); an emulator, such as the
/// studio services, serves both under one root with those host names as the first path segment.
/// So an auth address that ends in the Identity Toolkit host is the real service, and any other is
/// such a root.
/// </summary>
internal sealed record SignInAddresses(string SignUp, string Token)
{
    private const string kIdentityHost = "identitytoolkit.googleapis.com";
    private const string kTokenHost = "securetoken.googleapis.com";

    /// <summary>The addresses for <paramref name="authUrl"/>, each with the API key as its "key" query.</summary>
    public static SignInAddresses From(string authUrl, string apiKey)
    {
        ArgumentNullException.ThrowIfNull(authUrl);
        ArgumentNullException.ThrowIfNull(apiKey);
        var root = authUrl.Trim().TrimEnd('/');
        var key = "?key=" + Uri.EscapeDataString(apiKey);
        if (root.EndsWith(kIdentityHost, StringComparison.OrdinalIgnoreCase))
            return new($"{root}/v1/accounts:signUp{key}", $"{root[..^kIdentityHost.Length]}{kTokenHost}/v1/token{key}");
        return new($"{root}/{kIdentityHost}/v1/accounts:signUp{key}", $"{root}/{kTokenHost}/v1/token{key}");
    }
}
