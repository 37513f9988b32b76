using System.Text.Json.Serialization;

namespace Glimra.Avatars;

/// <summary>The serializer code for the photo feature's remote texts and stored lists, made at build time.</summary>
[JsonSerializable(typeof(ListWrapper))]
[JsonSerializable(typeof(PhotoFeatureScreenSettings))]
[JsonSerializable(typeof(PhotoFeatureCompletionScreenSettings))]
[JsonSerializable(typeof(PhotoFeatureLogoUrls))]
internal sealed partial class AvatarsJsonContext : JsonSerializerContext;
