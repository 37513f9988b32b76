namespace Glimra.Platform;

/// <summary>What the SDK says about a paid impression.</summary>
public sealed record AdInfo(string AdUnitId, string NetworkName, double Revenue);
