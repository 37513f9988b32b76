namespace Glimra.Frame;

/// <summary>Where the connectivity probe looks: "/status" on this host.</summary>
public sealed record NetworkSettings(string StatusHost)
{
    public string StatusUrl => StatusHost.TrimEnd('/') + "/status";
}
