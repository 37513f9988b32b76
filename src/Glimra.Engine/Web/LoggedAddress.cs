namespace Glimra.Engine.Web;

/// <summary>An address as a log line may show it: up to its path, since queries can carry access tokens.</summary>
public static class LoggedAddress
{
    public static string Of(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.GetLeftPart(UriPartial.Path) : "(not an absolute address)";
}
