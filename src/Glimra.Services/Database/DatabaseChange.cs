using System.Text.Json;

namespace Glimra.Services.Database;

/// <summary>
/// One location a committed write replaced: a PUT or DELETE names its path, a PATCH one path per
/// child it set. <see cref="Value"/> is what was written there (null for a deletion); it is valid only
/// while the change is being delivered.
/// </summary>
internal readonly record struct DatabaseChange(DatabasePath Path, JsonElement? Value);
