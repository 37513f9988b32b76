namespace Glimra.UI;

/// <summary>A countdown read by a timer display.</summary>
public interface ICountdown
{
    /// <summary>Milliseconds left; 0 once it has run out.</summary>
    double TimeLeftMs { get; }
}
