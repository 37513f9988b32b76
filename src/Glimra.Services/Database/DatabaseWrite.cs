namespace Glimra.Services.Database;

/// <summary>
/// One committed write: a PUT, POST or DELETE (<see cref="IsUpdate"/> false) replaced <see cref="Path"/>
/// with the one change it holds; a PATCH at <see cref="Path"/> replaced one location per child.
/// </summary>
internal sealed record DatabaseWrite(DatabasePath Path, bool IsUpdate, IReadOnlyList<DatabaseChange> Changes);
