/*
 * Tests the database's storage from both ends: values are written over HTTP or directly on the
 * host's database object, and the JSON read back is compared. The tests of the earlier layout
 * instead build a SQLite file by hand in a temporary directory, close it and then start the host
 * on that directory, so that order has to stay. Other tests load the store with big values, many
 * keys or reads at the same time, to check that answers stay complete or are refused with a clear
 * error.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Glimra.Services.Tests;

/// <summary>How the database keeps its rows and reads them back: large values beside small writes, the earlier layout, big reads.</summary>
public sealed class DatabaseStorageTests
{
    /// <summary>
    /// The nulls delete keys that were never stored, next to a value of ten million characters in
    /// the same record. The patch has to finish without harming that value.
    /// </summary>
    [Fact]
    public async Task APatchOfFiftyThousandNullsBesideATenMegabyteValueCompletesAndLeavesTheValue()
    {
        await using var studio = await StudioTestHost.Start();
        var id = studio.User.UserId;
        var big = new string('x', 10_000_000);
        // With print=silent a successful write answers 204 without a body, so the big value is not
        // sent back.
        var put = await studio.Client.PutAsync($"rtdb/users/{id}/big.json?print=silent", StudioTestHost.Json("\"" + big + "\""));
        Assert.Equal(HttpStatusCode.NoContent, put.StatusCode);

        var nulls = new StringBuilder("{");
        // Builds {"k0":null,"k1":null,...}; the first entry gets no comma before it.
        for (var n = 0; n < 50_000; n++)
            nulls.Append(n == 0 ? "" : ",").Append("\"k").Append(n).Append("\":null");
        nulls.Append('}');
        var patch = await studio.Client.PatchAsync($"rtdb/users/{id}.json?print=silent", StudioTestHost.Json(nulls.ToString()));
        Assert.Equal(HttpStatusCode.NoContent, patch.StatusCode);

        // Another user's write and a read of a neighbour go through as before.
        var other = await studio.SignUp();
        using var otherClient = studio.SignedIn(other);
        Assert.Equal(HttpStatusCode.OK, (await otherClient.PutAsync($"rtdb/users/{other.UserId}/photosReady.json", StudioTestHost.Json("true"))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await studio.Client.PutAsync($"rtdb/users/{id}/small.json", StudioTestHost.Json("1"))).StatusCode);
        var record = JsonNode.Parse(await studio.Client.GetStringAsync($"rtdb/users/{id}.json"))!.AsObject();
        // Shows that no k key was left behind as a stored null, and that the other user's write
        // did not land in this record.
        Assert.Equal(["big", "small"], record.Select(child => child.Key));
        Assert.Equal(big, record["big"]!.GetValue<string>());
    }

    /// <summary>
    /// Integer keys come first in numeric order (-3, 9, 10), then the others by character: "a", "a
    /// b", "ab", since a space sorts before b, and é after z. The input is deliberately out of
    /// order, also in z, whose keys 2, 0, 1 read back as the array a, b, c.
    /// </summary>
    [Fact]
    public async Task ChildrenComeBackInTheirOrderAndListsAsArraysAtEveryDepth()
    {
        await using var studio = await StudioTestHost.Start();
        var value = """{"z":{"2":"c","0":"a","1":"b"},"b":[1,[2,3],{"x":[true]}],"10":1,"9":2,"-3":3,"a b":4,"a":{"c":5},"ab":6,"é":7,"e":8}""";
        studio.Host.RealtimeDatabase.Set("t", JsonNode.Parse(value));
        AssertSameText("""{"-3":3,"9":2,"10":1,"a":{"c":5},"a b":4,"ab":6,"b":[1,[2,3],{"x":[true]}],"e":8,"z":["a","b","c"],"é":7}""",
            studio.Host.RealtimeDatabase.GetJson("t"));
        // A shallow read keeps the plain values and puts true in place of objects and arrays.
        AssertSameText("""{"-3":3,"9":2,"10":1,"a":true,"a b":4,"ab":6,"b":true,"e":8,"z":true,"é":7}""",
            await studio.Client.GetStringAsync("rtdb/t.json?shallow=true"));
        // List elements are addressed by their index as a path segment: t/b/1 is the second
        // element of b.
        Assert.Equal("[2,3]", studio.Host.RealtimeDatabase.GetJson("t/b/1"));
        Assert.Equal("5", studio.Host.RealtimeDatabase.GetJson("t/a/c"));
    }

    /// <summary>The same JSON text, children in the same order, whatever the escaping of non-ASCII keys.</summary>
    private static void AssertSameText(string expected, string actual) =>
        Assert.Equal(JsonNode.Parse(expected)!.ToJsonString(), JsonNode.Parse(actual)!.ToJsonString());

    /// <summary>
    /// The places run from 0 to the highest key. Keys 0 and 2 fill two of three, so an array with a
    /// null gap comes back; 0 and 3 fill two of four, exactly half, so it stays an object. A
    /// negative or non-integer key rules the array out. "01" does not count as an integer, so it
    /// sorts after "1". The key 2147483647 guards the highest-plus-one sum, which no longer fits an
    /// int.
    /// </summary>
    [Theory]
    [InlineData("""{"0":"a","2":"c"}""", """["a",null,"c"]""")]
    [InlineData("""{"0":"a","3":"d"}""", """{"0":"a","3":"d"}""")]
    [InlineData("""{"1":"b","2":"c"}""", """[null,"b","c"]""")]
    [InlineData("""{"-1":"n","0":"a"}""", """{"-1":"n","0":"a"}""")]
    [InlineData("""{"0":"a","1":"b","x":"c"}""", """{"0":"a","1":"b","x":"c"}""")]
    [InlineData("""{"2147483647":1}""", """{"2147483647":1}""")]
    [InlineData("""{"01":1,"1":2}""", """{"1":2,"01":1}""")]
    public async Task IntegerKeysReadAsAnArrayOnlyWhenMoreThanHalfThePlacesAreFilled(string stored, string read)
    {
        await using var studio = await StudioTestHost.Start();
        studio.Host.RealtimeDatabase.Set("t/list", JsonNode.Parse(stored));
        Assert.Equal(read, await studio.Client.GetStringAsync("rtdb/t/list.json"));
        // The same rule must hold when the list is read as part of its parent.
        Assert.Equal("{\"list\":" + read + "}", studio.Host.RealtimeDatabase.GetJson("t"));
    }

    [Fact]
    public async Task AFileOfTheEarlierLayoutIsConvertedAtTheStartAndReadsAsBefore()
    {
        using var directory = new TempDirectory();
        // Pooling is off and the connection is disposed before the host starts, so no handle of
        // the test stays open on the file.
        using (var connection = new SqliteConnection($"Data Source={Path.Combine(directory.Path, "studio.db")};Pooling=False"))
        {
            connection.Open();
            using var create = connection.CreateCommand();
            // The earlier layout has one row for each leaf, with its path as text and its value as
            // JSON. As text, users/abc/10 sorts before users/abc/9, so the expected order below, 9
            // then 10, needs more than the old key order.
            create.CommandText = """
                CREATE TABLE rtdb_nodes(path TEXT PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;
                INSERT INTO rtdb_nodes VALUES ('users/abc/photosReady', 'false'), ('users/abc/inputImages/objects/0', '"u1"'),
                    ('users/abc/inputImages/objects/1', '"u2"'), ('users/abc/10', '1'), ('users/abc/9', '2'), ('other', '"x"');
                """;
            create.ExecuteNonQuery();
        }

        await using var studio = await StudioTestHost.Start(directory: directory);
        Assert.Equal("""{"other":"x","users":{"abc":{"9":2,"10":1,"inputImages":{"objects":["u1","u2"]},"photosReady":false}}}""",
            studio.Host.RealtimeDatabase.GetJson(""));
        // A write after the conversion must replace the converted row, and the restart below must
        // keep the new value.
        studio.Host.RealtimeDatabase.Set("users/abc/photosReady", JsonValue.Create(true));
        Assert.Equal("true", studio.Host.RealtimeDatabase.GetJson("users/abc/photosReady"));

        await studio.Restart();
        Assert.Equal("true", studio.Host.RealtimeDatabase.GetJson("users/abc/photosReady"));
        using var check = new SqliteConnection($"Data Source={Path.Combine(directory.Path, "studio.db")};Pooling=False");
        check.Open();
        using var layout = check.CreateCommand();
        // Converted paths are blobs, so a count of zero means that no row kept its text path.
        layout.CommandText = "SELECT count(*) FROM rtdb_nodes WHERE typeof(path) <> 'blob'";
        Assert.Equal(0L, layout.ExecuteScalar());
    }

    /// <summary>
    /// Combines two recoveries: rows are rescued from a damaged file, and as they are still in the
    /// earlier layout they must be converted as well.
    /// </summary>
    [Fact]
    public async Task RowsCopiedBackFromADamagedFileOfTheEarlierLayoutReadAsBefore()
    {
        using var directory = new TempDirectory();
        var file = Path.Combine(directory.Path, "studio.db");
        using (var connection = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            connection.Open();
            using var create = connection.CreateCommand();
            // The scratch table takes 2000 rows of 200 characters, about 400 KB, so it has pages
            // of its own to damage apart from the database's rows.
            create.CommandText = """
                CREATE TABLE rtdb_nodes(path TEXT PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;
                INSERT INTO rtdb_nodes VALUES ('users/abc/photosReady', 'true'), ('users/abc/outputImages/0', '"a"'), ('users/abc/outputImages/1', '"b"');
                CREATE TABLE scratch(n INTEGER PRIMARY KEY, text TEXT);
                WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 2000) INSERT INTO scratch SELECT i, printf('%0200d', i) FROM n;
                """;
            create.ExecuteNonQuery();
        }
        DamagedFileTests.DamagePageOf(file, "scratch");

        await using var studio = await StudioTestHost.Start(directory: directory);

        // The damaged file is set aside under a new name, exactly once, while the host goes on
        // with the rescued rows.
        Assert.Single(Directory.GetFiles(directory.Path, "studio.db.corrupt-*"));
        Assert.Equal("""{"abc":{"outputImages":["a","b"],"photosReady":true}}""", studio.Host.RealtimeDatabase.GetJson("users"));
    }

    [Fact]
    public async Task AReadLargerThanTheSetSizeIsRefusedWithAHintToReadShallow()
    {
        // Twenty children with 100 characters of text each make over 2000 bytes, past the limit of
        // 1000. The shallow list and a single child of about 111 bytes both fit.
        await using var studio = await StudioTestHost.Start(options => options.DatabaseReadBytes = 1_000);
        var id = studio.User.UserId;
        var children = new JsonObject();
        for (var n = 0; n < 20; n++)
            children[$"c{n}"] = new JsonObject { ["text"] = new string('t', 100) };
        studio.Host.RealtimeDatabase.Set($"users/{id}/many", children);

        var full = await studio.Client.GetAsync($"rtdb/users/{id}.json");
        Assert.Equal(HttpStatusCode.BadRequest, full.StatusCode);
        var error = JsonNode.Parse(await full.Content.ReadAsStringAsync())!["error"]!.GetValue<string>();
        Assert.StartsWith("Data requested exceeds the maximum size that can be accessed with a single request.", error, StringComparison.Ordinal);
        Assert.Contains("shallow=true", error, StringComparison.Ordinal);

        var shallow = JsonNode.Parse(await studio.Client.GetStringAsync($"rtdb/users/{id}/many.json?shallow=true"))!.AsObject();
        Assert.Equal(20, shallow.Count);
        Assert.Equal(new string('t', 100), JsonNode.Parse(await studio.Client.GetStringAsync($"rtdb/users/{id}/many/c7.json"))!["text"]!.GetValue<string>());
    }

    [Fact]
    public async Task ManyBigReadsAtOnceAllAnswerWhole()
    {
        await using var studio = await StudioTestHost.Start();
        var id = studio.User.UserId;
        var children = new JsonObject();
        // The zero-padded names make text order equal to number order. The whole value is about 2
        // MB, so the twelve reads below ask for some 24 MB together.
        for (var n = 0; n < 2_000; n++)
            children[$"c{n:D4}"] = new string('v', 1_000);
        studio.Host.RealtimeDatabase.Set($"users/{id}/big", children);
        var expected = studio.Host.RealtimeDatabase.GetJson($"users/{id}/big");

        // ToList runs the lazy Select, so the twelve requests are started before any of them is
        // awaited.
        var reads = Enumerable.Range(0, 12).Select(_ => studio.Client.GetStringAsync($"rtdb/users/{id}/big.json")).ToList();
        foreach (var read in await Task.WhenAll(reads))
            Assert.Equal(expected, read);
    }
}
