namespace Glimra.Services.Files;

/// <summary>The metadata of one stored file, as the Firebase Storage REST API describes an object.</summary>
public sealed record StoredObject(
    string Bucket,
    string Name,
    long Size,
    string ContentType,
    string DownloadToken,
    string Md5Base64,
    long Generation,
    DateTimeOffset Created,
    DateTimeOffset Updated);
