/*
 * Runs one set of expectations against the record queues of SqlitePreferences and
 * MemoryPreferences, then checks what the SQLite file alone has to do: keep places over a reopen,
 * shrink, and switch its vacuum mode. Records get rising places from 1, and Totals gives their
 * count, their UTF-8 bytes and the newest place ever given out. Some tests go round the store with
 * a SqliteConnection of their own, unpooled so that disposing it closes the file. Dispose closes
 * the stores before the directory is deleted.
 */
using Glimra.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Glimra.Engine.Tests.Storage;

/// <summary>The record queue contract, on the SQLite preferences file and in memory alike.</summary>
public sealed class RecordQueueTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly List<IDisposable> _open = [];

    public static TheoryData<string> Stores => ["sqlite", "memory"];

    private string DbPath => _dir.File(SqlitePreferences.kFileName);

    public void Dispose()
    {
        foreach (var item in _open)
            item.Dispose();
        _dir.Dispose();
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void RecordsComeBackInOrderPageByPageAndTheTotalsFollowEveryChange(string kind)
    {
        var queue = Open(kind, "q");
        Assert.Equal(new QueueTotals(0, 0, 0), queue.Totals);

        // Append returns the place of the last record it added.
        Assert.Equal(3, queue.Append([("k1", "a"), ("k2", "bé"), ("k3", "ccc")]));
        Assert.Equal(5, queue.Append([("k4", "dddd"), ("k5", "e")]));

        // Only the texts count, not the keys, and in UTF-8 bytes: "bé" takes 3, so the sum is 12.
        Assert.Equal(new QueueTotals(5, 1 + 3 + 3 + 4 + 1, 5), queue.Totals);
        // The first argument is the place to start after, the second the most records to return;
        // starting after 5, the newest, gives an empty page.
        Assert.Equal([new QueuedRecord(1, "k1", "a"), new QueuedRecord(2, "k2", "bé")], queue.Read(0, 2));
        Assert.Equal(["k3", "k4", "k5"], queue.Read(2, 10).Select(r => r.Key));
        Assert.Empty(queue.Read(5, 10));

        Assert.Equal(2, queue.RemoveThrough(2));
        // Removing "a" and "bé" takes 4 of the 12 bytes away, while the newest place stays 5.
        Assert.Equal(new QueueTotals(3, 8, 5), queue.Totals);
        Assert.Equal([3L, 4, 5], queue.Read(0, 10).Select(r => r.Place));
        // A repeated removal finds nothing left and reports 0.
        Assert.Equal(0, queue.RemoveThrough(2));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void AVisitHandsTheTextsInTheRangeAsUtf8InOrderUntilTheVisitorStops(string kind)
    {
        var queue = Open(kind, "q");
        queue.Append([("k1", "a"), ("k2", "bé"), ("k3", "ccc"), ("k4", "dddd"), ("k5", "e")]);
        // Leaves a gap at the start, so the visit from 0 has to begin at place 2.
        queue.RemoveThrough(1);

        var seen = new List<(long, string)>();
        queue.Visit(0, 4, (place, text) =>
        {
            seen.Add((place, System.Text.Encoding.UTF8.GetString(text)));
            return true;
        });
        var stopped = new List<long>();
        // The range leaves out its lower end and includes its upper one, so it covers 3 to 5. The
        // visitor returns false at its second call: place 4 is still handed over, 5 is not.
        queue.Visit(2, 5, (place, _) =>
        {
            stopped.Add(place);
            return stopped.Count < 2;
        });

        Assert.Equal([(2L, "bé"), (3L, "ccc"), (4L, "dddd")], seen);
        Assert.Equal([3L, 4], stopped);
    }

    [Fact]
    public void AStoredTextThatIsNotUtf8IsVisitedAsReadingItAsTextGivesIt()
    {
        var queue = Open("sqlite", "q");
        queue.Append([("k1", "a"), ("k2", "b")]);
        using (var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // The cast stores the bytes as text without checking them. 0xFF can't occur in UTF-8,
            // and 0xC3 opens a two-byte sequence that the end of the text cuts off; each becomes
            // one U+FFFD.
            command.CommandText = "UPDATE queue SET record = CAST(x'6162ff63c3' AS TEXT) WHERE seq = 1";
            command.ExecuteNonQuery();
        }

        var visited = new List<byte[]>();
        queue.Visit(0, 2, (_, text) =>
        {
            visited.Add(text.ToArray());
            return true;
        });

        // Comparing with Read alone would miss an error that both share, so the next line states
        // the exact text.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(queue.Read(0, 1)[0].Text), visited[0]);
        Assert.Equal("ab\uFFFDc\uFFFD", System.Text.Encoding.UTF8.GetString(visited[0]));
        Assert.Equal("b"u8.ToArray(), visited[1]);
    }

    [Theory]
    [InlineData("sqlite", 2, 100, 3)] // the count decides
    [InlineData("sqlite", 10, 6, 2)] // the bytes decide: "ccc", "dd" and "e" are 6
    [InlineData("sqlite", 10, 100, 0)]
    [InlineData("memory", 2, 100, 3)]
    [InlineData("memory", 10, 6, 2)]
    [InlineData("memory", 10, 100, 0)]
    public void TrimDropsTheOldestUntilBothTheCountAndTheBytesFit(string kind, long maxCount, long maxBytes, long dropped)
    {
        var queue = Open(kind, "q");
        // The texts are 11 bytes together. For a limit of 6, dropping "a" leaves 10 and dropping
        // "bbbb" leaves 6, which just fits.
        queue.Append([("1", "a"), ("2", "bbbb"), ("3", "ccc"), ("4", "dd"), ("5", "e")]);

        Assert.Equal(dropped, queue.Trim(maxCount, maxBytes));

        var left = queue.Totals;
        Assert.True(left.Count <= maxCount && left.Bytes <= maxBytes, left.ToString());
        Assert.Equal(5 - dropped, left.Count);
        // The survivors keep their places: with 3 dropped, 4 and 5 remain.
        Assert.Equal(Enumerable.Range((int)dropped + 1, 5 - (int)dropped).Select(i => (long)i), queue.Read(0, 10).Select(r => r.Place));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void ABodyMarkedAsSendingStaysUntilItsRecordsAreRemoved(string kind)
    {
        var queue = Open(kind, "q");
        queue.Append([("1", "a"), ("2", "b"), ("3", "c")]);

        queue.MarkSending(new SendingBody(2, [1, 2, 3]));
        // Trimming to one record reaches into the places the body covers, yet the mark and its
        // bytes must outlive it. RemoveThrough(2), which reaches the mark's last place, clears it.
        queue.Trim(1, 100);

        Assert.Equal(2, queue.Sending!.Through);
        Assert.Equal([1, 2, 3], queue.Sending.Body);
        queue.RemoveThrough(2);
        Assert.Null(queue.Sending);
        Assert.Equal(["3"], queue.Read(0, 10).Select(r => r.Key));
    }

    [Fact]
    public void QueuesOfTwoNamesInOneFileAreApartAndSurviveAReopenWithoutReusingAPlace()
    {
        using (var prefs = new SqlitePreferences(DbPath))
        {
            prefs.OpenQueue("a").Append([("1", "x"), ("2", "y")]);
            prefs.OpenQueue("b").Append([("1", "z")]);
            // Opening a name again gives the same queue, so this removal applies to the two
            // records appended above.
            var a = prefs.OpenQueue("a");
            a.MarkSending(new SendingBody(2, [9]));
            a.RemoveThrough(2);
            a.MarkSending(new SendingBody(2, [9]));
            prefs.SetString("kept", "yes");
        }

        using var reopened = new SqlitePreferences(DbPath);
        Assert.Equal("yes", reopened.GetString("kept"));
        // The queue is empty but still knows that 2 was its newest place, so the next append gets
        // 3. Counting from the remaining records would give place 1 out twice.
        Assert.Equal(new QueueTotals(0, 0, 2), reopened.OpenQueue("a").Totals);
        Assert.Equal(3, reopened.OpenQueue("a").Append([("3", "w")]));
        Assert.Equal(["z"], reopened.OpenQueue("b").Read(0, 10).Select(r => r.Text));
    }

    [Fact]
    public void AQueueThatShrinksGivesItsSpaceBackToTheFile()
    {
        using var prefs = new SqlitePreferences(DbPath);
        var queue = prefs.OpenQueue("q");
        var record = new string('x', 500);
        // 20 batches of 1000 records with 500 characters each are 10,000,000 bytes of text, which
        // the check on the full size relies on.
        for (var batch = 0; batch < 20; batch++)
            queue.Append([.. Enumerable.Range(0, 1000).Select(i => (i.ToString(System.Globalization.CultureInfo.InvariantCulture), record))]);
        // Save moves the write-ahead log into the main file; without it, the length would miss
        // what is still in the log.
        prefs.Save();
        var full = new FileInfo(DbPath).Length;

        queue.RemoveThrough(queue.Totals.Newest);
        prefs.Save();

        var (pages, free) = (Pragma("page_count"), Pragma("freelist_count"));
        Assert.True(full > 10_000_000, $"{full} bytes when full");
        Assert.True(new FileInfo(DbPath).Length < full / 10, $"{new FileInfo(DbPath).Length} of {full} bytes after emptying");
        // Fewer than a quarter of the remaining pages may be free, so the space has to leave the
        // file and not just wait there for new records.
        Assert.True(free * 4 < pages, $"{free} of {pages} pages free");
    }

    [Fact]
    public void AFileMadeWithoutIncrementalVacuumIsSwitchedOnceAndKeepsItsPreferences()
    {
        using (var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // No auto_vacuum is set, so SQLite makes the file with its default mode, which never
            // gives pages back.
            command.CommandText = "PRAGMA journal_mode=WAL; CREATE TABLE prefs(key TEXT PRIMARY KEY, kind TEXT NOT NULL, value); " +
                                  "INSERT INTO prefs VALUES('old', 'string', 'kept');";
            command.ExecuteNonQuery();
        }

        using var prefs = new SqlitePreferences(DbPath);

        Assert.Equal("kept", prefs.GetString("old"));
        // 2 is SQLite's number for incremental. The mode is kept in the file, so a separate
        // connection sees it.
        Assert.Equal(2, Pragma("auto_vacuum"));
    }

    /// <summary>
    /// A memory queue comes from a store of its own, while SQLite queues of one test share the file
    /// at DbPath.
    /// </summary>
    private IRecordQueue Open(string kind, string name)
    {
        if (kind == "memory")
            return new MemoryPreferences().OpenQueue(name);
        var prefs = new SqlitePreferences(DbPath);
        _open.Add(prefs);
        return prefs.OpenQueue(name);
    }

    /// <summary>
    /// Reads a setting through a separate read-only connection, which fails on a missing file
    /// instead of creating one. The name is joined into the text because SQLite can't bind it as a
    /// parameter.
    /// </summary>
    private long Pragma(string name)
    {
        using var connection = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA " + name;
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
