using Glimra.Services.Storage;

namespace Glimra.Services.Auth;

/// <summary>
/// Who owns what: each owner scope (an install's record and files, see <see cref="OwnerScope"/>)
/// is bound to the first signed-in user that used it. A user claims one install scope, its own
/// record's, and nothing else; only a rebind gives it another. Kept in the services' own table, so
/// the records and files themselves hold only what their clients put there.
/// </summary>
internal sealed class OwnerStore
{
    private readonly StudioDatabase _database;
    private readonly TimeProvider _time;

    public OwnerStore(StudioDatabase database, TimeProvider time)
    {
        _database = database;
        _time = time;
        _database.Write((connection, transaction) =>
        {
            StudioDatabase.Execute(connection,
                "CREATE TABLE IF NOT EXISTS owners(scope TEXT PRIMARY KEY, user_id TEXT NOT NULL, bound_ms INTEGER NOT NULL) WITHOUT ROWID", transaction);
            // Every first claim and every quota check looks up a user's scopes.
            StudioDatabase.Execute(connection, "CREATE INDEX IF NOT EXISTS owners_by_user ON owners(user_id, scope)", transaction);
        });
    }

    /// <summary>Raised after a scope changed hands (its new owner, or null when it has none now), on the thread that changed it.</summary>
    public event Action<string, string?>? OwnerChanged;

    /// <summary>
    /// True when <paramref name="userId"/> owns <paramref name="scope"/>, binding it first when nobody
    /// does, it is an install scope and the user holds no install scope yet.
    /// </summary>
    public bool Claim(string scope, string userId)
    {
        if (OwnerOf(scope) is { } owner)
            return owner == userId;
        if (!OwnerScope.IsInstall(scope))
            return false;
        // Two first requests at once: the insert of one wins, and the other reads who that was.
        // The check for another install of the user is in the same statement, so two claims of one user cannot both bind.
        return _database.Write((connection, transaction) =>
        {
            using var insert = connection.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText = "INSERT INTO owners(scope, user_id, bound_ms) SELECT $scope, $user, $now " +
                                 "WHERE NOT EXISTS (SELECT 1 FROM owners WHERE user_id = $user AND scope >= $installs AND scope < $installsEnd) " +
                                 "ON CONFLICT(scope) DO NOTHING";
            insert.Parameters.AddWithValue("$installs", OwnerScope.InstallPrefix);
            insert.Parameters.AddWithValue("$installsEnd", OwnerScope.InstallPrefixEnd);
            insert.Parameters.AddWithValue("$scope", scope);
            insert.Parameters.AddWithValue("$user", userId);
            insert.Parameters.AddWithValue("$now", _time.GetUtcNow().ToUnixTimeMilliseconds());
            insert.ExecuteNonQuery();
            using var select = connection.CreateCommand();
            select.Transaction = transaction;
            select.CommandText = "SELECT user_id FROM owners WHERE scope = $scope";
            select.Parameters.AddWithValue("$scope", scope);
            return (string?)select.ExecuteScalar() == userId;
        });
    }

    private string? OwnerOf(string scope) => _database.Read(connection =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT user_id FROM owners WHERE scope = $scope";
        command.Parameters.AddWithValue("$scope", scope);
        return (string?)command.ExecuteScalar();
    });

    /// <summary>The scopes <paramref name="userId"/> owns.</summary>
    public List<string> ScopesOf(string userId) => _database.Read(connection =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT scope FROM owners WHERE user_id = $user";
        command.Parameters.AddWithValue("$user", userId);
        using var reader = command.ExecuteReader();
        var scopes = new List<string>();
        while (reader.Read())
            scopes.Add(reader.GetString(0));
        return scopes;
    });

    /// <summary>Tells the listeners that <paramref name="scopes"/> have no owner now (their user's account was deleted).</summary>
    public void Released(IEnumerable<string> scopes)
    {
        foreach (var scope in scopes)
            OwnerChanged?.Invoke(scope, null);
    }

    /// <summary>Makes <paramref name="userId"/> the owner of <paramref name="scope"/>, whoever owned it before.</summary>
    public void Bind(string scope, string userId)
    {
        Upsert(scope, userId);
        OwnerChanged?.Invoke(scope, userId);
    }

    private void Upsert(string scope, string userId) => _database.Write((connection, transaction) =>
    {
        using var upsert = connection.CreateCommand();
        upsert.Transaction = transaction;
        upsert.CommandText = "INSERT INTO owners(scope, user_id, bound_ms) VALUES($scope, $user, $now) " +
                             "ON CONFLICT(scope) DO UPDATE SET user_id = excluded.user_id, bound_ms = excluded.bound_ms";
        upsert.Parameters.AddWithValue("$scope", scope);
        upsert.Parameters.AddWithValue("$user", userId);
        upsert.Parameters.AddWithValue("$now", _time.GetUtcNow().ToUnixTimeMilliseconds());
        upsert.ExecuteNonQuery();
    });
}
