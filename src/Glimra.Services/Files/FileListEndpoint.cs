/*
 * Answers a listing request by checking it step by step and then paging through the names in the
 * FileStore. List turns away a wrong bucket, a malformed query or a refused caller before Collect
 * reads any name. Collect takes names from the store in sorted order, batch by batch, moving a
 * cursor past whatever it has handled. That cursor goes out as the page token and comes back
 * through TryReadPageToken, so no listing state is kept here between requests.
 */
using System.Globalization;
using System.Text;
using Glimra.Services.Auth;
using Glimra.Services.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Glimra.Services.Files;

/// <summary>
/// Lists a folder of the file store for its owner, in the storage REST shape:
/// <c>GET /v0/b/{bucket}/o?prefix=avatars/&lt;id&gt;/&amp;delimiter=/&amp;maxResults=N&amp;pageToken=T</c> answers
/// <c>{"prefixes": [...], "items": [{"name", "bucket"}], "nextPageToken"}</c>. Only a prefix inside one
/// owner's scope can be listed, so nobody sees another install's files, and each answer looks at a
/// bounded number of names.
/// </summary>
internal sealed class FileListEndpoint(FileStore store, AccessRules access)
{
    /// <summary>
    /// Serves as the default page size, the highest maxResults accepted and the largest batch
    /// Collect takes from the store at once.
    /// </summary>
    public const int kMaxResults = 1000;

    // Names looked at for one answer: a delimiter can fold many names into one prefix.
    private const int kScanLimit = 10_000;

    public void Map(IEndpointRouteBuilder routes) => routes.MapGet("/v0/b/{bucket}/o", List);

    private async Task List(HttpContext context)
    {
        if (!string.Equals(context.Request.RouteValues["bucket"] as string, store.Bucket, StringComparison.Ordinal))
        {
            await JsonResponses.WriteError(context, StatusCodes.Status404NotFound, $"no bucket named \"{context.Request.RouteValues["bucket"]}\"")
                .ConfigureAwait(false);
            return;
        }
        // A parameter that is absent reads as "", so the checks below treat missing and empty
        // alike.
        var query = context.Request.Query;
        var prefix = query["prefix"].ToString();
        var delimiter = query["delimiter"].ToString();
        // The added "x" makes a sample object name, so the folder is held to the same rules as
        // names inside it. An empty prefix fails the first test, which rules out listing the whole
        // bucket.
        if (!prefix.EndsWith('/') || !ObjectName.IsValid(prefix + "x", out _) || delimiter is not ("" or "/"))
        {
            await JsonResponses.WriteError(context, StatusCodes.Status400BadRequest,
                "prefix must name a folder (ending in \"/\") and delimiter must be \"/\" or absent").ConfigureAwait(false);
            return;
        }
        var maxResults = kMaxResults;
        // NumberStyles.None takes digits only, so "+5", "-1" and " 5" are refused, as are 0 and
        // 1001.
        if (query["maxResults"].ToString() is { Length: > 0 } asked &&
            (!int.TryParse(asked, NumberStyles.None, CultureInfo.InvariantCulture, out maxResults) || maxResults is < 1 or > kMaxResults))
        {
            await JsonResponses.WriteError(context, StatusCodes.Status400BadRequest, $"maxResults must be from 1 to {kMaxResults}").ConfigureAwait(false);
            return;
        }
        if (!TryReadPageToken(query["pageToken"].ToString(), prefix, out var after))
        {
            await JsonResponses.WriteError(context, StatusCodes.Status400BadRequest, "pageToken is not one this list gave").ConfigureAwait(false);
            return;
        }
        var user = await access.UserOf(AccessRules.FromAuthorization(context.Request)).ConfigureAwait(false);
        // The scope comes from the same prefix that Collect filters by; keep the two identical, or
        // the check would cover a different folder than the one listed.
        if (access.Refusal(user, OwnerScope.OfFolder(prefix)) is { } refusal)
        {
            await JsonResponses.WriteError(context, refusal.Status, refusal.Message).ConfigureAwait(false);
            return;
        }

        var (prefixes, items, last, more) = Collect(prefix, delimiter, after, maxResults);
        await JsonResponses.WriteJson(context, StatusCodes.Status200OK, writer =>
        {
            writer.WriteStartObject();
            writer.WriteStartArray("prefixes");
            foreach (var folder in prefixes)
                writer.WriteStringValue(folder);
            writer.WriteEndArray();
            writer.WriteStartArray("items");
            foreach (var name in items)
            {
                writer.WriteStartObject();
                writer.WriteString("name", name);
                writer.WriteString("bucket", store.Bucket);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            // Clients page until this field is missing, so it is written only when a further name
            // exists.
            if (more)
                writer.WriteString("nextPageToken", Convert.ToBase64String(Encoding.UTF8.GetBytes(last)));
            writer.WriteEndObject();
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// With prefix "a/7/", delimiter "/" and maxResults 2, the names "a/7/b", "a/7/c/1", "a/7/c/2",
    /// "a/7/d" give item "a/7/b" and prefix "a/7/c/"; the next page starts at "a/7/d".
    /// </summary>
    private (List<string> Prefixes, List<string> Items, string Last, bool More) Collect(string prefix, string delimiter, string after, int maxResults)
    {
        var prefixes = new List<string>();
        var items = new List<string>();
        var last = after;
        var scanned = 0;
        while (prefixes.Count + items.Count < maxResults && scanned < kScanLimit)
        {
            // The second bound keeps the total within kScanLimit, and the loop condition keeps it
            // above zero.
            var names = store.NamesUnder(prefix, last, Math.Min(kMaxResults, kScanLimit - scanned));
            if (names.Count == 0)
                return (prefixes, items, last, false);
            foreach (var name in names)
            {
                scanned++;
                var rest = name[prefix.Length..];
                var slash = delimiter.Length == 0 ? -1 : rest.IndexOf('/', StringComparison.Ordinal);
                if (slash < 0)
                {
                    items.Add(name);
                    last = name;
                }
                else
                {
                    var folder = prefix + rest[..(slash + 1)];
                    // Names arrive sorted, so those of one folder are adjacent and comparing with
                    // the last prefix is enough to avoid duplicates.
                    if (prefixes.Count == 0 || prefixes[^1] != folder)
                        prefixes.Add(folder);
                    // Everything under this folder folds into it: go on after the folder's last possible name.
                    last = folder + char.MaxValue;
                }
                // Names left in the batch are not lost: last stands at the final one handled, and
                // the next page reads on from there.
                if (prefixes.Count + items.Count >= maxResults)
                    break;
            }
        }
        // Either limit may have ended the loop, so a one-name probe decides whether more remains.
        // A page stopped by kScanLimit can hold fewer than maxResults entries and still have a
        // successor.
        return (prefixes, items, last, store.NamesUnder(prefix, last, 1).Count > 0);
    }

    /// <summary>
    /// An empty token means the first page, since every name sorts after "". Otherwise the decoded
    /// text must start with the prefix, so a token from another folder is refused.
    /// </summary>
    private static bool TryReadPageToken(string token, string prefix, out string after)
    {
        after = "";
        if (token.Length == 0)
            return true;
        try
        {
            after = Encoding.UTF8.GetString(Convert.FromBase64String(token));
        }
        catch (FormatException)
        {
            return false;
        }
        return after.StartsWith(prefix, StringComparison.Ordinal);
    }
}
