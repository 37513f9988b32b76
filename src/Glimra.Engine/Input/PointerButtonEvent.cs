using System.Numerics;

namespace Glimra.Engine.Input;

/// <summary>The primary button going down (<paramref name="Down"/>) or up at a screen point.</summary>
public readonly record struct PointerButtonEvent(bool Down, Vector2 Position);
