namespace Glimra.Services.Files;

/// <summary>Bucket names as Cloud Storage allows them: 3 to 222 of a-z, 0-9, '.', '-' and '_', starting and ending with a letter or digit.</summary>
internal static class BucketName
{
    public static bool IsValid(string? name)
    {
        if (name is null || name.Length is < 3 or > 222)
            return false;
        if (!IsLowerOrDigit(name[0]) || !IsLowerOrDigit(name[^1]))
            return false;
        foreach (var c in name)
        {
            if (!IsLowerOrDigit(c) && c is not ('.' or '-' or '_'))
                return false;
        }
        return true;
    }

    private static bool IsLowerOrDigit(char c) => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c);
}
