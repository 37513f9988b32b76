/*
 * Checks that a cloud request ends in good time when a loopback server takes it and then stalls.
 * Each test starts a client call, lets the HeadlessHost run time forward until the task is done,
 * and reads the error from the task's exception, so nothing is rethrown before the timing and the
 * request count are checked.
 */
using Glimra.Desktop.Platform;
using Glimra.Platform;
using Glimra.Testing;

namespace Glimra.Desktop.Tests.Platform;

/// <summary>The cloud clients against peers that take the connection and stall, on the virtual clock.</summary>
public sealed class CloudClientWaitsTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(2);

    [Theory]
    [InlineData(LoopbackFault.Silent, false)]
    [InlineData(LoopbackFault.HeadThenSilence, false)]
    [InlineData(LoopbackFault.Trickle, true)]
    public void ARecordReadOrWriteThatStallsFailsAtItsTimeOut(LoopbackFault stall, bool write)
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer { DefaultResponse = LoopbackResponse.Stalled(stall) };
        var record = new RealtimeDatabaseClient(server.BaseUrl + "/rtdb", timeout: Limit).RootReference.Child("users/u1/photosReady");
        var started = host.Clock.GetUtcNow();

        var request = write ? record.SetValue(true) : record.GetValue();
        // The wait allows five times the Limit, so the range check below judges the moment of
        // failure: between 2 and 2.5 seconds on the host's clock.
        host.RunPastHungWork(() => request.IsCompleted, TimeSpan.FromSeconds(10));

        Assert.InRange(host.Clock.GetUtcNow() - started, Limit, Limit + TimeSpan.FromSeconds(0.5));
        var error = Assert.IsType<CloudRequestException>(request.Exception!.InnerException);
        Assert.Contains("Request timeout", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AStoppedUploadEndsAtOnceAfterCountingWhatWentOutAndSendsNothingMore()
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer { DefaultResponse = LoopbackResponse.Stalled(LoopbackFault.Silent) };
        // A timeout of 30 seconds cannot be what ends the upload in the half second it gets after
        // Cancel.
        var file = new CloudStorageClient(server.BaseUrl + "/v0/b/bucket", timeout: TimeSpan.FromSeconds(30)).RootReference.Child("avatars/u1/inputImages/1.png");
        var transfer = new CloudTransfer();
        var bytes = new byte[40_000];

        var upload = file.PutBytes(bytes, transfer);
        host.RunUntil(server.WhenReceived(1));
        // The count grows on the sending thread as the transport takes the bytes, which may be a moment after the server has them.
        var counted = SpinWait.SpinUntil(() => transfer.SentBytes == bytes.Length, TimeSpan.FromSeconds(10));
        transfer.Cancel();
        host.RunUntil(() => upload.IsCompleted, TimeSpan.FromSeconds(0.5));
        // The cancelled transfer is used again on purpose. The host does not run after this call,
        // so the failure has to be in the task already, and the server must still hold a single
        // request.
        var next = file.GetDownloadUrl(transfer);

        Assert.True(counted, $"{transfer.SentBytes} of {bytes.Length} bytes counted");
        Assert.Contains("Request aborted", Assert.IsType<CloudRequestException>(upload.Exception!.InnerException).Message, StringComparison.Ordinal);
        Assert.IsType<CloudRequestException>(next.Exception!.InnerException);
        Assert.Single(server.Requests);
        Assert.True(transfer.IsCancelledByUser);
    }
}
