using Glimra.Engine.Loop;

namespace Glimra.Engine.Scene;

/// <summary>A main loop's scene, as a member of the loop: the loop itself has no notion of one.</summary>
public static class LoopScene
{
    extension(MainLoop loop)
    {
        /// <summary>The loop's one scene; made, with its lifecycle phases, the first time it is asked for.</summary>
        public SceneTree Scene => SceneTree.Of(loop);
    }
}
