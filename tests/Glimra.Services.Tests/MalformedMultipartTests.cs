/*
 * Posts broken multipart/related bodies to the upload endpoint as a signed-in user who may write
 * to the target name, so that the body is the one thing wrong. After the 400, the test checks that
 * the host still serves and that the files folder on disk holds no file, not even a partial one.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Glimra.Services.Tests;

/// <summary>Multipart uploads broken in each way a hostile client can break them: 400 and nothing stored.</summary>
public sealed class MalformedMultipartTests
{
    /// <summary>
    /// A complete, valid first part, so that rows built on it fail at a later stage.
    /// </summary>
    private const string Metadata = "--b\r\nContent-Type: application/json\r\n\r\n{\"contentType\":\"image/png\"}\r\n";

    /// <summary>
    /// The size rows sit just past their limits: 17 headers against 16, and a preamble of 16385
    /// characters against 16384.
    /// </summary>
    public static TheoryData<string, string> Bodies => new()
    {
        { "no boundary in the body", "just bytes, never a boundary line\r\n" },
        { "an empty body", "" },
        { "part headers over 16 KB", $"--b\r\nContent-Type: application/json\r\nX-Long: {new string('a', 17 * 1024)}\r\n\r\n{{}}\r\n--b--\r\n" },
        { "more than 16 part headers", "--b\r\n" + string.Concat(Enumerable.Range(0, 17).Select(i => $"X-Header-{i}: v\r\n")) + "\r\n{}\r\n--b--\r\n" },
        { "a truncated metadata part", "--b\r\nContent-Type: application/json\r\n\r\n{\"contentType\":" },
        { "a truncated content part", Metadata + "--b\r\nContent-Type: image/png\r\n\r\n\x89PNG half a picture" },
        { "a 16 KB preamble", new string('p', 16 * 1024 + 1) + "\r\n" + Metadata + "--b\r\n\r\nbytes\r\n--b--\r\n" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task AMalformedMultipartUploadIsRefusedWith400AndNothingIsStored(string fault, string body)
    {
        await using var studio = await StudioTestHost.Start();
        // Latin-1 maps each character to one byte, so \x89 stays a single byte; UTF-8 would turn
        // it into two.
        using var content = new ByteArrayContent(Encoding.Latin1.GetBytes(body));
        content.Headers.ContentType = MediaTypeHeaderValue.Parse("multipart/related; boundary=b");
        var name = Uri.EscapeDataString($"avatars/{studio.User.UserId}/inputImages/1.png");

        using var response = await studio.Client.PostAsync($"v0/b/{studio.Host.BucketName}/o?name={name}", content);

        // This comes first because its message names the fault and shows the answer, which the
        // shared check below is not given.
        Assert.True(response.StatusCode == System.Net.HttpStatusCode.BadRequest, $"{fault}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
        await studio.AssertRefusedAndStillServing(response, 400);
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(studio.Directory.Path, "files"), "*", SearchOption.AllDirectories));
    }
}
