using System.Text;

namespace Glimra.Services.Files;

/// <summary>
/// The rules for file-store object names ("avatars/abc/inputImages/17.png"): not empty, at most
/// 1024 UTF-8 bytes, no backslash, no control character, not absolute, and no empty, "." or ".."
/// segment. Objects are stored under a hash of their name, so the rules are about keeping names
/// sane rather than about the disk; the hash keeps the disk safe on its own.
/// </summary>
internal static class ObjectName
{
    public static bool IsValid(string? name, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(name))
        {
            reason = "the object name is missing";
            return false;
        }
        if (Encoding.UTF8.GetByteCount(name) > StudioLimits.ObjectNameBytes)
        {
            reason = $"object names are at most {StudioLimits.ObjectNameBytes} bytes";
            return false;
        }
        if (name[0] == '/' || (name.Length > 1 && name[1] == ':'))
        {
            reason = "object names must be relative";
            return false;
        }
        foreach (var c in name)
        {
            if (c == '\\')
            {
                reason = "object names must not contain a backslash";
                return false;
            }
            if (char.IsControl(c))
            {
                reason = "object names must not contain control characters";
                return false;
            }
        }
        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0)
            {
                reason = "object names must not contain empty segments ('//' or a trailing '/')";
                return false;
            }
            if (segment is "." or "..")
            {
                reason = "object names must not contain '.' or '..' segments";
                return false;
            }
        }
        return true;
    }
}
