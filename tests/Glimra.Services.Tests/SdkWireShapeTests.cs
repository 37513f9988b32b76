using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Glimra.Services.Tests;

/// <summary>
/// The requests the cloud's JavaScript SDK sends when pointed at the services with its emulator
/// switches, written out by hand from the public REST references (the SDK itself is not run):
/// anonymous sign-in and the lookup that follows it, a token refresh, a multipart upload, the
/// metadata, the download address built from it, a signed-in read of the bytes, a folder list and
/// a delete, each answered in the shape the SDK reads.
/// </summary>
public sealed class SdkWireShapeTests
{
    private const string ApiKey = "fake-api-key";

    [Fact]
    public async Task TheJavaScriptSdksSignInAndStorageCallsAreAnsweredInTheShapesItReads()
    {
        await using var studio = await StudioTestHost.Start();
        using var sdk = new HttpClient { BaseAddress = studio.Host.BaseAddress };
        sdk.DefaultRequestHeaders.Add("X-Client-Version", "Node/JsCore/12.19.0/FirebaseCore-web");

        // signInAnonymously: accounts:signUp, then accounts:lookup with the new ID token.
        var signUp = await Json(await sdk.PostAsync($"identitytoolkit.googleapis.com/v1/accounts:signUp?key={ApiKey}",
            StudioTestHost.Json("""{"returnSecureToken":true}""")));
        var idToken = (string)signUp["idToken"]!;
        var localId = (string)signUp["localId"]!;
        Assert.Equal("3600", (string)signUp["expiresIn"]!);
        Assert.False(string.IsNullOrEmpty((string?)signUp["refreshToken"]));

        var lookup = await Json(await sdk.PostAsync($"identitytoolkit.googleapis.com/v1/accounts:lookup?key={ApiKey}",
            StudioTestHost.Json(new JsonObject { ["idToken"] = idToken })));
        var user = Assert.Single(lookup["users"]!.AsArray())!;
        Assert.Equal(localId, (string)user["localId"]!);
        Assert.Empty(user["providerUserInfo"]!.AsArray());
        Assert.True(long.TryParse((string)user["createdAt"]!, NumberStyles.None, CultureInfo.InvariantCulture, out _));
        Assert.True(long.TryParse((string)user["lastLoginAt"]!, NumberStyles.None, CultureInfo.InvariantCulture, out _));

        // getIdToken(true): the secure-token refresh, form-encoded.
        var refreshed = await Json(await sdk.PostAsync($"securetoken.googleapis.com/v1/token?key={ApiKey}",
            new StringContent($"grant_type=refresh_token&refresh_token={Uri.EscapeDataString((string)signUp["refreshToken"]!)}",
                Encoding.UTF8, "application/x-www-form-urlencoded")));
        Assert.Equal(localId, (string)refreshed["user_id"]!);
        Assert.Equal("3600", (string)refreshed["expires_in"]!);
        idToken = (string)refreshed["id_token"]!;

        // uploadBytes: a multipart/related body, metadata then bytes, with the protocol header.
        var path = $"avatars/{localId}/inputImages/photo.png";
        var escaped = Uri.EscapeDataString(path);
        var bytes = Enumerable.Range(0, 3000).Select(i => (byte)(i * 7)).ToArray();
        const string boundary = "862184352471298";
        var body = new MemoryStream();
        body.Write(Encoding.UTF8.GetBytes($"--{boundary}\r\nContent-Type: application/json; charset=utf-8\r\n\r\n" +
                                          $"{{\"name\":\"{path}\",\"fullPath\":\"{path}\",\"contentType\":\"image/png\"}}\r\n" +
                                          $"--{boundary}\r\nContent-Type: image/png\r\n\r\n"));
        body.Write(bytes);
        body.Write(Encoding.UTF8.GetBytes($"\r\n--{boundary}--"));
        using var upload = new HttpRequestMessage(HttpMethod.Post, $"v0/b/{studio.Host.BucketName}/o?name={escaped}")
        {
            Content = new ByteArrayContent(body.ToArray()),
        };
        upload.Content.Headers.ContentType = MediaTypeHeaderValue.Parse($"multipart/related; boundary={boundary}");
        upload.Headers.Add("X-Goog-Upload-Protocol", "multipart");
        upload.Headers.TryAddWithoutValidation("Authorization", $"Firebase {idToken}");
        var uploaded = await Json(await sdk.SendAsync(upload));
        Assert.Equal(path, (string)uploaded["name"]!);
        Assert.Equal(studio.Host.BucketName, (string)uploaded["bucket"]!);
        Assert.Equal("3000", (string)uploaded["size"]!);
        Assert.Equal("image/png", (string)uploaded["contentType"]!);

        // getMetadata, and getDownloadURL built from its first download token.
        var metadata = await Json(await sdk.SendAsync(Signed(HttpMethod.Get, $"v0/b/{studio.Host.BucketName}/o/{escaped}", idToken)));
        Assert.Equal((string)uploaded["md5Hash"]!, (string)metadata["md5Hash"]!);
        var token = ((string)metadata["downloadTokens"]!).Split(',')[0];
        var downloadUrl = $"{studio.Host.Origin}/v0/b/{studio.Host.BucketName}/o/{escaped}?alt=media&token={token}";
        using (var anyone = new HttpClient())
            Assert.Equal(bytes, await anyone.GetByteArrayAsync(downloadUrl));

        // getBytes: the signed-in read without a download token.
        using (var read = await sdk.SendAsync(Signed(HttpMethod.Get, $"v0/b/{studio.Host.BucketName}/o/{escaped}?alt=media", idToken)))
        {
            Assert.Equal(HttpStatusCode.OK, read.StatusCode);
            Assert.Equal(bytes, await read.Content.ReadAsByteArrayAsync());
        }

        // list: the owner's folder (the SDK drops a prefix's trailing slash itself).
        var listed = await Json(await sdk.SendAsync(Signed(HttpMethod.Get,
            $"v0/b/{studio.Host.BucketName}/o?prefix={Uri.EscapeDataString($"avatars/{localId}/")}&delimiter=%2F", idToken)));
        Assert.Equal($"avatars/{localId}/inputImages", ((string)Assert.Single(listed["prefixes"]!.AsArray())!).TrimEnd('/'));
        Assert.Empty(listed["items"]!.AsArray());

        // deleteObject: 204, then the metadata is gone.
        using (var deleted = await sdk.SendAsync(Signed(HttpMethod.Delete, $"v0/b/{studio.Host.BucketName}/o/{escaped}", idToken)))
            Assert.Equal(HttpStatusCode.NoContent, deleted.StatusCode);
        using var gone = await sdk.SendAsync(Signed(HttpMethod.Get, $"v0/b/{studio.Host.BucketName}/o/{escaped}", idToken));
        Assert.Equal(HttpStatusCode.NotFound, gone.StatusCode);
    }

    private static HttpRequestMessage Signed(HttpMethod method, string path, string idToken)
    {
        var request = new HttpRequestMessage(method, path);
        request.Headers.TryAddWithoutValidation("Authorization", $"Firebase {idToken}");
        return request;
    }

    private static async Task<JsonNode> Json(HttpResponseMessage response)
    {
        using (response)
        {
            var text = await response.Content.ReadAsStringAsync();
            Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode} {text}");
            return JsonNode.Parse(text)!;
        }
    }
}
