using Glimra.Engine.Logging;
using System.Runtime.CompilerServices;
using Glimra.Engine.Loop;

namespace Glimra.Engine.Scene;

/// <summary>The one scene of the app: a root node, and the per-frame lifecycle of its components.</summary>
public sealed class SceneTree
{
    private readonly List<Component> _pendingStarts = [];
    private readonly List<Component> _startBuffer = [];
    private readonly List<Component> _frameBuffer = [];

    private static readonly ConditionalWeakTable<MainLoop, SceneTree> _scenes = new();

    private SceneTree(MainLoop loop)
    {
        Loop = loop;
        Root = Node.CreateRoot(this);
        // The loop runs the components' lifecycle through the phases it knows; it knows nothing of scenes.
        loop.AddSystem(LoopPhase.Start, new FrameAction(RunStarts));
        loop.AddSystem(LoopPhase.Update, new FrameAction(RunUpdates));
        loop.AddSystem(LoopPhase.LateUpdate, new FrameAction(RunLateUpdates));
    }

    public MainLoop Loop { get; }

    /// <summary>Parent of every top-level node (canvases, holders).</summary>
    public Node Root { get; }

    internal void ScheduleStart(Component component) => _pendingStarts.Add(component);

    private void RunStarts()
    {
        // Components enabled by a Start run their own Start next frame, as they would in the engine.
        _startBuffer.AddRange(_pendingStarts);
        _pendingStarts.Clear();
        foreach (var component in _startBuffer)
        {
            if (component.Started)
                continue;
            if (!component.IsActiveAndEnabled)
                continue; // picked up again when it is enabled
            component.Started = true;
            Lifecycle.Guard(component, static c => c.InvokeStart(), "Start");
        }

        _startBuffer.Clear();
    }

    private void RunUpdates() => RunFrameHook(late: false);

    private void RunLateUpdates() => RunFrameHook(late: true);

    private void RunFrameHook(bool late)
    {
        Collect(Root, late);
        foreach (var component in _frameBuffer)
        {
            // The hierarchy may change while the frame runs; skip what left it.
            if (!component.Started || !component.IsActiveAndEnabled)
                continue;
            try
            {
                if (late)
                    component.InvokeLateUpdate();
                else
                    component.InvokeUpdate();
            }
#pragma warning disable CA1031 // an engine logs a failing update and keeps running
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Exception(e, $"{component.GetType().Name}.{(late ? "LateUpdate" : "Update")} on \"{component.Node.Name}\" failed");
            }
        }

        _frameBuffer.Clear();
    }

    private void Collect(Node node, bool late)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if ((late ? component.Traits.HasLateUpdate : component.Traits.HasUpdate) && component.Enabled)
                _frameBuffer.Add(component);
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf)
                Collect(children[i], late);
        }
    }

    /// <summary>The loop's scene, made on first use.</summary>
    internal static SceneTree Of(MainLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        return _scenes.GetValue(loop, static l => new SceneTree(l));
    }
}
