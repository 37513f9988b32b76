using Glimra.Engine.Scene;

namespace Glimra.Frame;

/// <summary>A sound-source template under the id the widgets ask for.</summary>
public sealed record AudioSourceItem(string sourceId, NodeTemplate? audioSource);
