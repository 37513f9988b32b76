namespace Glimra.UI;

/// <summary>What an info alert reports.</summary>
public enum NotificationType
{
    ERORR = 0,
    SUCCESS = 1,
}
