using System.Text.Json.Nodes;

namespace Glimra.Services.Tests;

/// <summary>
/// Makes a test client behave like the app's signed-in cloud clients: the user's ID token goes as
/// "auth=" on database requests and as "Authorization: Firebase" on file-store requests (unless the
/// request sets its own). A 401 (the token expired on a test's fake clock) gets one new ID token
/// from the refresh token and one more try.
/// </summary>
internal sealed class SignedInHandler(SignedInUser user) : DelegatingHandler(new HttpClientHandler())
{
    private string _idToken = user.IdToken;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var original = request.RequestUri!;
        var body = request.Content is null ? null : await request.Content.ReadAsByteArrayAsync(cancellationToken);
        var response = await base.SendAsync(Signed(request, original, _idToken), cancellationToken);
        if (response.StatusCode != System.Net.HttpStatusCode.Unauthorized || !IsCloud(original))
            return response;
        response.Dispose();
        _idToken = await Refresh(original, cancellationToken);
        using var again = new HttpRequestMessage(request.Method, original);
        foreach (var header in request.Headers.Where(h => h.Key != "Authorization"))
            again.Headers.TryAddWithoutValidation(header.Key, header.Value);
        if (body is not null)
        {
            again.Content = new ByteArrayContent(body);
            foreach (var header in request.Content!.Headers)
                again.Content.Headers.TryAddWithoutValidation(header.Key, header.Value);
        }
        return await base.SendAsync(Signed(again, original, _idToken), cancellationToken);
    }

    private static bool IsCloud(Uri uri) => uri.AbsolutePath.StartsWith("/rtdb/", StringComparison.Ordinal) || uri.AbsolutePath.StartsWith("/v0/", StringComparison.Ordinal);

    private static HttpRequestMessage Signed(HttpRequestMessage request, Uri original, string idToken)
    {
        if (original.AbsolutePath.StartsWith("/rtdb/", StringComparison.Ordinal) && !original.Query.Contains("auth=", StringComparison.Ordinal))
            request.RequestUri = new Uri(original.OriginalString + (original.Query.Length == 0 ? "?" : "&") + "auth=" + Uri.EscapeDataString(idToken));
        else if (original.AbsolutePath.StartsWith("/v0/", StringComparison.Ordinal) && request.Headers.Authorization is null)
            request.Headers.TryAddWithoutValidation("Authorization", "Firebase " + idToken);
        return request;
    }

    private async Task<string> Refresh(Uri on, CancellationToken cancellation)
    {
        using var refresh = new HttpRequestMessage(HttpMethod.Post, new Uri(on, "/" + StudioTestHost.TokenPath))
        {
            Content = new FormUrlEncodedContent([new("grant_type", "refresh_token"), new("refresh_token", user.RefreshToken)]),
        };
        using var answer = await base.SendAsync(refresh, cancellation);
        answer.EnsureSuccessStatusCode();
        return (string)JsonNode.Parse(await answer.Content.ReadAsStringAsync(cancellation))!["id_token"]!;
    }
}
