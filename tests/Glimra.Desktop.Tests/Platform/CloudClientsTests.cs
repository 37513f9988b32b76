using System.Globalization;
using Glimra.Desktop.Platform;
using Glimra.Engine.Web;
using Glimra.Platform;
using Glimra.Testing;

namespace Glimra.Desktop.Tests.Platform;

/// <summary>The cloud database and file-store clients against the studio services over loopback HTTP.</summary>
public sealed class CloudClientsTests : IClassFixture<StudioFixture>, IDisposable
{
    private readonly StudioFixture _studio;
    private readonly HeadlessHost _host = new();
    private readonly string _user = "user-" + Guid.NewGuid().ToString("N");
    private readonly string _install = Directory.CreateTempSubdirectory("glimra-install-").FullName;
    private readonly CloudSignIn _signIn;

    public CloudClientsTests(StudioFixture studio)
    {
        _studio = studio;
        _signIn = new CloudSignIn(_host.Loop, studio.AuthUrl, StudioFixture.ApiKey, _install);
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_install, recursive: true);
    }

    private ICloudDatabaseReference Record => new RealtimeDatabaseClient(_studio.DatabaseUrl, _signIn).RootReference.Child("users").Child(_user);

    private ICloudFileReference Files => new CloudStorageClient(_studio.BucketUrl, _signIn).RootReference;

    [Theory]
    [InlineData(true, "true")]
    [InlineData("a token", "\"a token\"")]
    [InlineData(42, "42")]
    [InlineData(2.5, "2.5")]
    public void AValueWrittenReadsBackAsItWasStored(object value, string stored)
    {
        var field = Record.Child("field");

        _host.RunUntil(field.SetValue(value));
        var snapshot = _host.RunUntil(field.GetValue());

        Assert.Equal(stored, _studio.Services.RealtimeDatabase.GetJson($"users/{_user}/field"));
        Assert.True(snapshot.Exists);
        Assert.Equal(stored, snapshot.GetRawJsonValue());
        Assert.Equal(Convert.ToString(value, CultureInfo.InvariantCulture), Convert.ToString(snapshot.Value, CultureInfo.InvariantCulture));
        Assert.Equal("field", snapshot.Key);
    }

    [Fact]
    public void AnAbsentLocationReadsAsNothingAndNullRemovesAValue()
    {
        var field = Record.Child("photosReady");
        var before = _host.RunUntil(field.GetValue());
        _host.RunUntil(field.SetValue(false));
        _host.RunUntil(field.SetValue(null));
        var after = _host.RunUntil(Record.GetValue());

        Assert.False(before.Exists);
        Assert.Null(before.GetRawJsonValue());
        Assert.False(after.Exists);
    }

    [Fact]
    public void RawJsonReplacesTheWholeNodeAndReadsBackAsJson()
    {
        _host.RunUntil(Record.Child("inputImages/stale").SetValue("x"));

        _host.RunUntil(Record.Child("inputImages").SetRawJsonValue("""{"objects": ["a", "b"]}"""));
        var snapshot = _host.RunUntil(Record.Child("inputImages").GetValue());

        Assert.Equal("""{"objects":["a","b"]}""", snapshot.GetRawJsonValue());
        Assert.Throws<ArgumentException>(() => { _ = Record.Child("inputImages").SetRawJsonValue("{objects"); });
    }

    [Theory]
    [InlineData("with space")]
    [InlineData("ünï-cødé")]
    [InlineData("100%")]
    public void KeysAreEscapedSoTheyLandUnderThemselves(string key)
    {
        _host.RunUntil(Record.Child(key).SetValue(true));

        Assert.Equal("true", _studio.Services.RealtimeDatabase.GetJson($"users/{_user}/{key}"));
        Assert.True(_host.RunUntil(Record.Child(key).GetValue()).Exists);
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
        var bytes = new byte[] { 137, 80, 78, 71, 1, 2, 3 };
        var file = Files.Child($"avatars/{_user}/inputImages").Child("-17.png");

        _host.RunUntil(file.PutBytes(bytes));
        var address = _host.RunUntil(file.GetDownloadUrl());
        var download = new WebRequest(address);
        _host.RunUntil(download.Send());

        Assert.Equal($"avatars/{_user}/inputImages/-17.png", file.Path);
        Assert.Equal(WebRequestResult.Success, download.Result);
        Assert.Equal(bytes, download.DownloadedData.ToArray());
        Assert.Contains("?alt=media&token=", address, StringComparison.Ordinal);
    }

    [Fact]
    public void AFileThatIsNotThereHasNoAddressAndTheErrorCarriesNoToken()
    {
        var file = Files.Child($"avatars/{_user}/missing.png");

        var error = Assert.Throws<CloudRequestException>(() => _host.RunUntil(file.GetDownloadUrl()));

        Assert.Contains("404", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("token=", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnknownBucketFailsTheUploadWithTheServicesReason()
    {
        var file = new CloudStorageClient(new Uri(_studio.Services.BaseAddress, "v0/b/other-bucket").ToString(), _signIn).RootReference.Child("a.png");

        var error = Assert.Throws<CloudRequestException>(() => _host.RunUntil(file.PutBytes([1])));

        Assert.Contains("404", error.Message, StringComparison.Ordinal);
        Assert.Contains("no bucket named", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void NoServerFailsReadsAndWritesWithACloudError()
    {
        var port = FreeTcpPort.Pick();
        var record = new RealtimeDatabaseClient($"http://127.0.0.1:{port}/rtdb").RootReference.Child("users/x");

        Assert.Throws<CloudRequestException>(() => _host.RunUntil(record.GetValue()));
        Assert.Throws<CloudRequestException>(() => _host.RunUntil(record.SetValue(true)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("ftp://127.0.0.1/rtdb")]
    [InlineData("not an address")]
    public void AnUnusableAddressFailsEachRequestInsteadOfTheStart(string address)
    {
        var record = new RealtimeDatabaseClient(address).RootReference.Child("users/x");
        var file = new CloudStorageClient(address).RootReference.Child("a.png");

        Assert.Throws<CloudRequestException>(() => _host.RunUntil(record.GetValue()));
        Assert.Throws<CloudRequestException>(() => _host.RunUntil(file.PutBytes([1])));
    }

    [Theory]
    [InlineData("..")]
    [InlineData("a\\b")]
    [InlineData("/")]
    public void FileNamesWithUnusableSegmentsAreRefused(string path) =>
        Assert.Throws<ArgumentException>(() => new CloudStorageClient(_studio.BucketUrl).RootReference.Child(path));
}
