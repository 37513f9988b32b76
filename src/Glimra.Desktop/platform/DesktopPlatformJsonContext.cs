using System.Text.Json.Serialization;

namespace Glimra.Desktop.Platform;

/// <summary>The serializer code for what the desktop platform keeps or logs as JSON, made at build time.</summary>
[JsonSerializable(typeof(List<PendingNotification>))]
[JsonSerializable(typeof(IReadOnlyDictionary<string, string>))]
internal sealed partial class DesktopPlatformJsonContext : JsonSerializerContext;
