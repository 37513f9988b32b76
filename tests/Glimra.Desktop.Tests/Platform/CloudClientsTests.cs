using System.Globalization;
using System.Net.Sockets;
using Glimra.Desktop.Platform;
using Glimra.Engine.Web;
using Glimra.Platform;
using Glimra.Testing;

namespace Glimra.Desktop.Tests.Platform;

/// <summary>The cloud database and file-store clients against the studio services over loopback HTTP.</summary>
public sealed class CloudClientsTests(StudioFixture studio) : IClassFixture<StudioFixture>
{
    private readonly string _user = "user-" + Guid.NewGuid().ToString("N");

    private ICloudDatabaseReference Record => new RealtimeDatabaseClient(studio.DatabaseUrl).RootReference.Child("users").Child(_user);

    [Theory]
    [InlineData(true, "true")]
    [InlineData("a token", "\"a token\"")]
    [InlineData(42, "42")]
    [InlineData(2.5, "2.5")]
    public void AValueWrittenReadsBackAsItWasStored(object value, string stored)
    {
        using var host = new HeadlessHost();
        var field = Record.Child("field");

        host.RunUntil(field.SetValue(value));
        var snapshot = host.RunUntil(field.GetValue());

        Assert.Equal(stored, studio.Services.RealtimeDatabase.GetJson($"users/{_user}/field"));
        Assert.True(snapshot.Exists);
        Assert.Equal(stored, snapshot.GetRawJsonValue());
        Assert.Equal(Convert.ToString(value, CultureInfo.InvariantCulture), Convert.ToString(snapshot.Value, CultureInfo.InvariantCulture));
        Assert.Equal("field", snapshot.Key);
    }

    [Fact]
    public void AnAbsentLocationReadsAsNothingAndNullRemovesAValue()
    {
        using var host = new HeadlessHost();
        var field = Record.Child("photosReady");
        var before = host.RunUntil(field.GetValue());
        host.RunUntil(field.SetValue(false));
        host.RunUntil(field.SetValue(null));
        var after = host.RunUntil(Record.GetValue());

        Assert.False(before.Exists);
        Assert.Null(before.GetRawJsonValue());
        Assert.False(after.Exists);
    }

    [Fact]
    public void RawJsonReplacesTheWholeNodeAndReadsBackAsJson()
    {
        using var host = new HeadlessHost();
        host.RunUntil(Record.Child("inputImages/stale").SetValue("x"));

        host.RunUntil(Record.Child("inputImages").SetRawJsonValue("""{"objects": ["a", "b"]}"""));
        var snapshot = host.RunUntil(Record.Child("inputImages").GetValue());

        Assert.Equal("""{"objects":["a","b"]}""", snapshot.GetRawJsonValue());
        Assert.Throws<ArgumentException>(() => { _ = Record.Child("inputImages").SetRawJsonValue("{objects"); });
    }

    [Theory]
    [InlineData("with space")]
    [InlineData("ünï-cødé")]
    [InlineData("100%")]
    public void KeysAreEscapedSoTheyLandUnderThemselves(string key)
    {
        using var host = new HeadlessHost();
        host.RunUntil(Record.Child(key).SetValue(true));

        Assert.Equal("true", studio.Services.RealtimeDatabase.GetJson($"users/{_user}/{key}"));
        Assert.True(host.RunUntil(Record.Child(key).GetValue()).Exists);
    }

    [Theory]
    [InlineData("a.b")]
    [InlineData("a#b")]
    [InlineData("a$b")]
    [InlineData("a[0]")]
    [InlineData("")]
    public void KeysTheDatabaseRefusesAreRefusedBeforeAnyRequest(string key) =>
        Assert.Throws<ArgumentException>(() => Record.Child(key));

    [Fact]
    public void AnUploadedFileDownloadsFromItsAddress()
    {
        using var host = new HeadlessHost();
        var bytes = new byte[] { 137, 80, 78, 71, 1, 2, 3 };
        var file = new CloudStorageClient(studio.BucketUrl).RootReference.Child($"avatars/{_user}/inputImages").Child("-17.png");

        host.RunUntil(file.PutBytes(bytes));
        var address = host.RunUntil(file.GetDownloadUrl());
        var download = new WebRequest(address);
        host.RunUntil(download.Send());

        Assert.Equal($"avatars/{_user}/inputImages/-17.png", file.Path);
        Assert.Equal(WebRequestResult.Success, download.Result);
        Assert.Equal(bytes, download.DownloadedData.ToArray());
        Assert.Contains("?alt=media&token=", address, StringComparison.Ordinal);
    }

    [Fact]
    public void AFileThatIsNotThereHasNoAddressAndTheErrorCarriesNoToken()
    {
        using var host = new HeadlessHost();
        var file = new CloudStorageClient(studio.BucketUrl).RootReference.Child($"avatars/{_user}/missing.png");

        var error = Assert.Throws<CloudRequestException>(() => host.RunUntil(file.GetDownloadUrl()));

        Assert.Contains("404", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("token=", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnknownBucketFailsTheUploadWithTheServicesReason()
    {
        using var host = new HeadlessHost();
        var file = new CloudStorageClient(new Uri(studio.Services.BaseAddress, "v0/b/other-bucket").ToString()).RootReference.Child("a.png");

        var error = Assert.Throws<CloudRequestException>(() => host.RunUntil(file.PutBytes([1])));

        Assert.Contains("404", error.Message, StringComparison.Ordinal);
        Assert.Contains("no bucket named", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void NoServerFailsReadsAndWritesWithACloudError()
    {
        using var host = new HeadlessHost();
        var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var record = new RealtimeDatabaseClient($"http://127.0.0.1:{port}/rtdb").RootReference.Child("users/x");

        Assert.Throws<CloudRequestException>(() => host.RunUntil(record.GetValue()));
        Assert.Throws<CloudRequestException>(() => host.RunUntil(record.SetValue(true)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("ftp://127.0.0.1/rtdb")]
    [InlineData("not an address")]
    public void AnUnusableAddressFailsEachRequestInsteadOfTheStart(string address)
    {
        using var host = new HeadlessHost();
        var record = new RealtimeDatabaseClient(address).RootReference.Child("users/x");
        var file = new CloudStorageClient(address).RootReference.Child("a.png");

        Assert.Throws<CloudRequestException>(() => host.RunUntil(record.GetValue()));
        Assert.Throws<CloudRequestException>(() => host.RunUntil(file.PutBytes([1])));
    }

    [Theory]
    [InlineData("..")]
    [InlineData("a\\b")]
    [InlineData("/")]
    public void FileNamesWithUnusableSegmentsAreRefused(string path) =>
        Assert.Throws<ArgumentException>(() => new CloudStorageClient(studio.BucketUrl).RootReference.Child(path));
}
