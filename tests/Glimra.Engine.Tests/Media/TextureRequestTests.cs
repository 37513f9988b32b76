/*
 * Runs TextureRequest against a LoopbackServer, from the HTTP exchange to the decoded texture, and
 * checks how each kind of failure is reported. A test queues the server's answer first, then
 * drives Send to its end with the host's RunUntil, and only then reads the request's properties.
 * Failures come in three kinds: no answer, an HTTP error status, and a good answer whose body is
 * no picture.
 */
using Glimra.Engine.Logging;
using Glimra.Engine.Media;
using Glimra.Engine.Web;
using Glimra.Testing;

namespace Glimra.Engine.Tests.Media;

public sealed class TextureRequestTests
{
    [Fact]
    public void DownloadsAndDecodesThePictureAndResumesOnTheLoop()
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer();
        using var picture = TestImages.Random(48, 32);
        server.Enqueue(new LoopbackResponse { Body = ImageCodec.EncodePng(picture), ContentType = "image/png" });
        var request = new TextureRequest(server.BaseUrl + "/pictures/1.png");
        var onLoop = false;
        // Wraps Send so that the thread can be checked straight after the await; checking after
        // RunUntil would say nothing about where the request resumed.
        async Task Run()
        {
            await request.Send();
            onLoop = host.Loop.IsMainThread;
        }

        host.RunUntil(Run());

        Assert.True(onLoop);
        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Null(request.Error);
        Assert.Equal(picture.Pixels, request.Texture!.Pixels);
        // Single shows that one download was enough, and the target that the path arrived
        // unchanged.
        Assert.Equal("/pictures/1.png", Assert.Single(server.Requests).Target);
    }

    [Fact]
    public void OptionsShapeTheTexture()
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer();
        server.Enqueue(new LoopbackResponse { Body = TestImages.Jpeg(TestImages.Quadrants(1000, 500)), ContentType = "image/jpeg" });
        var request = new TextureRequest(server.BaseUrl + "/photo.jpg", new TextureOptions { MaxLongestSide = 512, MipMaps = true });

        host.RunUntil(request.Send());

        // The longer side goes from 1000 to 512, and 500 * 0.512 gives 256.
        Assert.Equal((512, 256), (request.Texture!.Width, request.Texture.Height));
        Assert.True(request.Texture.MipMaps);
    }

    [Fact]
    public void HttpErrorIsAProtocolErrorWithTheStatusLine()
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer();
        // The body has an error text of its own, but the expected error is the status line, so the
        // body is not what callers see.
        server.Enqueue(LoopbackResponse.Json("{\"error\":\"missing\"}", 404));
        var request = new TextureRequest(server.BaseUrl + "/pictures/9.png");

        host.RunUntil(request.Send());

        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(404, request.ResponseCode);
        Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
        Assert.Null(request.Texture);
    }

    [Fact]
    public void ABodyThatIsNoImageIsADataProcessingErrorLoggedWithoutTheQuery()
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer();
        using var log = Log.Capture();
        // The status is 200, so the exchange itself succeeds and only decoding can fail. That is
        // why the result is a data error while the response code stays 200.
        server.Enqueue(new LoopbackResponse { Body = "<html>sign in</html>"u8.ToArray(), ContentType = "text/html" });
        var request = new TextureRequest(server.BaseUrl + "/pictures/2.png?token=s3cr3t");

        host.RunUntil(request.Send());

        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Contains("neither PNG nor JPEG", request.Error, StringComparison.Ordinal);
        Assert.Null(request.Texture);
        // The colon right after the path shows that the query was cut off before the address was
        // logged.
        Assert.True(log.Contains(LogLevel.Error, server.BaseUrl + "/pictures/2.png: "));
        // Looks through the entries of every level, since a token in a query must not reach the
        // log by another message either.
        Assert.DoesNotContain(log.Lines.Entries, e => e.Message.Contains("s3cr3t", StringComparison.Ordinal));
    }

    [Fact]
    public void ADroppedConnectionIsAConnectionError()
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer();
        // The client retries a GET once on a dropped connection, so every answer is a drop.
        server.DefaultResponse = LoopbackResponse.Drop();
        var request = new TextureRequest(server.BaseUrl + "/pictures/3.png");

        host.RunUntil(request.Send());

        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // Only asks for some text, because the wording of a connection failure can differ between
        // systems.
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Null(request.Texture);
    }
}
