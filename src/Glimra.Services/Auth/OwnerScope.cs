namespace Glimra.Services.Auth;

/// <summary>
/// What one owner holds. An install's record "users"/id and its files "avatars"/id/... are one
/// scope, so whoever holds the record also holds the files. Anything else is a scope of its first key
/// (database) or first name segment (file store), which nobody claims (<see cref="OwnerStore.Claim"/>). The root and "users" itself span every install:
/// they are nobody's, so no client reads (lists) or writes them.
/// </summary>
internal static class OwnerScope
{
    public static string? OfDatabasePath(IReadOnlyList<string> keys) => keys switch
    {
        [] or ["users"] => null,
        ["users", var install, ..] => Install(install),
        [var top, ..] => "rtdb/" + top,
    };

    public static string OfObjectName(string name) => name.Split('/') switch
    {
        ["avatars", var install, _, ..] => Install(install),
        var segments => "file/" + segments[0],
    };

    /// <summary>The one scope every name under the folder <paramref name="prefix"/> (ending in "/") belongs to; null when it spans several, as "avatars/" does.</summary>
    public static string? OfFolder(string prefix) => prefix.Split('/') switch
    {
        [] or [""] or ["avatars", ""] => null,
        ["avatars", var install, ..] => Install(install),
        [var top, ..] => "file/" + top,
    };

    /// <summary>Where a scope's contents live: its database path and the name prefix of its files (each null when it has none).</summary>
    public static (string? DatabasePath, string? FilePrefix) Contents(string scope) => scope.Split('/', 2) switch
    {
        ["install", var id] => ("users/" + id, "avatars/" + id + "/"),
        ["rtdb", var top] => (top, null),
        ["file", var segment] => (null, segment + "/"),
        _ => (null, null),
    };

    public const string InstallPrefix = "install/";

    /// <summary>The first text after every scope that starts with <see cref="InstallPrefix"/> ('0' follows '/').</summary>
    public const string InstallPrefixEnd = "install0";

    /// <summary>True for an install's scope, the only kind a user claims by using it.</summary>
    public static bool IsInstall(string scope) => scope.StartsWith(InstallPrefix, StringComparison.Ordinal);

    private static string Install(string id) => InstallPrefix + id;
}
