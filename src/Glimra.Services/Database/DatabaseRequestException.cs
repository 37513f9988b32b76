namespace Glimra.Services.Database;

/// <summary>A database request the client got wrong (a bad path, key or body); answered with 400.</summary>
public sealed class DatabaseRequestException : Exception
{
    public DatabaseRequestException(string message) : base(message)
    {
    }

    public DatabaseRequestException()
    {
    }

    public DatabaseRequestException(string message, Exception innerException) : base(message, innerException)
    {
    }
}
