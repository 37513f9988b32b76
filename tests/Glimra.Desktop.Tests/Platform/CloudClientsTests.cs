/*
 * Drives the database and file-store clients against studio services shared through the class
 * fixture, and against bare loopback servers, dead ports or bad addresses for the failures. The
 * tests are synchronous: a client call returns a task, and the host's RunUntil runs the loop until
 * that task ends, handing back its result or throwing its error. xUnit builds the class anew for
 * every case, so the random user name keeps the cases apart inside the shared services.
 * SignedInClients bundles the host, sign-in and root references of one case, and has to be
 * disposed to remove its install folder.
 */
using System.Globalization;
using Glimra.Desktop.Platform;
using Glimra.Engine.Web;
using Glimra.Platform;
using Glimra.Testing;

namespace Glimra.Desktop.Tests.Platform;

/// <summary>The cloud database and file-store clients against the studio services over loopback HTTP.</summary>
public sealed class CloudClientsTests(StudioFixture studio) : IClassFixture<StudioFixture>
{
    private readonly StudioFixture _studio = studio;
    private readonly string _user = "user-" + Guid.NewGuid().ToString("N");

    [Theory]
    [InlineData(true, "true")]
    [InlineData("a token", "\"a token\"")]
    [InlineData(42, "42")]
    [InlineData(2.5, "2.5")]
    public void AValueWrittenReadsBackAsItWasStored(object value, string stored)
    {
        using var clients = new SignedInClients(_studio, _user);
        var field = clients.Record.Child("field");

        clients.Host.RunUntil(field.SetValue(value));
        var snapshot = clients.Host.RunUntil(field.GetValue());

        // Reading the stored JSON from the service itself checks the write apart from the client's
        // own parsing. A string is stored with its quotes, while snapshot.Value below comes
        // without them.
        Assert.Equal(stored, _studio.Services.RealtimeDatabase.GetJson($"users/{_user}/field"));
        Assert.True(snapshot.Exists);
        Assert.Equal(stored, snapshot.GetRawJsonValue());
        // Comparing as invariant text leaves the numeric type open: 42 matches whether it comes
        // back as an int, a long or a double, and 2.5 keeps its point under any culture.
        Assert.Equal(Convert.ToString(value, CultureInfo.InvariantCulture), Convert.ToString(snapshot.Value, CultureInfo.InvariantCulture));
        Assert.Equal("field", snapshot.Key);
    }

    [Fact]
    public void AnAbsentLocationReadsAsNothingAndNullRemovesAValue()
    {
        using var clients = new SignedInClients(_studio, _user);
        var field = clients.Record.Child("photosReady");
        var before = clients.Host.RunUntil(field.GetValue());
        clients.Host.RunUntil(field.SetValue(false));
        clients.Host.RunUntil(field.SetValue(null));
        // This reads the parent, not the field: once its one child is removed, the record itself
        // must be gone too.
        var after = clients.Host.RunUntil(clients.Record.GetValue());

        Assert.False(before.Exists);
        Assert.Null(before.GetRawJsonValue());
        Assert.False(after.Exists);
    }

    [Fact]
    public void RawJsonReplacesTheWholeNodeAndReadsBackAsJson()
    {
        using var clients = new SignedInClients(_studio, _user);
        // A leftover child is written first, so a write that merged instead of replacing would
        // show "stale" in the result.
        clients.Host.RunUntil(clients.Record.Child("inputImages/stale").SetValue("x"));

        clients.Host.RunUntil(clients.Record.Child("inputImages").SetRawJsonValue("""{"objects": ["a", "b"]}"""));
        var snapshot = clients.Host.RunUntil(clients.Record.Child("inputImages").GetValue());

        // The text sent has spaces after the colon and the comma and the text read has none, so
        // what comes back is the JSON's value, not the characters that were sent.
        Assert.Equal("""{"objects":["a","b"]}""", snapshot.GetRawJsonValue());
        // The block body makes this a plain action, so the exception has to come from the call
        // itself; one stored in the returned task would not count.
        Assert.Throws<ArgumentException>(() => { _ = clients.Record.Child("inputImages").SetRawJsonValue("{objects"); });
    }

    [Theory]
    [InlineData("with space")]
    [InlineData("ünï-cødé")]
    [InlineData("100%")]
    public void KeysAreEscapedSoTheyLandUnderThemselves(string key)
    {
        using var clients = new SignedInClients(_studio, _user);
        clients.Host.RunUntil(clients.Record.Child(key).SetValue(true));

        // The service is asked with the unescaped key. A key escaped twice would be missed here,
        // though the client could still read it back through the same mistake.
        Assert.Equal("true", _studio.Services.RealtimeDatabase.GetJson($"users/{_user}/{key}"));
        Assert.True(clients.Host.RunUntil(clients.Record.Child(key).GetValue()).Exists);
    }

    /// <summary>
    /// The exception has to come from Child, since no host runs and no request method is called.
    /// The same chain with "users" and the user name passes elsewhere, so the last segment is what
    /// is refused.
    /// </summary>
    [Theory]
    [InlineData("a.b")]
    [InlineData("a#b")]
    [InlineData("a$b")]
    [InlineData("a[0]")]
    [InlineData("")]
    public void KeysTheDatabaseRefusesAreRefusedBeforeAnyRequest(string key) =>
        Assert.Throws<ArgumentException>(() => new RealtimeDatabaseClient(_studio.DatabaseUrl).RootReference.Child("users").Child(_user).Child(key));

    [Fact]
    public void AnUploadedFileDownloadsFromItsAddress()
    {
        using var clients = new SignedInClients(_studio, _user);
        var bytes = new byte[] { 137, 80, 78, 71, 1, 2, 3 };
        var file = clients.Files.Child($"avatars/{_user}/inputImages").Child("-17.png");

        clients.Host.RunUntil(file.PutBytes(bytes));
        var address = clients.Host.RunUntil(file.GetDownloadUrl());
        // A plain WebRequest knows nothing of the sign-in, so the token in the address has to be
        // enough to fetch the file.
        var download = new WebRequest(address);
        clients.Host.RunUntil(download.Send());

        Assert.Equal($"avatars/{_user}/inputImages/-17.png", file.Path);
        Assert.Equal(WebRequestResult.Success, download.Result);
        Assert.Equal(bytes, download.DownloadedData.ToArray());
        Assert.Contains("?alt=media&token=", address, StringComparison.Ordinal);
    }

    [Fact]
    public void AnOwnerListsItsFolderAtEveryDepthAndDeletesWhatItFindsOnceAndAgain()
    {
        using var clients = new SignedInClients(_studio, _user);
        var folder = clients.Files.Child($"avatars/{_user}");
        foreach (var name in new[] { "inputImages/a.png", "inputImages/b.png", "outputImages/c.png" })
            clients.Host.RunUntil(folder.Child(name).PutBytes([1, 2]));

        var listed = clients.Host.RunUntil(folder.ListAll());
        // Listed names are full paths from the bucket's root, such as
        // avatars/{user}/inputImages/a.png, so they are resolved from Files; from folder the
        // prefix would be doubled.
        foreach (var name in listed)
            clients.Host.RunUntil(clients.Files.Child(name).Delete());
        // Deleting a file that is already gone must succeed, since RunUntil would throw the error
        // of a failed task.
        clients.Host.RunUntil(clients.Files.Child(listed[0]).Delete());

        Assert.Equal([$"avatars/{_user}/inputImages/a.png", $"avatars/{_user}/inputImages/b.png", $"avatars/{_user}/outputImages/c.png"], listed);
        Assert.Empty(clients.Host.RunUntil(folder.ListAll()));
        Assert.Null(_studio.Services.Files.Find(listed[2]));
    }

    [Fact]
    public void AFileThatIsNotThereHasNoAddressAndTheErrorCarriesNoToken()
    {
        using var clients = new SignedInClients(_studio, _user);
        var file = clients.Files.Child($"avatars/{_user}/missing.png");

        var error = Assert.Throws<CloudRequestException>(() => clients.Host.RunUntil(file.GetDownloadUrl()));

        Assert.Contains("404", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("token=", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnknownBucketFailsTheUploadWithTheServicesReason()
    {
        using var clients = new SignedInClients(_studio, _user);
        // The sign-in is the one that works for the real bucket, so the bucket's name is what
        // makes this upload fail.
        var file = new CloudStorageClient(new Uri(_studio.Services.BaseAddress, "v0/b/other-bucket").ToString(), clients.SignIn).RootReference.Child("a.png");

        var error = Assert.Throws<CloudRequestException>(() => clients.Host.RunUntil(file.PutBytes([1])));

        Assert.Contains("404", error.Message, StringComparison.Ordinal);
        Assert.Contains("no bucket named", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void NoServerFailsReadsAndWritesWithACloudError()
    {
        using var clients = new SignedInClients(_studio, _user);
        var port = LoopbackPorts.Refusing();
        var record = new RealtimeDatabaseClient($"http://127.0.0.1:{port}/rtdb").RootReference.Child("users/x");

        Assert.Throws<CloudRequestException>(() => clients.Host.RunUntil(record.GetValue()));
        Assert.Throws<CloudRequestException>(() => clients.Host.RunUntil(record.SetValue(true)));
        // With CancellationToken.None nobody can stop this listen, so it has to fail by itself
        // when the connection is refused; endless retries would never let the wait finish.
        Assert.Throws<CloudRequestException>(() => clients.Host.RunUntil(record.Listen(_ => { }, CancellationToken.None)));
    }

    [Fact]
    public void AListenedRecordIsHeardWholeFirstAndAgainAfterEachChangeUntilTheListenStops()
    {
        using var clients = new SignedInClients(_studio, _user);
        // The record exists before the listen begins, so the first event has something whole to
        // carry.
        clients.Host.RunUntil(clients.Record.SetRawJsonValue("""{"photosReady":false}"""));
        var heard = new List<string>();
        var next = new TaskCompletionSource();
        using var stop = new CancellationTokenSource();
        // Events come in real time: each wait is tracked work, so the virtual clock holds until the event is heard.
        void WaitForTheNext() => clients.Host.RunUntil(clients.Host.Loop.TrackExternal(next.Task));

        var listening = clients.Record.Listen(record =>
        {
            heard.Add(record.GetRawJsonValue() ?? "null");
            // The new source is put in place before the old one is completed. The other way round,
            // a waiter released by the first event could pick up the same finished task and take
            // it for the second event.
            var arrived = next;
            next = new TaskCompletionSource();
            arrived.SetResult();
        }, stop.Token);
        WaitForTheNext();
        // Each change waits until the event before it has been heard, so two changes cannot run
        // together and heard ends with exactly three entries.
        _studio.Services.RealtimeDatabase.Update($"users/{_user}", new System.Text.Json.Nodes.JsonObject
        {
            ["photosReady"] = true,
            ["outputImages"] = new System.Text.Json.Nodes.JsonArray("a", "b"),
        });
        WaitForTheNext();
        // A removal is heard as the whole record without that child, not as the bare change.
        _studio.Services.RealtimeDatabase.Delete($"users/{_user}/outputImages");
        WaitForTheNext();
        stop.Cancel();
        // The wait is on IsCompleted because the listen is expected to end as cancelled, a state
        // the assertion below examines on the task itself.
        clients.Host.RunUntil(() => listening.IsCompleted);

        Assert.Equal(["""{"photosReady":false}""", """{"photosReady":true,"outputImages":["a","b"]}""", """{"photosReady":true}"""], heard);
        Assert.True(listening.IsCanceled);
    }

    [Fact]
    public void AServerThatAnswersWithoutAStreamFailsTheListen()
    {
        using var clients = new SignedInClients(_studio, _user);
        using var server = new LoopbackServer();
        // This is a finished answer of ordinary JSON with a success body, so the listen must fail
        // on the kind of answer, not on a broken connection.
        server.Enqueue(new LoopbackResponse { Body = "{}"u8.ToArray(), ContentType = "application/json" });
        var record = new RealtimeDatabaseClient(server.BaseUrl + "/rtdb").RootReference.Child("users/x");

        var error = Assert.Throws<CloudRequestException>(() => clients.Host.RunUntil(record.Listen(_ => { }, CancellationToken.None)));
        Assert.Contains("instead of a stream", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData("ftp://127.0.0.1/rtdb")]
    [InlineData("not an address")]
    public void AnUnusableAddressFailsEachRequestInsteadOfTheStart(string address)
    {
        using var clients = new SignedInClients(_studio, _user);
        // Building the client and its references must not throw even for an empty or malformed
        // address. The error is held back until a request is made and then has the same type as a
        // network failure.
        var record = new RealtimeDatabaseClient(address).RootReference.Child("users/x");
        var file = new CloudStorageClient(address).RootReference.Child("a.png");

        Assert.Throws<CloudRequestException>(() => clients.Host.RunUntil(record.GetValue()));
        Assert.Throws<CloudRequestException>(() => clients.Host.RunUntil(file.PutBytes([1])));
    }

    [Theory]
    [InlineData("..")]
    [InlineData("a\\b")]
    [InlineData("/")]
    public void FileNamesWithUnusableSegmentsAreRefused(string path) =>
        Assert.Throws<ArgumentException>(() => new CloudStorageClient(_studio.BucketUrl).RootReference.Child(path));

    /// <summary>One test's loop and signed-in clients of a fresh install, against the shared services.</summary>
    private sealed class SignedInClients : IDisposable
    {
        private readonly string _install = Directory.CreateTempSubdirectory("glimra-install-").FullName;

        public SignedInClients(StudioFixture studio, string user)
        {
            // Host and _install are set by initializers, which run before this body, so the
            // sign-in can use both here. Record and Files come after it because they take the
            // sign-in.
            SignIn = new CloudSignIn(Host.Loop, studio.AuthUrl, StudioFixture.ApiKey, _install);
            Record = new RealtimeDatabaseClient(studio.DatabaseUrl, SignIn).RootReference.Child("users").Child(user);
            Files = new CloudStorageClient(studio.BucketUrl, SignIn).RootReference;
        }

        public HeadlessHost Host { get; } = new();

        public CloudSignIn SignIn { get; }

        public ICloudDatabaseReference Record { get; }

        public ICloudFileReference Files { get; }

        public void Dispose()
        {
            // The loop is shut down before the install folder is deleted, so its work does not
            // meet a missing folder.
            Host.Dispose();
            Directory.Delete(_install, recursive: true);
        }
    }
}
