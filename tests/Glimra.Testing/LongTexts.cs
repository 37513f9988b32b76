namespace Glimra.Testing;

/// <summary>The longest texts the app takes, for checking that screens keep them inside their boxes.</summary>
public static class LongTexts
{
    /// <summary>A prompt of exactly the 300 characters the prompt field accepts.</summary>
    public const string kLongestPrompt =
        "A quiet harbour town at dawn: fishing boats with red and blue hulls resting on glassy water, gulls circling over the lighthouse, "
        + "mist rolling down the green hills behind the cottages, warm light in a few windows, an old man mending nets on the pier while a "
        + "black cat watches him from two older crates";
}
