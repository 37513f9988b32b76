using System.Text.Json.Serialization;

namespace Glimra.RemoteConfig;

/// <summary>The serializer code for the build's remote-configuration defaults, made at build time; its options are <see cref="RemoteConfigDefaultsJson"/>'s.</summary>
[JsonSerializable(typeof(RemoteConfigDefaults))]
internal sealed partial class RemoteConfigDefaultsJsonContext : JsonSerializerContext;
