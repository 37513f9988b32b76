namespace Glimra.Navigation;

/// <summary>One screen on the stack, with the key made when it was pushed.</summary>
public sealed record ScreensStackItem(string Key, StackScreen Screen);
