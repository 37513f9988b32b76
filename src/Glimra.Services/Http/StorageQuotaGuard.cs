using Glimra.Services.Auth;
using Glimra.Services.Database;
using Glimra.Services.Storage;
using Microsoft.AspNetCore.Http;

namespace Glimra.Services.Http;

/// <summary>
/// Holds the writes that store something (a database PUT, PATCH or POST, a file upload) to the
/// <see cref="StorageQuota"/>, before their bodies are read, answering each API's way: the database
/// 429, the file store 402 (what the cloud's storage clients read as "quota exceeded"), both with a
/// "QUOTA_EXCEEDED" error. A request without a valid ID token passes on to be refused as it is today.
/// </summary>
internal sealed class StorageQuotaGuard(RequestDelegate next, StorageQuota quota, AccessRules access)
{
    private const string kUploads = "/v0/b/";

    public async Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        var path = request.Path.Value ?? "";
        var database = path.StartsWith(DatabaseEndpoints.Prefix + "/", StringComparison.Ordinal) &&
                       (HttpMethods.IsPut(request.Method) || HttpMethods.IsPatch(request.Method) || HttpMethods.IsPost(request.Method));
        var upload = !database && HttpMethods.IsPost(request.Method) && path.StartsWith(kUploads, StringComparison.Ordinal);
        if (database || upload)
        {
            var token = database ? request.Query["auth"] : AccessRules.FromAuthorization(request);
            if (await access.UserOf(token).ConfigureAwait(false) is { } user && quota.Refusal(user, request.ContentLength ?? 0) is { } reason)
            {
                await JsonResponses.WriteError(context, database ? StatusCodes.Status429TooManyRequests : StatusCodes.Status402PaymentRequired,
                    $"QUOTA_EXCEEDED: {reason}").ConfigureAwait(false);
                return;
            }
        }
        await next(context).ConfigureAwait(false);
    }
}
