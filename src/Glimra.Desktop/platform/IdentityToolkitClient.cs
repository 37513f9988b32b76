using System.Globalization;
using System.Text;
using System.Text.Json;
using Glimra.Engine.Web;
using Glimra.Platform;

namespace Glimra.Desktop.Platform;

/// <summary>
/// The two calls of anonymous sign-in over the Identity Toolkit REST API: a sign-up that makes a
/// new anonymous user, and the exchange of a refresh token for a new ID token.
/// </summary>
internal sealed class IdentityToolkitClient(SignInAddresses addresses, TimeProvider clock, TimeSpan timeout)
{
    public async Task<SignedInUser> SignUp()
    {
        CloudHttp.RequireHttpAddress(addresses.SignUp, "sign-in");
        var request = new WebRequest(addresses.SignUp, "POST") { Timeout = timeout };
        request.SetUploadData("""{"returnSecureToken":true}"""u8.ToArray(), "application/json");
        var sent = clock.GetUtcNow();
        await CloudHttp.Send(request, "signing in");
        return Read(request, sent, "idToken", "refreshToken", "expiresIn", "localId");
    }

    /// <summary>
    /// A new ID token for the refresh token; null when the service refuses it (400, 401, 403 or 413): whatever the
    /// reason, sending the same token again gets the same answer, so only a new sign-up helps.
    /// </summary>
    public async Task<SignedInUser?> Refresh(string refreshToken)
    {
        CloudHttp.RequireHttpAddress(addresses.Token, "sign-in");
        var request = new WebRequest(addresses.Token, "POST") { Timeout = timeout };
        request.SetUploadData(Encoding.UTF8.GetBytes($"grant_type=refresh_token&refresh_token={Uri.EscapeDataString(refreshToken)}"),
            "application/x-www-form-urlencoded");
        var sent = clock.GetUtcNow();
        await request.Send();
        if (request.Result == WebRequestResult.ProtocolError && request.ResponseCode is 400 or 401 or 403 or 413)
            return null;
        CloudHttp.ThrowIfFailed(request, "refreshing the sign-in");
        return Read(request, sent, "id_token", "refresh_token", "expires_in", "user_id");
    }

    private static SignedInUser Read(WebRequest request, DateTimeOffset sent, string idToken, string refreshToken, string expiresIn, string userId)
    {
        try
        {
            using var document = JsonDocument.Parse(request.DownloadedData);
            var root = document.RootElement;
            string Text(string name) => root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text
                ? text
                : throw new CloudRequestException($"The sign-in answer has no \"{name}\".");
            // The service sends the lifetime in seconds as text; counted from when the request left, so it errs early.
            if (!long.TryParse(Text(expiresIn), NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) || seconds <= 0)
                throw new CloudRequestException($"The sign-in answer's \"{expiresIn}\" is not a number of seconds.");
            return new SignedInUser(Text(userId), Text(idToken), Text(refreshToken), sent + TimeSpan.FromSeconds(seconds));
        }
        catch (JsonException e)
        {
            throw new CloudRequestException($"The sign-in answer is not JSON: {e.Message}", e);
        }
    }
}
